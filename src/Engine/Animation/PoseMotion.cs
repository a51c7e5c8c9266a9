using System.Numerics;

namespace Engine.Animation;

/// <summary>Bone angles (Euler degrees, local) and a hip offset: one frame of a procedural pose.</summary>
public struct PoseSample
{
    /// <summary>Hip angles.</summary>
    public Vector3 Hips;
    /// <summary>Spine angles.</summary>
    public Vector3 Spine;
    /// <summary>Head angles.</summary>
    public Vector3 Head;
    /// <summary>Left arm angles.</summary>
    public Vector3 ArmL;
    /// <summary>Right arm angles.</summary>
    public Vector3 ArmR;
    /// <summary>Left leg angles.</summary>
    public Vector3 LegL;
    /// <summary>Right leg angles.</summary>
    public Vector3 LegR;
    /// <summary>Hip offset from rest, in metres.</summary>
    public Vector3 HipsOffset;

    /// <summary>Standing still, arms hanging a little away from the body: what a state without a motion shows.</summary>
    public static PoseSample Rest => new() { ArmL = new Vector3(0f, 0f, -6f), ArmR = new Vector3(0f, 0f, 6f) };

    /// <summary>Each angle and the offset <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/> (not clamped).</summary>
    public static PoseSample Lerp(in PoseSample a, in PoseSample b, float t) => new()
    {
        Hips = Vector3.Lerp(a.Hips, b.Hips, t),
        Spine = Vector3.Lerp(a.Spine, b.Spine, t),
        Head = Vector3.Lerp(a.Head, b.Head, t),
        ArmL = Vector3.Lerp(a.ArmL, b.ArmL, t),
        ArmR = Vector3.Lerp(a.ArmR, b.ArmR, t),
        LegL = Vector3.Lerp(a.LegL, b.LegL, t),
        LegR = Vector3.Lerp(a.LegR, b.LegR, t),
        HipsOffset = Vector3.Lerp(a.HipsOffset, b.HipsOffset, t),
    };
}

/// <summary>
/// A procedural motion an animation state shows on a character look. Angles follow the engine's axes: a negative X
/// angle swings a hanging limb forward, a positive Z angle tilts it towards +X. A game adds its own motions by
/// deriving from this; instances hold no state, so one serves every controller.
/// </summary>
public abstract class PoseMotion
{
    /// <summary>The pose at <paramref name="phase"/>, the clip's normalised time (0..1), after <paramref name="time"/>
    /// seconds of play (for movements faster than the clip).</summary>
    public abstract PoseSample Evaluate(float phase, float time);

    /// <summary>Smoothstep of <paramref name="t"/> clamped to 0..1, for easing a motion in and out.</summary>
    protected static float Smooth(float t)
    {
        t = MathX.Clamp01(t);
        return t * t * (3f - (2f * t));
    }
}

/// <summary>The engine's locomotion motions, and the arm angles of the holds a <see cref="RigConstraint"/> blends in.</summary>
public static class Poses
{
    /// <summary>Breathing on the spot.</summary>
    public static PoseMotion Idle { get; } = new IdleMotion();

    /// <summary>A walk cycle: one stride of each leg per clip.</summary>
    public static PoseMotion Walk { get; } = new GaitMotion(legSwing: 28f, armSwing: 22f, armSpread: 6f, lean: 3f, twist: 4f, bounce: 0.03f);

    /// <summary>A run cycle, leaning forward with pumping arms.</summary>
    public static PoseMotion Run { get; } =
        new GaitMotion(legSwing: 48f, armSwing: 55f, armSpread: 10f, lean: 12f, twist: 7f, bounce: 0.07f, head: new Vector3(-8f, -5f, 0f));

    /// <summary>Arm angles of a hold.</summary>
    public static Vector3 RigArms(RigPose pose, bool left) => pose switch
    {
        // Both hands up steadying a load on the shoulders.
        RigPose.OnShoulder => new Vector3(-165f, 0f, left ? 18f : -18f),
        // Arms held out in front, cradling a load.
        RigPose.InArms => new Vector3(-75f, 0f, left ? 18f : -18f),
        // One hand up on the shoulder, the other swinging free.
        RigPose.OneShoulder => left ? new Vector3(-10f, 0f, -8f) : new Vector3(-160f, 0f, -25f),
        _ => Vector3.Zero,
    };

    private sealed class IdleMotion : PoseMotion
    {
        public override PoseSample Evaluate(float phase, float time)
        {
            float s = MathF.Sin(phase * MathF.Tau);
            var p = PoseSample.Rest;
            p.Spine = new Vector3(2f * s, 0f, 0f);
            p.Head = new Vector3(-2f * s, 0f, 0f);
            p.ArmL = new Vector3(3f * s, 0f, -6f - (2f * s));
            p.ArmR = new Vector3(3f * s, 0f, 6f + (2f * s));
            p.HipsOffset = new Vector3(0f, 0.01f * s, 0f);
            return p;
        }
    }

    /// <summary>A stride cycle: legs and arms swing opposite each other, the spine twists with them, the head nods, the hips bob twice a clip.</summary>
    private sealed class GaitMotion(float legSwing, float armSwing, float armSpread, float lean, float twist, float bounce, Vector3 head = default)
        : PoseMotion
    {
        public override PoseSample Evaluate(float phase, float time)
        {
            float s = MathF.Sin(phase * MathF.Tau);
            var p = PoseSample.Rest;
            p.LegL = new Vector3(legSwing * s, 0f, 0f);
            p.LegR = new Vector3(-legSwing * s, 0f, 0f);
            p.ArmL = new Vector3(-armSwing * s, 0f, -armSpread);
            p.ArmR = new Vector3(armSwing * s, 0f, armSpread);
            p.Spine = new Vector3(lean, twist * s, 0f);
            p.Head = new Vector3(head.X, head.Y * s, 0f);
            p.HipsOffset = new Vector3(0f, bounce * MathF.Abs(MathF.Cos(phase * MathF.Tau)), 0f);
            return p;
        }
    }
}
