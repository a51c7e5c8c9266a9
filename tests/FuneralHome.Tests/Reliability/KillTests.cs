using System.Text;
using Xunit.Abstractions;

namespace FuneralHome.Tests.Reliability;

/// <summary>
/// The real program, playing headless by itself, SIGKILLed at random moments again and again on one data folder.
/// After every kill the disk must hold what the next start loads without a complaint: the last save the game
/// reported complete, or the one it was completing. Never the default text once a save completed, never an older
/// save, never a file that has to be moved aside.
/// </summary>
public sealed class KillTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "funeral-kills-" + Guid.NewGuid().ToString("N"));

    private string SavePath => Path.Combine(folder, DataSaver.SAVED_FILE_NAME);

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void KilledAtRandomMomentsTheNextStartAlwaysLoadsTheLastCompletedSave()
    {
        int seed = LongRuns.Seed(Environment.TickCount & 0xFFFF);
        var random = new Random(seed);
        string? lastCompleted = null;
        var everCompleted = new HashSet<string>(StringComparer.Ordinal);
        int outboxLines = 0;
        int kills = LongRuns.Kills;
        var log = new StringBuilder($"seed {seed}, {kills} kills\n");

        for (int kill = 1; kill <= kills; kill++)
        {
            // Early kills land in start-up and loading, later ones in play and its periodic saves.
            int delayMs = random.Next(150, 3500);
            using var game = GameProcess.Start(folder, seed: kill, "--seconds", "100000");
            Thread.Sleep(delayMs);
            game.Kill();
            var saves = game.Saves;
            log.Append($"kill {kill} after {delayMs} ms: {saves.Count} saves\n");

            string context = $"{log}\nstderr of the killed run:\n{string.Join('\n', game.ErrorLines)}";
            // What this run loaded at start is what the previous kill left: any complaint means that state was bad.
            Assert.False(game.ErrorLines.Any(l => l.Contains("[error]", StringComparison.Ordinal) || l.Contains("could not be read", StringComparison.Ordinal)), context);
            Assert.Empty(FilesKeptAside());

            if (saves.Count > 0)
            {
                lastCompleted = saves[^1];
            }
            string? onDisk = WhatTheNextStartLoads();
            if (lastCompleted is not null)
            {
                Assert.True(onDisk is not null, $"A save completed but the disk holds none.\n{context}");
                // The disk may be one save ahead (killed between the write and its echo), never behind.
                Assert.True(onDisk == lastCompleted || !everCompleted.Contains(onDisk),
                    $"The disk went back to an older save.\nlast completed: {lastCompleted}\non disk: {onDisk}\n{context}");
                Assert.Equal(SavedData.FromJson(onDisk).ToJson(), onDisk);
                lastCompleted = onDisk;
            }
            everCompleted.UnionWith(saves);

            int lines = CompleteOutboxLines();
            Assert.True(lines >= outboxLines, $"The analytics outbox lost lines ({outboxLines} -> {lines}).\n{context}");
            outboxLines = lines;
        }

        // A last orderly run starts from what the final kill left and quits normally.
        using var last = GameProcess.Start(folder, seed: 0, "--seconds", "20");
        Assert.True(last.WaitForExit(TimeSpan.FromSeconds(60)), "The final run did not finish.");
        Assert.Equal(0, last.ExitCode);
        Assert.DoesNotContain(last.ErrorLines, l => l.Contains("could not be read", StringComparison.Ordinal));
        // Standard output is the summary line alone; the log (the save echoes included) went to standard error.
        Assert.StartsWith("{\"seconds\":20,", Assert.Single(last.OutputLines), StringComparison.Ordinal);
        Assert.Equal(last.Saves[^1], File.ReadAllText(SavePath));
        output.WriteLine(log.ToString());
    }

    /// <summary>The save file, or its backup when a write stopped between its two moves; null when there is neither.</summary>
    private string? WhatTheNextStartLoads()
    {
        if (File.Exists(SavePath))
        {
            return File.ReadAllText(SavePath);
        }
        string backup = SavePath + DataSaver.BackupSuffix;
        return File.Exists(backup) ? File.ReadAllText(backup) : null;
    }

    /// <summary>Saves moved aside as unreadable. A kill before start-up made the folder leaves no folder at all.</summary>
    private IEnumerable<string> FilesKeptAside() =>
        Directory.Exists(folder) ? Directory.EnumerateFiles(folder, "*" + DataSaver.CorruptSuffix) : [];

    private int CompleteOutboxLines()
    {
        string path = Path.Combine(folder, Quorvel.Analytics.LocalSdk.AnalyticsOutbox.FileName);
        return File.Exists(path) ? File.ReadAllText(path).Count(c => c == '\n') : 0;
    }
}
