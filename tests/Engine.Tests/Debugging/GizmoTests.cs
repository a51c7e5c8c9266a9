/*
 * Checks what a scene's gizmos record when they are shown, and that showing them leaves play
 * alone. Most tests build a scene, call Show, which switches gizmos on and steps one frame, and
 * then pick primitives out of the returned list by source, shape or both. Objects and destinations
 * have to be in place before that call, because the list is read straight after its single step.
 * The last two tests step the scene themselves, one to compare runs with gizmos on and off, the
 * other to count allocated bytes.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Debugging;
using Engine.Navigation;
using Engine.Physics;
using Engine.Tests.Core;
using Engine.Tests.Navigation;

namespace Engine.Tests.Debugging;

public class GizmoTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Shown is set before the step, so the frame that is stepped is one with gizmos on, and its
    /// primitives are what comes back.
    /// </summary>
    private static IReadOnlyList<GizmoPrimitive> Show(Scene scene)
    {
        scene.Gizmos.Shown = true;
        scene.Step(Frame);
        return scene.Gizmos.Primitives;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Colliders_draw_the_shape_physics_uses_with_triggers_in_a_colour_of_their_own()
    {
        using var scene = TestScenes.New();
        var crate = scene.CreateObject("crate");
        crate.Transform.Position = new Vector3(1f, 2f, 3f);
        crate.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        crate.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        // The object's scale multiplies the collider's size axis by axis, so (2, 1, 1) times (1,
        // 2, 3) must be drawn as (2, 2, 3).
        var box = crate.AddComponent<BoxCollider>(b => b.Size = new Vector3(1f, 2f, 3f));
        var ball = scene.CreateObject("ball").AddComponent<SphereCollider>(s => (s.Radius, s.Center) = (0.7f, new Vector3(0f, 1f, 0f)));
        var zone = scene.CreateObject("zone").AddComponent<SphereCollider>(s => (s.Radius, s.IsTrigger) = (2f, true));
        var body = scene.CreateObject("body").AddComponent<CapsuleCollider>(c => (c.Radius, c.Height) = (0.5f, 2f));

        var drawn = Show(scene);

        var boxShape = Assert.Single(drawn, p => p.Source == box);
        Assert.Equal(GizmoShape.WireBox, boxShape.Shape);
        AssertNear(new Vector3(1f, 2f, 3f), boxShape.From);
        AssertNear(new Vector3(2f, 2f, 3f), boxShape.Size);
        // A quaternion and its negation are the same rotation, so the absolute dot product is
        // compared with 1 instead of the components.
        Assert.True(MathF.Abs(Quaternion.Dot(crate.Transform.Rotation, boxShape.Rotation)) > 0.9999f);
        var ballShape = Assert.Single(drawn, p => p.Source == ball);
        Assert.Equal((GizmoShape.WireSphere, 0.7f), (ballShape.Shape, ballShape.Radius));
        AssertNear(new Vector3(0f, 1f, 0f), ballShape.From);
        var zoneShape = Assert.Single(drawn, p => p.Source == zone);
        // Only the trigger flag should set the colours apart: the zone differs from the ball
        // although both are spheres, while box and ball share a colour despite their shapes.
        Assert.NotEqual(ballShape.Color, zoneShape.Color);
        Assert.Equal(boxShape.Color, ballShape.Color);
        var capsule = Assert.Single(drawn, p => p.Source == body);
        Assert.Equal((GizmoShape.WireCapsule, 0.5f), (capsule.Shape, capsule.Radius));
        // From and To are the centres of the round ends, so they lie height minus two radii apart:
        // 2 - 2 * 0.5 = 1.
        Assert.Equal(1f, Vector3.Distance(capsule.From, capsule.To), 3);
    }

    [Fact]
    public void The_navigation_mesh_is_outlined_along_its_border()
    {
        using var scene = TestScenes.New();
        scene.Navigation.Bake([new WalkableArea(0f, 0f, 2f, 1f, 0.5f)], new NavigationBakeSettings { CellSize = 0.25f });

        // The outline belongs to no component, so a null source tells its lines from those drawn
        // for colliders, agents or cameras.
        var outline = Show(scene).Where(p => p.Source is null && p.Shape == GizmoShape.Line).ToList();

        // A plain rectangle: its four sides, each merged into one line just above the ground.
        Assert.Equal(4, outline.Count);
        // The area is 2 by 1, so its border is 2 * (2 + 1) = 6 long. At a cell size of 0.25 an
        // unmerged border would be 24 short lines with the same sum, which is why the count is
        // checked too.
        Assert.Equal(6f, outline.Sum(l => Vector3.Distance(l.From, l.To)), 3);
        Assert.All(outline, l => Assert.InRange(l.From.Y, 0.5f, 0.6f));
        // The line's own height is put into the expected point, so only X and Z have to match the
        // corner at the origin.
        Assert.Contains(outline, l => l.From == new Vector3(0f, l.From.Y, 0f));
    }

    [Fact]
    public void An_agent_draws_the_path_ahead_from_where_it_stands_and_its_destination()
    {
        using var scene = Floor.Build();
        var o = scene.CreateObject("guest");
        o.Transform.Position = new Vector3(-5f, 0f, 1f);
        var agent = o.AddComponent<NavAgent>(a => a.Radius = 0.4f);
        var goal = new Vector3(5f, 0f, 1f);
        agent.SetDestination(goal);
        // More than two corners means the way bends, so the drawing must have at least two legs to
        // join up. A straight way would leave the loop below nothing to check.
        Assert.True(agent.Path.CornerCount > 2);

        var drawn = Show(scene).Where(p => p.Source == agent).ToList();

        var legs = drawn.Where(p => p.Shape == GizmoShape.Line).ToList();
        Assert.True(legs.Count >= 2);
        // The agent may have moved during the step, so the first leg has to start at its present
        // position and not at the corner it was planned from.
        AssertNear(o.Transform.Position, legs[0].From);
        for (int i = 1; i < legs.Count; i++)
        {
            Assert.Equal(legs[i - 1].To, legs[i].From);
        }
        AssertNear(agent.Path.LastCorner, legs[^1].To);
        var destination = Assert.Single(drawn, p => p.Shape == GizmoShape.WireSphere);
        Assert.Equal(goal, destination.From);
    }

    [Fact]
    public void The_main_camera_draws_its_view_and_the_listener_is_marked_where_it_stands()
    {
        using var scene = TestScenes.New();
        var o = scene.CreateObject("camera");
        o.Transform.Position = new Vector3(0f, 10f, -10f);
        var camera = o.AddComponent<Camera>();

        var drawn = Show(scene);

        var view = drawn.Where(p => p.Source == camera).ToList();
        // Four lines leave the camera's position and four more complete the view. The next check
        // relies on the four from the camera being recorded first.
        Assert.Equal(8, view.Count(p => p.Shape == GizmoShape.Line));
        Assert.All(view.Take(4), p => Assert.Equal(o.Transform.Position, p.From));
        // The test adds just a camera, yet one label reading "listener" is expected, at the
        // camera's position.
        var label = Assert.Single(drawn, p => p.Shape == GizmoShape.Label);
        Assert.Equal(("listener", o.Transform.Position), (label.Text, label.From));
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_the_others_still_draw()
    {
        var log = new MemoryLogSink();
        using var scene = TestScenes.Absorbing(log);
        scene.CreateObject("bad").AddComponent<ThrowingGizmo>();
        // The ball is created after the throwing object, so a failure that ended the drawing at
        // the first exception could cost it its shape.
        var ball = scene.CreateObject("ball").AddComponent<SphereCollider>();

        var drawn = Show(scene);

        Assert.Contains(drawn, p => p.Source == ball);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("drawing gizmos", StringComparison.Ordinal));
    }

    [Fact]
    public void Showing_gizmos_changes_nothing_in_play()
    {
        static (Vector3, float) Walk(bool shown)
        {
            using var scene = Floor.Build();
            scene.Gizmos.Shown = shown;
            var o = scene.CreateObject("guest");
            o.Transform.Position = new Vector3(-5f, 0f, 1f);
            var agent = o.AddComponent<NavAgent>(a => (a.Radius, a.Speed) = (0.4f, 3f));
            agent.SetDestination(new Vector3(5f, 0f, 1f));
            for (int i = 0; i < 120; i++)
            {
                scene.Step(Frame);
            }
            // The next random value is returned with the position: if drawing gizmos took a number
            // from the scene's generator, the two runs would differ here even with equal
            // positions. After 120 frames, 2 seconds at no more than 3 units a second, the agent
            // is still on its way.
            return (o.Transform.Position, scene.Random.Value);
        }

        Assert.Equal(Walk(false), Walk(true));
    }

    [Fact]
    public void Steady_frames_with_gizmos_statistics_and_an_outline_on_allocate_nothing()
    {
        using var scene = Floor.Build();
        scene.CreateObject("camera").AddComponent<Camera>();
        var o = scene.CreateObject("guest");
        o.Transform.Position = new Vector3(-5f, 0f, 1f);
        var agent = o.AddComponent<NavAgent>(a => (a.Radius, a.Speed) = (0.4f, 1f));
        agent.SetDestination(new Vector3(5f, 0f, 1f));
        scene.Gizmos.Shown = true;
        scene.Debug.Statistics.Enabled = true;
        scene.Debug.Explorer.Select(scene.Find("wall"));
        // Warm-up frames let buffers grow and first-use work happen before the count starts.
        for (int i = 0; i < 30; i++)
        {
            scene.Step(Frame);
        }

        // The counter covers the current thread only and keeps rising, so the difference between
        // two readings is what the 60 frames allocated.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            scene.Step(Frame);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the measured frames really drew something. It comes after the reading because
        // the assertion's own work must not be counted.
        Assert.Contains(scene.Gizmos.Primitives, p => p.Source == agent);
    }

    private sealed class ThrowingGizmo : Component
    {
        protected override void OnGizmos(Gizmos gizmos) => throw new InvalidOperationException("broken gizmo");
    }
}
