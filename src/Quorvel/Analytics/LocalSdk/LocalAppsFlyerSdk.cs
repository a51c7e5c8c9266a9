using Engine;

namespace Quorvel.Analytics.LocalSdk;

/// <summary>
/// A local AppsFlyer SDK. Events sent before <see cref="StartSDK"/> are held and go out when it starts, in order.
/// Without a dev key and app id the SDK never starts sending: it says so once and drops the events. Started, it records
/// a session start, reports organic conversion data to the listener, and records every event in the analytics outbox.
/// </summary>
public sealed class LocalAppsFlyerSdk : IAppsFlyerSdk
{
    /// <summary>The service name its events are recorded under.</summary>
    public const string ServiceName = "AppsFlyer";

    /// <summary>What the local service knows of the install: nothing attributed it.</summary>
    public const string LocalConversionData = "{\"status\":\"organic\",\"source\":\"local\"}";

    private readonly AnalyticsOutbox outbox;
    private readonly EngineLog log;
    private readonly List<(string Name, Dictionary<string, string> Values)> held = [];
    private IAppsFlyerConversionData? listener;
    private bool initialized;
    private bool hasCredentials;
    private bool warnedAboutCredentials;

    /// <summary>An SDK that appends to <paramref name="outbox"/> and logs to <paramref name="log"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="outbox"/> or <paramref name="log"/> is null.</exception>
    public LocalAppsFlyerSdk(AnalyticsOutbox outbox, EngineLog log)
    {
        this.outbox = outbox ?? throw new ArgumentNullException(nameof(outbox));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>Whether debug output is on.</summary>
    public bool IsDebug { get; private set; }

    /// <summary>True once <see cref="StartSDK"/> ran.</summary>
    public bool IsStarted { get; private set; }

    /// <inheritdoc />
    public void SetIsDebug(bool shouldEnable) => IsDebug = shouldEnable;

    /// <summary>Takes the credentials and the conversion listener; they are kept in memory only.</summary>
    public void InitSDK(string devKey, string appId, IAppsFlyerConversionData conversionDataListener)
    {
        // The credentials are checked for presence only; a real service would authenticate with them.
        initialized = true;
        hasCredentials = !string.IsNullOrWhiteSpace(devKey) && !string.IsNullOrWhiteSpace(appId);
        listener = conversionDataListener;
    }

    /// <inheritdoc />
    public void StartSDK()
    {
        if (!hasCredentials)
        {
            WarnAboutCredentials();
            held.Clear();
            return;
        }
        if (IsStarted)
        {
            return;
        }
        IsStarted = true;
        outbox.Record(ServiceName, "session_start");
        foreach (var (name, values) in held)
        {
            outbox.Record(ServiceName, name, values);
        }
        held.Clear();
        listener?.onConversionDataSuccess(LocalConversionData);
    }

    /// <inheritdoc />
    public void SendEvent(string eventName, Dictionary<string, string> eventValues)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        if (IsStarted)
        {
            outbox.Record(ServiceName, eventName, eventValues);
        }
        else if (initialized && !hasCredentials)
        {
            WarnAboutCredentials();
        }
        else
        {
            held.Add((eventName, eventValues is null ? [] : new Dictionary<string, string>(eventValues)));
        }
    }

    /// <summary>Writes a debug line about <paramref name="methodName"/> when debug output is on.</summary>
    public void AFLog(string methodName, string text)
    {
        if (IsDebug)
        {
            log.Info($"AppsFlyer {methodName}: {text}");
        }
    }

    private void WarnAboutCredentials()
    {
        if (!warnedAboutCredentials)
        {
            warnedAboutCredentials = true;
            log.Warning("AppsFlyer SDK: started without a dev key or app id; no events are sent.");
        }
    }
}
