using Engine;
using Engine.Navigation;

/// <summary>
/// The worker's parts, found on its object once, at their first use: whoever takes the worker over (a grave during a
/// burial) reaches them here instead of looking each sibling up.
/// </summary>
public sealed class Worker : Component
{
    private bool resolved;
    private PlayerController? controller;
    private PlayerAnimator? animator;
    private Crier? crier;
    private NavAgent? agent;
    private GuestNavigator? guestNavigator;
    private CoffinCarrier? coffinCarrier;
    private GraveHoleFiller? graveHoleFiller;

    public PlayerController? Controller => Resolve().controller;

    public PlayerAnimator? Animator => Resolve().animator;

    public Crier? Crier => Resolve().crier;

    /// <summary>The navigation agent that walks the worker while a script has it; disabled in normal play.</summary>
    public NavAgent? Agent => Resolve().agent;

    public GuestNavigator? GuestNavigator => Resolve().guestNavigator;

    public CoffinCarrier? CoffinCarrier => Resolve().coffinCarrier;

    public GraveHoleFiller? GraveHoleFiller => Resolve().graveHoleFiller;

    private Worker Resolve()
    {
        if (!resolved)
        {
            resolved = true;
            controller = GetComponent<PlayerController>();
            animator = GetComponent<PlayerAnimator>();
            crier = GetComponent<Crier>();
            agent = GetComponent<NavAgent>();
            guestNavigator = GetComponent<GuestNavigator>();
            coffinCarrier = GetComponent<CoffinCarrier>();
            graveHoleFiller = GetComponent<GraveHoleFiller>();
        }
        return this;
    }
}
