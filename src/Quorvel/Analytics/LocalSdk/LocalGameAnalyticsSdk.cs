namespace Quorvel.Analytics.LocalSdk;

/// <summary>
/// A local GameAnalytics SDK: initialising records a session start; progression events go to the analytics outbox
/// with their "status" and "progression" name. Events sent before initialisation are held until it happens.
/// </summary>
public sealed class LocalGameAnalyticsSdk(AnalyticsOutbox outbox) : IGameAnalyticsSdk
{
    /// <summary>The service name its events are recorded under.</summary>
    public const string ServiceName = "GameAnalytics";

    /// <summary>The event name progression events are recorded under.</summary>
    public const string ProgressionEvent = "progression";

    private readonly AnalyticsOutbox outbox = outbox ?? throw new ArgumentNullException(nameof(outbox));
    private readonly List<(GAProgressionStatus Status, string Name)> held = [];

    /// <summary>True once <see cref="Initialize"/> ran.</summary>
    public bool IsInitialized { get; private set; }

    /// <inheritdoc />
    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }
        IsInitialized = true;
        outbox.Record(ServiceName, "session_start");
        foreach (var (status, name) in held)
        {
            Send(status, name);
        }
        held.Clear();
    }

    /// <inheritdoc />
    public void NewProgressionEvent(GAProgressionStatus progressionStatus, string progression01)
    {
        ArgumentException.ThrowIfNullOrEmpty(progression01);
        if (IsInitialized)
        {
            Send(progressionStatus, progression01);
        }
        else
        {
            held.Add((progressionStatus, progression01));
        }
    }

    private void Send(GAProgressionStatus status, string name) =>
        outbox.Record(ServiceName, ProgressionEvent, [new("status", status.ToString()), new KeyValuePair<string, string>("progression", name)]);
}
