/*
 * Puts the shell through faults from outside, partly as child processes through GameProcess and
 * partly in this process through Program.Shell.Run, then checks the exit code, the messages and
 * which files remain. All that a test creates lies below one randomly named folder, which Dispose
 * deletes if it was ever made. A child comes up in its own time, so tests poll for a visible sign
 * of progress, for at most 60 seconds, before they act. Where the machine cannot supply the fault
 * (an ignored signal, no display, no right to mknod or mount), the test logs that and returns,
 * which counts as a pass.
 */
using System.Diagnostics;
using Engine.Tests.Replay;
using FuneralHome.Desktop;
using Quorvel.Host;
using Xunit.Abstractions;

namespace FuneralHome.Tests.Reliability;

/// <summary>The real program against signals during a replay, a second copy on its data folder, and recordings it may not write.</summary>
public sealed class ShellFaultTests(ITestOutputHelper log) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so no two of them share this
    /// folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "funeral-shell-faults-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that returns early may never have made the folder, and Directory.Delete throws on
        // a missing one.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Also creates the shared folder, which the signal test relies on. The run's own data goes to
    /// a subfolder.
    /// </summary>
    private string ShortRecording()
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "short.replay");
        Assert.Equal(0, Program.Shell.Run(["--headless", "--seconds", "1", "--data-dir", Path.Combine(folder, "recorded"), "--record", path], new StringWriter(), new StringWriter()));
        return path;
    }

    [Theory]
    [InlineData("TERM", 15)]
    [InlineData("INT", 2)]
    [InlineData("HUP", 1)]
    public void A_signal_during_a_replay_stops_it_with_its_exit_code_and_removes_the_scratch_folder(string signal, int number)
    {
        // An ignored signal stays ignored in a started program, so this process's own mask tells
        // what the child would do.
        if (SignalTests.IgnoredHere(number))
        {
            log.WriteLine($"SIG{signal} is ignored in this process, so a child cannot receive it; the row proves nothing here.");
            return;
        }
        // Half a million seconds of frames in a few bytes: far longer than the test waits.
        string replay = Path.Combine(folder, "long.replay");
        // 30,000,000 frames of 1/60 s make 500,000 s. ShortRecording runs while the arguments are
        // evaluated, so the folder exists by the time the file is written.
        File.WriteAllBytes(replay, ReplayFileBytes.WithRepeatedFrames(File.ReadAllBytes(ShortRecording()), 30_000_000, 1f / 60f));
        string temporary = Path.Combine(folder, "tmp");
        Directory.CreateDirectory(temporary);
        // .NET takes its temporary path from TMPDIR on Unix, so the child's scratch folder appears
        // in this empty one, where nothing else can be mistaken for it.
        using var game = GameProcess.StartWith(["--replay", replay, "--headless"], new Dictionary<string, string> { ["TMPDIR"] = temporary });
        var deadline = Stopwatch.StartNew();
        while (Directory.GetDirectories(temporary).Length == 0 && deadline.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(20);
        }
        Assert.NotEmpty(Directory.GetDirectories(temporary));
        Thread.Sleep(500);

        game.Signal(signal);

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the replay should stop soon after the signal");
        // TERM gives 143, INT 130 and HUP 129.
        Assert.Equal(128 + number, game.ExitCode);
        // One and the same line must name both the frame and the signal.
        Assert.Contains(game.ErrorLines, l => l.Contains($"replay stopped at frame ", StringComparison.Ordinal) && l.EndsWith($"SIG{signal}.", StringComparison.Ordinal));
        Assert.StartsWith("{\"seconds\":", Assert.Single(game.OutputLines), StringComparison.Ordinal);
        // Counts files as well as folders, so a stray temporary file fails too.
        Assert.Empty(Directory.GetFileSystemEntries(temporary));
    }

    [Fact]
    public void A_second_copy_on_a_folder_in_use_says_so_and_exits_with_its_own_code_and_a_killed_copy_blocks_nothing()
    {
        string data = Path.Combine(folder, "data");
        using (var first = GameProcess.Start(data, seed: 3, "--seconds", "100000"))
        {
            var deadline = Stopwatch.StartNew();
            // The first line on the error stream is the sign that the first copy is up; a run
            // started too early could take the folder itself.
            while (first.ErrorLines.Count == 0 && deadline.Elapsed < TimeSpan.FromSeconds(60))
            {
                Thread.Sleep(20);
            }
            var errors = new StringWriter();

            int code = Program.Shell.Run(["--headless", "--seconds", "1", "--data-dir", data], new StringWriter(), errors);

            Assert.Equal(ShellExitCodes.FolderInUse, code);
            // Only trailing white space is trimmed, so one more line on the error stream would
            // fail this.
            Assert.Equal($"FuneralHome: another copy of FuneralHome is running on the data folder '{data}'; quit it first, or start this one with another --data-dir.", errors.ToString().TrimEnd());
            first.Kill();
        }

        // The killed copy's lock went with its process.
        Assert.Equal(0, Program.Shell.Run(["--headless", "--seconds", "1", "--data-dir", data], new StringWriter(), new StringWriter()));
    }

    [Fact]
    public void A_second_copy_in_a_window_shows_why_it_did_not_start_until_the_player_clicks()
    {
        using var display = PrivateDisplay.TryStart(out string problem);
        if (display is null)
        {
            log.WriteLine($"{problem}; the test proves nothing here.");
            return;
        }
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        // Held the way a running copy holds it.
        using var running = new FileStream(Path.Combine(data, Program.Shell.LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        // Declared last, so it is disposed first, while the lock and the display still exist.
        using var second = GameProcess.StartWith(["--data-dir", data], new Dictionary<string, string> { ["DISPLAY"] = display.Name });
        var waited = Stopwatch.StartNew();
        string window = "";
        while (window.Length == 0 && waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(100);
            // xdotool prints the ids of matching windows, so empty output means there is none yet.
            window = display.Run("xdotool", "search", "--name", "Funeral").Trim();
        }
        Assert.True(window.Length > 0, "no message window:\n" + string.Join('\n', second.ErrorLines));
        Thread.Sleep(1000);
        Assert.False(second.HasExited, "the message should stay until it is dismissed");

        // The button stays down for 0.15 s, about nine frames at 60 a second, so press and release
        // do not fall together.
        display.Run("xdotool", "mousemove", "--window", window, "100", "100", "mousedown", "1", "sleep", "0.15", "mouseup", "1");

        // Well before the message would close by itself.
        Assert.True(second.WaitForExit(TimeSpan.FromSeconds(10)), "a click should close the message");
        Assert.Equal(ShellExitCodes.FolderInUse, second.ExitCode);
        Assert.Contains(second.ErrorLines, l => l.Contains("another copy of FuneralHome is running", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(data, DataSaver.SAVED_FILE_NAME)));
    }

    [Fact]
    public void Recording_onto_a_device_node_leaves_the_node_and_still_saves()
    {
        Directory.CreateDirectory(folder);
        string node = Path.Combine(folder, "null-node");
        using (var mknod = Process.Start("mknod", [node, "c", "1", "3"]))
        {
            mknod.WaitForExit();
            if (mknod.ExitCode != 0)
            {
                log.WriteLine("mknod is not allowed here (not root, or no CAP_MKNOD); the test proves nothing.");
                return;
            }
        }
        string data = Path.Combine(folder, "data");
        var errors = new StringWriter();

        int code = Program.Shell.Run(["--headless", "--seconds", "2", "--data-dir", data, "--record", node], new StringWriter(), errors);

        // The run reports failure for the recording alone: the save checked below must still be
        // there.
        Assert.Equal(ShellExitCodes.Failure, code);
        Assert.Contains("is a device, pipe or socket, not a regular file", errors.ToString());
        // Existence would not be enough: a finished file renamed over the node would leave a
        // regular file under the same name.
        Assert.True(IsCharacterDevice(node), "the device node must survive");
        Assert.False(File.Exists(node + ".tmp"));
        Assert.True(File.Exists(Path.Combine(data, DataSaver.SAVED_FILE_NAME)));
    }

    [Fact]
    public void A_recording_that_fills_the_saves_own_disk_removes_its_temporary_file_and_the_next_start_saves()
    {
        string disk = Path.Combine(folder, "disk");
        Directory.CreateDirectory(disk);
        if (Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", disk) != 0)
        {
            log.WriteLine("mounting a small disk is not allowed here; the test proves nothing.");
            return;
        }
        try
        {
            string data = Path.Combine(disk, "data");
            string recording = Path.Combine(disk, "run.replay");
            // Runs before the disk is filled, so the data folder and a first save are already
            // counted in the free space measured next.
            Assert.Equal(0, Program.Shell.Run(["--headless", "--seconds", "1", "--data-dir", data], new StringWriter(), new StringWriter()));
            // Room for a few saves and far less than the recording of ten minutes of play.
            long free = new DriveInfo(disk).AvailableFreeSpace;
            using (var filler = new FileStream(Path.Combine(disk, "filler"), FileMode.CreateNew))
            {
                // Leaves 24 KiB: with 1,000,000 bytes free, the filler takes 975,424. The block
                // closes the stream, so the space is gone before the run starts.
                filler.Write(new byte[free - (24 * 1024)]);
            }
            var errors = new StringWriter();

            int code = Program.Shell.Run(["--headless", "--autoplay", "--seconds", "600", "--data-dir", data, "--record", recording], new StringWriter(), errors);

            Assert.Equal(ShellExitCodes.Failure, code);
            Assert.Contains("The recording could not be written", errors.ToString());
            Assert.False(File.Exists(recording + ".tmp"), "the failed recording left its temporary file");
            Assert.False(File.Exists(recording));
            string afterRun = File.ReadAllText(Path.Combine(data, DataSaver.SAVED_FILE_NAME));
            Assert.Contains("\"Grave_3\"", afterRun);

            var next = new StringWriter();
            Assert.Equal(0, Program.Shell.Run(["--headless", "--autoplay", "--seconds", "60", "--data-dir", data], new StringWriter(), next));
            Assert.DoesNotContain("could not be written", next.ToString());
            // The text must differ from the earlier save, which shows that this run really wrote;
            // an old file left in place would pass a mere existence check.
            Assert.NotEqual(afterRun, File.ReadAllText(Path.Combine(data, DataSaver.SAVED_FILE_NAME)));
        }
        finally
        {
            // Unmounts even after a failed assertion, because Dispose runs later and could not
            // delete a folder that is still a mount point.
            Run("umount", disk);
        }
    }

    private static int Run(string program, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true })!;
        // Drained before the wait, since a child blocked on a full pipe would never exit.
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode;
    }

    private static bool IsCharacterDevice(string path)
    {
        // With this format stat prints the file's type in words, which is compared as a whole
        // below.
        using var stat = Process.Start(new ProcessStartInfo("stat", ["-c", "%F", path]) { RedirectStandardOutput = true })!;
        string kind = stat.StandardOutput.ReadToEnd().Trim();
        stat.WaitForExit();
        return kind == "character special file";
    }
}
