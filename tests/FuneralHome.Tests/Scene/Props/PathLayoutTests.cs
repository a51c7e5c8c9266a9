using System.Numerics;
using Engine;
using Engine.Rendering;

namespace FuneralHome.Tests.SceneBuilding.Props;

/// <summary>Paths read as one paved network: one flat plane of stone, joints where they meet, curbs that stop at other stone.</summary>
public sealed class PathLayoutTests
{
    private const float Width = 1.6f;

    // An L with a side branch ending on its bend, a straight crossing it, and a second path starting at its end.
    private static readonly Vector3[][] Network =
    [
        [new(-6f, 0f, -8.6f), new(-6f, 0f, -2.5f), new(0f, 0f, -2.5f), new(0f, 0f, 13f)],
        [new(5f, 0f, -7f), new(5f, 0f, -2.5f), new(0f, 0f, -2.5f)],
        [new(-11f, 0f, 5f), new(11f, 0f, 5f)],
        [new(0f, 0f, 13f), new(12.2f, 0f, 13f), new(12.2f, 0f, 16.5f)],
    ];

    [Fact]
    public void No_curb_runs_over_stone_and_crossings_and_joints_stay_open()
    {
        var layout = new PathLayout(Network, Width);
        foreach (var (from, along, length) in layout.Curbs)
        {
            for (float t = 0.01f; t < length - 0.01f; t += 0.02f)
            {
                var p = from + (along * t);
                Assert.False(layout.OnStone(p), $"a curb runs over stone at {p}");
            }
        }
        // Walking straight across the crossing and out of each joint meets no curb.
        bool CurbAt(Vector2 p) => layout.Curbs.Any(c =>
        {
            float t = Math.Clamp(Vector2.Dot(p - c.From, c.Along), 0f, c.Length);
            return Vector2.Distance(c.From + (c.Along * t), p) < 0.1f;
        });
        Assert.False(CurbAt(new Vector2(0f, 5f + (Width / 2f))), "the crossing's far side is open");
        Assert.False(CurbAt(new Vector2(Width / 2f, -2.5f)), "the branch joins the bend openly");
        Assert.False(CurbAt(new Vector2(Width / 2f, 13f)), "the second path leaves the first's end openly");
        // The sides away from every joint keep their curbs.
        Assert.True(CurbAt(new Vector2(-Width / 2f * 1.02f, 9f)));
        Assert.True(CurbAt(new Vector2(3f, 5f - (Width / 2f * 1.02f))));
    }

    [Fact]
    public void Joints_round_every_bend_and_every_meeting_but_not_open_ends()
    {
        var layout = new PathLayout(Network, Width);
        Vector2[] expected = [new(-6f, -2.5f), new(0f, -2.5f), new(0f, 13f), new(5f, -2.5f), new(12.2f, 13f)];
        Assert.Equal(expected.OrderBy(p => p.X).ThenBy(p => p.Y), layout.Joints.OrderBy(p => p.X).ThenBy(p => p.Y));
    }

    [Fact]
    public void All_stone_lies_in_one_plane_with_its_texture_laid_by_world_position()
    {
        using var scene = new Scene();
        var root = scene.CreateObject("Paths").Transform;
        GroundProps.BuildPaths(scene, root, Network, Width);
        var stones = root.SceneObject.GetComponentsInChildren<MeshRenderer>().Single(r => r.SceneObject.Name == "PathStones");
        var mesh = stones.mesh!;
        var world = stones.Transform.LocalToWorld;
        float? height = null;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            var v = Vector3.Transform(mesh.Vertices[i], world);
            height ??= v.Y;
            Assert.Equal(height.Value, v.Y, 5);
            // Overlapping pieces show the same texel wherever they overlap.
            Assert.Equal(v.X / Width, mesh.Uv[i].X, 3);
            Assert.Equal(v.Z / Width, mesh.Uv[i].Y, 3);
        }
    }
}
