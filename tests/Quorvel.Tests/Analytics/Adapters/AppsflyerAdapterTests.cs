/*
 * Tests where the AppsFlyer adapter takes its credentials from, what it does without them, and
 * that they stay out of the log and outbox. A value set on the adapter wins over the environment
 * variable. The variables belong to the whole process, so SetEnvironment clears them before and
 * after each test, and tests that need them set them before adding the adapter.
 */
using Engine;
using Quorvel.Analytics;
using Quorvel.Tests.Analytics;

namespace Quorvel.Tests.Analytics.Adapters;

/// <summary>Changes the process environment, so runs in the non-parallel analytics collection.</summary>
[Collection(ProcessEnvironmentCollection.Name)]
public sealed class AppsflyerAdapterTests : IDisposable
{
    /// <summary>
    /// Distinctive strings, so finding either one in the log or outbox cannot be a coincidence.
    /// </summary>
    private const string SecretKey = "DK-7f3a91c2e6";
    private const string SecretApp = "AP-1b84d05e9";

    private readonly AdapterScene fixture = new();

    /// <summary>
    /// Clears the variables beforehand as well, so values already present in the process cannot
    /// decide a result.
    /// </summary>
    public AppsflyerAdapterTests() => SetEnvironment(null, null);

    public void Dispose()
    {
        SetEnvironment(null, null);
        fixture.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CredentialsFromSceneOrEnvironmentNeverReachLogOrOutbox(bool fromScene)
    {
        if (!fromScene)
        {
            SetEnvironment(SecretKey, SecretApp);
        }
        var appsflyer = fixture.Adapter<AppsflyerAnalyticsService>(a =>
        {
            // In the environment case the scene values are blank, which makes the adapter look at
            // the variables set above.
            a.DevKey = fromScene ? SecretKey : "";
            a.AppId = fromScene ? SecretApp : "";
        });
        var manager = fixture.Manager(appsflyer);
        // The manager's own logger is switched on too and attached to the scene, so its lines are
        // among those searched below.
        manager.logger = new InternalLogger(true);
        manager.logger.AttachTo(fixture.Scene);

        // Sent before the first frame, when the SDK has not started. The expected order,
        // session_start and then level_started, shows that the event is held back and not lost.
        manager.LevelStarted(1);
        fixture.Scene.Step(1f / 60);
        manager.LevelAchieved(1);
        manager.LevelFailed(1);

        Assert.Equal(
            ["session_start", "level_started", "af_level_achieved", "level_failed"],
            fixture.Outbox("AppsFlyer").ConvertAll(e => e.Event));
        // Debug mode follows the adapter's switch, so the SDK's own lines are there too.
        Assert.Contains(fixture.Info, l => l.StartsWith("AppsFlyer onConversionDataSuccess: ", StringComparison.Ordinal));
        Assert.Empty(fixture.Log.Messages(LogLevel.Warning));
        // Searches lines of all levels, not just the information lines, for both values.
        foreach (var (_, message) in fixture.Log.Lines)
        {
            Assert.DoesNotContain(SecretKey, message, StringComparison.Ordinal);
            Assert.DoesNotContain(SecretApp, message, StringComparison.Ordinal);
        }
        // Searches the raw file text, so a value under any key or inside any field would be found.
        Assert.DoesNotContain(SecretKey, fixture.OutboxText, StringComparison.Ordinal);
        Assert.DoesNotContain(SecretApp, fixture.OutboxText, StringComparison.Ordinal);
        Assert.DoesNotContain(SecretKey, appsflyer.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void SceneValueWinsOverTheEnvironment()
    {
        SetEnvironment("from-environment", "app-from-environment");

        Assert.Equal("from-scene", AppsflyerAnalyticsService.Credential("from-scene", AppsflyerAnalyticsService.DevKeyVariableName));
        // A scene value of one space counts as not set, so the environment's value is used; a
        // plain check for an empty string would not do.
        Assert.Equal("app-from-environment", AppsflyerAnalyticsService.Credential(" ", AppsflyerAnalyticsService.AppIdVariableName));
    }

    [Fact]
    public void MissingCredentialsSendNothingAndSaySoOnce()
    {
        // Only the key is present. One half of the pair is not enough, so the adapter must behave
        // as if it had no credentials.
        SetEnvironment(SecretKey, null);
        var appsflyer = fixture.Adapter<AppsflyerAnalyticsService>();
        var manager = fixture.Manager(appsflyer);

        fixture.Scene.Step(1f / 60);
        manager.LevelAchieved(0);
        manager.LevelStarted(0);

        Assert.Empty(fixture.Outbox());
        var warnings = fixture.Log.Messages(LogLevel.Warning).ToList();
        // Two warnings, one naming the variable that is missing and one from the SDK. The two
        // level events that follow add no more.
        Assert.Equal(2, warnings.Count);
        Assert.Contains(AppsflyerAnalyticsService.AppIdVariableName, warnings[0]);
        Assert.Equal("AppsFlyer SDK: started without a dev key or app id; no events are sent.", warnings[1]);
        // The key that was found must not be printed, even while the adapter complains about the
        // other value.
        Assert.DoesNotContain(SecretKey, string.Join("\n", fixture.Log.Lines), StringComparison.Ordinal);
    }

    [Fact]
    public void AdapterWithLoggerOffLeavesTheSdkOutOfDebugMode()
    {
        SetEnvironment(SecretKey, SecretApp);
        // This runs after Adapter has switched the logger on, so the adapter ends up with it off.
        fixture.Adapter<AppsflyerAnalyticsService>(a => a.Logger = new InternalLogger(false));

        fixture.Scene.Step(1f / 60);

        Assert.Empty(fixture.Log.Lines);
        // The session is still recorded, so switching off the logger silences the log lines but
        // not the events. No manager is needed for it.
        Assert.Equal(["session_start"], fixture.Outbox("AppsFlyer").ConvertAll(e => e.Event));
    }

    /// <summary>
    /// A null argument removes that variable, so SetEnvironment(SecretKey, null) leaves just the
    /// key defined.
    /// </summary>
    private static void SetEnvironment(string? devKey, string? appId)
    {
        Environment.SetEnvironmentVariable(AppsflyerAnalyticsService.DevKeyVariableName, devKey);
        Environment.SetEnvironmentVariable(AppsflyerAnalyticsService.AppIdVariableName, appId);
    }
}
