using Engine;

namespace Quorvel.Analytics;

/// <summary>
/// Base of every analytics adapter. The manager hands each event to an adapter either through the event's own
/// <c>ILogger</c> interface, when the adapter implements it, or as a generic keyed event through <see cref="SendEventLog"/>.
/// </summary>
public abstract class AnalyticsService : Component
{
    /// <summary>The adapter's tagged logger.</summary>
    [Designer]
    protected InternalLogger logger = new();

    /// <summary>When false the manager skips this adapter for every event (default true).</summary>
    [Designer]
    public bool EnableAnalyticsLogging = true;

    /// <summary>The adapter's diagnostic logger, as set up in the scene.</summary>
    public InternalLogger Logger
    {
        get => logger;
        set
        {
            logger = value ?? throw new ArgumentNullException(nameof(value));
            if (State != ComponentState.Constructed)
            {
                logger.AttachTo(Scene);
            }
        }
    }

    /// <summary>A generic event: <paramref name="additionData"/> maps parameter names to values of any kind.</summary>
    public abstract void SendEventLog(string eventKey, Dictionary<string, object> additionData);

    /// <summary>Adapters that override this call the base first so their logger writes to this scene.</summary>
    protected override void OnCreate() => logger.AttachTo(Scene);
}
