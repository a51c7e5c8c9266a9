/*
 * Checks how ParentConstraint moves a follower when the scene steps: as a child of the source
 * would move, partway when the weight is below 1, and not at all while inactive or once the source
 * is gone.
 */
using System.Numerics;
using Engine.Animation;

namespace Engine.Tests.Animation;

public class ParentConstraintTests
{
    [Fact]
    public void Follows_the_source_as_a_child_would_keeping_the_offset()
    {
        var scene = new Scene();
        var source = scene.CreateObject("Body").Transform;
        var follower = scene.CreateObject("Mesh").Transform;
        follower.Position = new Vector3(0f, 1f, 2f);
        // The offset is taken from where the two stand when the component is added, so the
        // follower's position must be set before this line.
        var c = follower.SceneObject.AddComponent<ParentConstraint>(p => p.source = source);

        source.SetPositionAndRotation(new Vector3(5f, 0f, 0f), MathX.Euler(0f, 90f, 0f));
        scene.Step(1f / 60f);
        // (0, 1, 2) in the source's space, turned 90 degrees about Y: forward becomes +X.
        Assert.True(Vector3.Distance(new Vector3(7f, 1f, 0f), follower.Position) < 1e-4f, follower.Position.ToString());
        Assert.True(MathX.Angle(follower.Rotation, source.Rotation) < 0.01f);

        c.IsActive = false;
        source.Position = Vector3.Zero;
        scene.Step(1f / 60f);
        Assert.True(Vector3.Distance(new Vector3(7f, 1f, 0f), follower.Position) < 1e-4f);

        // Switching back on must keep the first offset: one taken anew here would leave the
        // follower at (7, 1, 0), whatever the weight.
        c.IsActive = true;
        c.Weight = 0.5f;
        scene.Step(1f / 60f);
        // Halfway between where it stood (7, 1, 0) and where the source now puts it (2, 1, 0).
        Assert.True(Vector3.Distance(new Vector3(4.5f, 1f, 0f), follower.Position) < 1e-3f, follower.Position.ToString());
    }

    [Fact]
    public void A_destroyed_source_leaves_the_follower_where_it_is()
    {
        var scene = new Scene();
        var source = scene.CreateObject("Body").Transform;
        var follower = scene.CreateObject("Mesh");
        follower.AddComponent<ParentConstraint>(p => p.source = source);
        source.Position = Vector3.One;
        scene.Step(1f / 60f);
        scene.Destroy(source.SceneObject);
        // The first step covers the frame right after the destroy, the second a later one with the
        // source already gone.
        scene.Step(1f / 60f);
        scene.Step(1f / 60f);
        Assert.Equal(Vector3.One, follower.Transform.Position);
    }
}
