/*
 * Checks how transforms behave when they change parents, when an ancestor moves, and when
 * activation comes from above. The pose tests compare hand-worked world and local values, and read
 * some of them beforehand so that a stale cache would show. The activation tests follow a Probe's
 * journal, cleared after set-up so that it holds just the effects of the move. The rest cover the
 * hierarchy version, the layer range and the search through children.
 */
using System.Numerics;

namespace Engine.Tests.Core;

/// <summary>Moving objects between parents: the pose kept or carried, the roots, activation, and the hierarchy version caches follow.</summary>
public class TransformHierarchyTests
{
    /// <summary>
    /// Serves both as a distance and as the allowed shortfall of a quaternion dot product from 1.
    /// </summary>
    private const float Tolerance = 1e-4f;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_under_a_moved_turned_scaled_parent_keeps_the_world_pose_or_the_local_one(bool keepWorldPose)
    {
        using var scene = TestScenes.New();
        var parent = scene.CreateObject("parent").Transform;
        parent.Position = new Vector3(3f, 1f, -2f);
        parent.Rotation = MathX.Euler(0f, 90f, 0f);
        // The scale differs per axis, so a mix-up of axes or a wrong order of scaling and turning
        // would change the result.
        parent.LocalScale = new Vector3(2f, 4f, 0.5f);
        var child = scene.CreateObject("child").Transform;
        child.Position = new Vector3(1f, 2f, 3f);
        child.Rotation = MathX.Euler(10f, 20f, 30f);
        child.LocalScale = new Vector3(1f, 2f, 3f);
        // Read once so cached world values exist and must be thrown away by the move.
        _ = child.Position;
        _ = child.LocalToWorld;

        child.SetParent(parent, keepWorldPose);

        Assert.Same(parent, child.Parent);
        Assert.DoesNotContain(child.SceneObject, scene.Roots);
        if (keepWorldPose)
        {
            AssertNear(new Vector3(1f, 2f, 3f), child.Position);
            // To keep this world scale the local one must be divided by the parent's, axis by
            // axis: (1/2, 2/4, 3/0.5) = (0.5, 0.5, 6).
            AssertNear(new Vector3(1f, 2f, 3f), child.LossyScale);
            // A dot product near 1 means the same orientation with the same sign; the negated
            // quaternion, though an equal rotation, would fail here.
            Assert.True(Quaternion.Dot(MathX.Euler(10f, 20f, 30f), child.Rotation) > 1f - Tolerance);
        }
        else
        {
            AssertNear(new Vector3(1f, 2f, 3f), child.LocalPosition);
            // Parent scale times child scale: (2·1, 4·2, 0.5·3).
            AssertNear(new Vector3(2f, 8f, 1.5f), child.LossyScale);
            // Scale first, then turn, then move: (2, 8, 1.5) turns by yaw 90 to (1.5, 8, -2), and
            // adding the parent's position gives (4.5, 9, -4).
            AssertNear(Vector3.Transform(new Vector3(1f, 2f, 3f) * new Vector3(2f, 4f, 0.5f), parent.Rotation) + parent.Position, child.Position);
        }

        // Whichever way the child went in, taking it out with the pose kept must not move it.
        var worldBefore = child.Position;
        child.SetParent(null, keepWorldPose: true);
        Assert.Null(child.Parent);
        Assert.Contains(child.SceneObject, scene.Roots);
        AssertNear(worldBefore, child.Position);
    }

    [Fact]
    public void World_values_read_before_a_parent_moves_are_worked_out_again_after_it()
    {
        using var scene = TestScenes.New();
        var grandparent = scene.CreateObject("grandparent").Transform;
        var parent = scene.CreateObject("parent", grandparent).Transform;
        parent.LocalPosition = new Vector3(1f, 0f, 0f);
        var child = scene.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0f, 0f, 2f);
        var point = new Vector3(5f, 1f, 1f);
        // Read once so each level holds a cached world matrix and inverse.
        Assert.Equal(new Vector3(1f, 0f, 2f), child.Position);
        // The parent sits at X = 1 with no turn or scale, so the point's X of 5 becomes 4.
        Assert.Equal(new Vector3(4f, 1f, 1f), parent.InverseTransformPoint(point));

        // Just the topmost object changes, so the change has to reach cached values two levels
        // down.
        grandparent.Position = new Vector3(0f, 3f, 0f);
        grandparent.Rotation = MathX.Euler(0f, 90f, 0f);

        // Yaw 90 takes (1, 0, 2) to (2, 0, -1), and the lift of 3 makes it (2, 3, -1).
        var expectedChild = grandparent.TransformPoint(new Vector3(1f, 0f, 2f));
        Assert.True(Vector3.Distance(expectedChild, child.Position) < Tolerance, $"{child.Position}");
        // There and back again: a stale inverse paired with a fresh matrix would not return to the
        // same point.
        var local = parent.InverseTransformPoint(point);
        Assert.True(Vector3.Distance(point, parent.TransformPoint(local)) < Tolerance, $"{local}");
        // Setting a world position has to go through the parent's inverse, so this covers the
        // write path too.
        child.Position = point;
        Assert.True(Vector3.Distance(point, child.Position) < Tolerance, $"{child.Position}");
    }

    [Fact]
    public void A_flattened_parent_keeps_the_childs_own_scale_instead_of_dividing_by_zero()
    {
        using var scene = TestScenes.New();
        var flat = scene.CreateObject("flat").Transform;
        flat.LocalScale = new Vector3(0f, 1f, 2f);
        var child = scene.CreateObject("child").Transform;
        child.LocalScale = new Vector3(3f, 3f, 3f);

        child.SetParent(flat);

        // X cannot be divided by 0 and keeps its 3, Y is 3/1, and Z is 3/2 = 1.5.
        AssertNear(new Vector3(3f, 3f, 1.5f), child.LocalScale);
    }

    [Fact]
    public void Moving_under_an_inactive_parent_disables_and_moving_back_enables_without_a_second_start()
    {
        using var scene = TestScenes.New();
        var journal = new List<string>();
        var hidden = scene.CreateObject("hidden");
        hidden.SetActive(false);
        var o = scene.CreateObject("o");
        o.AddComponent<Probe>(p => { p.journal = journal; p.label = "o"; });
        // Runs the first frame before the journal is cleared, so a start entry after this point
        // would be a second one.
        scene.Step(1f / 60f);
        journal.Clear();

        o.Transform.SetParent(hidden.Transform);
        Assert.Equal(["o:disable"], journal);
        Assert.False(o.ActiveInHierarchy);

        o.Transform.SetParent(null);
        scene.Step(1f / 60f);
        // Physics entries are left out of the comparison; apart from them, enable, update and late
        // are all that may follow the disable.
        Assert.Equal(["o:disable", "o:enable", "o:update", "o:late"], journal.Where(j => !j.EndsWith(":physics", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_hierarchy_version_moves_when_parents_components_or_objects_change()
    {
        using var scene = TestScenes.New();
        var a = scene.CreateObject("a");
        var b = scene.CreateObject("b");
        var probe = b.AddComponent<Probe>();

        int version = scene.HierarchyVersion;
        b.Transform.SetParent(a.Transform);
        // Arguments are evaluated from left to right: the old version is passed first, then the
        // assignment stores and passes the new one. Each check thus compares with the step before
        // it.
        Assert.NotEqual(version, version = scene.HierarchyVersion);
        scene.DestroyImmediate(probe);
        Assert.NotEqual(version, version = scene.HierarchyVersion);
        scene.DestroyImmediate(b);
        Assert.NotEqual(version, scene.HierarchyVersion);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(31, true)]
    [InlineData(32, false)]
    public void Layers_run_from_0_to_31(int layer, bool accepted)
    {
        using var scene = TestScenes.New();
        var o = scene.CreateObject("o");
        var refused = Record.Exception(() => o.Layer = layer);
        Assert.Equal(accepted, refused is null);
        // A refused value must leave the layer at its initial 0.
        Assert.Equal(accepted ? layer : 0, o.Layer);
    }

    [Fact]
    public void Searching_children_skips_inactive_branches_unless_asked_and_a_destroyed_object_ignores_activation()
    {
        using var scene = TestScenes.New();
        var root = scene.CreateObject("root");
        var off = scene.CreateObject("off", root.Transform);
        var probe = scene.CreateObject("deep", off.Transform).AddComponent<Probe>();
        // Switches off the middle object and not the probe's own, so the search has to respect an
        // inactive ancestor.
        off.SetActive(false);

        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Probe>(includeInactive: true));

        var journal = new List<string>();
        var gone = scene.CreateObject("gone");
        gone.AddComponent<Probe>(p => { p.journal = journal; p.label = "gone"; });
        gone.SetActive(false);
        scene.DestroyImmediate(gone);
        journal.Clear();
        // Activating a destroyed object must neither throw nor run a hook, and it stays inactive.
        gone.SetActive(true);
        Assert.Empty(journal);
        Assert.False(gone.ActiveInHierarchy);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
