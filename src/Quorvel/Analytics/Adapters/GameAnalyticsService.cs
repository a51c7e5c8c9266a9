using System.Globalization;
#if Quorvel_GA
using Quorvel.Analytics.LocalSdk;
#endif

namespace Quorvel.Analytics;

/// <summary>
/// Sends level events to GameAnalytics as progression events named from the raw index ("Level_0" for index 0):
/// started with status Start, achieved with Complete. Other events are only logged.
/// </summary>
[OptionalDependency("Quorvel.Analytics.LocalSdk.LocalGameAnalyticsSdk", "Quorvel_GA")]
public class GameAnalyticsService : AnalyticsService, LevelStartedEvent.ILogger, LevelAchievedEvent.ILogger
{
#if Quorvel_GA
    /// <summary>The SDK the adapter talks to; set before creation to replace the local one.</summary>
    public IGameAnalyticsSdk? Sdk { get; set; }
#endif

    /// <summary>Sends a progression start for the level.</summary>
    public void LevelStarted(int levelIndex)
    {
        logger.Log(string.Format(CultureInfo.InvariantCulture, "Send level started event lv{0} to GA", levelIndex));
#if Quorvel_GA
        Sdk!.NewProgressionEvent(GAProgressionStatus.Start, LevelName(levelIndex));
#endif
    }

    /// <summary>Sends a progression complete for the level.</summary>
    public void LevelAchieved(int levelIndex)
    {
        logger.Log(string.Format(CultureInfo.InvariantCulture, "Send level achieved event lv{0} to GA", levelIndex));
#if Quorvel_GA
        Sdk!.NewProgressionEvent(GAProgressionStatus.Complete, LevelName(levelIndex));
#endif
    }

    /// <summary>Logs the custom event by key.</summary>
    public override void SendEventLog(string eventKey, Dictionary<string, object> additionData) =>
        logger.Log("sending custom event log " + eventKey + " to GA");

    /// <summary>Initialises the SDK.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
#if Quorvel_GA
        Sdk ??= new LocalGameAnalyticsSdk(new AnalyticsOutbox(Scene.Files, Scene.Log));
        Sdk.Initialize();
#endif
    }

    private static string LevelName(int levelIndex) => string.Format(CultureInfo.InvariantCulture, "Level_{0}", levelIndex);
}
