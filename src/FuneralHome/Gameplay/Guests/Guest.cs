using System.Collections;
using System.Numerics;
using Engine;
using Engine.Navigation;

/// <summary>
/// A mourner: walks on the navigation mesh with optional arrival notices, carries its corpse until the worker takes
/// it, and pays in money icons that fly to the counter.
/// </summary>
public sealed class Guest : Component, IPendingMoney
{
    /// <summary>Avoidance level 2 of 0 (none) to 4 (high).</summary>
    public const int MediumAvoidance = 2;

    public const float MinStoppingDistance = 0.1f;

    public const float PaperInterval = 0.1f;

    [Designer]
    public Corpse? corpse;

    [Designer]
    public Rigging? corpseCarryingRigging;

    [Designer]
    public int moneyPapersCount;

    [Designer]
    public int valueEachPaper;

    private NavAgent agent = null!;
    private Routine? crWaitTillGetToDesination;
    private WaitUntil? arrived;
    private int unpaid;

    /// <summary>Raised when a destination set with an arrival notice has been reached.</summary>
    public event Action<Guest> OnStopped = delegate { };

    public NavAgent Agent => agent;

    public void SetDestination(Vector3 destination, bool invokeStopAction)
    {
        agent.Destination = destination;
        if (!invokeStopAction)
        {
            return;
        }
        StopRoutine(crWaitTillGetToDesination);
        crWaitTillGetToDesination = StartRoutine(CRWaitTillGetToDesination());
    }

    public void SetStoppingDistance(float stoppingDistance) => agent.StoppingDistance = MathF.Max(MinStoppingDistance, stoppingDistance);

    public void EnableAvoidance() => agent.ObstacleAvoidance = MediumAvoidance;

    public void StopCarryingCorpse() => corpseCarryingRigging?.SetRigWeight(0f);

    /// <summary>Pay promised and not yet handed over as bank notes.</summary>
    public int PendingMoney => unpaid;

    public void PayMoney() => StartRoutine(CRPayMoney());

    public IEnumerator CRPayMoney()
    {
        var wait = new WaitSeconds(PaperInterval);
        // All of it is owed from the first note on, so a save while the notes are handed over counts the rest.
        unpaid += Math.Max(0, moneyPapersCount) * valueEachPaper;
        for (int i = 0; i < moneyPapersCount; i++)
        {
            unpaid -= valueEachPaper;
            Service<IncomeUI>()?.SpawnMoney(Transform.Position, valueEachPaper);
            yield return wait;
        }
    }

    protected override void OnEnabled() => SceneCharacters.For(Scene).Add(this);

    protected override void OnDisabled() => SceneCharacters.For(Scene).Remove(this);

    protected override void OnCreate()
    {
        agent = GetComponent<NavAgent>()
            ?? throw new InvalidOperationException($"Guest '{Name}' needs a {nameof(NavAgent)} on its scene object.");
        arrived = new WaitUntil(HasArrived);
    }

    private IEnumerator CRWaitTillGetToDesination()
    {
        yield return arrived;
        OnStopped(this);
    }

    private bool HasArrived() => MathX.NearlyEqual(Transform.Position, agent.Destination);
}
