namespace Quorvel.Analytics;

/// <summary>
/// The engine's own analytics; its package is not part of this build (switch <c>Quorvel_EngineAnalytics</c> off), so
/// it takes the level events and sends nothing.
/// </summary>
[OptionalDependency("EngineServices.Analytics.AnalyticsEvent", "Quorvel_EngineAnalytics")]
public class EngineAnalyticsService : AnalyticsService, LevelStartedEvent.ILogger, LevelAchievedEvent.ILogger
{
#if Quorvel_EngineAnalytics
#error The engine analytics package is not part of this build; turn Quorvel_EngineAnalytics off.
#endif

    /// <summary>Logs a level start for <paramref name="levelIndex"/>.</summary>
    public void LevelStarted(int levelIndex)
    {
    }

    /// <summary>Logs a level win for <paramref name="levelIndex"/>.</summary>
    public void LevelAchieved(int levelIndex)
    {
    }

    /// <summary>Logs the event with its data.</summary>
    public override void SendEventLog(string eventKey, Dictionary<string, object> additionData)
    {
    }
}
