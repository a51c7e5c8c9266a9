#pragma warning disable CS0618 // the guard runs on the scene-wired state machine, which is still supported
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Quorvel;
using Quorvel.StateMachineBehaviour;
using Quorvel.Template;

namespace Quorvel.Showcase;

/// <summary>
/// One walled yard: won when the player steps on the goal, lost when a guard touches the player. It lays out its
/// fences and bakes the navigation mesh when it comes to life, and freezes every character while paused or over.
/// </summary>
public sealed class YardLevel : LevelController
{
    [Designer]
    public string title = "";

    [Designer]
    public TriggerEvent? goal;

    /// <summary>The way the path strip shows from the start to the goal, in world space (the yard stands at the origin).</summary>
    [Designer]
    public List<Vector3> route = [];

    /// <summary>Touch zones of the guards; the player entering one loses the level.</summary>
    [Designer]
    public List<TriggerEvent> catchZones = [];

    [Designer]
    public JoystickCharacterControl? playerControl;

    /// <summary>Every force-driven character of the yard, stopped when play stops.</summary>
    [Designer]
    public List<ForceBasedCharacterController> characters = [];

    /// <summary>Locomotion blends set to standing when play stops.</summary>
    [Designer]
    public List<AnimationController> animators = [];

    [Designer]
    public List<StateMachineController> guardMachines = [];

    [Designer]
    public List<GroundskeeperBrain> npcs = [];

    [Designer]
    public List<ObjectPlacer> placers = [];

    /// <summary>The shared win effect, moved onto this yard's goal when the yard starts.</summary>
    [Designer]
    public ParticleSystem? winEffect;

    [Designer]
    public Vector2 walkableHalfSize = new(6.5f, 9.5f);

    [Designer]
    public float agentRadius = 0.45f;

    private Action<Collider>? onGoal;
    private Action<Collider>? onCaught;
    private bool ended;
    private bool won;

    public bool Ended => ended;

    public Vector3 GoalPosition => goal?.Transform.Position ?? Transform.Position;

    public Transform? Player => playerControl?.characterController?.Transform;

    public override bool IsVictory() => won;

    public override void PauseLevel()
    {
        Freeze(true);
        base.PauseLevel();
    }

    public override void ResumeLevel()
    {
        if (!ended)
        {
            Freeze(false);
        }
        base.ResumeLevel();
    }

    protected override void OnCreate()
    {
        foreach (var placer in placers)
        {
            placer.UpdatePlacing();
        }
        onGoal = HandleGoalReached;
        onCaught = HandleCaught;
        if (goal is not null)
        {
            goal.OnTriggerEnteredEvent += onGoal;
        }
        foreach (var zone in catchZones)
        {
            zone.OnTriggerEnteredEvent += onCaught;
        }
    }

    protected override void OnStart()
    {
        // The fences placed at creation are solid; the mesh is baked once they stand.
        Scene.Navigation.Bake(
            [WalkableArea.FromCenter(Transform.Position, walkableHalfSize.X * 2f, walkableHalfSize.Y * 2f)],
            new NavigationBakeSettings { AgentRadius = agentRadius });
        if (winEffect is not null)
        {
            winEffect.Stop(clear: true);
            winEffect.Transform.Position = GoalPosition + new Vector3(0f, 0.6f, 0f);
        }
        StartLevel();
    }

    protected override void OnDestroyed()
    {
        if (goal is not null && onGoal is not null)
        {
            goal.OnTriggerEnteredEvent -= onGoal;
        }
        foreach (var zone in catchZones)
        {
            zone.OnTriggerEnteredEvent -= onCaught;
        }
    }

    private void HandleGoalReached(Collider player) => Finish(true);

    private void HandleCaught(Collider player) => Finish(false);

    private void Finish(bool victory)
    {
        if (ended)
        {
            return;
        }
        ended = true;
        won = victory;
        Freeze(true);
        EndLevel();
    }

    private void Freeze(bool frozen)
    {
        if (playerControl is not null)
        {
            playerControl.Enabled = !frozen;
        }
        foreach (var machine in guardMachines)
        {
            machine.Enabled = !frozen;
        }
        foreach (var npc in npcs)
        {
            npc.Enabled = !frozen;
        }
        if (frozen)
        {
            foreach (var character in characters)
            {
                character.SetMoveDirection(Vector3.Zero);
            }
            foreach (var animator in animators)
            {
                animator.SetFloat(CharacterKit.MovingBlendKey, 0f);
            }
        }
    }
}
