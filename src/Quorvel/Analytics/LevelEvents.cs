using System.Globalization;

namespace Quorvel.Analytics;

/// <summary>A level has started.</summary>
public static class LevelStartedEvent
{
    /// <summary>An adapter that takes level starts itself instead of as a keyed event.</summary>
    public interface ILogger
    {
        /// <summary>A level began; <paramref name="levelIndex"/> is its storage index.</summary>
        void LevelStarted(int levelIndex);
    }

    /// <summary>Sends <c>level_started</c> for <paramref name="levelIndex"/> to every adapter.</summary>
    public static void LevelStarted(this AnalyticsManager manager, int levelIndex) =>
        LevelEventData.Send<ILogger>(manager, "started", "level_started", levelIndex, static (typed, level) => typed.LevelStarted(level));
}

/// <summary>A level has been won.</summary>
public static class LevelAchievedEvent
{
    /// <summary>An adapter that takes level wins itself.</summary>
    public interface ILogger
    {
        /// <summary>A level was won.</summary>
        void LevelAchieved(int levelIndex);
    }

    /// <summary>Sends <c>level_achieved</c> for <paramref name="levelIndex"/> to every adapter.</summary>
    public static void LevelAchieved(this AnalyticsManager manager, int levelIndex) =>
        LevelEventData.Send<ILogger>(manager, "ended", "level_achieved", levelIndex, static (typed, level) => typed.LevelAchieved(level));
}

/// <summary>A level has been lost.</summary>
public static class LevelFailedEvent
{
    /// <summary>An adapter that takes level losses itself.</summary>
    public interface ILogger
    {
        /// <summary>A level was lost.</summary>
        void LevelFailed(int levelIndex);
    }

    /// <summary>Sends <c>level_failed</c> for <paramref name="levelIndex"/> to every adapter.</summary>
    public static void LevelFailed(this AnalyticsManager manager, int levelIndex) =>
        LevelEventData.Send<ILogger>(manager, "failed", "level_failed", levelIndex, static (typed, level) => typed.LevelFailed(level));
}

internal static class LevelEventData
{
    public const string LevelIndexKey = "level_index";

    /// <summary>
    /// Says the event in the manager's log, then sends it to every adapter: typed to those that implement
    /// <typeparamref name="TLogger"/>, as <paramref name="eventName"/> with the level index to the others. A failing
    /// adapter ends that event's walk and goes through the scene's fault policy, so the caller is never disturbed.
    /// </summary>
    public static void Send<TLogger>(AnalyticsManager manager, string said, string eventName, int levelIndex, Action<TLogger, int> typed)
        where TLogger : class
    {
        manager.logger.Log(string.Format(CultureInfo.InvariantCulture, "Send {0} level {1}", said, levelIndex));
        try
        {
            manager.LogEvent<TLogger>(
                static service => service as TLogger,
                logger => typed(logger, levelIndex),
                service => service.SendEventLog(eventName, For(levelIndex)));
        }
        catch (Exception e) when (manager.Scene.Faults.Absorb(e, manager, "sending " + eventName))
        {
        }
    }

    /// <summary>A fresh map for each adapter, so one adapter's changes never reach the next.</summary>
    private static Dictionary<string, object> For(int levelIndex) => new() { [LevelIndexKey] = levelIndex };
}
