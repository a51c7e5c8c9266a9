using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Animation;

namespace Engine.Rendering;

/// <summary>
/// Merges opaque meshes that have stopped changing into a few world-space meshes, one per texture, lighting and
/// ground cell, so a backend draws a handful of batches instead of hundreds of renderers. A renderer joins once its
/// pose, mesh and material have held for <see cref="SettleFrames"/> frames (<see cref="MovedSettleFrames"/> once it has
/// changed), and leaves (its batch rebuilt) the frame any of them changes or it is no longer drawn. Renderers under an
/// animation controller, rigid body or navigation agent never join. Colours and texture offsets are baked into the vertices.
/// </summary>
/// <remarks>
/// Call <see cref="BeginFrame"/>, then <see cref="Offer"/> for every opaque renderer that would be drawn, then
/// <see cref="EndFrame"/> before drawing <see cref="Batches"/>. Steady frames allocate nothing.
/// </remarks>
public sealed class StaticBatches
{
    /// <summary>Frames a renderer must stay unchanged before it is merged (a second at 60 frames per second).</summary>
    public const int SettleFrames = 60;

    /// <summary>
    /// Frames a renderer that has changed since it was first seen must then hold: things that stop for a moment
    /// (a carried box set down, a walker pausing) would otherwise join a batch and leave it again soon after.
    /// </summary>
    public const int MovedSettleFrames = 600;

    /// <summary>Most vertices in one batch: backends index with 16 bits.</summary>
    public const int MaxVertices = ushort.MaxValue;

    private const float CellSize = 12f;
    private const int PurgeEveryFrames = 300;

    private readonly Dictionary<MeshRenderer, Member> members = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<BatchKey, StaticBatch> byKey = [];
    private readonly List<StaticBatch> batches = [];
    private readonly List<MeshRenderer> purge = [];
    private readonly Stack<Member> spare = [];
    private int frame;

    /// <summary>Every batch made so far; some may be empty after their members left.</summary>
    public IReadOnlyList<StaticBatch> Batches => batches;

    /// <summary>Renderers currently drawn by a batch.</summary>
    public int MergedCount { get; private set; }

    public void BeginFrame() => frame++;

    /// <summary>
    /// Tells the batches that <paramref name="renderer"/> is drawn this frame with world matrix <paramref name="world"/>.
    /// True when a batch draws it, so the caller must not.
    /// </summary>
    public bool Offer(MeshRenderer renderer, in Matrix4x4 world)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ref var member = ref CollectionsMarshal.GetValueRefOrAddDefault(members, renderer, out bool known);
        if (!known || member is null)
        {
            member = spare.Count > 0 ? spare.Pop() : new Member();
            member.Animated = IsAnimated(renderer.SceneObject);
            member.Moved = false;
            member.Capture(renderer, world, frame);
        }
        else if (!member.Matches(renderer, world))
        {
            Leave(member);
            member.Capture(renderer, world, frame);
            member.Moved = true;
        }
        member.LastSeen = frame;
        if (member.Batch is not null)
        {
            return true;
        }
        if (frame - member.ChangedAt + 1 < (member.Moved ? MovedSettleFrames : SettleFrames) || !member.CanMerge)
        {
            return false;
        }
        Join(member);
        return true;
    }

    /// <summary>Drops renderers that were not offered this frame and rebuilds every batch that changed.</summary>
    public void EndFrame()
    {
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            var list = batch.Members;
            for (int m = list.Count - 1; m >= 0; m--)
            {
                if (list[m].LastSeen != frame)
                {
                    Leave(list[m]);
                }
            }
            if (batch.Dirty)
            {
                batch.Rebuild();
            }
        }
        if (frame % PurgeEveryFrames == 0)
        {
            Purge();
        }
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

    private void Join(Member member)
    {
        var center = member.Bounds.Center;
        var key = new BatchKey(member.Texture, member.Unlit, (int)MathF.Floor(center.X / CellSize), (int)MathF.Floor(center.Z / CellSize), 0);
        while (true)
        {
            if (!byKey.TryGetValue(key, out var batch))
            {
                batch = new StaticBatch(member.Texture, member.Unlit);
                byKey.Add(key, batch);
                batches.Add(batch);
            }
            if (batch.VertexCount + member.Mesh!.VertexCount <= MaxVertices)
            {
                batch.Add(member);
                MergedCount++;
                return;
            }
            key = key with { Part = key.Part + 1 };
        }
    }

    private void Leave(Member member)
    {
        if (member.Batch is { } batch)
        {
            batch.Remove(member);
            MergedCount--;
        }
    }

    /// <summary>Forgets renderers not drawn for a while (destroyed or long hidden), so the table does not grow without end.</summary>
    private void Purge()
    {
        purge.Clear();
        foreach (var (renderer, member) in members)
        {
            if (frame - member.LastSeen > PurgeEveryFrames)
            {
                purge.Add(renderer);
            }
        }
        foreach (var renderer in purge)
        {
            // Kept for the renderers made later, so objects that come and go do not allocate here.
            members.Remove(renderer, out var member);
            member!.Mesh = null;
            member.Material = null;
            member.Texture = null;
            member.Transform = null;
            spare.Push(member);
        }
        purge.Clear();
    }

    private readonly record struct BatchKey(Texture? Texture, bool Unlit, int CellX, int CellZ, int Part);

    /// <summary>What a renderer looked like when last offered.</summary>
    internal sealed class Member
    {
        public Mesh? Mesh;
        public int MeshVersion;
        public Material? Material;
        public int MaterialVersion;
        public Color Color;
        public Texture? Texture;
        public Vector2 Offset;
        public Vector2 Scale;
        public bool Unlit;
        public Transform? Transform;
        public int TransformVersion;
        public Matrix4x4 World;
        public Bounds Bounds;
        public int ChangedAt;
        public int LastSeen;
        public StaticBatch? Batch;
        public int Index;
        public bool Animated;
        public bool Moved;

        public bool CanMerge => !Animated && Mesh is { IsDynamic: false, VertexCount: > 0 and <= MaxVertices } && Color.A >= 0.999f;

        public void Capture(MeshRenderer renderer, in Matrix4x4 world, int frame)
        {
            Mesh = renderer.mesh;
            MeshVersion = Mesh?.Version ?? 0;
            Transform = renderer.Transform;
            TransformVersion = Transform.WorldVersion;
            World = world;
            Bounds = Mesh is null ? default : Mesh.Bounds.TransformedBy(world);
            Material = renderer.materials.Length > 0 ? renderer.materials[0] : null;
            CaptureMaterial();
            ChangedAt = frame;
        }

        /// <summary>True when nothing that shows has changed; version bumps that set the same values again still match.</summary>
        public bool Matches(MeshRenderer renderer, in Matrix4x4 world)
        {
            var material = renderer.materials.Length > 0 ? renderer.materials[0] : null;
            if (!ReferenceEquals(renderer.mesh, Mesh) || Mesh?.Version != MeshVersion || !ReferenceEquals(material, Material))
            {
                return false;
            }
            if (material is not null && material.Version != MaterialVersion)
            {
                if (material.Color != Color || !ReferenceEquals(material.MainTexture, Texture) || material.MainTextureOffset != Offset
                    || material.MainTextureScale != Scale || material.Unlit != Unlit)
                {
                    return false;
                }
                MaterialVersion = material.Version;
            }
            int version = Transform!.WorldVersion;
            if (version != TransformVersion)
            {
                if (world != World)
                {
                    return false;
                }
                TransformVersion = version;
            }
            return true;
        }

        private void CaptureMaterial()
        {
            if (Material is null)
            {
                (MaterialVersion, Color, Texture, Offset, Scale, Unlit) = (0, Color.White, null, Vector2.Zero, Vector2.One, false);
                return;
            }
            MaterialVersion = Material.Version;
            Color = Material.Color;
            Texture = Material.MainTexture;
            Offset = Material.MainTextureOffset;
            Scale = Material.MainTextureScale;
            Unlit = Material.Unlit;
        }
    }
}
