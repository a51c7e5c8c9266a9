namespace Quorvel.Analytics.LocalSdk;

/// <summary>The Facebook SDK calls the framework makes.</summary>
public interface IFacebookSdk
{
    bool IsInitialized { get; }

    /// <summary>
    /// Starts initialising. <paramref name="onInitComplete"/> runs once initialisation has ended (successfully or not);
    /// <paramref name="onVisibilityChanged"/> is told whether the game is shown whenever the SDK's own screens cover or
    /// uncover it.
    /// </summary>
    void Init(Action onInitComplete, Action<bool> onVisibilityChanged);

    void ActivateApp();

    void LogAppEvent(string logEvent, float? valueToSum, Dictionary<string, object>? parameters);
}
