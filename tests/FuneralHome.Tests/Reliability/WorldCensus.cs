/*
 * Counts the contents of a scene at one moment, so that samples taken over a long run can be
 * compared. Take walks the object tree for the total and asks the scene and its subsystems for the
 * other numbers; Values and Names then present them as parallel arrays.
 */
using Engine;

namespace FuneralHome.Tests.Reliability;

/// <summary>How many of each kind of thing a running world holds: what must stay flat over a long play.</summary>
internal readonly record struct WorldCensus(
    int Objects,
    int Guests,
    int Coffins,
    int Tweens,
    int Routines,
    int Colliders,
    int Bodies,
    int Agents,
    int Voices)
{
    /// <summary>
    /// Names[i] labels Values[i], so both must keep the same order: index 3 is tweens in each.
    /// </summary>
    public static readonly string[] Names = ["objects", "guests", "coffins", "tweens", "routines", "colliders", "bodies", "agents", "voices"];

    public int[] Values => [Objects, Guests, Coffins, Tweens, Routines, Colliders, Bodies, Agents, Voices];

    /// <summary>
    /// Inactive guests and coffins are counted too, so objects that are switched off but never
    /// removed still show up as growth.
    /// </summary>
    public static WorldCensus Take(Scene scene)
    {
        int objects = 0;
        foreach (var root in scene.Roots)
        {
            objects += CountTree(root.Transform);
        }
        return new WorldCensus(
            objects,
            scene.FindComponents<Guest>(includeInactive: true).Count,
            scene.FindComponents<Coffin>(includeInactive: true).Count,
            scene.Tweens.ActiveCount,
            scene.Routines.RunningCount,
            scene.Physics.Colliders.Count,
            scene.Physics.Bodies.Count,
            scene.Navigation.Agents.Count,
            scene.Audio.ActiveVoiceCount);
    }

    public override string ToString() =>
        $"objects {Objects}, guests {Guests}, coffins {Coffins}, tweens {Tweens}, routines {Routines}, colliders {Colliders}, bodies {Bodies}, agents {Agents}, voices {Voices}";

    /// <summary>
    /// Counts the transform itself plus everything below it: a root with two childless children
    /// gives 3.
    /// </summary>
    private static int CountTree(Transform transform)
    {
        int count = 1;
        foreach (var child in transform.Children)
        {
            count += CountTree(child);
        }
        return count;
    }
}
