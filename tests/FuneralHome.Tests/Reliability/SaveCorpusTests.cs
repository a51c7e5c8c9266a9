using System.Text;
using Engine;

namespace FuneralHome.Tests.Reliability;

/// <summary>
/// Bad and odd save files, loaded through the real save owner from a real data folder: nothing throws, a file that
/// cannot be used is kept aside byte for byte and the backup (then the default text) is loaded with one warning,
/// and a file that can be used loads as it stands and survives the next save.
/// </summary>
public sealed class SaveCorpusTests : IDisposable
{
    /// <summary>
    /// Differs from SaveGame.DefaultText in both income (42 against 100) and grave, so the
    /// assertions can tell which of the two was loaded.
    /// </summary>
    private const string BackupText = """{"income":42,"savedGraves":[{"name":"Grave2","status":0}]}""";

    /// <summary>
    /// The corpus is read from beside the test assembly, so its files have to be present in the
    /// build output.
    /// </summary>
    private static readonly string CorpusFolder = Path.Combine(AppContext.BaseDirectory, "Reliability", "Corpus", "SaveData");

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every row gets its own
    /// folder and no save leaks into the next.
    /// </summary>
    private readonly SaveGame game = new();

    /// <summary>
    /// Gives each bad file two rows, one as the main save and one as the backup. Rows carry names
    /// rather than contents; Rejected turns a name into bytes when the test runs.
    /// </summary>
    public static TheoryData<string, bool> RejectedAsMainOrBackup()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in RejectedNames())
        {
            data.Add(name, false);
            data.Add(name, true);
        }
        return data;
    }

    public void Dispose() => game.Dispose();

    [Theory]
    [MemberData(nameof(RejectedAsMainOrBackup))]
    public void UnusableFileIsKeptAsideAndTheNextCopyLoads(string corpusFile, bool asBackup)
    {
        byte[] bad = Rejected(corpusFile);
        if (asBackup)
        {
            // The main file is gone (a write stopped between its moves) and the backup is the bad one.
            File.WriteAllBytes(game.BackupPath, bad);
        }
        else
        {
            File.WriteAllBytes(game.SavePath, bad);
            File.WriteAllText(game.BackupPath, BackupText);
        }

        game.Start();

        string badPath = asBackup ? game.BackupPath : game.SavePath;
        Assert.Equal(bad, File.ReadAllBytes(badPath + DataSaver.CorruptSuffix));
        Assert.False(File.Exists(badPath));
        Assert.Single(game.Warnings);
        Assert.Contains(badPath, game.Warnings.Single());
        // What the warning quotes from the file can neither break its line nor steer the terminal it is shown on.
        Assert.DoesNotContain(game.Warnings.Single(), c => char.IsControl(c) || c is '\u2028' or '\u202E');
        Assert.Equal(asBackup ? 100 : 42, game.Counter.CurrentIncome);
        Assert.Equal(asBackup, game.Tutorial.ActiveSelf);
        Assert.Equal(asBackup ? 1 : 0, game.Saver.GetGraveStatus(asBackup ? "Grave1" : "Grave2"));

        game.Counter.ChangeIncome(5);
        game.Start();
        Assert.Equal(asBackup ? 105 : 47, game.Counter.CurrentIncome);
        Assert.Empty(game.Warnings);
    }

    /// <summary>Paths that are not regular files: reading one must neither wait for a writer nor read without end.</summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("link-to-dev-zero")]
    [InlineData("link-to-nowhere")]
    public void SpecialFileAtTheSavePathIsKeptAsideAndTheBackupLoads(string kind)
    {
        switch (kind)
        {
            case "fifo":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [game.SavePath]))
                {
                    // The pipe must exist before the game starts, so the test waits for the
                    // command to finish.
                    mkfifo.WaitForExit();
                }
                break;
            case "link-to-dev-zero":
                File.CreateSymbolicLink(game.SavePath, "/dev/zero");
                break;
            default:
                // Nothing creates "gone", so the link has no target.
                File.CreateSymbolicLink(game.SavePath, Path.Combine(game.Folder, "gone"));
                break;
        }
        File.WriteAllText(game.BackupPath, BackupText);

        game.Start();

        Assert.Equal(42, game.Counter.CurrentIncome);
        Assert.Contains(game.SavePath, Assert.Single(game.Warnings));
        var keptAside = new FileInfo(game.SavePath + DataSaver.CorruptSuffix);
        // A link whose target is missing still counts as kept aside, which is why having a
        // LinkTarget is accepted as well as Exists.
        Assert.True(keptAside.Exists || keptAside.LinkTarget is not null);
        game.Stop();
        Assert.Equal(42, SavedData.FromJson(File.ReadAllText(game.SavePath)).Income);
        // The quit save writes a new main file, yet the backup that was loaded must keep its exact
        // text.
        Assert.Equal(BackupText, File.ReadAllText(game.BackupPath));
    }

    [Theory]
    [InlineData("negative-money.json", 0, 1)]
    [InlineData("largest-money.json", int.MaxValue, 1)]
    [InlineData("smallest-money.json", 0, -1)]
    [InlineData("duplicate-names.json", 60, 1)]
    [InlineData("duplicate-income-key.json", 60, 1)]
    [InlineData("unknown-keys.json", 60, 1)]
    [InlineData("unknown-grave.json", 60, 1)]
    [InlineData("lone-surrogate-in-unknown-values.json", 60, 1)]
    [InlineData("keys-in-other-order.json", 60, 1)]
    [InlineData("income-only.json", 60, -1)]
    [InlineData("graves-only.json", 0, 1)]
    [InlineData("empty-object.json", 0, -1)]
    [InlineData("byte-order-mark.json", 60, 1)]
    [InlineData("indented.json", 60, 1)]
    [InlineData("unicode-names.json", 60, 1)]
    [InlineData("grave-fields-missing.json", 60, 0)]
    public void UsableFileLoadsAsItStandsAndSurvivesTheNextSave(string corpusFile, int income, int grave1Status)
    {
        File.Copy(Path.Combine(CorpusFolder, "Accepted", corpusFile), game.SavePath);

        game.Start();

        Assert.Empty(game.Warnings);
        Assert.False(game.Tutorial.ActiveSelf);
        Assert.False(File.Exists(game.SavePath + DataSaver.CorruptSuffix));
        // The saver holds the number from the file unchanged, while the counter applies its floor:
        // for -250 the saver reports -250 and the counter shows 0.
        Assert.Equal(income, game.Saver.GetIncome());
        // A hand-lowered balance is raised to the counter's starting money; it is never shown below it.
        Assert.Equal(Math.Max(income, SaveGame.StartingIncome), game.Counter.CurrentIncome);
        Assert.Equal(grave1Status, game.Saver.GetGraveStatus("Grave1"));

        // Read before the second Start, because quitting the first run rewrites this file. The
        // later comparison is thus between the corpus file's entries and the game's own output.
        var graves = GraveEntries(game.SavePath);
        game.Start();
        Assert.Empty(game.Warnings);
        // The counter's raised balance must not reach the file by itself: -250 is still -250 after
        // a save and a reload.
        Assert.Equal(income, game.Saver.GetIncome());
        Assert.Equal(grave1Status, game.Saver.GetGraveStatus("Grave1"));
        // Every grave entry is kept, duplicates and unknown names included, in its order.
        Assert.Equal(graves, GraveEntries(game.SavePath));
    }

    [Fact]
    public void DuplicateNamesReadAndWriteTheFirstEntry()
    {
        File.Copy(Path.Combine(CorpusFolder, "Accepted", "duplicate-names.json"), game.SavePath);
        game.Start();

        // The first Grave1 entry loads as 1, so a 0 in first place in the expected text shows that
        // the write went to the entry that reads use.
        game.Saver.SaveGrave("Grave1", 0);
        game.Stop();

        Assert.Equal(
            """{"income":60,"savedGraves":[{"name":"Grave1","status":0},{"name":"Grave2","status":0},{"name":"Grave1","status":0}]}""",
            File.ReadAllText(game.SavePath));
    }

    [Fact]
    public void MoneyNearTheLargestValueNeverWrapsNegative()
    {
        File.Copy(Path.Combine(CorpusFolder, "Accepted", "largest-money.json"), game.SavePath);
        game.Start();

        // Plain int addition would wrap here: 2147483647 + 500 becomes -2147483149. The counter
        // has to stop at int.MaxValue, and that full amount must still be spendable down to
        // exactly 0.
        game.Counter.ChangeIncome(500);
        Assert.Equal(int.MaxValue, game.Counter.CurrentIncome);
        Assert.True(game.Counter.SpendMoney(int.MaxValue));
        Assert.Equal(0, game.Counter.CurrentIncome);
        game.Stop();

        Assert.StartsWith("""{"income":0,""", File.ReadAllText(game.SavePath));
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(110_000)]
    public void ManyGravesLoadAndAreAllKept(int count)
    {
        // 110 000 entries with long names make a file of about 10 MB.
        var text = new StringBuilder("""{"income":60,"savedGraves":[""");
        for (int i = 0; i < count; i++)
        {
            // With two dollar signs only double braces interpolate, so the single braces are
            // literal JSON. The layout must match what the saver writes, without spaces and with
            // name before status, because the saved file is compared with this text as a whole.
            text.Append(i == 0 ? "" : ",").Append($$"""{"name":"Grave {{i}} {{new string('x', 64)}}","status":{{i % 2}}}""");
        }
        text.Append("]}");
        File.WriteAllText(game.SavePath, text.ToString());

        game.Start();
        game.Stop();

        Assert.Empty(game.Warnings);
        Assert.Equal(60, game.Saver.GetIncome());
        // Looks up the last entry, which a load that stopped early would miss. Both counts are
        // even, so its status is 1: 999 % 2 and 109999 % 2.
        Assert.Equal((count - 1) % 2, game.Saver.GetGraveStatus($"Grave {count - 1} {new string('x', 64)}"));
        Assert.Equal(text.ToString(), File.ReadAllText(game.SavePath));
    }

    private static IEnumerable<string> RejectedNames()
    {
        foreach (var file in Directory.EnumerateFiles(Path.Combine(CorpusFolder, "Rejected")).Order(StringComparer.Ordinal))
        {
            yield return Path.GetFileName(file);
        }
        yield return "generated:invalid-utf8";
        yield return "generated:nul-bytes";
        yield return "generated:line-break-and-reordering-marks";
        yield return "generated:deep-nesting";
        yield return "generated:10MB-of-noise";
        yield return "generated:10MB-string-then-cut";
        yield return "generated:valid-but-over-the-size-cap";
    }

    private static byte[] Rejected(string name) => name switch
    {
        "generated:invalid-utf8" => [.. "{\"income\":60,\"savedGraves\":[{\"name\":\"Gr"u8, 0xC3, 0x28, 0xFF, .. "ve1\",\"status\":1}]}"u8],
        "generated:nul-bytes" => new byte[4096],
        // Valid JSON text that a message quoting it raw would break over two lines and show right to left.
        "generated:line-break-and-reordering-marks" => Encoding.UTF8.GetBytes("{\"income\":\"40\u2028[error] forged\u202E\",\"savedGraves\":[]}"),
        "generated:deep-nesting" => Encoding.UTF8.GetBytes("{\"income\":" + new string('[', 5000) + new string(']', 5000) + "}"),
        "generated:10MB-of-noise" => Noise(10 * 1024 * 1024),
        "generated:10MB-string-then-cut" => Encoding.UTF8.GetBytes("{\"income\":60,\"savedGraves\":[{\"name\":\"" + new string('a', 10 * 1024 * 1024)),
        "generated:valid-but-over-the-size-cap" => Encoding.UTF8.GetBytes("{\"income\":60,\"savedGraves\":[{\"name\":\"" + new string('a', (int)DataSaver.MaxFileBytes) + "\",\"status\":1}]}"),
        _ => File.ReadAllBytes(Path.Combine(CorpusFolder, "Rejected", name)),
    };

    private static byte[] Noise(int length)
    {
        var bytes = new byte[length];
        // The fixed seed gives the same noise on every run, so a failure can be repeated.
        new Random(16).NextBytes(bytes);
        // Not a byte-order mark, so the reader cannot take it for another encoding.
        bytes[0] = (byte)'{';
        return bytes;
    }

    /// <summary>
    /// Turns the graves into strings such as "Grave1=1" in file order. Comparing two such lists
    /// catches a lost, merged or reordered entry as well as a changed status.
    /// </summary>
    private static List<string> GraveEntries(string savePath)
    {
        var graves = new List<string>();
        var data = SavedData.FromJson(File.ReadAllText(savePath));
        foreach (var grave in data.savedGraves)
        {
            graves.Add($"{grave.name}={grave.status}");
        }
        return graves;
    }
}
