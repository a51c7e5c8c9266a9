using Engine;
using Engine.Hosting;
using Quorvel.Analytics;
using Quorvel.Tests.Analytics;

namespace Quorvel.Tests.Analytics.Adapters;

[Collection(ProcessEnvironmentCollection.Name)]
public sealed class AnalyticsSetupTests : IDisposable
{
    private readonly AdapterScene fixture = new();

    public AnalyticsSetupTests()
    {
        Environment.SetEnvironmentVariable(AppsflyerAnalyticsService.DevKeyVariable, "dev");
        Environment.SetEnvironmentVariable(AppsflyerAnalyticsService.AppIdVariable, "app");
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(AppsflyerAnalyticsService.DevKeyVariable, null);
        Environment.SetEnvironmentVariable(AppsflyerAnalyticsService.AppIdVariable, null);
        fixture.Dispose();
    }

    [Fact]
    public void StandardAdaptersDeliverAnUnlockToTheOutbox()
    {
        var manager = AnalyticsSetup.AddStandardAdapters(fixture.Scene.CreateObject("Analytics"));
        Assert.Same(manager, AnalyticsManager.Instance);
        Assert.Collection(
            manager.Services,
            s => Assert.IsType<FacebookAnalyticsService>(s),
            s => Assert.IsType<AppsflyerAnalyticsService>(s),
            s => Assert.IsType<GameAnalyticsService>(s));

        // What an unlocked grave reports, sent before the first frame.
        manager.LevelAchieved(0);
        manager.LevelStarted(0);
        new HeadlessHost(fixture.Scene).RunFrames(10);

        var events = fixture.Outbox().ConvertAll(e => $"{e.Service}:{e.Event}");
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

        AnalyticsSetup.AddStandardAdapters(secondHost);

        Assert.True(secondHost.IsDestroyed);
        Assert.DoesNotContain(secondHost.Components, c => c is AnalyticsService);
        Assert.Same(first, AnalyticsManager.Instance);
        // Only the first setup's GameAnalytics SDK started a session.
        Assert.Single(fixture.Outbox("GameAnalytics"));
    }
}
