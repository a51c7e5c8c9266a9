using System.Numerics;
using Engine.Rendering;

namespace FuneralHome.Tests.SceneBuilding.Props;

public sealed class PropMeshesTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DomeFacesOutwardStandsOnTheGroundAndHasABottomOnlyWhenCapped(bool capped)
    {
        const float radius = 0.5f;
        var dome = PropMeshes.Dome(radius, 12, 4, capped);

        Assert.All(dome.Vertices, v => Assert.InRange(v.Y, 0f, radius + 1e-5f));
        Assert.Equal(radius, dome.Bounds.Max.Y, 4);
        Assert.Equal(2f * radius, dome.Bounds.Size.X, 4);
        float bottom = 0f;
        var t = dome.Triangles;
        var v = dome.Vertices;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Mesh.FaceNormal(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            if (face.Y < -1e-6f)
            {
                // A face turned down is the cap: flat on the ground.
                Assert.Equal(0f, centre.Y, 5);
                bottom += face.Length() / 2f;
            }
            else
            {
                // Front faces point away from the centre, or the back-face cull would hide the dome.
                Assert.True(Vector3.Dot(face, centre) > 0f, $"triangle {i / 3} faces inward");
            }
        }
        // A 12-sided polygon of this radius.
        float polygon = 12 * 0.5f * radius * radius * MathF.Sin(MathF.Tau / 12);
        Assert.Equal(capped ? polygon : 0f, bottom, 3);
    }
}
