/*
 * Watches the guard's state machine and turns its current state into a disc colour and an alert
 * label. OnCreate makes the label above the guard, and OnLateFrameUpdate repaints both only when
 * the state differs from the one last shown. IsChasing reads the machine directly, so it does not
 * wait for that repaint.
 */
#pragma warning disable CS0618 // reads the scene-wired state machine, which is still supported
using Engine;
using Engine.Rendering;
using Engine.UI;
using Quorvel.StateMachineBehaviour;

namespace Quorvel.Showcase;

/// <summary>Shows the guard's mood: the vision range turns amber on patrol and red in a chase, with a "!" over its head.</summary>
public sealed class GuardSignal : Component
{
    [Designer]
    public StateMachineController? machine;

    [Designer]
    public State? patrolState;

    [Designer]
    public State? chaseState;

    [Designer]
    public MeshRenderer? visionDisc;

    private WorldLabel? alert;

    /// <summary>True while the guard's machine is in its chase state.</summary>
    public bool IsChasing => machine?.CurrentState is { } current && current == chaseState;
    private State? shown;
    /// <summary>
    /// Forces the first paint: a machine with no state yet gives null, which would equal the
    /// initial value of shown and be skipped.
    /// </summary>
    private bool started;

    protected override void OnCreate()
    {
        var o = Scene.CreateObject("Alert", Transform);
        o.Transform.LocalPosition = new System.Numerics.Vector3(0f, 2.35f, 0f);
        alert = o.AddComponent<WorldLabel>();
        alert.Color = ShowcaseLook.Alert;
        alert.Size = 0.7f;
        alert.Bold = true;
    }

    protected override void OnLateFrameUpdate()
    {
        var current = machine?.CurrentState;
        if (started && current == shown)
        {
            return;
        }
        started = true;
        shown = current;
        // The null check matters when chaseState is not set, as two nulls would otherwise compare
        // equal and count as a chase.
        bool chasing = current is not null && current == chaseState;
        bool patrolling = current is not null && current == patrolState;
        // Matches only a disc with at least one material, and recolours the first.
        if (visionDisc is { Materials: [var material, ..] })
        {
            material.Color = chasing ? ShowcaseLook.VisionChase : patrolling ? ShowcaseLook.VisionPatrol : ShowcaseLook.VisionIdle;
        }
        if (alert is not null)
        {
            alert.Content = chasing ? "!" : "";
        }
    }
}
