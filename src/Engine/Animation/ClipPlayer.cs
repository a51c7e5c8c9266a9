/*
 * Each call to Pose writes the outgoing clip's sampled values straight onto the transforms, then
 * blends the incoming clip over them, so the transforms themselves hold the intermediate result
 * and the order of the two passes matters. Apply gets its targets from Bind, whose cached arrays
 * stay valid only for the current root and hierarchy version.
 */
using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Poses transforms from key-frame clips for one controller: finds each channel's transform by path once (again
/// when the hierarchy changes) and blends the clip fading out into the one fading in. Allocates only when binding.
/// </summary>
internal sealed class ClipPlayer
{
    /// <summary>
    /// Keyed by clip instance; slot i of an array belongs to channel i of that clip, and null marks
    /// a path that found nothing.
    /// </summary>
    private readonly Dictionary<TransformClip, Transform?[]> bound = new(ReferenceEqualityComparer.Instance);
    private Transform? root;
    private int hierarchyVersion = -1;

    public void Pose(Transform under, int version, TransformClip? fromClip, float fromTime, TransformClip? toClip, float toTime, float weight)
    {
        if (under != root || version != hierarchyVersion)
        {
            bound.Clear();
            root = under;
            hierarchyVersion = version;
        }
        // Written at full strength as the base for the blend: positions 0 and 4 at weight 0.25
        // give 1. Channels absent from the incoming clip keep this value unfaded.
        if (fromClip is not null && weight < 1f)
        {
            Apply(fromClip, fromTime, 1f);
        }
        if (toClip is not null)
        {
            // Without an outgoing clip there is no fresh base, and a partial weight would blend
            // with whatever the transforms already held.
            Apply(toClip, toTime, fromClip is null ? 1f : weight);
        }
    }

    private void Apply(TransformClip clip, float time, float weight)
    {
        var targets = Bind(clip);
        var channels = clip.Channels;
        for (int i = 0; i < channels.Count; i++)
        {
            if (targets[i] is not { } t)
            {
                continue;
            }
            var c = channels[i];
            var v = c.Sample(time);
            switch (c.Property)
            {
                case TransformProperty.Position:
                    t.LocalPosition = weight >= 1f ? V3(v) : Vector3.Lerp(t.LocalPosition, V3(v), weight);
                    break;
                case TransformProperty.Rotation:
                    var raw = TransformChannel.AsQuaternion(v);
                    // The negated test also rejects NaN; normalising a near-zero quaternion would
                    // give no usable rotation.
                    if (!(raw.LengthSquared() > 1e-12f))
                    {
                        break;
                    }
                    var q = Quaternion.Normalize(raw);
                    t.LocalRotation = weight >= 1f ? q : Quaternion.Slerp(t.LocalRotation, q, weight);
                    break;
                default:
                    t.LocalScale = weight >= 1f ? V3(v) : Vector3.Lerp(t.LocalScale, V3(v), weight);
                    break;
            }
        }
    }

    private Transform?[] Bind(TransformClip clip)
    {
        if (bound.TryGetValue(clip, out var targets))
        {
            return targets;
        }
        targets = new Transform?[clip.Channels.Count];
        for (int i = 0; i < targets.Length; i++)
        {
            string path = clip.Channels[i].Path;
            // An empty path means the root itself, which Pose has set before any binding.
            targets[i] = path.Length == 0 ? root : root!.Find(path);
        }
        bound[clip] = targets;
        return targets;
    }

    private static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
}
