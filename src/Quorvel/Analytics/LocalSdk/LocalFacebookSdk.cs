using System.Collections;
using Engine;

namespace Quorvel.Analytics.LocalSdk;

/// <summary>
/// A local Facebook SDK: initialisation completes a set number of frames after <see cref="Init"/> (stepped by a
/// routine on the host component), and every event it would send goes to the analytics outbox.
/// </summary>
public sealed class LocalFacebookSdk : IFacebookSdk
{
    /// <summary>The service name its events are recorded under.</summary>
    public const string ServiceName = "Facebook";

    /// <summary>Like the real service's round trip, readiness comes a few frames after start.</summary>
    public const int DefaultInitializationFrames = 3;

    private readonly Component host;
    private readonly AnalyticsOutbox outbox;
    private readonly int initializationFrames;
    private readonly bool failInitialization;
    private Action<bool>? visibilityChanged;
    private bool initStarted;

    /// <summary>Makes a stand-in service that becomes ready <paramref name="initializationFrames"/> frames after initialisation starts.</summary>
    /// <param name="outbox">Where the events it is sent are kept.</param>
    /// <param name="initializationFrames">Frames from the start of initialisation to readiness; not negative.</param>
    /// <param name="host">Component whose routines step the initialisation; usually the adapter.</param>
    /// <param name="failInitialization">Makes initialisation end unsuccessfully, to exercise the failure path.</param>
    /// <exception cref="ArgumentNullException"><paramref name="host"/> or <paramref name="outbox"/> is null.</exception>
    public LocalFacebookSdk(Component host, AnalyticsOutbox outbox, int initializationFrames = DefaultInitializationFrames, bool failInitialization = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(initializationFrames);
        this.host = host ?? throw new ArgumentNullException(nameof(host));
        this.outbox = outbox ?? throw new ArgumentNullException(nameof(outbox));
        this.initializationFrames = initializationFrames;
        this.failInitialization = failInitialization;
    }

    /// <inheritdoc />
    public bool IsInitialized { get; private set; }

    /// <summary>Initialises at once and calls <paramref name="onInitComplete"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="onInitComplete"/> is null.</exception>
    public void Init(Action onInitComplete, Action<bool> onVisibilityChanged)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        if (initStarted)
        {
            host.Scene.Log.Warning("Facebook SDK: Init was called again; the first call stands.");
            return;
        }
        initStarted = true;
        visibilityChanged = onVisibilityChanged;
        host.StartRoutine(CRInitialize(onInitComplete));
    }

    /// <inheritdoc />
    public void ActivateApp()
    {
        if (RefuseBeforeInit(nameof(ActivateApp)))
        {
            return;
        }
        outbox.Record(ServiceName, "activate_app");
    }

    /// <inheritdoc />
    public void LogAppEvent(string logEvent, float? valueToSum, Dictionary<string, object>? parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(logEvent);
        if (RefuseBeforeInit(nameof(LogAppEvent)))
        {
            return;
        }
        if (valueToSum is { } sum)
        {
            var withSum = parameters is null ? [] : new Dictionary<string, object>(parameters);
            withSum["_valueToSum"] = sum;
            parameters = withSum;
        }
        outbox.Record(ServiceName, logEvent, parameters);
    }

    /// <summary>The SDK opens one of its own screens over the game.</summary>
    public void ShowOwnScreen() => visibilityChanged?.Invoke(false);

    /// <summary>The SDK's own screen closes and the game is shown again.</summary>
    public void CloseOwnScreen() => visibilityChanged?.Invoke(true);

    private IEnumerator CRInitialize(Action onInitComplete)
    {
        for (int i = 0; i < initializationFrames; i++)
        {
            yield return null;
        }
        IsInitialized = !failInitialization;
        onInitComplete();
    }

    private bool RefuseBeforeInit(string call)
    {
        if (IsInitialized)
        {
            return false;
        }
        host.Scene.Log.Warning($"Facebook SDK: {call} before initialisation has completed; the call is dropped.");
        return true;
    }
}
