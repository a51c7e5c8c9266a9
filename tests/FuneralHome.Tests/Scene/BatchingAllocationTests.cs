using System.Numerics;
using Engine;
using Engine.Rendering;
using FuneralHome.Tests.Reliability;

namespace FuneralHome.Tests.SceneBuilding;

/// <summary>
/// The funeral home's renderers offered to the static batches frame after frame, as the window's renderer does: once
/// the grounds have filled up, graves filling and emptying and guests coming and going must not allocate there.
/// </summary>
public sealed class BatchingAllocationTests
{
    [Fact]
    public void SteadyPlayAllocatesNothingInTheBatches()
    {
        using var world = new PlayedWorld(seed: 7);
        world.AddAutopilot();
        var batches = new StaticBatches();
        var renderers = new List<(MeshRenderer Renderer, Matrix4x4 World)>(4096);
        // Two minutes of play: every batch has reached its working size.
        for (int i = 0; i < 7200; i++)
        {
            world.Host.Step();
            Offer(world.Scene, batches, renderers);
        }
        long bytes = 0;
        const int Frames = 1800;
        for (int i = 0; i < Frames; i++)
        {
            world.Host.Step();
            Gather(world.Scene, renderers);
            long before = GC.GetAllocatedBytesForCurrentThread();
            OfferGathered(batches, renderers);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(batches.MergedCount > 0);
        Assert.Equal(0, bytes / Frames);
    }

    private static void Offer(Scene scene, StaticBatches batches, List<(MeshRenderer, Matrix4x4)> renderers)
    {
        Gather(scene, renderers);
        OfferGathered(batches, renderers);
    }

    private static void OfferGathered(StaticBatches batches, List<(MeshRenderer Renderer, Matrix4x4 World)> renderers)
    {
        batches.BeginFrame();
        foreach (var (renderer, matrix) in renderers)
        {
            batches.Offer(renderer, matrix);
        }
        batches.EndFrame();
    }

    private static void Gather(Scene scene, List<(MeshRenderer, Matrix4x4)> renderers)
    {
        renderers.Clear();
        foreach (var root in scene.Roots)
        {
            if (!root.IsTemplate)
            {
                Visit(root, renderers);
            }
        }
    }

    private static void Visit(SceneObject o, List<(MeshRenderer, Matrix4x4)> renderers)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }
        foreach (var c in o.Components)
        {
            if (c is MeshRenderer { Enabled: true, IsDestroyed: false, mesh: not null } r && r.materials.Length > 0 && r.materials[0].Color.A >= 0.999f)
            {
                var matrix = r.Transform.LocalToWorld;
                if (!Bounds.CollapsesToLine(matrix))
                {
                    renderers.Add((r, matrix));
                }
            }
        }
        foreach (var child in o.Transform.Children)
        {
            Visit(child.SceneObject, renderers);
        }
    }
}
