namespace Quorvel.Analytics.LocalSdk;

/// <summary>The Facebook SDK calls the framework makes.</summary>
public interface IFacebookSdk
{
    /// <summary>True once initialisation completed.</summary>
    bool IsInitialized { get; }

    /// <summary>
    /// Starts initialising. <paramref name="onInitComplete"/> runs once initialisation has ended (successfully or not);
    /// <paramref name="onVisibilityChanged"/> is told whether the game is shown whenever the SDK's own screens cover or
    /// uncover it.
    /// </summary>
    void Init(Action onInitComplete, Action<bool> onVisibilityChanged);

    /// <summary>Reports that the app was opened.</summary>
    void ActivateApp();

    /// <summary>Sends an app event with an optional value to sum and parameters.</summary>
    void LogAppEvent(string logEvent, float? valueToSum, Dictionary<string, object>? parameters);
}
