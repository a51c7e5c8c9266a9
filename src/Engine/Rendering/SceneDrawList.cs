using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Animation;

namespace Engine.Rendering;

/// <summary>A renderer to draw on its own this frame, with its world matrix.</summary>
/// <param name="Renderer">The renderer to draw.</param>
/// <param name="World">Its local-to-world matrix this frame.</param>
public readonly record struct DrawItem(MeshRenderer Renderer, Matrix4x4 World);

/// <summary>
/// A scene's live render components, kept current as they are enabled and disabled, and what the next frame of the
/// world draws (<see cref="Collect"/>): static batches, renderers on their own (opaque, see-through far to near, over
/// the world), blob shadows as one mesh, polylines, particles, the sun and the render settings.
/// </summary>
/// <remarks>
/// Renderers drawn by a static batch, and renderers flattened by a zero scale, are parked: a frame does not look at
/// them again until their transform reports a change of pose (own or inherited) or a scan of their mesh, material
/// and shadow settings finds one. So the cost of a frame follows what moves in the scene, not what the scene holds.
/// Everything is kept in lists that only grow: steady frames allocate nothing.
/// </remarks>
public sealed partial class SceneDrawList
{
    private readonly StaticBatches statics = new();
    private readonly List<DrawEntry> active = [];
    private readonly List<DrawEntry> merged = [];
    private readonly List<MergedLook> mergedLooks = [];
    private readonly List<DrawEntry> suspects = [];
    private readonly List<SkinnedLook> looks = [];
    private readonly List<PolylineRenderer> lines = [];
    private readonly List<ParticleSystem> particleSystems = [];
    private readonly List<DirectionalLight> lights = [];
    private readonly List<RenderSettings> settingsList = [];
    private readonly List<BlobShadow> mergedShadows = [];
    private readonly List<DrawEntry> mergedShadowOwners = [];
    private readonly List<BlobShadow> movingShadows = [];
    private readonly List<StaticBatch> visibleBatches = [];
    private readonly List<DrawItem> opaque = [];
    private readonly List<(float Distance, DrawItem Item)> transparent = [];
    private readonly List<DrawItem> transparentSorted = [];
    private readonly List<DrawItem> overWorld = [];
    private readonly List<PolylineRenderer> polylines = [];
    private readonly List<ParticleSystem> particles = [];
    private readonly BlobShadows shadows = new();
    private int frame;
    private bool batching = true;

    internal SceneDrawList()
    {
    }

    /// <summary>The static batches; <see cref="VisibleBatches"/> are the ones to draw this frame.</summary>
    public StaticBatches Statics => statics;

    /// <summary>Batches with members that meet the camera's view.</summary>
    public ReadOnlySpan<StaticBatch> VisibleBatches => CollectionsMarshal.AsSpan(visibleBatches);

    /// <summary>Opaque renderers not in a batch that meet the view.</summary>
    public ReadOnlySpan<DrawItem> Opaque => CollectionsMarshal.AsSpan(opaque);

    /// <summary>See-through renderers that meet the view, farthest first.</summary>
    public ReadOnlySpan<DrawItem> Transparent => CollectionsMarshal.AsSpan(transparentSorted);

    /// <summary>Renderers whose material is drawn over the world.</summary>
    public ReadOnlySpan<DrawItem> OverWorld => CollectionsMarshal.AsSpan(overWorld);

    /// <summary>The live polyline renderers.</summary>
    public ReadOnlySpan<PolylineRenderer> Polylines => CollectionsMarshal.AsSpan(polylines);

    /// <summary>The live particle systems.</summary>
    public ReadOnlySpan<ParticleSystem> Particles => CollectionsMarshal.AsSpan(particles);

    /// <summary>Every blob shadow that meets the view, as one mesh.</summary>
    public BlobShadows Shadows => shadows;

    /// <summary>The first live sun, if any.</summary>
    public DirectionalLight? Light => lights.Count > 0 ? lights[0] : null;

    /// <summary>The first live render settings, if any.</summary>
    public RenderSettings? Settings => settingsList.Count > 0 ? settingsList[0] : null;

    /// <summary>Live renderers looked at every frame (the rest are parked in batches or hidden).</summary>
    public int ActiveCount => active.Count;

    /// <summary>Live renderers drawn by a batch.</summary>
    public int MergedCount => merged.Count;

    /// <summary>
    /// Works out what the next frame draws as seen through <paramref name="frustum"/> from <paramref name="eye"/>;
    /// with <paramref name="batchStatics"/> off every renderer is drawn on its own.
    /// </summary>
    public void Collect(in Frustum frustum, Vector3 eye, bool batchStatics = true)
    {
        frame++;
        visibleBatches.Clear();
        opaque.Clear();
        transparent.Clear();
        transparentSorted.Clear();
        overWorld.Clear();
        polylines.Clear();
        particles.Clear();
        movingShadows.Clear();
        if (batching != batchStatics)
        {
            batching = batchStatics;
            for (int i = merged.Count - 1; i >= 0; i--)
            {
                Unpark(merged[i]);
            }
        }
        WakeSuspects();
        WakeChangedMerged();
        GatherActive(frustum);
        statics.RebuildChanged();
        var batches = statics.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            if (batches[i].MemberCount > 0 && frustum.Intersects(batches[i].Bounds))
            {
                visibleBatches.Add(batches[i]);
            }
        }
        for (int i = 0; i < transparent.Count; i++)
        {
            var (_, item) = transparent[i];
            transparent[i] = (Vector3.DistanceSquared(eye, item.World.Translation), item);
        }
        transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        foreach (var (_, item) in transparent)
        {
            transparentSorted.Add(item);
        }
        GatherOthers();
        var settings = Settings;
        float ground = settings?.groundHeight ?? 0f;
        float strength = settings?.shadowStrength ?? 0.45f;
        shadows.Clear();
        shadows.Add(CollectionsMarshal.AsSpan(mergedShadows), frustum, ground, strength);
        shadows.Add(CollectionsMarshal.AsSpan(movingShadows), frustum, ground, strength);
    }

    internal void LiveChanged(MeshRenderer renderer)
    {
        var entry = renderer.DrawEntry;
        if (renderer.IsLive)
        {
            if (entry.State == DrawState.Off)
            {
                AddTo(active, entry, DrawState.Active);
            }
            return;
        }
        switch (entry.State)
        {
            case DrawState.Active:
                RemoveFrom(active, entry);
                break;
            case DrawState.Merged:
                LeaveBatch(entry);
                RemoveMerged(entry);
                break;
            default:
                break;
        }
        entry.State = DrawState.Off;
    }

    internal void LiveChanged(SkinnedLook look) => Track(looks, look);

    internal void LiveChanged(PolylineRenderer line) => Track(lines, line);

    internal void LiveChanged(ParticleSystem system) => Track(particleSystems, system);

    internal void LiveChanged(DirectionalLight light) => Track(lights, light);

    internal void LiveChanged(RenderSettings settings) => Track(settingsList, settings);

    /// <summary>A watched transform's world pose is about to be worked out anew: look at its parked renderers next frame.</summary>
    internal void WorldChanged(Transform transform)
    {
        var components = transform.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is MeshRenderer { DrawEntry: { State: DrawState.Merged or DrawState.Hidden, Suspect: false } entry })
            {
                entry.Suspect = true;
                suspects.Add(entry);
            }
        }
    }

    private static void Track<T>(List<T> list, T component)
        where T : Component
    {
        if (component.IsLive)
        {
            list.Add(component);
        }
        else
        {
            list.Remove(component);
        }
    }

    /// <summary>Parked renderers whose transform reported a change: back to the active list unless the pose came out the same.</summary>
    private void WakeSuspects()
    {
        for (int i = 0; i < suspects.Count; i++)
        {
            var entry = suspects[i];
            entry.Suspect = false;
            if (entry.State is not (DrawState.Merged or DrawState.Hidden))
            {
                continue;
            }
            var transform = entry.Renderer.Transform;
            var world = transform.LocalToWorld;
            bool same = entry.State == DrawState.Hidden ? Bounds.CollapsesToLine(world) : world == entry.World;
            if (same)
            {
                transform.WatchedByDrawList = true;
            }
            else
            {
                Unpark(entry);
            }
        }
        suspects.Clear();
    }

    /// <summary>
    /// Merged renderers whose mesh, material or shadow settings changed leave their batch. Fields and array slots
    /// cannot report a change, so every merged renderer is looked at, from a packed copy of what it was made from.
    /// </summary>
    private void WakeChangedMerged()
    {
        var looks = CollectionsMarshal.AsSpan(mergedLooks);
        for (int i = looks.Length - 1; i >= 0; i--)
        {
            ref var look = ref looks[i];
            var r = look.Renderer;
            var materials = r.materials;
            if (ReferenceEquals(r.mesh, look.Mesh) && materials.Length > 0 && ReferenceEquals(materials[0], look.Material)
                && look.Mesh.Version == look.MeshVersion && look.Material.Version == look.MaterialVersion
                && r.castBlobShadow == look.CastsShadow && r.blobShadowSize == look.ShadowSize)
            {
                continue;
            }
            var entry = merged[i];
            if (entry.LooksTheSame())
            {
                // A version bump that set the same values again.
                look.MaterialVersion = entry.MaterialVersion;
            }
            else
            {
                Unpark(entry);
                looks = CollectionsMarshal.AsSpan(mergedLooks);
            }
        }
    }

    /// <summary>What a merged renderer was made from, packed so the scan of <see cref="WakeChangedMerged"/> reads little memory.</summary>
    private struct MergedLook(DrawEntry entry)
    {
        public readonly MeshRenderer Renderer = entry.Renderer;
        public readonly Mesh Mesh = entry.Mesh!;
        public readonly Material Material = entry.Material!;
        public readonly int MeshVersion = entry.MeshVersion;
        public readonly float ShadowSize = entry.ShadowSize;
        public readonly bool CastsShadow = entry.CastsShadow;
        public int MaterialVersion = entry.MaterialVersion;
    }

    private void AddMerged(DrawEntry entry)
    {
        AddTo(merged, entry, DrawState.Merged);
        mergedLooks.Add(new MergedLook(entry));
    }

    private void RemoveMerged(DrawEntry entry)
    {
        int index = entry.ListIndex;
        int last = mergedLooks.Count - 1;
        mergedLooks[index] = mergedLooks[last];
        mergedLooks.RemoveAt(last);
        RemoveFrom(merged, entry);
    }

    /// <summary>
    /// Walks the active renderers in the order they came alive (near enough the scene's own order), keeping that order
    /// while parking the ones that settle: batches form in it, and coplanar surfaces (paths on the ground) are drawn
    /// in the order they were built.
    /// </summary>
    private void GatherActive(in Frustum frustum)
    {
        int kept = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var entry = active[i];
            if (!Gather(entry, frustum))
            {
                entry.ListIndex = kept;
                active[kept++] = entry;
            }
        }
        active.RemoveRange(kept, active.Count - kept);
    }

    /// <summary>Sorts one active renderer into this frame's lists; true when it was parked instead.</summary>
    private bool Gather(DrawEntry entry, in Frustum frustum)
    {
        var r = entry.Renderer;
        if (r.mesh is null || r.materials.Length == 0)
        {
            return false;
        }
        var world = r.Transform.LocalToWorld;
        if (Bounds.CollapsesToLine(world))
        {
            // Hidden by a zero scale: nothing to draw and no shadow to cast until the pose changes.
            Park(entry, DrawState.Hidden);
            return true;
        }
        var material = r.materials[0];
        var bounds = r.mesh.Bounds.TransformedBy(world);
        if (material.DrawnOverWorld)
        {
            if (frustum.Intersects(bounds))
            {
                overWorld.Add(new DrawItem(r, world));
            }
            return false;
        }
        if (material.Color.A < 0.999f)
        {
            if (frustum.Intersects(bounds))
            {
                transparent.Add((0f, new DrawItem(r, world)));
            }
        }
        else if (batching && TryMerge(entry, world))
        {
            return true;
        }
        else if (frustum.Intersects(bounds))
        {
            opaque.Add(new DrawItem(r, world));
        }
        if (r.castBlobShadow)
        {
            float size = r.blobShadowSize > 0f ? r.blobShadowSize : MathF.Max(bounds.Size.X, bounds.Size.Z) * 1.15f;
            movingShadows.Add(new BlobShadow(new Vector3(bounds.Center.X, bounds.Min.Y, bounds.Center.Z), size));
        }
        return false;
    }

    /// <summary>Keeps track of how long the renderer has held still and merges it once it has settled.</summary>
    private bool TryMerge(DrawEntry entry, in Matrix4x4 world)
    {
        if (!entry.Known)
        {
            entry.Known = true;
            entry.Animated = IsAnimated(entry.Renderer.SceneObject);
            entry.Moved = false;
            entry.Capture(world, frame);
        }
        else if (!entry.Matches(world))
        {
            entry.Capture(world, frame);
            entry.Moved = true;
        }
        if (!StaticBatches.Settled(entry, frame))
        {
            return false;
        }
        statics.Join(entry);
        Park(entry, DrawState.Merged);
        if (entry.CastsShadow)
        {
            entry.ShadowIndex = mergedShadows.Count;
            mergedShadows.Add(entry.MergedShadow());
            mergedShadowOwners.Add(entry);
        }
        return true;
    }

    private void GatherOthers()
    {
        for (int i = 0; i < looks.Count; i++)
        {
            if (looks[i].castBlobShadow)
            {
                movingShadows.Add(new BlobShadow(looks[i].Transform.Position, looks[i].blobShadowSize));
            }
        }
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].positionCount > 1)
            {
                polylines.Add(lines[i]);
            }
        }
        for (int i = 0; i < particleSystems.Count; i++)
        {
            if (particleSystems[i].ParticleCount > 0)
            {
                particles.Add(particleSystems[i]);
            }
        }
    }

    /// <summary>Takes an active renderer out of the per-frame walk (the walk drops it from the list); its clean transform tells when it changes.</summary>
    private void Park(DrawEntry entry, DrawState state)
    {
        entry.ListIndex = -1;
        if (state == DrawState.Merged)
        {
            AddMerged(entry);
        }
        else
        {
            entry.State = state;
        }
        // The pose was just read, so it is clean: its next change passes the flag.
        entry.Renderer.Transform.WatchedByDrawList = true;
    }

    private void Unpark(DrawEntry entry)
    {
        if (entry.State == DrawState.Merged)
        {
            LeaveBatch(entry);
            RemoveMerged(entry);
        }
        AddTo(active, entry, DrawState.Active);
    }

    private void LeaveBatch(DrawEntry entry)
    {
        statics.Leave(entry);
        int index = entry.ShadowIndex;
        if (index < 0)
        {
            return;
        }
        int last = mergedShadows.Count - 1;
        mergedShadows[index] = mergedShadows[last];
        mergedShadowOwners[index] = mergedShadowOwners[last];
        mergedShadowOwners[index].ShadowIndex = index;
        mergedShadows.RemoveAt(last);
        mergedShadowOwners.RemoveAt(last);
        entry.ShadowIndex = -1;
    }

    private static void AddTo(List<DrawEntry> list, DrawEntry entry, DrawState state)
    {
        entry.State = state;
        entry.ListIndex = list.Count;
        list.Add(entry);
    }

    private static void RemoveFrom(List<DrawEntry> list, DrawEntry entry)
    {
        int last = list.Count - 1;
        var moved = list[last];
        list[entry.ListIndex] = moved;
        moved.ListIndex = entry.ListIndex;
        list.RemoveAt(last);
        entry.ListIndex = -1;
    }

    /// <summary>
    /// True under something that moves it by design (an animation controller, a rigid body or a navigation agent):
    /// such renderers never merge, however long they happen to stand still.
    /// </summary>
    private static bool IsAnimated(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is AnimationController or Physics.Rigidbody or Navigation.NavAgent)
                {
                    return true;
                }
            }
        }
        return false;
    }
}
