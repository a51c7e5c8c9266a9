using Engine;

namespace Quorvel.Analytics;

/// <summary>Puts the analytics a game ships with on a scene object in one call.</summary>
public static class AnalyticsSetup
{
    /// <summary>
    /// Adds an <see cref="AnalyticsManager"/> and the Facebook, AppsFlyer and GameAnalytics adapters it sends to, in
    /// that order. Give it an object of its own: when a manager already lives, the new one destroys its whole object at
    /// once and no adapter is added. AppsFlyer's credentials come from the environment unless set on the adapter
    /// before its first frame.
    /// </summary>
    /// <param name="host">The object the manager and its adapters go on.</param>
    /// <param name="enableAdapterLoggers">Switches the three adapters' loggers on, with <paramref name="loggerTag"/>.</param>
    /// <param name="loggerTag">The tag the adapters' log lines carry.</param>
    /// <param name="environmentPrefix">The game's prefix for the environment variables credentials are read from
    /// (see <see cref="AppsflyerAnalyticsService.EnvironmentPrefix"/>).</param>
    /// <returns>The new manager (destroyed at once when another manager already lives).</returns>
    /// <exception cref="ArgumentNullException"><paramref name="host"/> is null.</exception>
    public static AnalyticsManager AddStandardAdapters(
        SceneObject host, bool enableAdapterLoggers = false, string loggerTag = InternalLoggerSetting.DefaultTag,
        string environmentPrefix = "")
    {
        ArgumentNullException.ThrowIfNull(host);
        var services = new List<AnalyticsService>(3);
        var manager = host.AddComponent<AnalyticsManager>(m => m.Services = services);
        if (host.IsDestroyed)
        {
            // Another manager lives; this one went with its object before any adapter started its SDK.
            return manager;
        }
        services.Add(host.AddComponent<FacebookAnalyticsService>(a => a.Logger = new InternalLogger(enableAdapterLoggers, loggerTag)));
        services.Add(host.AddComponent<AppsflyerAnalyticsService>(a =>
        {
            a.Logger = new InternalLogger(enableAdapterLoggers, loggerTag);
            a.EnvironmentPrefix = environmentPrefix;
        }));
        services.Add(host.AddComponent<GameAnalyticsService>(a => a.Logger = new InternalLogger(enableAdapterLoggers, loggerTag)));
        return manager;
    }
}
