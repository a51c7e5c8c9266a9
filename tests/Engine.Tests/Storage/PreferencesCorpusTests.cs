/*
 * Opens real scenes on a temporary folder whose preferences file was written beforehand, because a
 * scene reads its preferences while it is being built. A test puts its text or bytes at FilePath,
 * builds a scene through NewScene, then checks the values and the warnings in the log. Disposing a
 * scene writes its pending changes, so tests about the next write set a value, leave the using
 * block and then look at the folder or open a second scene.
 */
using System.Text;

namespace Engine.Tests.Storage;

/// <summary>
/// Bad and odd preferences files read from a real data folder: nothing throws, what can be read is kept, an entry
/// that cannot be read is dropped with one warning, and a file that cannot be read at all is kept aside before the
/// next write replaces it.
/// </summary>
public sealed class PreferencesCorpusTests : IDisposable
{
    /// <summary>
    /// The Guid gives each test case a folder of its own, since xUnit builds a new instance of the
    /// class for each one; constructor and Dispose then create and remove it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "prefs-reliability-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Shared by the scenes of one test, so a count taken after the second scene includes warnings
    /// from both loads.
    /// </summary>
    private readonly MemoryLogSink log = new();

    public PreferencesCorpusTests() => Directory.CreateDirectory(folder);

    private string FilePath => Path.Combine(folder, DataPaths.PreferencesFileName);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Rows starting with "generated:" are names that Bytes turns into content; other rows are the
    /// content itself. A new name needs its own arm in Bytes, or the name would be written as plain
    /// text and still pass as "not json".
    /// </summary>
    public static TheoryData<string> Unreadable() =>
    [
        "",
        "   ",
        "not json",
        "null",
        "[]",
        "\"int\"",
        "{\"int\":{\"level\":3}",
        "{\"int\":{\"level\":3}}{}",
        "{\"int\":{\"level\":3},}",
        "{\"int\":{\"level\":3} // level\n}",
        "{\"int\":" + new string('[', 3000) + new string(']', 3000) + "}",
        "generated:invalid-utf8",
        "generated:nul-bytes",
        "generated:10MB-cut",
        "generated:over-the-size-cap",
        "{\"string\":{\"name\":\"\\ud800\"},\"int\":{\"level\":3}}",
        "{\"int\":{\"\\udc00\":3,\"level\":3}}",
        // Read in part before the damage: nothing read is kept, and only the damage is reported.
        "{\"int\":{\"level\":3},\"string\":{\"name\":\"\\ud800\"}}",
        "{\"float\":{\"level\":0.5},\"string\":{\"name\":\"\\ud800\"}}",
        "{\"string\":{\"level\":\"three\",\"name\":\"\\ud800\"}}",
        "{\"int\":{\"coins\":\"seven\"},\"string\":{\"name\":\"\\ud800\"}}",
    ];

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void UnreadableFileGivesEmptyPreferencesAndIsKeptAsideAtTheNextWrite(string text)
    {
        // Kept as bytes, because the copy set aside must match exactly, even where the content is
        // not valid UTF-8.
        byte[] bad = Bytes(text);
        File.WriteAllBytes(FilePath, bad);

        using (var scene = NewScene())
        {
            // Many rows hold a readable level of 3, which must not survive from a file that is
            // refused as a whole.
            Assert.False(scene.Preferences.HasKey("level"));
            Assert.Single(log.Messages(LogLevel.Warning));
            // The value 4 differs from the 3 in the rows, so reading it back later proves that the
            // new file was loaded.
            scene.Preferences.SetInt("level", 4);
        }

        Assert.Equal(bad, File.ReadAllBytes(FilePath + ".corrupt"));
        using var again = NewScene();
        Assert.Equal(4, again.Preferences.GetInt("level"));
        // Still one warning in the shared log: neither setting the bad file aside nor loading the
        // new one added another.
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    /// <summary>Paths that are not regular files: start-up must neither wait for a writer nor read without end.</summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("link-to-dev-zero")]
    public void SpecialFileGivesEmptyPreferencesAndIsMovedAsideAtTheNextWrite(string kind)
    {
        // Opening a named pipe for reading normally blocks until something opens it for writing,
        // and /dev/zero never reaches an end, so a plain read of either path would hang the test.
        // Both need a Unix-like system.
        if (kind == "fifo")
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [FilePath]);
            mkfifo.WaitForExit();
        }
        else
        {
            File.CreateSymbolicLink(FilePath, "/dev/zero");
        }

        using (var scene = NewScene())
        {
            Assert.Contains(FilePath, Assert.Single(log.Messages(LogLevel.Warning)));
            scene.Preferences.SetInt("level", 4);
        }

        // Checks existence and not content, since reading the moved path would block or never
        // finish.
        Assert.True(File.Exists(FilePath + ".corrupt"));
        using var again = NewScene();
        Assert.Equal(4, again.Preferences.GetInt("level"));
    }

    /// <summary>
    /// Each row pairs one unusable entry with a good coins value of 7. The number 99999999999 is
    /// above the int maximum of 2147483647, and 1e999 is beyond the range of float. Where a whole
    /// section has the wrong shape, the warning names the section. In the last row the later
    /// duplicate is the bad one, and the earlier 2 is not kept either.
    /// </summary>
    [Theory]
    [InlineData("{\"int\":{\"level\":\"three\",\"coins\":7}}", "level")]
    [InlineData("{\"int\":{\"level\":1.5,\"coins\":7}}", "level")]
    [InlineData("{\"int\":{\"level\":99999999999,\"coins\":7}}", "level")]
    [InlineData("{\"int\":{\"level\":[3],\"coins\":7}}", "level")]
    [InlineData("{\"int\":{\"level\":{},\"coins\":7}}", "level")]
    [InlineData("{\"int\":{\"level\":true,\"coins\":7}}", "level")]
    [InlineData("{\"float\":{\"volume\":\"loud\"},\"int\":{\"coins\":7}}", "volume")]
    [InlineData("{\"float\":{\"volume\":1e999},\"int\":{\"coins\":7}}", "volume")]
    [InlineData("{\"string\":{\"name\":5},\"int\":{\"coins\":7}}", "name")]
    [InlineData("{\"int\":{\"coins\":7},\"float\":[1,2]}", "float")]
    [InlineData("{\"int\":{\"coins\":7},\"string\":\"Ada\"}", "string")]
    [InlineData("{\"int\":{\"level\":2,\"level\":\"three\",\"coins\":7}}", "level")]
    public void EntryOfTheWrongKindIsDroppedAndTheRestKept(string text, string dropped)
    {
        File.WriteAllText(FilePath, text);

        using var scene = NewScene();

        Assert.Equal(7, scene.Preferences.GetInt("coins"));
        Assert.False(scene.Preferences.HasKey(dropped));
        Assert.Contains(dropped, Assert.Single(log.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void A_dropped_key_that_would_steer_the_terminal_is_named_escaped_on_one_line()
    {
        // The escape, bell and newline are JSON escapes in the file, while U+2028 is written raw,
        // which JSON allows inside a string. After parsing, the key holds the real characters.
        File.WriteAllText(FilePath, "{\"int\":{\"level\\u001b]0;owned\\u0007\\n\u2028\":\"three\",\"coins\":7}}");

        using var scene = NewScene();

        Assert.Equal(7, scene.Preferences.GetInt("coins"));
        string warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains(@"""int"" key ""level\x1B]0;owned\x07\n\u2028"" had values of the wrong kind", warning);
        // U+2028 is a line separator and not a control character to char.IsControl, so it is
        // tested separately.
        Assert.DoesNotContain(warning, c => char.IsControl(c) || c == '\u2028');
    }

    /// <summary>
    /// Covers a key repeated inside one section and a whole section repeated; the later 7 wins in
    /// both.
    /// </summary>
    [Theory]
    [InlineData("{\"int\":{\"coins\":2,\"coins\":7}}")]
    [InlineData("{\"int\":{\"coins\":2},\"int\":{\"coins\":7}}")]
    public void DuplicateKeysKeepTheLastValue(string text)
    {
        File.WriteAllText(FilePath, text);

        using var scene = NewScene();

        Assert.Equal(7, scene.Preferences.GetInt("coins"));
    }

    /// <summary>
    /// Unknown sections, a leading byte order mark, a null entry, the largest int, negative zero
    /// and a float near the smallest one above zero all load quietly. The values themselves are not
    /// checked here.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"int\":{\"coins\":7},\"version\":2,\"bool\":{\"x\":true}}")]
    [InlineData("\uFEFF{\"int\":{\"coins\":7}}")]
    [InlineData("{\"int\":{\"coins\":7,\"gone\":null}}")]
    [InlineData("{\"int\":{\"coins\":-7,\"big\":2147483647},\"float\":{\"v\":-0.0,\"tiny\":1e-45}}")]
    public void OddButReadableFileLoadsWithoutAWarning(string text)
    {
        File.WriteAllText(FilePath, text);

        using var scene = NewScene();

        Assert.Empty(log.Messages(LogLevel.Warning));
        Assert.False(File.Exists(FilePath + ".corrupt"));
    }

    /// <summary>
    /// Loads a string as long as the one in the "10MB-cut" row, which shows that the row is refused
    /// for its missing end and not for its size.
    /// </summary>
    [Fact]
    public void ManyAndLargeEntriesLoad()
    {
        var text = new StringBuilder("{\"int\":{");
        for (int i = 0; i < 10_000; i++)
        {
            text.Append(i == 0 ? "" : ",").Append($"\"key{i}\":{i}");
        }
        text.Append("},\"string\":{\"big\":\"").Append('z', 10 * 1024 * 1024).Append("\"}}");
        File.WriteAllText(FilePath, text.ToString());

        using var scene = NewScene();

        Assert.Equal(9999, scene.Preferences.GetInt("key9999"));
        Assert.Equal(10 * 1024 * 1024, scene.Preferences.GetString("big").Length);
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    private Scene NewScene() => new(new SceneOptions { Paths = DataPaths.InFolder(folder), LogSinks = [log] });

    /// <summary>
    /// In the invalid UTF-8 case, 0xC3 must be followed by a continuation byte, which 0x28 is not,
    /// and 0xFF never occurs in UTF-8. The oversized case is well-formed JSON whose name alone
    /// fills MaxFileBytes, so the text around it pushes the file past the cap and size is the one
    /// reason to refuse it.
    /// </summary>
    private static byte[] Bytes(string text) => text switch
    {
        "generated:invalid-utf8" => [.. "{\"string\":{\"name\":\"A"u8, 0xC3, 0x28, 0xFF, .. "\"},\"int\":{\"level\":3}}"u8],
        "generated:nul-bytes" => new byte[2048],
        "generated:10MB-cut" => Encoding.UTF8.GetBytes("{\"string\":{\"name\":\"" + new string('a', 10 * 1024 * 1024)),
        "generated:over-the-size-cap" => Encoding.UTF8.GetBytes("{\"string\":{\"name\":\"" + new string('a', (int)Preferences.MaxFileBytes) + "\"},\"int\":{\"level\":3}}"),
        _ => Encoding.UTF8.GetBytes(text),
    };
}
