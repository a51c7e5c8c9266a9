namespace Quorvel.Analytics.LocalSdk;

/// <summary>Where a progression event stands.</summary>
public enum GAProgressionStatus
{
    /// <summary>The level began.</summary>
    Start,
    /// <summary>The level was won.</summary>
    Complete,
    /// <summary>The level was lost.</summary>
    Fail,
}

/// <summary>The GameAnalytics SDK calls the framework makes.</summary>
public interface IGameAnalyticsSdk
{
    /// <summary>Sets the SDK up.</summary>
    void Initialize();

    /// <summary>Sends a progression event for <paramref name="progression01"/>.</summary>
    void NewProgressionEvent(GAProgressionStatus progressionStatus, string progression01);
}
