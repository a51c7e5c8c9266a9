namespace Engine.Rendering;

/// <summary>
/// Opaque meshes that have stopped changing, merged into a few world-space meshes, one per texture, lighting and
/// ground cell, so a backend draws a handful of batches instead of hundreds of renderers. The scene's draw list
/// decides who joins (a renderer whose pose, mesh and material have held for <see cref="SettleFrames"/> frames, or
/// <see cref="MovedSettleFrames"/> once it has changed) and takes a renderer out the frame it changes or stops
/// being drawn. Colours and texture offsets are baked into the vertices.
/// </summary>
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

    private readonly Dictionary<BatchKey, StaticBatch> byKey = [];
    private readonly List<StaticBatch> batches = [];

    /// <summary>Every batch made so far; some may be empty after their members left.</summary>
    public IReadOnlyList<StaticBatch> Batches => batches;

    /// <summary>Renderers currently drawn by a batch.</summary>
    public int MergedCount { get; private set; }

    /// <summary>True once <paramref name="entry"/> has held still long enough and may be merged.</summary>
    internal static bool Settled(DrawEntry entry, int frame) =>
        entry.CanMerge && frame - entry.ChangedAt + 1 >= (entry.Moved ? MovedSettleFrames : SettleFrames);

    internal void Join(DrawEntry entry)
    {
        var center = entry.Bounds.Center;
        var key = new BatchKey(entry.Texture, entry.Unlit, (int)MathF.Floor(center.X / CellSize), (int)MathF.Floor(center.Z / CellSize), 0);
        while (true)
        {
            if (!byKey.TryGetValue(key, out var batch))
            {
                batch = new StaticBatch(entry.Texture, entry.Unlit);
                byKey.Add(key, batch);
                batches.Add(batch);
            }
            if (batch.VertexCount + entry.Mesh!.VertexCount <= MaxVertices)
            {
                batch.Add(entry);
                MergedCount++;
                return;
            }
            key = key with { Part = key.Part + 1 };
        }
    }

    internal void Leave(DrawEntry entry)
    {
        if (entry.Batch is { } batch)
        {
            batch.Remove(entry);
            MergedCount--;
        }
    }

    /// <summary>Rebuilds every batch whose members changed since it was last built.</summary>
    internal void RebuildChanged()
    {
        for (int i = 0; i < batches.Count; i++)
        {
            if (batches[i].Dirty)
            {
                batches[i].Rebuild();
            }
        }
    }

    private readonly record struct BatchKey(Texture? Texture, bool Unlit, int CellX, int CellZ, int Part);
}
