using Engine;

/// <summary>
/// The burial in progress at a grave: the worker who brought it, the coffin going into the hole and the guest who
/// mourns, with the guest's parts found once at the start.
/// </summary>
internal sealed class Burial(Worker worker, Coffin? coffin, Guest? guest)
{
    public Worker Worker { get; } = worker;

    /// <summary>The worker's transform, which the grave walks, turns and releases.</summary>
    public Transform Player => Worker.Transform;

    /// <summary>Until the hole is full, when the grave destroys it.</summary>
    public Coffin? Coffin { get; set; } = coffin;

    public Guest? Guest { get; } = guest;

    public GuestAnimator? GuestAnimator { get; } = guest.IsAlive() ? guest!.GetComponent<GuestAnimator>() : null;

    public Crier? GuestCrier { get; } = guest.IsAlive() ? guest!.GetComponent<Crier>() : null;

    /// <summary>The worker's filler once shovelling has started.</summary>
    public GraveHoleFiller? GraveHoleFiller { get; set; }

    /// <summary>The cry button the funeral listens to, once the funeral has started.</summary>
    public CryButton? CryButton { get; set; }
}
