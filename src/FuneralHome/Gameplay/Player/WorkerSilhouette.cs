using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// Keeps the worker in sight: while the desk or a guest stands between the main camera and his chest or head, a
/// tinted copy of him drawn over the world shows where he is. Only looks; nothing he collides with changes.
/// </summary>
public sealed class WorkerSilhouette : Component
{
    /// <summary>Heights on the worker that must stay in sight: chest and head.</summary>
    private static readonly float[] SightHeights = [1.0f, 1.6f];

    /// <summary>A guest's body as a box around its feet: half width and height.</summary>
    private static readonly Vector3 GuestHalfSize = new(0.35f, 0.9f, 0.35f);

    /// <summary>The see-through copy of the worker's parts (drawn over the world), off while he is in sight.</summary>
    [Designer]
    public MeshRenderer[] silhouette = [];

    /// <summary>Objects whose drawn parts may hide him (the reception desk with its sign).</summary>
    [Designer]
    public Transform[] occluders = [];

    private readonly List<MeshRenderer> occluderParts = [];
    private bool shown;

    /// <summary>True while he is hidden and the silhouette shows.</summary>
    public bool IsShowing => shown;

    protected override void OnStart()
    {
        foreach (var root in occluders)
        {
            foreach (var part in root.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                occluderParts.Add(part);
            }
        }
        Show(false);
    }

    protected override void OnLateFrameUpdate()
    {
        // Only the picture shows it; a simulation run with nothing drawn has no use for the sight lines.
        if (!Scene.IsPresenting)
        {
            return;
        }
        bool hidden = false;
        if (Scene.Cameras.Main is { } camera)
        {
            var eye = camera.Transform.Position;
            foreach (float height in SightHeights)
            {
                hidden |= Blocked(eye, Transform.Position + new Vector3(0f, height, 0f));
            }
        }
        if (hidden != shown)
        {
            Show(hidden);
        }
    }

    private bool Blocked(Vector3 eye, Vector3 target)
    {
        var toTarget = target - eye;
        float distance = toTarget.Length();
        if (distance < 1e-3f)
        {
            return false;
        }
        var direction = toTarget / distance;
        // Whatever touches him (a guest handing over) is beside him, not in front.
        float reach = distance - 0.5f;
        foreach (var part in occluderParts)
        {
            if (part.Enabled && part.SceneObject.ActiveInHierarchy && part.mesh is not null
                && Hits(part.WorldBounds, eye, direction, reach))
            {
                return true;
            }
        }
        var guests = SceneCharacters.For(Scene).Guests;
        for (int i = 0; i < guests.Count; i++)
        {
            var feet = guests[i].Transform.Position;
            if (Hits(new Bounds(feet + new Vector3(0f, GuestHalfSize.Y, 0f), GuestHalfSize), eye, direction, reach))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether the ray from <paramref name="origin"/> meets the box within <paramref name="reach"/> (slab test).</summary>
    internal static bool Hits(Bounds box, Vector3 origin, Vector3 direction, float reach)
    {
        if (reach <= 0f)
        {
            return false;
        }
        float near = 0f;
        float far = reach;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis];
            float d = direction[axis];
            float min = box.Min[axis];
            float max = box.Max[axis];
            if (MathF.Abs(d) < 1e-8f)
            {
                if (o < min || o > max)
                {
                    return false;
                }
                continue;
            }
            float t1 = (min - o) / d;
            float t2 = (max - o) / d;
            near = MathF.Max(near, MathF.Min(t1, t2));
            far = MathF.Min(far, MathF.Max(t1, t2));
            if (near > far)
            {
                return false;
            }
        }
        return true;
    }

    private void Show(bool on)
    {
        shown = on;
        foreach (var part in silhouette)
        {
            part.Enabled = on;
        }
    }
}
