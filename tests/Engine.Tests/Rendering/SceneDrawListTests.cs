/*
 * Tests how the draw list sorts renderers into single draws, see-through draws and merged static
 * batches, along with their blob shadows. A test adds boxes through Add, then calls Frames, which
 * steps the scene and collects the list for a fixed overhead view. The helpers OwnDraws, Shown and
 * ShadowCentres turn the collected frame into plain lists to compare. Timing is counted in frames
 * against the settle constants, so an extra Frames call can change which renderers are merged.
 * Collecting must follow the step, since the results describe the last collected frame.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>
/// The scene's draw list as a renderer uses it: a headless scene is stepped and, after each frame, asked what the
/// world draws through a camera high above that sees the whole ground.
/// </summary>
public class SceneDrawListTests
{
    /// <summary>
    /// At 60 units up, a 120° square view covers 60 · tan 60° ≈ 104 units to either side on the
    /// ground. Objects meant to be seen must stay inside that; the culling test uses x 500 to get
    /// outside.
    /// </summary>
    private static readonly Frustum WholeGround =
        Frustum.FromCamera(new Vector3(0f, 60f, 0f), MathX.LookRotation(-Vector3.UnitY, Vector3.UnitZ), 120f, 1f, 0.1f, 1000f);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so scene and batches start
    /// empty each time.
    /// </summary>
    private readonly Scene scene = new();
    private readonly Texture grass = Texture.Solid("Grass", Color.White);

    private SceneDrawList List => scene.DrawList;

    /// <summary>
    /// Batches without members are filtered out, because a batch may remain in the list after its
    /// last renderer has left.
    /// </summary>
    private IEnumerable<StaticBatch> Live => List.Statics.Batches.Where(b => b.MemberCount > 0);

    private MeshRenderer Add(string name, Vector3 position, Material material, Mesh? mesh = null, Transform? parent = null)
    {
        var r = MeshRenderer.CreatePrimitive(scene, name, PrimitiveShape.Box, material, parent);
        if (mesh is not null)
        {
            r.mesh = mesh;
        }
        // Sets the world position after parenting, so the given coordinates hold whatever the
        // parent's pose is.
        r.Transform.Position = position;
        return r;
    }

    /// <summary>Runs frames and returns the renderers drawn on their own (opaque) in the last one.</summary>
    private List<MeshRenderer> Frames(int count)
    {
        for (int f = 0; f < count; f++)
        {
            scene.Step(1f / 60f);
            // Collect sorts the stepped world into draws and batches, so it has to run once per
            // step for the settle counts to match the number of frames asked for.
            List.Collect(WholeGround, new Vector3(0f, 60f, 0f));
        }
        return [.. OwnDraws()];
    }

    private IEnumerable<MeshRenderer> OwnDraws()
    {
        // Copies into a fresh list, so a result kept by a test does not change when a later frame
        // is collected.
        var own = new List<MeshRenderer>();
        foreach (var item in List.Opaque)
        {
            own.Add(item.Renderer);
        }
        return own;
    }

    /// <summary>Every renderer the frame shows, counted once per way it is shown (on its own or in a batch).</summary>
    private List<MeshRenderer> Shown()
    {
        var shown = OwnDraws().ToList();
        foreach (var item in List.Transparent)
        {
            shown.Add(item.Renderer);
        }
        foreach (var batch in List.VisibleBatches)
        {
            // A renderer that is both drawn alone and still held by a visible batch appears twice
            // here, which is how the tests catch double drawing.
            shown.AddRange(batch.Members.Select(m => m.Renderer));
        }
        return shown;
    }

    private List<Vector3> ShadowCentres()
    {
        var centres = new List<Vector3>();
        var corners = List.Shadows.Positions;
        for (int q = 0; q < List.Shadows.Count; q++)
        {
            // Shadow q owns the four consecutive corners from q * 4, and their average is the
            // middle of the quad.
            centres.Add((corners[q * 4] + corners[(q * 4) + 1] + corners[(q * 4) + 2] + corners[(q * 4) + 3]) / 4f);
        }
        return centres;
    }

    [Fact]
    public void See_through_renderers_are_drawn_farthest_first_from_the_eye()
    {
        var glass = new Material("Glass", new Color(1f, 1f, 1f, 0.5f), grass);
        // From the eye at y 60 the distances are about 40, 60 and 50. The making order near, far,
        // middle matches neither sorting direction, so an unsorted list fails.
        var near = Add("Near", new Vector3(0f, 20f, 0f), glass);
        var far = Add("Far", new Vector3(2f, 0f, 0f), glass);
        var middle = Add("Middle", new Vector3(-2f, 10f, 0f), glass);

        Frames(2);

        var order = new List<MeshRenderer>();
        foreach (var item in List.Transparent)
        {
            order.Add(item.Renderer);
        }
        Assert.Equal([far, middle, near], order);
    }

    [Fact]
    public void Still_renderers_merge_after_settling_with_their_pose_colour_and_texture_offset_baked_in_and_leave_the_walk()
    {
        var red = new Material("Red", new Color(1f, 0f, 0f), grass) { MainTextureOffset = new Vector2(0.25f, 0f) };
        var a = Add("A", new Vector3(1f, 0f, 1f), red);
        var b = Add("B", new Vector3(3f, 0f, 1f), new Material("Blue", new Color(0f, 0f, 1f), grass));

        // One frame short of the settle count both boxes are still drawn alone; the next frame
        // merges them.
        Assert.Equal(2, Frames(StaticBatches.SettleFrames - 1).Count);
        Assert.Empty(Frames(1));
        // Merged renderers are no longer visited one by one each frame, which is the saving that
        // batching brings.
        Assert.Equal(0, List.ActiveCount);
        Assert.Equal(2, List.MergedCount);

        var batch = Assert.Single(Live);
        Assert.Same(batch, Assert.Single(List.VisibleBatches.ToArray()));
        // Red and Blue are different materials, yet they share a batch because the texture is the
        // same and the colour is written into the vertices.
        Assert.Same(grass, batch.Texture);
        Assert.Equal(2 * PrimitiveMeshes.Box.VertexCount, batch.VertexCount);
        Assert.Equal(2 * PrimitiveMeshes.Box.TriangleCount, batch.TriangleCount);
        var box = PrimitiveMeshes.Box;
        Assert.Equal(box.Vertices[0] + a.Transform.Position, batch.Positions[0]);
        Assert.Equal(box.Uv[0] + new Vector2(0.25f, 0f), batch.Uv[0]);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, batch.Colors[..4].ToArray());
        // The second box's vertices follow the first's, so this is the offset into the positions,
        // four times it into the colour bytes, and the amount added to its indices. Without that
        // addition the second box's triangles would draw the first box again.
        int second = box.VertexCount;
        Assert.Equal(box.Vertices[0] + b.Transform.Position, batch.Positions[second]);
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, batch.Colors.Slice(second * 4, 4).ToArray());
        Assert.Equal((ushort)(second + box.Triangles[0]), batch.Indices[box.Triangles.Length]);
        Assert.True(batch.Bounds.Contains(a.Transform.Position) && batch.Bounds.Contains(b.Transform.Position));
    }

    public static TheoryData<string> Changes => ["own pose", "parent pose", "mesh", "material in place", "material colour", "see-through"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_merged_renderer_that_changes_leaves_its_batch_on_the_next_frame(string change)
    {
        var material = new Material("Stone", Color.White, grass);
        var holder = scene.CreateObject("Holder");
        var changing = Add("Changing", Vector3.Zero, material, parent: holder.Transform);
        Add("Still", Vector3.UnitX, material);
        Frames(StaticBatches.SettleFrames);
        Assert.Equal(2, Live.Single().MemberCount);
        // Remembered so that the rebuild can be detected: the version has to rise when the batch's
        // contents change.
        int version = Live.Single().Version;

        switch (change)
        {
            case "own pose":
                changing.Transform.Position = new Vector3(0f, 1f, 0f);
                break;
            case "parent pose":
                // Only the parent is written to, so the child's change has to be noticed through
                // its world pose.
                holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
                break;
            case "mesh":
                changing.mesh = PrimitiveMeshes.Sphere;
                break;
            case "material in place":
                // Writes an array element without assigning materials itself, so the change cannot
                // be caught by a setter on the renderer.
                changing.materials[0] = new Material("Moss", new Color(0.2f, 0.6f, 0.2f), grass);
                break;
            case "material colour":
                // Shared by both: both leave.
                material.Color = new Color(0.5f, 0.5f, 0.5f);
                break;
            case "see-through":
                changing.materials = [new Material("Glass", new Color(1f, 1f, 1f, 0.5f), grass)];
                break;
        }
        var own = Frames(1);

        Assert.DoesNotContain(changing, Live.SelectMany(l => l.Members).Select(m => m.Renderer));
        // Exactly one entry means the renderer was neither lost nor drawn both alone and from its
        // old batch during the change.
        Assert.Single(Shown(), r => r == changing);
        // After the shared colour change both renderers have left and no live batch remains, so
        // this check then passes on an empty sequence.
        Assert.True(Live.All(l => l.Version > version));
        // The colour change sends both users of the material back to single draws. A see-through
        // renderer moves to the transparent list instead, leaving no opaque single draw; in the
        // other cases just the changed one is alone.
        int alone = change switch
        {
            "material colour" => 2,
            "see-through" => 0,
            _ => 1,
        };
        Assert.Equal(alone, own.Count);
    }

    [Fact]
    public void A_moved_renderer_rejoins_only_after_holding_the_longer_moved_spell_and_setting_the_same_values_again_keeps_it()
    {
        var material = new Material("Stone", Color.White, grass);
        var moving = Add("Moving", Vector3.Zero, material);
        Add("Still", Vector3.UnitX, material);
        Frames(StaticBatches.SettleFrames);
        int version = Live.Single().Version;

        // Same values again: a version bump, no change that shows.
        material.Color = Color.White;
        moving.Transform.Position = moving.Transform.Position;
        Assert.Empty(Frames(1));
        // An unchanged version shows that the batch was not rebuilt for writes that leave the
        // values equal.
        Assert.Equal(version, Live.Single().Version);
        Assert.Equal(0, List.ActiveCount);

        moving.Transform.Position = new Vector3(0f, 1f, 0f);
        Assert.Equal([moving], Frames(1));
        // The frame of the change counts as the first settled one; having moved, it must hold longer than a newcomer.
        Assert.Equal([moving], Frames(StaticBatches.MovedSettleFrames - 2));
        // The frames since the move add up to 1 + (MovedSettleFrames - 2) + 1, so the renderer
        // rejoins exactly on frame MovedSettleFrames.
        Assert.Empty(Frames(1));
        Assert.Equal(2, Live.Single().MemberCount);
    }

    public static TheoryData<string> Removals => ["disabled", "object hidden", "parent hidden", "destroyed"];

    [Theory]
    [MemberData(nameof(Removals))]
    public void A_renderer_no_longer_live_leaves_its_batch_at_once_and_comes_back_when_live_again(string removal)
    {
        var material = new Material("Stone", Color.White, grass);
        var holder = scene.CreateObject("Holder");
        var leaving = Add("Leaving", Vector3.Zero, material, parent: holder.Transform);
        Add("Shown", Vector3.UnitX, material);
        Frames(StaticBatches.SettleFrames);

        // Pairs each removal with its undo. Destruction has none, so its action does nothing and
        // the renderer is expected to stay away.
        Action back = removal switch
        {
            "disabled" => () => leaving.Enabled = true,
            "object hidden" => () => leaving.SceneObject.SetActive(true),
            "parent hidden" => () => holder.SetActive(true),
            _ => () => { }
            ,
        };
        switch (removal)
        {
            case "disabled":
                leaving.Enabled = false;
                break;
            case "object hidden":
                leaving.SceneObject.SetActive(false);
                break;
            case "parent hidden":
                holder.SetActive(false);
                break;
            default:
                scene.Destroy(leaving.SceneObject);
                break;
        }
        Frames(1);
        // A single frame is enough for the leaver to go, while the other member stays merged
        // rather than being released with it.
        Assert.Equal(1, Live.Single().MemberCount);
        Assert.Equal(1, List.Statics.MergedCount);
        Assert.DoesNotContain(leaving, Shown());

        back();
        Frames(1);
        // Counts appearances without caring whether the returned renderer is drawn alone or
        // merged, as long as it shows once.
        Assert.Equal(removal == "destroyed" ? 0 : 1, Shown().Count(r => r == leaving));
    }

    [Fact]
    public void A_zero_scale_hides_a_renderer_and_its_shadow_until_it_grows_back()
    {
        var material = new Material("Stone", Color.White, grass);
        var flower = Add("Flower", new Vector3(2f, 0f, 2f), material);
        flower.castBlobShadow = true;
        flower.Transform.LocalScale = Vector3.Zero;
        Frames(3);
        Assert.DoesNotContain(flower, Shown());
        // A collapsed renderer is also dropped from the frame-by-frame walk, yet it must be picked
        // up again in the first frame after its scale grows.
        Assert.Equal(0, List.ActiveCount);
        Assert.Equal(0, List.Shadows.Count);

        flower.Transform.LocalScale = Vector3.One;
        Frames(1);
        Assert.Contains(flower, Shown());
        Assert.Equal(1, List.Shadows.Count);
    }

    [Fact]
    public void Shadows_follow_moving_and_merged_renderers_and_fade_with_height()
    {
        var material = new Material("Stone", Color.White, grass);
        var walker = Add("Walker", new Vector3(-4f, 0f, 0f), material);
        walker.castBlobShadow = true;
        walker.blobShadowSize = 1f;
        var stone = Add("Stone", new Vector3(4f, 0.5f, 0f), material);
        stone.castBlobShadow = true;
        stone.blobShadowSize = 1f;
        for (int f = 0; f < StaticBatches.SettleFrames; f++)
        {
            // Moving a little every frame keeps the walker from settling, so it stays a single
            // draw while the stone merges.
            walker.Transform.Position += new Vector3(0f, 0f, 0.05f);
            Frames(1);
            // The shadow takes x and z from its caster but lies at the fixed Lift height, whatever
            // the caster's own y is.
            Assert.Contains(ShadowCentres(), c => Vector3.Distance(c, walker.Transform.Position with { Y = BlobShadows.Lift }) < 1e-4f);
        }
        Assert.Equal([walker], OwnDraws());
        // The stone is merged by now and still has its shadow, so shadows do not depend on being
        // drawn alone.
        Assert.Equal(2, List.Shadows.Count);

        stone.Transform.Position = new Vector3(6f, 0.5f, 0f);
        Frames(1);
        Assert.Contains(ShadowCentres(), c => Vector3.Distance(c, new Vector3(6f, BlobShadows.Lift, 0f)) < 1e-4f);
        // The old place must be empty as well; otherwise a stale shadow could remain beside the
        // new one.
        Assert.DoesNotContain(ShadowCentres(), c => Vector3.Distance(c, new Vector3(4f, BlobShadows.Lift, 0f)) < 1e-4f);

        walker.Transform.Position = new Vector3(-4f, BlobShadows.FadeHeight + 1f, 0f);
        Frames(1);
        // Above FadeHeight the walker's shadow is dropped altogether, leaving the stone's.
        Assert.Equal(1, List.Shadows.Count);
    }

    [Fact]
    public void Over_many_frames_of_changes_each_visible_renderer_is_drawn_exactly_once()
    {
        // A fixed seed repeats the same sequence of changes, so a failure can be reproduced.
        var random = new Random(3);
        var materials = new[] { new Material("A", Color.White, grass), new Material("B", Color.White, Texture.Solid("Dirt", Color.Black)) };
        var renderers = Enumerable.Range(0, 40).Select(i => Add("R" + i, new Vector3(i % 8 * 2f, 0f, i / 8 * 2f), materials[i % 2])).ToList();
        Frames(StaticBatches.SettleFrames);
        for (int f = 0; f < 900; f++)
        {
            var r = renderers[random.Next(renderers.Count)];
            // One frame in three makes a change, giving at most 300 in 900 frames. Even if one
            // renderer got all the upward moves it would rise 30 units, still below the camera at
            // 60 and in view.
            switch (f % 3 == 0 ? random.Next(4) : -1)
            {
                case 0:
                    r.Transform.Position += Vector3.UnitY * 0.1f;
                    break;
                case 1:
                    r.Enabled = !r.Enabled;
                    break;
                case 2:
                    r.Transform.LocalScale = r.Transform.LocalScale == Vector3.Zero ? Vector3.One : Vector3.Zero;
                    break;
                case 3:
                    r.materials = [materials[random.Next(2)]];
                    break;
                default:
                    break;
            }
            Frames(1);
            var expected = renderers.Where(x => x.Enabled && x.Transform.LocalScale != Vector3.Zero).OrderBy(x => x.Name);
            // Names are unique, so sorting both sides by name compares them without regard to
            // drawing order, and a missing or doubled renderer breaks the match.
            Assert.Equal(expected, Shown().OrderBy(x => x.Name));
        }
        // Guards against the loop passing merely because nothing was merged.
        Assert.True(List.MergedCount > 0);
    }

    [Fact]
    public void Batches_split_by_texture_lighting_and_ground_cell_and_never_pass_the_index_limit()
    {
        var other = Texture.Solid("Other", Color.White);
        int count = 0;
        void Count(MeshRenderer _) => count++;
        // The first four differ by texture, lighting or distance across the ground, so they need
        // four batches; the heavy spheres must add at least one more.
        Count(Add("Grass", Vector3.Zero, new Material("A", Color.White, grass)));
        Count(Add("Other", Vector3.UnitX, new Material("B", Color.White, other)));
        Count(Add("Unlit", Vector3.UnitZ, new Material("C", Color.White, grass) { Unlit = true }));
        Count(Add("Far", new Vector3(40f, 0f, 0f), new Material("D", Color.White, grass)));
        var big = PrimitiveMeshes.CreateSphere(0.5f, 96, 96);
        for (int i = 0; i < 8; i++)
        {
            Count(Add("Big" + i, new Vector3(-3f, 0f, i), new Material("E", Color.White, other), big));
        }
        Frames(StaticBatches.SettleFrames);

        Assert.True(Live.Count() >= 5);
        // Indices are stored as 16-bit values, so a batch with too many vertices could not address
        // them; a full batch has to give way to another.
        Assert.All(Live, b => Assert.True(b.VertexCount <= StaticBatches.MaxVertices));
        // Splitting must not leave anyone out: the merged count equals the number of renderers
        // added.
        Assert.Equal(count, List.Statics.MergedCount);
    }

    [Fact]
    public void See_through_dynamic_and_animated_renderers_are_never_merged()
    {
        var rig = scene.CreateObject("Rig");
        // The controller sits on the parent, so the limb has to be excluded because of what is
        // above it.
        rig.AddComponent<Engine.Animation.AnimationController>();
        Add("Limb", Vector3.UnitZ, new Material("Skin", Color.White, grass), parent: rig.Transform);
        var body = Add("Crate", -Vector3.UnitX, new Material("Wood", Color.White, grass));
        body.SceneObject.AddComponent<Engine.Physics.Rigidbody>();
        var walker = Add("Walker", -Vector3.UnitZ, new Material("Cloth", Color.White, grass));
        walker.SceneObject.AddComponent<Engine.Navigation.NavAgent>();
        Add("Glass", Vector3.Zero, new Material("Glass", new Color(1f, 1f, 1f, 0.5f), grass));
        // Marks a clone, because the primitive box mesh is shared and marking it would affect the
        // other boxes.
        var dynamic = PrimitiveMeshes.Box.Clone("Rebuilt");
        dynamic.MarkDynamic();
        Add("Rebuilt", Vector3.UnitX, new Material("Stone", Color.White, grass), dynamic);

        Frames(StaticBatches.SettleFrames * 2);
        // Limb, crate, walker and rebuilt mesh stay single draws after twice the settling time;
        // the glass is counted in the transparent list.
        Assert.Equal(4, OwnDraws().Count());
        Assert.Single(List.Transparent.ToArray());
        Assert.Empty(Live);
    }

    [Fact]
    public void Off_screen_renderers_and_batches_are_left_out_and_turning_batching_off_draws_everyone_alone()
    {
        var material = new Material("Stone", Color.White, grass);
        Add("Near", Vector3.Zero, material);
        Add("Far", new Vector3(500f, 0f, 0f), material);
        Assert.Single(Frames(1));
        Frames(StaticBatches.SettleFrames);
        Assert.Single(List.VisibleBatches.ToArray());
        // The far box merges although it is out of view. The distance puts the two in separate
        // batches, so one can be culled without the other.
        Assert.Equal(2, Live.Count());

        // Collects again without a step, so turning batching off has to dissolve the batches
        // within the same call. The far box is still culled, which leaves one single draw.
        List.Collect(WholeGround, Vector3.Zero, batchStatics: false);
        Assert.Single(OwnDraws());
        Assert.Empty(Live);
    }
}
