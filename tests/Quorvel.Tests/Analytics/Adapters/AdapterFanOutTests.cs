/*
 * Sends level events through one AnalyticsManager with seven adapters and checks what each of them
 * makes of them. The constructor builds the adapters, steps one frame so their SDKs start, then
 * clears the outbox and log, so each test sees only its own events. Results are read in three
 * places: the outbox for Facebook, AppsFlyer and GameAnalytics, the information log for the
 * adapters' own lines, and CapturingAppMetrica.Sent for AppMetrica's payload. The expected order
 * of lines is the order in which the adapters are passed to the manager.
 */
using System.Text.Json;
using Engine;
using Quorvel.Analytics;
using Quorvel.Tests.Analytics;

namespace Quorvel.Tests.Analytics.Adapters;

/// <summary>Every adapter behind one manager, as a game would ship them.</summary>
public sealed class AdapterFanOutTests : IDisposable
{
    private readonly AdapterScene fixture = new();
    private readonly AnalyticsManager manager;
    private readonly CapturingAppMetrica appMetrica;

    /// <summary>
    /// xUnit makes a new instance for each test, so this start-up and its two checks run before
    /// every test in the class.
    /// </summary>
    public AdapterFanOutTests()
    {
        var facebook = fixture.Facebook();
        // Credentials are set on the adapter itself, so this class does not depend on environment
        // variables.
        var appsflyer = fixture.Adapter<AppsflyerAnalyticsService>(a =>
        {
            a.DevKey = "scene-dev-key";
            a.AppId = "scene-app-id";
        });
        var gameAnalytics = fixture.Adapter<GameAnalyticsService>();
        appMetrica = fixture.Adapter<CapturingAppMetrica>();
        var adjust = fixture.Adapter<AdjustAnalyticsService>();
        var flurry = fixture.Adapter<FlurryAnalyticsService>();
        var engine = fixture.Adapter<EngineAnalyticsService>();
        // The order matters: outbox indexes and log lists in the tests follow it, with Facebook at
        // 0, AppsFlyer at 1 and GameAnalytics at 2.
        manager = fixture.Manager(facebook, appsflyer, gameAnalytics, appMetrica, adjust, flurry, engine);
        // One frame is enough for the start-up events, as the Facebook SDK is created with zero
        // initialization frames.
        fixture.Scene.Step(1f / 60);
        Assert.Equal(["activate_app"], fixture.Outbox("Facebook").ConvertAll(e => e.Event));
        Assert.Equal(["session_start"], fixture.Outbox("AppsFlyer").ConvertAll(e => e.Event));
        // Removes the start-up lines, so that the tests can count from zero. Outbox reads a
        // missing file as no entries.
        fixture.Files.Delete(fixture.OutboxPath);
        fixture.Log.Clear();
    }

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void LevelStartedReachesEachServiceInItsOwnForm()
    {
        manager.LevelStarted(4);

        var outbox = fixture.Outbox();
        // Seven adapters but three lines: AppMetrica, Adjust, Flurry and the engine adapter write
        // nothing to the outbox, so they are checked through the log or Sent.
        Assert.Equal(3, outbox.Count);
        // Facebook gets the level as a JSON number under its own key fb_level, while the next
        // check expects AppsFlyer to hold the text "4" under level_index.
        Assert.Equal(("Facebook", "level_started", 4, JsonValueKind.Number), (outbox[0].Service, outbox[0].Event, outbox[0].Number("fb_level"), outbox[0].Kind("fb_level")));
        Assert.Equal(("AppsFlyer", "level_started", "4"), (outbox[1].Service, outbox[1].Event, outbox[1].Text("level_index")));
        // GameAnalytics gets no custom event here but a progression with a status, and the level
        // is written into its name: 4 becomes Level_4.
        Assert.Equal(("GameAnalytics", "progression", "Start", "Level_4"), (outbox[2].Service, outbox[2].Event, outbox[2].Text("status"), outbox[2].Text("progression")));
        Assert.Equal(
            [
                "FB Log: level started 4", "FB Log attempt: level_started", "FB Log: level_started",
                "Appsflyer Custom event level_started",
                "Send level started event lv4 to GA",
                "Appmetric level started 4", "Appmetric custom event level_start",
                "Not actually logging since log event required setup on dashboard",
            ],
            fixture.Info);
        var (key, data) = Assert.Single(appMetrica.Sent);
        Assert.Equal("level_start", key);
        // The number stays the zero-based index while the name counts from one, so index 4 goes
        // with "level_5".
        Assert.Equal(new Dictionary<string, object> { ["level_number"] = 4, ["level_name"] = "level_5" }, data);
    }

    [Fact]
    public void LevelAchievedUsesTheNativeForms()
    {
        manager.LevelAchieved(0);

        var outbox = fixture.Outbox();
        Assert.Equal(3, outbox.Count);
        // Facebook and AppsFlyer use their predefined achievement events here, not the generic
        // name. Level 0 is a real level and must arrive as 0, not be dropped as empty.
        Assert.Equal(("fb_mobile_level_achieved", 0), (outbox[0].Event, outbox[0].Number("fb_level")));
        Assert.Equal(("af_level_achieved", "0", JsonValueKind.String), (outbox[1].Event, outbox[1].Text("af_level"), outbox[1].Kind("af_level")));
        Assert.Equal(("Complete", "Level_0"), (outbox[2].Text("status"), outbox[2].Text("progression")));
        Assert.Equal(
            [
                "FB Log: level achieved 0", "FB Log attempt: fb_mobile_level_achieved", "FB Log: fb_mobile_level_achieved",
                "Appsflyer Level achieved: 0",
                "Send level achieved event lv0 to GA",
                "Appmetric level achieved 0", "Appmetric custom event level_finish",
                "Not actually logging since log event required setup on dashboard",
            ],
            fixture.Info);
        // Index 0 gives "level_1", by the same plus-one rule as for a started level.
        Assert.Equal(new Dictionary<string, object> { ["level_number"] = 0, ["level_name"] = "level_1" }, appMetrica.Sent[0].Data);
    }

    [Fact]
    public void LevelFailedGoesThroughEveryGenericPath()
    {
        manager.LevelFailed(2);

        var outbox = fixture.Outbox();
        // GameAnalytics logs the custom event but adds no outbox line, so two lines remain instead
        // of three.
        Assert.Equal(2, outbox.Count);
        // A failed level has no form of its own, so even Facebook carries the generic level_index
        // instead of fb_level.
        Assert.Equal(("Facebook", "level_failed", 2, JsonValueKind.Number), (outbox[0].Service, outbox[0].Event, outbox[0].Number("level_index"), outbox[0].Kind("level_index")));
        Assert.Equal(("AppsFlyer", "level_failed", "2"), (outbox[1].Service, outbox[1].Event, outbox[1].Text("level_index")));
        Assert.Equal(
            [
                "FB Log attempt: level_failed", "FB Log: level_failed",
                "Appsflyer Custom event level_failed",
                "sending custom event log level_failed to GA",
                "Appmetric custom event level_failed",
                "Not actually logging since log event required setup on dashboard",
            ],
            fixture.Info);
        var (key, data) = Assert.Single(appMetrica.Sent);
        Assert.Equal("level_failed", key);
        // The generic payload passes through unchanged: no level_number and no level_name, unlike
        // started and achieved.
        Assert.Equal(new Dictionary<string, object> { ["level_index"] = 2 }, data);
    }

    [Fact]
    public void AdapterLoggersSwitchedOffWriteNothing()
    {
        // The adapters were created with loggers on, so each is given one that is off. The log was
        // cleared after start-up, so any line found later comes from the three calls below.
        foreach (var service in manager.Services)
        {
            service.Logger = new InternalLogger(false);
        }

        manager.LevelStarted(1);
        manager.LevelAchieved(1);
        manager.LevelFailed(1);

        Assert.Empty(fixture.Log.Lines);
        // Started and achieved reach all three senders, failed only the two with a generic send.
        Assert.Equal(8, fixture.Outbox().Count);
    }

    public sealed class CapturingAppMetrica : AppMetricaAnalyticsService
    {
        public List<(string Key, Dictionary<string, object> Data)> Sent { get; } = [];

        public override void SendEventLog(string eventKey, Dictionary<string, object> additionData)
        {
            // Records before calling the base, so the payload is kept whatever the base does with
            // it. The dictionary itself is stored, not a copy.
            Sent.Add((eventKey, additionData));
            base.SendEventLog(eventKey, additionData);
        }
    }
}
