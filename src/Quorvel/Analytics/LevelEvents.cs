using System.Globalization;
using Engine;

namespace Quorvel.Analytics;

/// <summary>A level has started.</summary>
public static class LevelStartedEvent
{
    public interface ILogger
    {
        void LevelStarted(int levelIndex);
    }

    public static void LevelStarted(this AnalyticsManager manager, int levelIndex)
    {
        manager.logger.Log(string.Format(CultureInfo.InvariantCulture, "Send started level {0}", levelIndex));
        try
        {
            manager.LogEvent<ILogger>(
                static service => service as ILogger,
                typed => typed.LevelStarted(levelIndex),
                service => service.SendEventLog("level_started", LevelEventData.For(levelIndex)));
        }
        catch (Exception e)
        {
            LevelEventData.Report(manager, e);
        }
    }
}

/// <summary>A level has been won.</summary>
public static class LevelAchievedEvent
{
    public interface ILogger
    {
        void LevelAchieved(int levelIndex);
    }

    public static void LevelAchieved(this AnalyticsManager manager, int levelIndex)
    {
        manager.logger.Log(string.Format(CultureInfo.InvariantCulture, "Send ended level {0}", levelIndex));
        try
        {
            manager.LogEvent<ILogger>(
                static service => service as ILogger,
                typed => typed.LevelAchieved(levelIndex),
                service => service.SendEventLog("level_achieved", LevelEventData.For(levelIndex)));
        }
        catch (Exception e)
        {
            LevelEventData.Report(manager, e);
        }
    }
}

/// <summary>A level has been lost.</summary>
public static class LevelFailedEvent
{
    public interface ILogger
    {
        void LevelFailed(int levelIndex);
    }

    public static void LevelFailed(this AnalyticsManager manager, int levelIndex)
    {
        manager.logger.Log(string.Format(CultureInfo.InvariantCulture, "Send failed level {0}", levelIndex));
        try
        {
            manager.LogEvent<ILogger>(
                static service => service as ILogger,
                typed => typed.LevelFailed(levelIndex),
                service => service.SendEventLog("level_failed", LevelEventData.For(levelIndex)));
        }
        catch (Exception e)
        {
            LevelEventData.Report(manager, e);
        }
    }
}

internal static class LevelEventData
{
    public const string LevelIndexKey = "level_index";

    /// <summary>A fresh map for each adapter, so one adapter's changes never reach the next.</summary>
    public static Dictionary<string, object> For(int levelIndex) => new() { [LevelIndexKey] = levelIndex };

    /// <summary>Delivery failures go straight to the engine log so the caller is never disturbed.</summary>
    public static void Report(AnalyticsManager manager, Exception e) => manager.Scene.Log.Error(e.ToString());
}
