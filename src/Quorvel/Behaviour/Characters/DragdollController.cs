using System.Numerics;
using Engine;
using Engine.Physics;

namespace Quorvel;

/// <summary>
/// The ragdoll of a character: eleven bodies that go limp while this component is enabled and are frozen
/// (kinematic, colliders off) while it is disabled.
/// </summary>
public class DragdollController : Component
{
    /// <summary>The pelvis body: the root of the ragdoll.</summary>
    [Designer]
    public Rigidbody? pelvis;

    /// <summary>Left hip.</summary>
    [Designer]
    public Rigidbody? lHip;

    /// <summary>Left knee.</summary>
    [Designer]
    public Rigidbody? lKnee;

    /// <summary>Right hip.</summary>
    [Designer]
    public Rigidbody? rHip;

    /// <summary>Right knee.</summary>
    [Designer]
    public Rigidbody? rKnee;

    /// <summary>Left upper arm.</summary>
    [Designer]
    public Rigidbody? lArm;

    /// <summary>Left elbow.</summary>
    [Designer]
    public Rigidbody? lElbow;

    /// <summary>Right upper arm.</summary>
    [Designer]
    public Rigidbody? rArm;

    /// <summary>Right elbow.</summary>
    [Designer]
    public Rigidbody? rElbow;

    /// <summary>Middle of the spine.</summary>
    [Designer]
    public Rigidbody? mSpine;

    /// <summary>Head.</summary>
    [Designer]
    public Rigidbody? head;

    private readonly Rigidbody?[] bodies = new Rigidbody?[11];

    /// <summary>The ragdoll's root body (the pelvis).</summary>
    public Rigidbody? RootRb => pelvis;

    /// <summary>
    /// An explosion-like push: each body gets <paramref name="force"/> at <paramref name="position"/>, scaled down
    /// linearly to nothing at <paramref name="falloff"/> metres from it.
    /// </summary>
    public void AddForce(Vector3 force, Vector3 position, float falloff, ForceMode mode)
    {
        foreach (var body in Bodies())
        {
            if (!body.IsAlive() || falloff <= 0f)
            {
                continue;
            }
            float weight = MathX.Clamp01(1f - (Vector3.Distance(body!.Position, position) / falloff));
            if (weight > 0f)
            {
                body.AddForceAtPosition(force * weight, position, mode);
            }
        }
    }

    /// <summary>Frozen from creation, so a ragdoll switched off before it was ever enabled does not flop around.</summary>
    protected override void OnCreate() => SetLimp(false);

    /// <summary>Lets the ragdoll go limp: its bodies are simulated.</summary>
    protected override void OnEnabled() => SetLimp(true);

    /// <summary>Stiffens the ragdoll again: its bodies follow the animation.</summary>
    protected override void OnDisabled() => SetLimp(false);

    private void SetLimp(bool limp)
    {
        foreach (var body in Bodies())
        {
            if (!body.IsAlive())
            {
                continue;
            }
            body!.IsKinematic = !limp;
            var collider = body.GetComponent<Collider>();
            if (collider is not null)
            {
                collider.Enabled = limp;
            }
        }
    }

    /// <summary>The bodies in their fixed order: pelvis, hips and knees, arms and elbows, spine, head.</summary>
    private Rigidbody?[] Bodies()
    {
        bodies[0] = pelvis;
        bodies[1] = lHip;
        bodies[2] = lKnee;
        bodies[3] = rHip;
        bodies[4] = rKnee;
        bodies[5] = lArm;
        bodies[6] = lElbow;
        bodies[7] = rArm;
        bodies[8] = rElbow;
        bodies[9] = mSpine;
        bodies[10] = head;
        return bodies;
    }
}
