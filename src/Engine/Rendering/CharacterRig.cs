/*
 * Looks up a character's bones by name under a root transform, once, and holds them for posing
 * code; Find runs the private constructor, which does the whole search.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>The bones of a character look, with their rest poses, for posing.</summary>
public sealed class CharacterRig
{
    public const string HipsName = "Hips";
    public const string SpineName = "Spine";
    public const string HeadName = "Head";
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

    public Transform Root { get; }

    public Transform? Hips { get; }

    public Transform? Spine { get; }

    public Transform? Head { get; }

    public Transform? ArmL { get; }

    public Transform? ArmR { get; }

    /// <summary>Where the hands are: attach held things (a tool) here.</summary>
    public Transform? HandL { get; }

    /// <summary>
    /// Can be null even when IsComplete is true, which does not check hands.
    /// </summary>
    public Transform? HandR { get; }

    public Transform? LegL { get; }

    public Transform? LegR { get; }

    public Vector3 HipsRest { get; }

    /// <summary>True when every bone was found.</summary>
    public bool IsComplete => Hips is not null && Spine is not null && Head is not null && ArmL is not null && ArmR is not null
        && LegL is not null && LegR is not null;

    public static CharacterRig Find(Transform root) => new(root);
}
