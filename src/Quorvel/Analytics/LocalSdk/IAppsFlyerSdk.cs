namespace Quorvel.Analytics.LocalSdk;

/// <summary>The AppsFlyer SDK calls the framework makes.</summary>
public interface IAppsFlyerSdk
{
    void SetIsDebug(bool shouldEnable);

    /// <summary>Credentials stay inside the SDK: they are never logged or recorded.</summary>
    void InitSDK(string devKey, string appId, IAppsFlyerConversionData conversionDataListener);

    void StartSDK();

    void SendEvent(string eventName, Dictionary<string, string> eventValues);

    /// <summary>The SDK's own log line: written only while debug mode is on.</summary>
    void AFLog(string methodName, string text);
}

/// <summary>Receives the install attribution (conversion data) and app-open attribution the SDK reports.</summary>
public interface IAppsFlyerConversionData
{
    void onConversionDataSuccess(string conversionData);

    void onConversionDataFail(string error);

    void onAppOpenAttribution(string attributionData);

    void onAppOpenAttributionFailure(string error);
}
