using System.Collections;
using System.Globalization;
#if Quorvel_FB
using Quorvel.Analytics.LocalSdk;
#endif

namespace Quorvel.Analytics;

/// <summary>
/// Sends level events to Facebook: started as "level_started", achieved as "fb_mobile_level_achieved", both with
/// "fb_level"; any other event by its own key and map. Sends wait, frame by frame, until the SDK is initialised.
/// While the SDK's own screens cover the game, the game stands still (time scale 0).
/// </summary>
[OptionalDependency("Quorvel.Analytics.LocalSdk.LocalFacebookSdk", "Quorvel_FB")]
public class FacebookAnalyticsService : AnalyticsService, LevelStartedEvent.ILogger, LevelAchievedEvent.ILogger
{
    /// <summary>The parameter name the level index is sent under.</summary>
    public const string LevelKey = "fb_level";

#if Quorvel_FB
    /// <summary>The SDK the adapter talks to; set before creation to replace the local one.</summary>
    public IFacebookSdk? Sdk { get; set; }
#endif

    /// <summary>Sends a level start with the index as <see cref="LevelKey"/>.</summary>
    public void LevelStarted(int levelIndex)
    {
        logger.Log(string.Format(CultureInfo.InvariantCulture, "FB Log: level started {0}", levelIndex));
        FBLog("level_started", new Dictionary<string, object> { [LevelKey] = levelIndex });
    }

    /// <summary>Sends a level win with the index as <see cref="LevelKey"/>.</summary>
    public void LevelAchieved(int levelIndex)
    {
        logger.Log(string.Format(CultureInfo.InvariantCulture, "FB Log: level achieved {0}", levelIndex));
        FBLog("fb_mobile_level_achieved", new Dictionary<string, object> { [LevelKey] = levelIndex });
    }

    /// <summary>Sends the event under its own key with its data.</summary>
    public override void SendEventLog(string eventKey, Dictionary<string, object> additionData) => FBLog(eventKey, additionData);

    /// <summary>Sends at once when the SDK is ready, otherwise in the first frame it is; callers do not wait.</summary>
    public void FBLog(string key, Dictionary<string, object> parameters) => StartRoutine(CRFBLog(key, parameters));

    /// <summary>Initialises the SDK and activates the app once it is ready.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
#if Quorvel_FB
        Sdk ??= new LocalFacebookSdk(this, new AnalyticsOutbox(Scene.Files, Scene.Log));
        if (Sdk.IsInitialized)
        {
            Sdk.ActivateApp();
        }
        else
        {
            Sdk.Init(InitCallback, HandleVisibilityChanged);
        }
#endif
    }

    private IEnumerator CRFBLog(string key, Dictionary<string, object> parameters)
    {
        logger.Log("FB Log attempt: " + key);
#if Quorvel_FB
        while (!Sdk!.IsInitialized)
        {
            yield return null;
        }
        logger.Log("FB Log: " + key);
        Sdk.LogAppEvent(key, null, parameters);
        yield return null;
#else
        yield break;
#endif
    }

#if Quorvel_FB
    private void InitCallback()
    {
        if (Sdk!.IsInitialized)
        {
            Sdk.ActivateApp();
        }
        else
        {
            Scene.Log.Info("Failed to Initialize the Facebook SDK");
        }
    }

    /// <summary>The SDK's own screens cover the game: it stands still until they close.</summary>
    private void HandleVisibilityChanged(bool isGameShown) => Scene.Clock.TimeScale = isGameShown ? 1f : 0f;
#endif
}
