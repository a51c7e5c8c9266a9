/*
 * Checks the scene explorer, which lists objects, selects them, edits marked fields from text,
 * exports those edits and runs marked actions. The tests go through scene.Debug.Explorer and look
 * for the effect elsewhere: in gizmo primitives, physics rays, a component's movement or a second
 * scene. An edit travels from text through TrySet into the live component and is counted, and
 * ExportJson then writes the edits in a form ApplyJson can use on a scene with the same objects.
 * Mover offers one field for each kind of value under test, plus two actions.
 */
using System.Numerics;
using Engine.Debugging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tests.Core;

namespace Engine.Tests.Debugging;

public class ExplorerTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Single throws when the name is missing or appears twice, so a renamed field fails here and
    /// not in a later assertion.
    /// </summary>
    private static ExplorerField Field(Explorer explorer, Component c, string name) =>
        explorer.FieldsOf(c).Single(f => f.Name == name);

    [Fact]
    public void The_tree_lists_every_object_depth_first_and_a_selection_is_outlined_even_with_gizmos_off()
    {
        using var scene = TestScenes.New();
        var yard = scene.CreateObject("yard");
        var grave = scene.CreateObject("grave", yard.Transform);
        grave.Transform.Position = new Vector3(2f, 0f, 0f);
        grave.AddComponent<MeshRenderer>(r => r.mesh = PrimitiveMeshes.Box);
        scene.CreateObject("sun");
        scene.CreateTemplate("coffin");
        var explorer = scene.Debug.Explorer;

        var rows = new List<ExplorerRow>();
        explorer.Tree(rows);
        // The child comes straight after its parent and before the next root, and the template is
        // left out unless asked for.
        Assert.Equal([("yard", 0), ("grave", 1), ("sun", 0)], rows.Select(r => (r.Object.Name, r.Depth)));
        explorer.Tree(rows, includeTemplates: true);
        Assert.Equal("coffin", rows[^1].Object.Name);

        explorer.Select(grave);
        scene.Step(Frame);
        // Nothing here turns gizmos on, so the outline and the name label come from the selection.
        var box = Assert.Single(scene.Gizmos.Primitives, p => p.Shape == GizmoShape.WireBox);
        Assert.Equal(new Vector3(2f, 0f, 0f), box.From);
        Assert.Contains(scene.Gizmos.Primitives, p => p.Text == "grave");

        scene.Destroy(grave);
        scene.Step(Frame);
        // The destroyed object is dropped from the selection without a call to the explorer, and
        // after one more frame its outline is gone too.
        Assert.Null(explorer.Selected);
        scene.Step(Frame);
        Assert.Empty(scene.Gizmos.Primitives);
    }

    [Fact]
    public void A_ray_into_the_world_selects_the_nearest_collider_or_drawn_mesh()
    {
        using var scene = TestScenes.New();
        var near = scene.CreateObject("crate");
        near.Transform.Position = new Vector3(0f, 0f, 5f);
        // The crate has a mesh and no collider, the wall a collider and no mesh, so the selection
        // must weigh both kinds of hit by distance.
        near.AddComponent<MeshRenderer>(r => r.mesh = PrimitiveMeshes.Box);
        var far = scene.CreateObject("wall");
        far.Transform.Position = new Vector3(0f, 0f, 10f);
        far.AddComponent<BoxCollider>(b => b.Size = new Vector3(4f, 4f, 1f));
        var explorer = scene.Debug.Explorer;

        Assert.True(explorer.SelectAt(new Ray(Vector3.Zero, Vector3.UnitZ)));
        Assert.Equal(near, explorer.Selected);
        // A ray through the crate's bounds corner but past its faces meets the wall: meshes are hit by their triangles.
        near.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        // For a box of side 1 turned by 45 degrees, the bounds reach 0.707 on X and Y, so the ray
        // at (0.6, 0.6) is inside them. The faces end where |x| + |y| = 0.707, and 1.2 is well
        // beyond.
        Assert.True(explorer.SelectAt(new Ray(new Vector3(0.6f, 0.6f, 0f), Vector3.UnitZ)));
        Assert.Equal(far, explorer.Selected);
        Assert.True(explorer.SelectAt(new Ray(new Vector3(1.5f, 0f, 0f), Vector3.UnitZ)));
        Assert.Equal(far, explorer.Selected);
        // A ray that hits nothing returns false and leaves the earlier selection in place.
        Assert.False(explorer.SelectAt(new Ray(Vector3.Zero, -Vector3.UnitZ)));
        Assert.Equal(far, explorer.Selected);
    }

    [Fact]
    public void Editing_a_designer_field_changes_play_and_goes_through_the_property_that_keeps_it_in_step()
    {
        using var scene = TestScenes.New();
        var mover = scene.CreateObject("mover").AddComponent<Mover>();
        var floor = scene.CreateObject("floor").AddComponent<BoxCollider>(b => b.Size = new Vector3(10f, 1f, 10f));
        var explorer = scene.Debug.Explorer;
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var before));
        // The floor is 1 thick and centred at 0, so its top is at 0.5 and the ray from 10 travels
        // 9.5.
        Assert.Equal(9.5f, before.Distance, 3);

        // The reason text doubles as the assertion message, so a refused edit explains itself.
        Assert.True(explorer.TrySet(mover, Field(explorer, mover, "speed"), "3", out string why), why);
        Assert.True(explorer.TrySet(mover, Field(explorer, mover, "direction"), "Left", out _));
        // Writing the bare field would leave the physics shape at its old size; the later ray
        // finds out whether the shape followed.
        Assert.True(explorer.TrySet(floor, Field(explorer, floor, "size"), "10, 4, 10", out _));
        for (int i = 0; i < 60; i++)
        {
            scene.Step(Frame);
        }

        // 60 frames of 1/60 s at speed 3 to the left come to -3, compared to one decimal because
        // the small steps are summed in floating point.
        Assert.Equal(-3f, mover.Transform.Position.X, 1);
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var after));
        // The floor is now 4 thick with its top at 2, so the ray travels 8.
        Assert.Equal(8f, after.Distance, 3);
        Assert.Equal(3, explorer.EditCount);
    }

    [Theory]
    [InlineData("speed", "fast", "not a number")]
    [InlineData("speed", "NaN", "not a number")]
    [InlineData("laps", "2.5", "not a whole number")]
    [InlineData("laps", "99999999999", "does not fit")]
    [InlineData("running", "yes", "neither true nor false")]
    [InlineData("direction", "Up", "not one of Left, Right")]
    [InlineData("offset", "1, 2", "not 3 numbers")]
    [InlineData("tint", "#12", "not a colour")]
    [InlineData("follow", "nobody", "no object is called 'nobody'")]
    [InlineData("partner", "lonely", "'lonely' has no Mover")]
    public void Text_that_does_not_fit_a_field_is_refused_with_the_reason_and_nothing_changes(string name, string text, string reason)
    {
        using var scene = TestScenes.New();
        var mover = scene.CreateObject("mover").AddComponent<Mover>();
        scene.CreateObject("lonely");
        var explorer = scene.Debug.Explorer;
        var field = Field(explorer, mover, name);
        // The formatted value from before the attempt is compared afterwards, which works for all
        // the field types alike.
        string was = field.Format(mover);

        Assert.False(explorer.TrySet(mover, field, text, out string error));

        Assert.Contains(reason, error, StringComparison.Ordinal);
        Assert.Equal(was, field.Format(mover));
        Assert.Equal(0, explorer.EditCount);
    }

    [Fact]
    public void Edits_export_as_content_json_that_applies_to_a_fresh_scene()
    {
        // Both scenes are built alike because edits are matched by object path: "rig/mover" must
        // exist in each.
        static (Scene Scene, Mover Mover) Build()
        {
            var scene = TestScenes.New();
            var rig = scene.CreateObject("rig");
            scene.CreateObject("target");
            return (scene, scene.CreateObject("mover", rig.Transform).AddComponent<Mover>());
        }
        var (first, mover) = Build();
        // A deconstructed variable cannot be declared with using, so a second name takes over the
        // disposal.
        using var firstScope = first;
        var explorer = first.Debug.Explorer;
        Assert.True(explorer.TrySet(mover, Field(explorer, mover, "speed"), "1.5", out _));
        // A second edit of the same field takes the place of the first in the export.
        Assert.True(explorer.TrySet(mover, Field(explorer, mover, "speed"), "2.5", out _));
        Assert.True(explorer.TrySet(mover, Field(explorer, mover, "offset"), "1, 2, 3", out _));
        Assert.True(explorer.TrySet(mover, Field(explorer, mover, "tint"), "#FF000080", out _));
        Assert.True(explorer.TrySet(mover, Field(explorer, mover, "follow"), "target", out _));
        // Lower case is accepted for an enum name.
        Assert.True(explorer.TrySet(mover, Field(explorer, mover, "direction"), "left", out _));

        string json = explorer.ExportJson();
        Assert.Contains("\"rig/mover\"", json, StringComparison.Ordinal);
        Assert.Contains("\"Mover\"", json, StringComparison.Ordinal);

        // WriteEdits returns the path it wrote to, which is read back through the scene's own file
        // store.
        Assert.Equal(json, firstScope.Files.ReadAllText(explorer.WriteEdits()));

        var (second, copy) = Build();
        using var secondScope = second;
        // Six edits were made but speed was set twice, so five values are applied.
        Assert.Equal(6 - 1, second.Debug.Explorer.ApplyJson(json));
        Assert.Equal((2.5f, new Vector3(1f, 2f, 3f), Direction.Left), (copy.speed, copy.offset, copy.direction));
        // The last two hex digits are the alpha: 0x80 is 128, and 128/255 is about 0.502.
        Assert.Equal(0.502f, copy.tint.A, 2);
        // The reference is found again by name among the second scene's objects.
        Assert.Equal("target", copy.follow?.Name);
    }

    [Fact]
    public void Designer_actions_are_listed_and_run_with_a_throw_logged_as_a_fault()
    {
        var log = new MemoryLogSink();
        using var scene = TestScenes.Absorbing(log);
        var mover = scene.CreateObject("mover").AddComponent<Mover>();
        var explorer = scene.Debug.Explorer;

        var actions = explorer.ActionsOf(mover);
        Assert.Equal(["Reset", "Break"], actions.Select(a => a.Name));
        mover.Transform.Position = Vector3.One;
        // Run returns true when the action finishes and false when it throws; the exception ends
        // up in the error log and does not reach the caller.
        Assert.True(explorer.Run(mover, actions[0]));
        Assert.Equal(Vector3.Zero, mover.Transform.Position);
        Assert.False(explorer.Run(mover, actions[1]));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("designer action Break", StringComparison.Ordinal));
    }

    public enum Direction
    {
        Left,
        Right,
    }

    private sealed class Mover : Component
    {
        /// <summary>
        /// Starts at 0 so that the mover stays put until an edit gives it a speed.
        /// </summary>
        [Designer]
        public float speed = 0f;

        [Designer]
        public int laps = 0;

        [Designer]
        public bool running = true;

        [Designer]
        public Direction direction = Direction.Right;

        [Designer]
        public Vector3 offset = Vector3.Zero;

        [Designer]
        public Color tint = Color.White;

        [Designer]
        public SceneObject? follow = null;

        /// <summary>
        /// The text names an object, and the field takes the Mover found on it; an object without
        /// one is refused.
        /// </summary>
        [Designer]
        public Mover? partner = null;

        [DesignerAction]
        public void Reset() => Transform.Position = Vector3.Zero;

        [DesignerAction]
        public void Break() => throw new InvalidOperationException("broken tool");

        /// <summary>
        /// Reads the fields afresh each frame, so an edit takes effect at the next update without
        /// any notice to the component.
        /// </summary>
        protected override void OnFrameUpdate()
        {
            if (running)
            {
                float sign = direction == Direction.Left ? -1f : 1f;
                Transform.Position += new Vector3(sign * speed * Scene.Clock.DeltaTime, 0f, 0f);
            }
        }
    }
}
