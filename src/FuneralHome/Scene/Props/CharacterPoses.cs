using System.Numerics;
using Engine.Animation;

/// <summary>The motions of the funeral home's own work: weeping, shovelling and carrying.</summary>
public static class CharacterPoses
{
    /// <summary>Hands to the face, head bowed, shoulders shaking with sobs.</summary>
    public static PoseMotion Cry { get; } = new CryMotion();

    /// <summary>Dig down and forward in the first half of the clip, lift and throw over the shoulder in the second.</summary>
    public static PoseMotion Shovel { get; } = new ShovelMotion();

    /// <summary>Walking with both hands up steadying a load on the shoulders.</summary>
    public static PoseMotion Carry { get; } = new CarryMotion();

    private sealed class CryMotion : PoseMotion
    {
        public override PoseSample Evaluate(float phase, float time)
        {
            float sob = MathF.Sin(time * MathF.Tau * 5f);
            var p = PoseSample.Rest;
            p.Spine = new Vector3(10f + (2f * sob), 0f, 2.5f * sob);
            p.Head = new Vector3(8f, 0f, -3f * sob);
            p.ArmL = new Vector3(-118f + (6f * sob), 0f, 34f);
            p.ArmR = new Vector3(-118f - (6f * sob), 0f, -34f);
            p.HipsOffset = new Vector3(0f, 0.012f * sob, 0f);
            return p;
        }
    }

    private sealed class ShovelMotion : PoseMotion
    {
        public override PoseSample Evaluate(float phase, float time)
        {
            float dig = phase < 0.5f ? Smooth(phase / 0.5f) : 1f - Smooth((phase - 0.5f) / 0.5f);
            var p = PoseSample.Rest;
            p.Spine = new Vector3(-5f + (35f * dig), -15f + (30f * dig), 0f);
            p.Head = new Vector3(-10f * dig, 0f, 0f);
            p.ArmL = new Vector3(-100f + (55f * dig), 0f, 25f);
            p.ArmR = new Vector3(-120f + (60f * dig), 0f, -20f);
            p.LegL = new Vector3(-12f * dig, 0f, 0f);
            p.LegR = new Vector3(18f * dig, 0f, 0f);
            p.HipsOffset = new Vector3(0f, -0.08f * dig, 0f);
            return p;
        }
    }

    private sealed class CarryMotion : PoseMotion
    {
        public override PoseSample Evaluate(float phase, float time)
        {
            var p = Poses.Walk.Evaluate(phase, time);
            p.ArmL = Poses.RigArms(RigPose.OnShoulder, left: true);
            p.ArmR = Poses.RigArms(RigPose.OnShoulder, left: false);
            return p;
        }
    }
}
