using System.Numerics;
using Engine;

/// <summary>
/// On the worker: makes the guest he has taken follow him a step behind and to one side, where neither hides the
/// other from the camera and the guest never walks into him.
/// </summary>
public sealed class GuestNavigator : Component
{
    /// <summary>How far short of its place the guest stops.</summary>
    public const float FollowDistance = 0.25f;

    /// <summary>How far behind the worker the guest's place is.</summary>
    public const float StepBehind = 1.0f;

    /// <summary>How far to the side of the worker the guest's place is.</summary>
    public const float StepAside = 0.75f;

    private Guest? guest;
    private bool isNavigating;
    private float side = 1f;
    private Transform? facing;

    public Guest? Guest => guest;

    /// <summary>Where the guest being led is sent: behind the worker as he faces, on the side the guest was taken on.</summary>
    public Vector3 FollowPoint
    {
        get
        {
            var forward = (facing ?? Transform).Forward with { Y = 0f };
            forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
            var right = new Vector3(forward.Z, 0f, -forward.X);
            return Transform.Position - (forward * StepBehind) + (right * (StepAside * side));
        }
    }

    public void NavigateGuest(Guest guest)
    {
        this.guest = guest;
        guest.StopCarryingCorpse();
        guest.SetStoppingDistance(FollowDistance);
        isNavigating = true;
        facing ??= GetComponent<PlayerController>()?.pivot;
        // Stay on the side the guest starts on, so it never crosses in front of the worker.
        var forward = (facing ?? Transform).Forward;
        var toGuest = guest.Transform.Position - Transform.Position;
        side = (toGuest.X * forward.Z) - (toGuest.Z * forward.X) >= 0f ? 1f : -1f;
    }

    /// <summary>Stops leading and hands the guest over.</summary>
    public Guest? TakeGuest()
    {
        var taken = guest;
        guest = null;
        isNavigating = false;
        return taken;
    }

    public bool IsNavigating() => isNavigating;

    protected override void OnFrameUpdate()
    {
        if (isNavigating && guest.IsAlive())
        {
            guest!.SetDestination(FollowPoint, false);
        }
    }
}
