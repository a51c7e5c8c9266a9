/*
 * Builds a three-state loop in which the actor walks a path, detours to a chore spot, rests, then
 * walks again. OnStart wires the behaviours, transitions and start handlers once, and each frame
 * then updates the machine before passing the latest movement to the animator. The path behaviours
 * steer through SetMoveDirection, which moves the controller and stores the vector that the
 * animation blend reads. The start handlers stamp the clock that the timed transitions compare
 * against.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Quorvel;
using Quorvel.StateMachine;
using Machine = Quorvel.StateMachine.StateMachine;

namespace Quorvel.Showcase;

/// <summary>
/// The groundskeeper, on the code state machine: walks its loop (<see cref="FollowPath"/>), every so
/// often breaks off to a chore spot (<see cref="GoToTargetPosition"/>), rests there, and goes back to the loop.
/// </summary>
public sealed class GroundskeeperBrain : Component, FollowPath.IMovingActor, GoToTargetPosition.IMoveActor
{
    public const string Walking = "Walking";
    public const string Detouring = "Detouring";
    public const string Resting = "Resting";

    [Designer]
    public ForceBasedCharacterController? controller;

    [Designer]
    public AnimationController? animator;

    [Designer]
    public PolyPath? loop;

    /// <summary>An agent of its own that only finds the way.</summary>
    [Designer]
    public NavAgent? pathfinder;

    /// <summary>Chore spots, visited in turn.</summary>
    [Designer]
    public List<Transform> detours = [];

    /// <summary>
    /// Shortest walk, in seconds, before a detour may start; with no chore spots the walk never
    /// ends.
    /// </summary>
    [Designer]
    public float walkSeconds = 7f;

    [Designer]
    public float restSeconds = 1.8f;

    private readonly Machine.Controller machine = new();
    /// <summary>
    /// Null until OnStart has both references; CurrentStateName checks for this, since an unset
    /// state would otherwise equal a machine with no current state.
    /// </summary>
    private Machine.State? walk;
    private Machine.State? detour;
    private Machine.State? rest;
    private GoToTargetPosition? goTo;
    private float stateStartedAt;
    private int nextDetour;
    private Vector3 lastMove;

    /// <summary>Walking, Detouring or Resting; empty before the first frame.</summary>
    public string CurrentStateName =>
        machine.CurrentState == walk && walk is not null ? Walking
        : machine.CurrentState == detour && detour is not null ? Detouring
        : machine.CurrentState == rest && rest is not null ? Resting
        : "";

    /// <summary>The chore spot of the current or last detour.</summary>
    public Transform? DetourTarget => goTo?.targetPosition;

    public int DetoursStarted { get; private set; }

    /// <summary>
    /// Measures from the controller's body when there is one, otherwise from this component's own
    /// transform.
    /// </summary>
    public Vector3 GetPosition() => controller?.Transform.Position ?? Transform.Position;

    public void SetMoveDirection(Vector3 velocity)
    {
        lastMove = velocity;
        controller?.SetMoveDirection(velocity);
    }

    protected override void OnStart()
    {
        if (loop is null || pathfinder is null)
        {
            Scene.Log.Warning($"{nameof(GroundskeeperBrain)} on '{Name}' needs a loop and a pathfinder; it stands still.");
            return;
        }
        #region groundskeeper-behaviours
        var follow = new FollowPath { movingPath = loop, navMeshAgent = pathfinder, loop = true, targetReachThreshold = 0.5f };
        follow.Init(this);
        // Starts with a usable target even when there are no chore spots; HandleDetourStarted
        // replaces it on each detour.
        goTo = new GoToTargetPosition { navMeshAgent = pathfinder, reachThreshold = 0.6f, targetPosition = detours.Count > 0 ? detours[0] : loop.Transform };
        goTo.Init(this);
        #endregion
        // Resting only needs to clear the movement once on entry, which also brings the animation
        // blend to zero.
        var stand = new Machine.ActionBehaviour(onEnable: () => SetMoveDirection(Vector3.Zero), onDisable: null, onUpdate: null);

        #region groundskeeper-states
        walk = new Machine.State(follow);
        detour = new Machine.State(goTo);
        rest = new Machine.State(stand);
        walk.Transitions = [new(new Machine.PredicateEvent(() => detours.Count > 0 && Elapsed >= walkSeconds), detour)];
        // Arrival alone ends a detour; no time limit applies.
        detour.Transitions = [new(new Machine.PredicateEvent(() => goTo.ReachTargetPosition), rest)];
        rest.Transitions = [new(new Machine.PredicateEvent(() => Elapsed >= restSeconds), walk)];
        walk.StateStarted += HandleStateStarted;
        rest.StateStarted += HandleStateStarted;
        detour.StateStarted += HandleDetourStarted;
        machine.Start(walk);
        #endregion
    }

    protected override void OnFrameUpdate()
    {
        machine.Update();
        animator?.SetFloat(CharacterKit.MovingBlendKey, lastMove.Length());
    }

    /// <summary>
    /// Clears the blend directly because lastMove keeps its value.
    /// </summary>
    protected override void OnDisabled() => animator?.SetFloat(CharacterKit.MovingBlendKey, 0f);

    /// <summary>
    /// Seconds in the current state: entered at 20 with walkSeconds at 7, the walk can end from 27
    /// on.
    /// </summary>
    private float Elapsed => Scene.Clock.Time - stateStartedAt;

    private void HandleStateStarted(Machine.State state) => stateStartedAt = Scene.Clock.Time;

    private void HandleDetourStarted(Machine.State state)
    {
        stateStartedAt = Scene.Clock.Time;
        goTo!.targetPosition = detours[nextDetour];
        // Wraps round, so three spots go 0, 1, 2, 0. The walk transition's Count check keeps an
        // empty list from reaching this division.
        nextDetour = (nextDetour + 1) % detours.Count;
        DetoursStarted++;
    }
}
