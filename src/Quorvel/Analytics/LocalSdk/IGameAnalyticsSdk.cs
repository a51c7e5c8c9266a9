namespace Quorvel.Analytics.LocalSdk;

public enum GAProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>The GameAnalytics SDK calls the framework makes.</summary>
public interface IGameAnalyticsSdk
{
    void Initialize();

    void NewProgressionEvent(GAProgressionStatus progressionStatus, string progression01);
}
