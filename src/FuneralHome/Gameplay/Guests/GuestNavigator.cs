using Engine;

/// <summary>On the worker: makes the guest he has taken follow him, stopping 1 m short.</summary>
public sealed class GuestNavigator : Component
{
    public const float FollowDistance = 1f;

    private Guest? guest;
    private bool isNavigating;

    public Guest? Guest => guest;

    public void NavigateGuest(Guest guest)
    {
        this.guest = guest;
        guest.StopCarryingCorpse();
        guest.SetStoppingDistance(FollowDistance);
        isNavigating = true;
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
            guest!.SetDestination(Transform.Position, false);
        }
    }
}
