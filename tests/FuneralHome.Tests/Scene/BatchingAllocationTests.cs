using System.Numerics;
using Engine;
using Engine.Rendering;
using FuneralHome.Tests.Reliability;

namespace FuneralHome.Tests.SceneBuilding;

/// <summary>
/// The funeral home's draw list collected frame after frame, as the window's renderer does: once the grounds have
/// filled up, graves filling and emptying and guests coming and going must not allocate there, and what stands still
/// must be parked out of the per-frame walk.
/// </summary>
// Runs alone: over thousands of frames the thread's allocation count picked up a few kilobytes that no line of the
// walk allocated whenever other tests were churning the heap beside it.
[Collection(HeapMeasuringCollection.Name)]
public sealed class BatchingAllocationTests
{
    // High above the grounds, looking down: every renderer is in view, so every batch is built and every shadow laid.
    private static readonly Frustum WholeGrounds =
        Frustum.FromCamera(new Vector3(0f, 80f, 0f), MathX.LookRotation(-Vector3.UnitY, Vector3.UnitZ), 120f, 1f, 0.1f, 1000f);

    [Fact]
    public void SteadyPlayAllocatesNothingInTheDrawList()
    {
        using var world = new PlayedWorld(seed: 7);
        world.AddAutopilot();
        var list = world.Scene.DrawList;
        var eye = new Vector3(0f, 80f, 0f);
        // Two minutes of play: every batch has reached its working size.
        for (int i = 0; i < 7200; i++)
        {
            world.Host.Step();
            list.Collect(WholeGrounds, eye);
        }
        long bytes = 0;
        const int Frames = 1800;
        for (int i = 0; i < Frames; i++)
        {
            world.Host.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            list.Collect(WholeGrounds, eye);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // What stays in the walk is mostly the guests, whose parts are animated and never merge.
        Assert.True(list.MergedCount > 50, $"{list.MergedCount} merged, {list.ActiveCount} walked every frame");
        Assert.True(list.Shadows.Count > 0);
        Assert.Equal(0, bytes / Frames);
    }
}
