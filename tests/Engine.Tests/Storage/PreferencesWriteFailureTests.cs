/*
 * Checks that changed preferences reach the file while a HeadlessHost runs the scene, with no call
 * to Save. The scene writes through FailingStore, which counts attempts and throws while Failing
 * is set; a failed write leaves the preferences dirty, so later attempts still carry the changes.
 */
using Engine.Hosting;

namespace Engine.Tests.Storage;

public sealed class PreferencesWriteFailureTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FailingDiskIsReportedOnceAndTheChangesAreWrittenWhenItRecovers(bool accessDenied)
    {
        var files = new FailingStore { AccessDenied = accessDenied };
        var log = new MemoryLogSink();
        var scene = new Scene(new SceneOptions { Files = files, LogSinks = [log] });
        var host = new HeadlessHost(scene);
        files.Failing = true;

        scene.Preferences.SetInt("level", 2);
        host.RunSeconds(60);
        scene.Preferences.SetFloat("volume", 0.5f);
        host.RunSeconds(60);

        // Over 120 simulated seconds this needs a retry at least every 0.6 seconds on average, yet
        // the log may hold one warning, even though a second change arrived midway.
        Assert.True(files.Attempts >= 200);
        Assert.Single(log.Messages(LogLevel.Warning));
        Assert.True(scene.Preferences.IsDirty);

        files.Failing = false;
        host.RunSeconds(1);
        Assert.False(scene.Preferences.IsDirty);
        Assert.Contains("\"level\": 2", files.Files[scene.Preferences.FilePath]);
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void NonFiniteValueIsRefusedWithAWarningAndLaterFlushesStillWork(float value)
    {
        var files = new FailingStore();
        var log = new MemoryLogSink();
        using var scene = new Scene(new SceneOptions { Files = files, LogSinks = [log] });
        var host = new HeadlessHost(scene);
        // Set first, so the test can see that a refused value leaves the earlier 0.5 in place in
        // memory and in the file.
        scene.Preferences.SetFloat("volume", 0.5f);

        scene.Preferences.SetFloat("volume", value);
        scene.Preferences.SetInt("level", 2);
        host.RunSeconds(1);

        Assert.Contains("volume", Assert.Single(log.Messages(LogLevel.Warning)));
        Assert.Equal(0.5f, scene.Preferences.GetFloat("volume"));
        Assert.Contains("\"level\": 2", files.Files[scene.Preferences.FilePath]);
        Assert.Contains("\"volume\": 0.5", files.Files[scene.Preferences.FilePath]);
    }

    [Fact]
    public void ChangesAreFlushedOnRealTimeWhileTheGameClockIsStopped()
    {
        var files = new FailingStore();
        using var scene = new Scene(new SceneOptions { Files = files, LogSinks = [new MemoryLogSink()] });
        var host = new HeadlessHost(scene);
        // With game time stopped, a flush timed by the game clock would never come due.
        scene.Clock.TimeScale = 0f;

        scene.Preferences.SetInt("level", 2);
        host.RunSeconds(5);

        Assert.False(scene.Preferences.IsDirty);
        Assert.Contains("\"level\": 2", files.Files[scene.Preferences.FilePath]);
    }

    private sealed class FailingStore : MemoryFileStore
    {
        public bool Failing { get; set; }

        public bool AccessDenied { get; init; }

        public int Attempts { get; private set; }

        public override void WriteAllText(string path, string text)
        {
            // Counted before the throw, so failed attempts are included.
            Attempts++;
            if (Failing)
            {
                // UnauthorizedAccessException does not derive from IOException, so code that
                // catches just the latter would let it escape.
                throw AccessDenied ? new UnauthorizedAccessException("Access to the path is denied") : new IOException("No space left on device");
            }
            base.WriteAllText(path, text);
        }
    }
}
