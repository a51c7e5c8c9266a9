using System.Numerics;

namespace Engine.Animation;

/// <summary>The procedural motions a character look can show.</summary>
public enum CharacterPose
{
    None,
    Idle,
    Walk,
    Run,
    Cry,
    Shovel,
    Carry,
}

/// <summary>Bone angles (Euler degrees, local) and a hip offset: one frame of a procedural pose.</summary>
public struct PoseSample
{
    public Vector3 Hips;
    public Vector3 Spine;
    public Vector3 Head;
    public Vector3 ArmL;
    public Vector3 ArmR;
    public Vector3 LegL;
    public Vector3 LegR;
    public Vector3 HipsOffset;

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
/// The procedural motions. Angles follow the engine's axes: a negative X angle swings a hanging limb forward, a
/// positive Z angle tilts it towards +X. <c>phase</c> is the clip's normalised time, <c>time</c>
/// the seconds it has played (for motions faster than the clip).
/// </summary>
public static class CharacterPoses
{
    public static PoseSample Evaluate(CharacterPose pose, float phase, float time)
    {
        float s = MathF.Sin(phase * MathF.Tau);
        var p = new PoseSample { ArmL = new Vector3(0f, 0f, -6f), ArmR = new Vector3(0f, 0f, 6f) };
        switch (pose)
        {
            case CharacterPose.Idle:
                p.Spine = new Vector3(2f * s, 0f, 0f);
                p.Head = new Vector3(-2f * s, 0f, 0f);
                p.ArmL = new Vector3(3f * s, 0f, -6f - (2f * s));
                p.ArmR = new Vector3(3f * s, 0f, 6f + (2f * s));
                p.HipsOffset = new Vector3(0f, 0.01f * s, 0f);
                break;
            case CharacterPose.Walk:
                p.LegL = new Vector3(28f * s, 0f, 0f);
                p.LegR = new Vector3(-28f * s, 0f, 0f);
                p.ArmL = new Vector3(-22f * s, 0f, -6f);
                p.ArmR = new Vector3(22f * s, 0f, 6f);
                p.Spine = new Vector3(3f, 4f * s, 0f);
                p.HipsOffset = new Vector3(0f, 0.03f * MathF.Abs(MathF.Cos(phase * MathF.Tau)), 0f);
                break;
            case CharacterPose.Run:
                p.LegL = new Vector3(48f * s, 0f, 0f);
                p.LegR = new Vector3(-48f * s, 0f, 0f);
                p.ArmL = new Vector3(-55f * s, 0f, -10f);
                p.ArmR = new Vector3(55f * s, 0f, 10f);
                p.Spine = new Vector3(12f, 7f * s, 0f);
                p.Head = new Vector3(-8f, -5f * s, 0f);
                p.HipsOffset = new Vector3(0f, 0.07f * MathF.Abs(MathF.Cos(phase * MathF.Tau)), 0f);
                break;
            case CharacterPose.Cry:
                {
                    // Hands to the face, head bowed, shoulders shaking with sobs.
                    float sob = MathF.Sin(time * MathF.Tau * 5f);
                    p.Spine = new Vector3(10f + (2f * sob), 0f, 2.5f * sob);
                    p.Head = new Vector3(8f, 0f, -3f * sob);
                    p.ArmL = new Vector3(-118f + (6f * sob), 0f, 34f);
                    p.ArmR = new Vector3(-118f - (6f * sob), 0f, -34f);
                    p.HipsOffset = new Vector3(0f, 0.012f * sob, 0f);
                    break;
                }
            case CharacterPose.Shovel:
                {
                    // Dig down and forward in the first half, lift and throw over the shoulder in the second.
                    float dig = phase < 0.5f ? Smooth(phase / 0.5f) : 1f - Smooth((phase - 0.5f) / 0.5f);
                    p.Spine = new Vector3(-5f + (35f * dig), -15f + (30f * dig), 0f);
                    p.Head = new Vector3(-10f * dig, 0f, 0f);
                    p.ArmL = new Vector3(-100f + (55f * dig), 0f, 25f);
                    p.ArmR = new Vector3(-120f + (60f * dig), 0f, -20f);
                    p.LegL = new Vector3(-12f * dig, 0f, 0f);
                    p.LegR = new Vector3(18f * dig, 0f, 0f);
                    p.HipsOffset = new Vector3(0f, -0.08f * dig, 0f);
                    break;
                }
            case CharacterPose.Carry:
                p = Evaluate(CharacterPose.Walk, phase, time);
                p.ArmL = RigArms(RigPose.OnShoulder, left: true);
                p.ArmR = RigArms(RigPose.OnShoulder, left: false);
                break;
            default:
                break;
        }
        return p;
    }

    /// <summary>Arm angles of a carrying pose.</summary>
    public static Vector3 RigArms(RigPose pose, bool left) => pose switch
    {
        // Both hands up steadying a load on the shoulders.
        RigPose.OnShoulder => new Vector3(-165f, 0f, left ? 18f : -18f),
        // Arms held out in front, cradling a body.
        RigPose.InArms => new Vector3(-75f, 0f, left ? 18f : -18f),
        // One hand up on the shoulder, the other swinging free.
        RigPose.OneShoulder => left ? new Vector3(-10f, 0f, -8f) : new Vector3(-160f, 0f, -25f),
        _ => Vector3.Zero,
    };

    private static float Smooth(float t)
    {
        t = MathX.Clamp01(t);
        return t * t * (3f - (2f * t));
    }
}
