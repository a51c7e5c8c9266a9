using Engine;

namespace Quorvel.Analytics;

/// <summary>Puts the analytics a game ships with on a scene object in one call.</summary>
public static class AnalyticsSetup
{
    /// <summary>
    /// Adds the Facebook, AppsFlyer and GameAnalytics adapters and an <see cref="AnalyticsManager"/> that sends to them
    /// in that order. Give it an object of its own: when a manager already lives, the new one destroys its whole
    /// object at once, adapters included. AppsFlyer's credentials come from the environment unless set on the adapter
    /// before its first frame.
    /// </summary>
    /// <param name="enableAdapterLoggers">Switches the three adapters' loggers on, with <paramref name="loggerTag"/>.</param>
    /// <returns>The new manager (destroyed at once when another manager already lives).</returns>
    public static AnalyticsManager AddStandardAdapters(
        SceneObject host, bool enableAdapterLoggers = false, string loggerTag = InternalLoggerSetting.DefaultTag)
    {
        ArgumentNullException.ThrowIfNull(host);
        var facebook = host.AddComponent<FacebookAnalyticsService>(a => a.Logger = new InternalLogger(enableAdapterLoggers, loggerTag));
        var appsflyer = host.AddComponent<AppsflyerAnalyticsService>(a => a.Logger = new InternalLogger(enableAdapterLoggers, loggerTag));
        var gameAnalytics = host.AddComponent<GameAnalyticsService>(a => a.Logger = new InternalLogger(enableAdapterLoggers, loggerTag));
        return host.AddComponent<AnalyticsManager>(m => m.Services = [facebook, appsflyer, gameAnalytics]);
    }
}
