using System.Numerics;

namespace Engine.Rendering;

/// <summary>The bones of a character look, with their rest poses, for posing.</summary>
public sealed class CharacterRig
{
    /// <summary>Name of the hip bone under the look's root.</summary>
    public const string HipsName = "Hips";
    /// <summary>Name of the spine bone under the hips.</summary>
    public const string SpineName = "Spine";
    /// <summary>Name of the head bone under the spine.</summary>
    public const string HeadName = "Head";
    /// <summary>Height of the hip bone above the root at rest, in metres.</summary>
    public const float HipHeight = 0.62f;

    /// <summary>
    /// Each bone is searched for from its parent's result, so a missing one leaves those below it
    /// null: without a spine, head, arms and hands are null while legs can still be found.
    /// </summary>
    private CharacterRig(Transform root)
    {
        Root = root;
        Hips = root.Find(HipsName);
        Spine = Hips?.Find(SpineName);
        Head = Spine?.Find(HeadName);
        ArmL = Spine?.Find("ArmL");
        ArmR = Spine?.Find("ArmR");
        HandL = ArmL?.Find("HandL");
        HandR = ArmR?.Find("HandR");
        LegL = Hips?.Find("LegL");
        LegR = Hips?.Find("LegR");
        // Read only here, so hips already posed when the rig is built would record that pose as
        // rest.
        HipsRest = Hips?.LocalPosition ?? Vector3.Zero;
    }

    /// <summary>The look's root.</summary>
    public Transform Root { get; }

    /// <summary>The hip bone, or null when the look has none.</summary>
    public Transform? Hips { get; }

    /// <summary>The spine bone, or null.</summary>
    public Transform? Spine { get; }

    /// <summary>The head bone, or null.</summary>
    public Transform? Head { get; }

    /// <summary>The left arm bone, or null.</summary>
    public Transform? ArmL { get; }

    /// <summary>The right arm bone, or null.</summary>
    public Transform? ArmR { get; }

    /// <summary>Where the hands are: attach held things (a tool) here.</summary>
    public Transform? HandL { get; }

    /// <summary>The right hand, or null.</summary>
    public Transform? HandR { get; }

    /// <summary>The left leg bone, or null.</summary>
    public Transform? LegL { get; }

    /// <summary>The right leg bone, or null.</summary>
    public Transform? LegR { get; }

    /// <summary>The hips' local position at rest (origin when there are no hips).</summary>
    public Vector3 HipsRest { get; }

    /// <summary>True when every bone was found.</summary>
    public bool IsComplete => Hips is not null && Spine is not null && Head is not null && ArmL is not null && ArmR is not null
        && LegL is not null && LegR is not null;

    /// <summary>The bones found under <paramref name="root"/> by name; missing ones are null (see <see cref="IsComplete"/>).</summary>
    public static CharacterRig Find(Transform root) => new(root);
}
