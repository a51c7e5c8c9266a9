namespace Quorvel.Analytics.LocalSdk;

/// <summary>The AppsFlyer SDK calls the framework makes.</summary>
public interface IAppsFlyerSdk
{
    /// <summary>Switches the SDK's debug output.</summary>
    void SetIsDebug(bool shouldEnable);

    /// <summary>Credentials stay inside the SDK: they are never logged or recorded.</summary>
    void InitSDK(string devKey, string appId, IAppsFlyerConversionData conversionDataListener);

    /// <summary>Starts sending.</summary>
    void StartSDK();

    /// <summary>Sends <paramref name="eventName"/> with its values.</summary>
    void SendEvent(string eventName, Dictionary<string, string> eventValues);

    /// <summary>The SDK's own log line: written only while debug mode is on.</summary>
    void AFLog(string methodName, string text);
}

/// <summary>Receives the install attribution (conversion data) and app-open attribution the SDK reports.</summary>
public interface IAppsFlyerConversionData
{
    /// <summary>The SDK's conversion data arrived.</summary>
    void onConversionDataSuccess(string conversionData);

    /// <summary>The conversion data request failed.</summary>
    void onConversionDataFail(string error);

    /// <summary>The app was opened through an attributed link.</summary>
    void onAppOpenAttribution(string attributionData);

    /// <summary>The attribution request failed.</summary>
    void onAppOpenAttributionFailure(string error);
}
