using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class VisibilityTests
{
    // A camera at the origin looking down +Z with a 60° vertical view on a square picture.
    private static readonly Frustum Ahead = Frustum.FromCamera(Vector3.Zero, Quaternion.Identity, 60f, 1f, 0.1f, 100f);

    [Theory]
    [InlineData(0f, 0f, 10f, true)] // straight ahead
    [InlineData(0f, 0f, -10f, false)] // behind
    [InlineData(20f, 0f, 10f, false)] // far to the right: tan 30° · 10 ≈ 5.8
    [InlineData(6.2f, 0f, 10f, true)] // its edge pokes inside the right plane
    [InlineData(0f, -20f, 10f, false)] // below
    [InlineData(0f, 0f, 150f, false)] // past the far plane
    [InlineData(0f, 0f, 100.4f, true)] // straddles the far plane
    public void Boxes_outside_one_plane_are_culled_and_straddling_ones_kept(float x, float y, float z, bool visible) =>
        Assert.Equal(visible, Ahead.Intersects(new Bounds(new Vector3(x, y, z), new Vector3(0.5f))));

    // A wide picture (2:1) so the side planes and the top and bottom planes cannot stand in for each other: at 10 m the
    // half-width is 11.55 m and the half-height 5.77 m. Each plane has a box just outside it and one straddling it.
    private static readonly Frustum Wide = Frustum.FromCamera(Vector3.Zero, Quaternion.Identity, 60f, 2f, 0.1f, 100f);

    [Theory]
    [InlineData("right", 13.5f, 0f, 10f, false)]
    [InlineData("right", 11.8f, 0f, 10f, true)]
    [InlineData("left", -13.5f, 0f, 10f, false)]
    [InlineData("left", -11.8f, 0f, 10f, true)]
    [InlineData("top", 0f, 6.8f, 10f, false)]
    [InlineData("top", 0f, 6.0f, 10f, true)]
    [InlineData("bottom", 0f, -6.8f, 10f, false)]
    [InlineData("bottom", 0f, -6.0f, 10f, true)]
    [InlineData("near", 0f, 0f, -0.45f, false)]
    [InlineData("near", 0f, 0f, -0.3f, true)]
    [InlineData("far", 0f, 0f, 101f, false)]
    [InlineData("far", 0f, 0f, 100.4f, true)]
    public void Each_of_the_six_planes_culls_what_lies_past_it_and_keeps_what_straddles_it(string plane, float x, float y, float z, bool visible) =>
        Assert.True(visible == Wide.Intersects(new Bounds(new Vector3(x, y, z), new Vector3(0.5f))), $"{plane} plane, box at ({x}, {y}, {z})");

    [Fact]
    public void A_camera_turned_to_look_along_x_culls_by_its_own_sides()
    {
        var east = Frustum.FromCamera(new Vector3(5f, 0f, 0f), MathX.LookRotation(Vector3.UnitX, Vector3.UnitY), 60f, 2f, 0.1f, 100f);
        Assert.True(east.Intersects(new Bounds(new Vector3(15f, 0f, 0f), new Vector3(0.5f))));
        Assert.False(east.Intersects(new Bounds(new Vector3(-5f, 0f, 0f), new Vector3(0.5f))));
        // Ten metres ahead the picture is 11.55 m to each side (now along z) but only 5.77 m up.
        Assert.True(east.Intersects(new Bounds(new Vector3(15f, 0f, 11f), new Vector3(0.5f))));
        Assert.False(east.Intersects(new Bounds(new Vector3(15f, 6.8f, 0f), new Vector3(0.5f))));
        Assert.False(east.Intersects(new Bounds(new Vector3(15f, 0f, -13.5f), new Vector3(0.5f))));
    }

    [Fact]
    public void The_frustum_turns_and_moves_with_the_camera()
    {
        // Looking down from above, as the game's camera does.
        var down = Frustum.FromCamera(new Vector3(0f, 20f, 0f), MathX.LookRotation(-Vector3.UnitY, Vector3.UnitZ), 50f, 540f / 960f, 0.1f, 100f);
        Assert.True(down.Intersects(new Bounds(Vector3.Zero, new Vector3(1f, 0f, 1f))));
        Assert.False(down.Intersects(new Bounds(new Vector3(0f, 40f, 0f), Vector3.One)));
        // The narrow side of a portrait picture is X: 20 · tan 25° · 0.5625 ≈ 5.2.
        Assert.False(down.Intersects(new Bounds(new Vector3(8f, 0f, 0f), new Vector3(1f, 0f, 1f))));
        Assert.True(down.Intersects(new Bounds(new Vector3(0f, 0f, 8f), new Vector3(1f, 0f, 1f))));
    }

    [Theory]
    [InlineData(0.7f, 0.3f, -1.1f)]
    [InlineData(2.5f, -2.2f, 2.8f)] // every row of the rotation has a negative entry
    [InlineData(-1.9f, 1.2f, -2.6f)]
    public void Moved_bounds_hold_every_moved_corner(float yaw, float pitch, float roll)
    {
        var box = new Bounds(new Vector3(1f, 2f, 3f), new Vector3(0.5f, 1f, 2f));
        var m = Matrix4x4.CreateScale(2f, 0.5f, 1f) * Matrix4x4.CreateFromYawPitchRoll(yaw, pitch, roll) * Matrix4x4.CreateTranslation(4f, -1f, 2f);
        var moved = box.TransformedBy(m);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = box.Center + (box.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1));
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        Assert.True(Vector3.Distance(min, moved.Min) < 1e-4f && Vector3.Distance(max, moved.Max) < 1e-4f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1f, 0f, 0f, true)] // a line
    [InlineData(0f, 0f, 2f, true)]
    [InlineData(1f, 0f, 1f, false)] // a flat sheet still shows
    [InlineData(1e-3f, 1e-3f, 1e-3f, false)] // tiny, but growing from nothing is visible
    [InlineData(1f, 1f, 1f, false)]
    public void Only_a_scale_that_leaves_a_line_or_a_point_collapses(float x, float y, float z, bool collapses)
    {
        var m = Matrix4x4.CreateScale(x, y, z) * Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateTranslation(3f, 1f, 2f);
        Assert.Equal(collapses, Bounds.CollapsesToLine(m));
    }
}
