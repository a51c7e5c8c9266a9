using System.Globalization;
using Engine;
#if Quorvel_AppsFlyer
using Quorvel.Analytics.LocalSdk;
#endif

namespace Quorvel.Analytics;

/// <summary>
/// Sends level events to AppsFlyer: achieved as "af_level_achieved" with "af_level" as text; everything else by its
/// own key with every value as text. The credentials come from the scene or, when left empty there, from the
/// environment variables <see cref="DevKeyVariable"/> and <see cref="AppIdVariable"/>, whose names the host game
/// prefixes with <see cref="EnvironmentPrefix"/>; they are handed to the SDK only, never logged.
/// </summary>
[OptionalDependency("Quorvel.Analytics.LocalSdk.LocalAppsFlyerSdk", "Quorvel_AppsFlyer")]
public class AppsflyerAnalyticsService : AnalyticsService, LevelAchievedEvent.ILogger
#if Quorvel_AppsFlyer
    , IAppsFlyerConversionData
#endif
{
#if Quorvel_AppsFlyer
    /// <summary>True when the build includes the AppsFlyer SDK (the <c>Quorvel_AppsFlyer</c> symbol); without it the adapter only logs.</summary>
    public const bool ServiceIsAvailable = true;
#else
    public const bool ServiceIsAvailable = false;
#endif

    /// <summary>The dev key's environment variable, after <see cref="EnvironmentPrefix"/>.</summary>
    public const string DevKeyVariableName = "APPSFLYER_DEV_KEY";

    /// <summary>The app id's environment variable, after <see cref="EnvironmentPrefix"/>.</summary>
    public const string AppIdVariableName = "APPSFLYER_APP_ID";

    /// <summary>The parameter name the level index is sent under.</summary>
    public const string LevelKey = "af_level";

    /// <summary>Set in the scene or left empty for <see cref="DevKeyVariable"/>; never written in code (default empty).</summary>
    [Designer]
    public string DevKey = "";

    /// <summary>Set in the scene or left empty for <see cref="AppIdVariable"/>; never written in code (default empty).</summary>
    [Designer]
    public string AppId = "";

    /// <summary>
    /// Put by the host game before the variable names, so games on one machine keep their credentials apart:
    /// "MYGAME_" reads MYGAME_APPSFLYER_DEV_KEY. Empty reads the bare names. Set before the first frame.
    /// </summary>
    public string EnvironmentPrefix { get; set; } = "";

    /// <summary>The environment variable the dev key is read from when the scene leaves <see cref="DevKey"/> empty.</summary>
    public string DevKeyVariable => EnvironmentPrefix + DevKeyVariableName;

    /// <summary>The environment variable the app id is read from when the scene leaves <see cref="AppId"/> empty.</summary>
    public string AppIdVariable => EnvironmentPrefix + AppIdVariableName;

#if Quorvel_AppsFlyer
    /// <summary>The SDK the adapter talks to; set before creation to replace the local one.</summary>
    public IAppsFlyerSdk? Sdk { get; set; }
#endif

    /// <summary>Sends <c>af_level_achieved</c> with the level index as <see cref="LevelKey"/>.</summary>
    public void LevelAchieved(int levelIndex)
    {
        logger.Log(string.Format(CultureInfo.InvariantCulture, "Appsflyer Level achieved: {0}", levelIndex));
#if Quorvel_AppsFlyer
        Sdk!.SendEvent("af_level_achieved", new Dictionary<string, string> { [LevelKey] = levelIndex.ToString(CultureInfo.InvariantCulture) });
#endif
    }

    /// <summary>Sends the event under its own key, every value as text.</summary>
    public override void SendEventLog(string eventKey, Dictionary<string, object> additionData)
    {
        logger.Log("Appsflyer Custom event " + eventKey);
#if Quorvel_AppsFlyer
        var values = new Dictionary<string, string>();
        foreach (var (key, value) in additionData)
        {
            values.Add(key, Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
        }
        Sdk!.SendEvent(eventKey, values);
#endif
    }

    /// <summary>The scene value when set, otherwise the environment's; empty when neither has one.</summary>
    internal static string Credential(string sceneValue, string variable) =>
        !string.IsNullOrWhiteSpace(sceneValue) ? sceneValue : Environment.GetEnvironmentVariable(variable) ?? "";

#if Quorvel_AppsFlyer
    /// <summary>Logs the SDK's conversion data.</summary>
    public void onConversionDataSuccess(string conversionData) => Sdk!.AFLog(nameof(onConversionDataSuccess), conversionData);

    /// <summary>Logs a failed conversion data request.</summary>
    public void onConversionDataFail(string error) => Sdk!.AFLog(nameof(onConversionDataFail), error);

    /// <summary>Logs the SDK's app-open attribution.</summary>
    public void onAppOpenAttribution(string attributionData) => Sdk!.AFLog(nameof(onAppOpenAttribution), attributionData);

    /// <summary>Logs a failed attribution request.</summary>
    public void onAppOpenAttributionFailure(string error) => Sdk!.AFLog(nameof(onAppOpenAttributionFailure), error);

    /// <summary>Reads the credentials (scene, else environment) and sets the SDK up.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        // Made at creation so events sent before the first frame are held by the SDK rather than lost.
        Sdk ??= new LocalAppsFlyerSdk(new AnalyticsOutbox(Scene.Files, Scene.Log), Scene.Log);
    }

    /// <summary>Starts the SDK.</summary>
    protected override void OnStart()
    {
        string devKey = Credential(DevKey, DevKeyVariable);
        string appId = Credential(AppId, AppIdVariable);
        if (devKey.Length == 0 || appId.Length == 0)
        {
            logger.LogWarning($"Appsflyer DevKey or AppId missing: set them on '{Name}' or in {DevKeyVariable} and {AppIdVariable}");
        }
        Sdk!.SetIsDebug(logger.IsEnabled);
        Sdk.InitSDK(devKey, appId, this);
        Sdk.StartSDK();
    }
#endif
}
