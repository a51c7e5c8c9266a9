/*
 * Drives the static batches directly, with no camera or draw list between, and checks what they
 * merge, turn down and release. Each frame that Frames runs is a BeginFrame, one Offer for each
 * renderer in the drawn list, and an EndFrame; a refused offer means the caller draws that
 * renderer itself. Add places a box in the scene and enters it in the drawn list, so taking it off
 * that list is how a test hides it. The tests then read the live batches for members, versions and
 * baked vertex data.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>
/// The batches as a renderer drives them: every frame it offers each drawn opaque renderer, and draws itself only
/// those the batches turn down.
/// </summary>
public class StaticBatchesTests
{
    /// <summary>
    /// Just holds the objects; it is not stepped here, so poses change through the tests alone.
    /// </summary>
    private readonly Scene scene = new();
    private readonly StaticBatches batches = new();
    /// <summary>
    /// Offered from first to last each frame, which also decides whose vertices come first in a
    /// batch.
    /// </summary>
    private readonly List<MeshRenderer> drawn = [];
    private readonly Texture grass = Texture.Solid("Grass", Color.White);

    private MeshRenderer Add(string name, Vector3 position, Material material, Mesh? mesh = null)
    {
        var r = MeshRenderer.CreatePrimitive(scene, name, PrimitiveShape.Box, material);
        if (mesh is not null)
        {
            r.mesh = mesh;
        }
        r.Transform.Position = position;
        drawn.Add(r);
        return r;
    }

    /// <summary>Runs frames and returns the renderers the caller still has to draw itself in the last one.</summary>
    private List<MeshRenderer> Frames(int count)
    {
        var own = new List<MeshRenderer>();
        for (int f = 0; f < count; f++)
        {
            // Emptied each frame, so the result covers the last frame alone; a count of zero gives
            // an empty list.
            own.Clear();
            batches.BeginFrame();
            foreach (var r in drawn)
            {
                // The matrix is read anew at each offer, which lets a moved renderer be noticed in
                // the same frame.
                if (!batches.Offer(r, r.Transform.LocalToWorld))
                {
                    own.Add(r);
                }
            }
            // Closes the frame once all offers are in; a member that was not offered since
            // BeginFrame is out of its batch by now.
            batches.EndFrame();
        }
        return own;
    }

    /// <summary>
    /// Skips batches without members, and is evaluated anew at each use.
    /// </summary>
    private IEnumerable<StaticBatch> Live => batches.Batches.Where(b => b.MemberCount > 0);

    [Fact]
    public void Still_renderers_merge_after_settling_with_their_pose_colour_and_texture_offset_baked_in()
    {
        var red = new Material("Red", new Color(1f, 0f, 0f), grass) { MainTextureOffset = new Vector2(0.25f, 0f) };
        var a = Add("A", new Vector3(1f, 0f, 1f), red);
        var b = Add("B", new Vector3(3f, 0f, 1f), new Material("Blue", new Color(0f, 0f, 1f), grass));

        // Both offers are refused up to one frame before settling, and accepted on the next.
        Assert.Equal(2, Frames(StaticBatches.SettleFrames - 1).Count);
        Assert.Empty(Frames(1));

        var batch = Assert.Single(Live);
        Assert.Same(grass, batch.Texture);
        Assert.Equal(2 * PrimitiveMeshes.Box.VertexCount, batch.VertexCount);
        Assert.Equal(2 * PrimitiveMeshes.Box.TriangleCount, batch.TriangleCount);
        var box = PrimitiveMeshes.Box;
        Assert.Equal(box.Vertices[0] + a.Transform.Position, batch.Positions[0]);
        Assert.Equal(box.Uv[0] + new Vector2(0.25f, 0f), batch.Uv[0]);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, batch.Colors[..4].ToArray());
        int second = box.VertexCount;
        // The second box's vertices begin where the first one's end, with its own position added
        // to each.
        Assert.Equal(box.Vertices[0] + b.Transform.Position, batch.Positions[second]);
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, batch.Colors.Slice(second * 4, 4).ToArray());
        // Its indices follow the first box's and are raised by that box's vertex count, to keep
        // pointing at its own corners.
        Assert.Equal((ushort)(second + box.Triangles[0]), batch.Indices[box.Triangles.Length]);
        Assert.True(batch.Bounds.Contains(a.Transform.Position) && batch.Bounds.Contains(b.Transform.Position));
    }

    [Fact]
    public void A_change_takes_the_renderer_out_at_once_and_it_rejoins_only_after_holding_the_longer_moved_spell()
    {
        var material = new Material("Stone", Color.White, grass);
        var moving = Add("Moving", Vector3.Zero, material);
        Add("Still", Vector3.UnitX, material);
        Frames(StaticBatches.SettleFrames);
        int version = Live.Single().Version;

        moving.Transform.Position = new Vector3(0f, 1f, 0f);
        Assert.Equal([moving], Frames(1));
        var batch = Live.Single();
        Assert.Equal(1, batch.MemberCount);
        Assert.True(batch.Version > version);
        // The vertices of the box that left must be gone from the batch, not just its membership.
        Assert.Equal(PrimitiveMeshes.Box.VertexCount, batch.VertexCount);

        // The frame of the change counts as the first settled one; having moved, it must hold longer than a newcomer.
        Assert.Equal([moving], Frames(StaticBatches.MovedSettleFrames - 2));
        // The move's frame, the MovedSettleFrames - 2 after it and this one add up to
        // MovedSettleFrames.
        Assert.Empty(Frames(1));
        Assert.Equal(2, Live.Single().MemberCount);
    }

    [Fact]
    public void Colour_changes_count_but_setting_the_same_values_again_does_not()
    {
        var material = new Material("Stone", Color.White, grass);
        Add("A", Vector3.Zero, material);
        Frames(StaticBatches.SettleFrames);
        int version = Live.Single().Version;

        material.Color = Color.White;
        var r = drawn[0];
        // Assigning an equal value must not count as a change, so the batch keeps its version.
        r.Transform.Position = r.Transform.Position;
        Assert.Empty(Frames(1));
        Assert.Equal(version, Live.Single().Version);

        material.Color = new Color(0.5f, 0.5f, 0.5f);
        Assert.Single(Frames(1));
        // The batch had one member, so its leaving empties the batch.
        Assert.Empty(Live);
    }

    /// <summary>
    /// Hiding needs no call of its own: the batches work it out from the missing offer, and the
    /// remaining box stays merged.
    /// </summary>
    [Fact]
    public void A_renderer_no_longer_offered_leaves_its_batch_that_frame()
    {
        var material = new Material("Stone", Color.White, grass);
        var hidden = Add("Hidden", Vector3.Zero, material);
        Add("Shown", Vector3.UnitX, material);
        Frames(StaticBatches.SettleFrames);

        drawn.Remove(hidden);
        Frames(1);
        Assert.Equal(1, Live.Single().MemberCount);
        Assert.Equal(1, batches.MergedCount);
    }

    [Fact]
    public void Batches_split_by_texture_lighting_and_ground_cell_and_never_pass_the_index_limit()
    {
        var other = Texture.Solid("Other", Color.White);
        Add("Grass", Vector3.Zero, new Material("A", Color.White, grass));
        Add("Other", Vector3.UnitX, new Material("B", Color.White, other));
        Add("Unlit", Vector3.UnitZ, new Material("C", Color.White, grass) { Unlit = true });
        Add("Far", new Vector3(100f, 0f, 0f), new Material("D", Color.White, grass));
        // Eight finely divided spheres with one texture and lighting load many vertices into the
        // same area, to press against MaxVertices.
        var big = PrimitiveMeshes.CreateSphere(0.5f, 96, 96);
        for (int i = 0; i < 8; i++)
        {
            Add("Big" + i, new Vector3(-3f, 0f, i), new Material("E", Color.White, other), big);
        }
        Frames(StaticBatches.SettleFrames);

        // A lower bound, so the test does not fix how the spheres are shared out among batches.
        Assert.True(Live.Count() >= 5);
        Assert.All(Live, b => Assert.True(b.VertexCount <= StaticBatches.MaxVertices));
        // Every renderer offered has been merged, whichever batch took it.
        Assert.Equal(drawn.Count, batches.MergedCount);
    }

    [Fact]
    public void See_through_dynamic_and_animated_renderers_are_never_merged()
    {
        var rig = scene.CreateObject("Rig");
        rig.AddComponent<Engine.Animation.AnimationController>();
        // Parented after it was made; the controller on the rig above it must still keep it out.
        Add("Limb", Vector3.UnitZ, new Material("Skin", Color.White, grass)).Transform.SetParent(rig.Transform);
        var body = Add("Crate", -Vector3.UnitX, new Material("Wood", Color.White, grass));
        body.SceneObject.AddComponent<Engine.Physics.Rigidbody>();
        var walker = Add("Walker", -Vector3.UnitZ, new Material("Cloth", Color.White, grass));
        walker.SceneObject.AddComponent<Engine.Navigation.NavAgent>();
        Add("Glass", Vector3.Zero, new Material("Glass", new Color(1f, 1f, 1f, 0.5f), grass));
        var dynamic = PrimitiveMeshes.Box.Clone("Rebuilt");
        // Marks a clone, leaving the shared box mesh as it is.
        dynamic.MarkDynamic();
        Add("Rebuilt", Vector3.UnitX, new Material("Stone", Color.White, grass), dynamic);

        // Twice the settling time rules out a late merge. All five are refused, the glass
        // included, since offering makes no separate list for see-through renderers.
        Assert.Equal(5, Frames(StaticBatches.SettleFrames * 2).Count);
        Assert.Empty(Live);
    }
}
