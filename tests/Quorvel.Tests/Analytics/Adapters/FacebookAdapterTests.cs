/*
 * Checks how the Facebook adapter sends events while its SDK is starting, has failed or is already
 * up. The tests build adapters through the shared AdapterScene, send events directly or through a
 * manager, and step the scene where start-up needs frames. They then compare the outbox, which
 * holds the events that really went out, with the captured log lines.
 */
using Engine;
using Engine.Hosting;
using Quorvel.Analytics;
using Quorvel.Analytics.LocalSdk;
using Quorvel.Tests.Analytics;

namespace Quorvel.Tests.Analytics.Adapters;

public sealed class FacebookAdapterTests : IDisposable
{
    private readonly AdapterScene fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void SendsWaitForTheSdkAndGoOutInOrderInTheFirstReadyFrame()
    {
        var facebook = fixture.Facebook(initializationFrames: 3);
        var manager = fixture.Manager(facebook);

        manager.LevelAchieved(0);
        manager.LevelStarted(0);
        facebook.SendEventLog("custom", new Dictionary<string, object> { ["note"] = "kept", ["count"] = 2 });

        var sdk = (LocalFacebookSdk)facebook.Sdk!;
        int readyFrame = 0;
        // The outbox must stay empty in frames 1 and 2 and hold all four events in frame 3.
        // Because readyFrame keeps the first ready frame, the order is checked just once.
        for (int frame = 1; frame <= 5; frame++)
        {
            fixture.Scene.Step(1f / 60);
            if (sdk.IsInitialized && readyFrame == 0)
            {
                readyFrame = frame;
                Assert.Equal(["activate_app", "fb_mobile_level_achieved", "level_started", "custom"], fixture.Outbox().ConvertAll(e => e.Event));
            }
            else if (readyFrame == 0)
            {
                Assert.Empty(fixture.Outbox());
            }
        }
        Assert.Equal(3, readyFrame);
        var custom = fixture.Outbox()[3];
        Assert.Equal(("kept", 2), (custom.Text("note"), custom.Number("count")));
        // Three sends were made before readiness, so three attempts are logged; activate_app is
        // not among them.
        Assert.Equal(3, fixture.Info.Count(l => l.StartsWith("FB Log attempt: ", StringComparison.Ordinal)));

        // Once ready, a send goes out inside the call.
        manager.LevelStarted(1);
        Assert.Equal(1, fixture.Outbox()[^1].Number("fb_level"));
        Assert.Empty(fixture.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void FailedInitialisationIsReportedOnceAndSendsKeepWaiting()
    {
        var facebook = fixture.Facebook(initializationFrames: 1, failInitialization: true);
        facebook.Logger = new InternalLogger(false);

        facebook.LevelStarted(3);
        new HeadlessHost(fixture.Scene).RunFrames(30);

        // The logger built with false keeps the attempt line out, but the failure is still
        // reported.
        Assert.Equal(["Failed to Initialize the Facebook SDK"], fixture.Info);
        Assert.Empty(fixture.Outbox());
        Assert.Equal(1, fixture.Scene.Routines.RunningCount);
    }

    [Fact]
    public void SdkScreensStopTheGameUntilTheyClose()
    {
        var facebook = fixture.Facebook(initializationFrames: 1);
        var sdk = (LocalFacebookSdk)facebook.Sdk!;

        sdk.ShowOwnScreen();
        Assert.Equal(0f, fixture.Scene.Clock.TimeScale);
        facebook.LevelStarted(0);
        fixture.Scene.Step(1f / 60);
        fixture.Scene.Step(1f / 60);
        // Two steps add no game time at scale 0, yet the event leaves, so the wait cannot rest on
        // scaled time.
        Assert.Equal(0f, fixture.Scene.Clock.Time);
        Assert.Contains(fixture.Outbox(), e => e.Event == "level_started");

        sdk.CloseOwnScreen();
        Assert.Equal(1f, fixture.Scene.Clock.TimeScale);
    }

    [Fact]
    public void AnSdkAlreadyReadyIsActivatedAtCreation()
    {
        var shared = fixture.Facebook();
        var second = fixture.Adapter<FacebookAnalyticsService>(a => a.Sdk = shared.Sdk);

        // No frame is stepped here, so both activations come from creating the two adapters.
        Assert.Equal(["activate_app", "activate_app"], fixture.Outbox().ConvertAll(e => e.Event));
        Assert.Empty(fixture.Log.Messages(LogLevel.Warning));
        Assert.Same(shared.Sdk, second.Sdk);
    }
}
