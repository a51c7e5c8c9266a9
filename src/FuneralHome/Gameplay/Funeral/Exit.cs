using System.Numerics;
using Engine;

/// <summary>Walks paid-up guests out along the exit path, waypoint by waypoint, and removes them at the end.</summary>
public sealed class Exit : Component
{
    private const float ArrivalTolerance = 0.15f;

    /// <summary>
    /// For callers outside a scene: the one of the scene running this frame or hook, else of the one scene alive (see
    /// <see cref="Singleton{T}"/>). The game's components ask their own scene: <c>Service&lt;Exit&gt;()</c>.
    /// </summary>
#pragma warning disable RS0030 // A static Instance is for outside callers; the game's own code asks its scene.
    public static Exit? Instance
    {
        get => Singleton<Exit>.Current;
        set => Singleton<Exit>.Assign(value);
    }
#pragma warning restore RS0030

    [Designer]
    public Transform[] pathPoints = [];

    // Each leaving guest keeps its own waypoint, so guests that leave close together all reach the end.
    private readonly Dictionary<Guest, int> index = [];

    public int GuestsLeaving => index.Count;

    protected override void OnCreate() => Instance = this;

    public void GuestExit(Guest guest)
    {
        if (pathPoints.Length == 0)
        {
            Scene.Destroy(guest.SceneObject);
            return;
        }
        index[guest] = 0;
        guest.SetStoppingDistance(0.1f);
        guest.SetDestination(pathPoints[0].Position, true);
        guest.OnStopped += HandleGuestStopped;
    }

    private void HandleGuestStopped(Guest guest)
    {
        if (!index.TryGetValue(guest, out int waypoint))
        {
            return;
        }
        if (Vector3.Distance(guest.Transform.Position, pathPoints[waypoint].Position) > ArrivalTolerance)
        {
            return;
        }
        waypoint++;
        if (waypoint < pathPoints.Length)
        {
            index[guest] = waypoint;
            guest.SetDestination(pathPoints[waypoint].Position, true);
            return;
        }
        index.Remove(guest);
        guest.OnStopped -= HandleGuestStopped;
        Scene.Destroy(guest.SceneObject);
    }
}
