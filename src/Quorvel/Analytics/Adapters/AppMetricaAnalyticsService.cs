using System.Globalization;

namespace Quorvel.Analytics;

/// <summary>
/// The AppMetrica adapter. Its SDK is not part of this build (switch <c>Quorvel_AppMetrica</c> off), so it builds its
/// level events ("level_start", "level_finish" with "level_number" = index and "level_name" = "level_{index + 1}")
/// and logs them without sending.
/// </summary>
[OptionalDependency("AppMetricaSdk.AppMetrica", "Quorvel_AppMetrica")]
public class AppMetricaAnalyticsService : AnalyticsService, LevelStartedEvent.ILogger, LevelAchievedEvent.ILogger
{
#if Quorvel_AppMetrica
#error The AppMetrica SDK is not part of this build; turn Quorvel_AppMetrica off.
#endif

    /// <summary>Sends a level start for <paramref name="levelIndex"/>.</summary>
    public void LevelStarted(int levelIndex)
    {
        logger.Log(string.Format(CultureInfo.InvariantCulture, "Appmetric level started {0}", levelIndex));
        SendEventLog("level_start", LevelData(levelIndex));
    }

    /// <summary>Sends a level win for <paramref name="levelIndex"/>.</summary>
    public void LevelAchieved(int levelIndex)
    {
        logger.Log(string.Format(CultureInfo.InvariantCulture, "Appmetric level achieved {0}", levelIndex));
        SendEventLog("level_finish", LevelData(levelIndex));
    }

    /// <summary>Logs the custom event by key.</summary>
    public override void SendEventLog(string eventKey, Dictionary<string, object> additionData) =>
        logger.Log("Appmetric custom event " + eventKey);

    // Its level names count from 1 while "level_number" keeps the raw index.
    private static Dictionary<string, object> LevelData(int levelIndex) => new()
    {
        ["level_number"] = levelIndex,
        ["level_name"] = string.Format(CultureInfo.InvariantCulture, "level_{0}", levelIndex + 1),
    };
}
