/*
 * Checks what AnalyticsSetup.AddStandardAdapters puts on a scene object and which events then
 * reach the outbox of the AdapterScene. The AppsFlyer credentials come from environment variables,
 * which the constructor sets before a test adds the adapters and Dispose clears. Where delivery
 * matters, a test runs a few headless frames before it reads the outbox.
 */
using Engine;
using Engine.Hosting;
using Quorvel.Analytics;
using Quorvel.Tests.Analytics;

namespace Quorvel.Tests.Analytics.Adapters;

/// <summary>
/// Environment variables belong to the whole process. xUnit runs the tests of one collection one
/// after another, so members of this one do not see each other's values.
/// </summary>
[Collection(ProcessEnvironmentCollection.Name)]
public sealed class AnalyticsSetupTests : IDisposable
{
    private readonly AdapterScene fixture = new();

    public AnalyticsSetupTests()
    {
        Environment.SetEnvironmentVariable(AppsflyerAnalyticsService.DevKeyVariableName, "dev");
        Environment.SetEnvironmentVariable(AppsflyerAnalyticsService.AppIdVariableName, "app");
    }

    public void Dispose()
    {
        // Setting null deletes the variable, so later tests start without credentials.
        Environment.SetEnvironmentVariable(AppsflyerAnalyticsService.DevKeyVariableName, null);
        Environment.SetEnvironmentVariable(AppsflyerAnalyticsService.AppIdVariableName, null);
        fixture.Dispose();
    }

    [Fact]
    public void StandardAdaptersDeliverAnUnlockToTheOutbox()
    {
        var manager = AnalyticsSetup.AddStandardAdapters(fixture.Scene.CreateObject("Analytics"));
        Assert.Same(manager, fixture.Scene.Singletons.Get<AnalyticsManager>());
        // Assert.Collection checks the count and the order too, and the prefix test relies on
        // AppsFlyer being at index 1.
        Assert.Collection(
            manager.Services,
            s => Assert.IsType<FacebookAnalyticsService>(s),
            s => Assert.IsType<AppsflyerAnalyticsService>(s),
            s => Assert.IsType<GameAnalyticsService>(s));

        // What an unlocked grave reports, sent before the first frame.
        manager.LevelAchieved(0);
        manager.LevelStarted(0);
        // Both events were sent before any frame, yet each service must list its session or
        // activation first. The early events therefore have to wait for the start and not be
        // dropped.
        new HeadlessHost(fixture.Scene).RunFrames(10);

        var events = fixture.Outbox().ConvertAll(e => $"{e.Service}:{e.Event}");
        // Both calls reach all three services, each under its own event names. The services appear
        // here in the reverse of their order in manager.Services.
        Assert.Equal(
            [
                "GameAnalytics:session_start", "GameAnalytics:progression", "GameAnalytics:progression",
                "AppsFlyer:session_start", "AppsFlyer:af_level_achieved", "AppsFlyer:level_started",
                "Facebook:activate_app", "Facebook:fb_mobile_level_achieved", "Facebook:level_started",
            ],
            events);
        // Adapters come with their loggers off.
        Assert.Empty(fixture.Log.Lines);
    }

    [Fact]
    public void ASecondSetupDestroysItsOwnObjectOnly()
    {
        var first = AnalyticsSetup.AddStandardAdapters(fixture.Scene.CreateObject("Analytics"));
        var secondHost = fixture.Scene.CreateObject("Analytics again");

        // No frame runs in this test, so the single GameAnalytics event counted at the end was
        // written during setup itself.
        AnalyticsSetup.AddStandardAdapters(secondHost);

        Assert.True(secondHost.IsDestroyed);
        // The second object must not be left holding adapters, which would report each event
        // twice.
        Assert.DoesNotContain(secondHost.Components, c => c is AnalyticsService);
        Assert.Same(first, fixture.Scene.Singletons.Get<AnalyticsManager>());
        // Only the first setup's GameAnalytics SDK started a session.
        Assert.Single(fixture.Outbox("GameAnalytics"));
    }

    [Fact]
    public void TheHostsPrefixChoosesTheVariablesTheCredentialsComeFrom()
    {
        // The bare variables hold credentials (set by the fixture); the prefixed ones are empty, so nothing may start.
        var manager = AnalyticsSetup.AddStandardAdapters(fixture.Scene.CreateObject("Analytics"), environmentPrefix: "OTHERGAME_");
        var appsflyer = Assert.IsType<AppsflyerAnalyticsService>(manager.Services[1]);
        Assert.Equal("OTHERGAME_APPSFLYER_DEV_KEY", appsflyer.DevKeyVariable);
        Assert.Equal("OTHERGAME_APPSFLYER_APP_ID", appsflyer.AppIdVariable);
        new HeadlessHost(fixture.Scene).RunFrames(2);
        // Empty although the unprefixed variables are set, so there is no fallback from the
        // prefixed names to the bare ones.
        Assert.Empty(fixture.Outbox("AppsFlyer"));

        try
        {
            // Uses the names the adapter reports, so the variables set are the ones it will read.
            Environment.SetEnvironmentVariable(appsflyer.DevKeyVariable, "dev");
            Environment.SetEnvironmentVariable(appsflyer.AppIdVariable, "app");
            // A fresh scene, set up only once the prefixed variables hold values. It shows that
            // the empty outbox above came from missing credentials and not from the prefix itself.
            using var other = new AdapterScene();
            AnalyticsSetup.AddStandardAdapters(other.Scene.CreateObject("Analytics"), environmentPrefix: "OTHERGAME_");
            new HeadlessHost(other.Scene).RunFrames(2);
            Assert.Equal(["session_start"], other.Outbox("AppsFlyer").ConvertAll(e => e.Event));
        }
        finally
        {
            // Dispose clears only the unprefixed names, so these are removed here even when an
            // assertion fails.
            Environment.SetEnvironmentVariable(appsflyer.DevKeyVariable, null);
            Environment.SetEnvironmentVariable(appsflyer.AppIdVariable, null);
        }
    }
}
