/*
 * Checks the data side of rendering without opening a window: meshes, materials, textures,
 * character looks, particles and lines. Most tests build one object, change it and read back its
 * values, with expected numbers that follow from simple geometry or timing. Particles and the
 * final scene need repeated calls to scene.Step, as their state only advances there. The last test
 * puts the renderer components together in one scene with lights, animation and cameras.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Cameras;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<PrimitiveShape> Shapes => [PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Capsule, PrimitiveShape.Plane, PrimitiveShape.Quad];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitive_faces_point_along_their_normals_and_bounds_fit(PrimitiveShape shape)
    {
        // Get hands out a read-only mesh, so the test can inspect it but any attempt to assign its
        // vertices must throw, as checked at the end.
        var mesh = PrimitiveMeshes.Get(shape);
        Assert.True(mesh.TriangleCount > 0);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uv.Length);
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The face normal follows from the order of the corners, so a triangle wound the wrong
            // way gives a negative dot product. The three vertex normals are added up because on a
            // curved surface each one leans away from the face.
            var face = Mesh.FaceNormal(mesh.Vertices[t[i]], mesh.Vertices[t[i + 1]], mesh.Vertices[t[i + 2]]);
            Assert.True(Vector3.Dot(face, mesh.Normals[t[i]] + mesh.Normals[t[i + 1]] + mesh.Normals[t[i + 2]]) > 0f);
        }
        float expectedHeight = shape switch
        {
            PrimitiveShape.Capsule => 2f,
            PrimitiveShape.Plane => 0f,
            _ => 1f,
        };
        Assert.Equal(expectedHeight, mesh.Bounds.Size.Y, 3);
        Assert.True(mesh.IsReadOnly);
        Assert.Throws<InvalidOperationException>(() => mesh.Vertices = []);
    }

    [Fact]
    public void Sphere_texture_middle_faces_forward()
    {
        var s = PrimitiveMeshes.Sphere;
        int best = 0;
        for (int i = 0; i < s.VertexCount; i++)
        {
            // The strict comparison keeps the first of several vertices that share the largest Z.
            if (s.Vertices[i].Z > s.Vertices[best].Z)
            {
                best = i;
            }
        }
        // U = 0.5 is the middle of the texture's width, so a picture centred there looks along +Z,
        // the forward side.
        Assert.Equal(0.5f, s.Uv[best].X, 2);
    }

    [Fact]
    public void Generated_mesh_gets_recomputed_normals_bounds_and_versions()
    {
        var mesh = new Mesh("Strip");
        int v0 = mesh.Version;
        // The corners run from the origin to +Z and then +X. The cross product of those two edges
        // is +Y, which is the normal expected once it has been recalculated.
        mesh.Vertices = [new(0f, 0f, 0f), new(0f, 0f, 1f), new(1f, 0f, 0f)];
        mesh.Uv = [Vector2.Zero, Vector2.UnitY, Vector2.UnitX];
        mesh.Triangles = [0, 1, 2];
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        Assert.True(mesh.Version > v0);
        Assert.Equal(Vector3.UnitY, mesh.Normals[0]);
        Assert.Equal(new Vector3(1f, 0f, 1f), mesh.Bounds.Size);
        // Two indices do not make a whole triangle, and in the next line index 5 is past the last
        // of the three vertices; both are refused on assignment.
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]);
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1, 5]);
        var copy = PrimitiveMeshes.Box.Clone();
        // The assignment is a check in itself: it would throw if the clone had kept the read-only
        // state of the shared box.
        copy.Vertices = [];
        Assert.False(copy.IsReadOnly);
    }
}

public class MaterialAndLookTests
{
    private static readonly CharacterColors Colors = new(
        Color.FromHex("#E8B48C"), Color.FromHex("#2E2E36"), Color.FromHex("#23232A"), Color.FromHex("#2A1E18"));

    [Fact]
    public void Texture_slots_keep_texture_offset_and_scale_per_name()
    {
        var m = new Material("M");
        var tex = Texture.Solid("T", Color.Red);
        // A slot that was never set reads as no texture with a scale of one, not as an error.
        Assert.Null(m.GetTexture(Material.BaseMap));
        Assert.Equal(Vector2.One, m.GetTextureScale(Material.BaseMap));
        m.SetTexture(Material.BaseMap, tex);
        m.SetTextureOffset(Material.BaseMap, new Vector2(-0.25f, 0f));
        // Setting only the scale creates no texture, so the slot still reads null below.
        m.SetTextureScale("_Detail", new Vector2(4f, 4f));
        Assert.Same(tex, m.MainTexture);
        Assert.Equal(new Vector2(-0.25f, 0f), m.MainTextureOffset);
        Assert.Null(m.GetTexture("_Detail"));
        var clone = m.Clone();
        // The clone's offset is changed to see that the first material keeps its own -0.25.
        clone.SetTextureOffset(Material.BaseMap, Vector2.Zero);
        Assert.Equal(new Vector2(-0.25f, 0f), m.MainTextureOffset);
    }

    [Fact]
    public void Look_has_two_materials_with_the_face_atlas_and_copies_own_theirs()
    {
        var scene = new Scene();
        var template = scene.CreateTemplate("Guest");
        SkinnedLook.Build(scene, template.Transform, Colors);
        // Both looks are copies of one template and start with the same base texture; what the
        // test then does to the first must not show in the second.
        var a = scene.Copy(template).GetComponentInChildren<SkinnedLook>()!;
        var b = scene.Copy(template).GetComponentInChildren<SkinnedLook>()!;
        Assert.True(a.Materials.Length >= 2);
        var baseTexture = a.Materials[0].GetTexture(Material.BaseMap);
        Assert.NotNull(baseTexture);
        Assert.Same(baseTexture, a.Materials[1].GetTexture(Material.BaseMap));

        // The painter is called with the skin colour and a position and returns the pixel's
        // colour; this one ignores the position and tints the whole face halfway to blue.
        var crying = CharacterAtlas.Create(Colors, static (skin, x, y) => Color.Lerp(skin, Color.Blue, 0.5f), "Blue");
        var mats = a.Materials;
        mats[0].SetTexture(Material.BaseMap, crying);
        mats[1].SetTexture(Material.BaseMap, crying);
        // The array is assigned back after its materials were changed, and it is after this that
        // each part must show the new texture.
        a.Materials = mats;
        Assert.Same(baseTexture, b.Materials[0].GetTexture(Material.BaseMap));
        Assert.All(a.parts, p => Assert.Same(crying, p.Material!.MainTexture));
        Assert.True(a.Rig.IsComplete);
        Assert.Equal(CharacterAtlas.Width, crying.Width);
    }

    [Fact]
    public void A_painted_texture_makes_its_pixels_on_first_read_with_later_painting_on_top()
    {
        // The fill is only remembered here. Neither the constructor nor the Paint call below makes
        // pixels; the first GetPixel does, running the painters in the order they were given.
        var t = new Texture("T", 2, 2, static p => p.Fill(Color.Red));
        t.Paint(static p => p.SetPixel(0, 0, Color.Blue));
        Assert.False(t.HasPixels);
        int version = t.Version;

        Assert.Equal(Color.Blue, t.GetPixel(0, 0));
        // Only pixel (0, 0) was painted over, so the others must still have the red of the first
        // painter.
        Assert.Equal(Color.Red, t.GetPixel(1, 1));
        // Making the pixels is not a change: a backend that uploaded them must not upload them again.
        Assert.Equal(version, t.Version);

        // Now that the pixels exist, painting is a real change, so the version has to move on for
        // a backend to upload the texture again.
        t.Paint(static p => p.SetPixel(1, 1, Color.Green));
        Assert.Equal(Color.Green, t.GetPixel(1, 1));
        Assert.NotEqual(version, t.Version);
    }

    [Fact]
    public void An_atlas_paints_its_face_on_the_front_of_the_head_and_the_colours_in_their_blocks()
    {
        // A painter that returns the skin colour unchanged gives a face without features, used
        // below as the blank to compare with.
        var plain = CharacterAtlas.Create(Colors, static (skin, x, y) => skin);
        var smile = CharacterAtlas.Create(Colors);
        static Color At(Texture t, System.Numerics.Vector2 uv) =>
            t.GetPixel((int)(uv.X * t.Width), (int)((1f - uv.Y) * t.Height));
        Assert.Equal(Colors.Shirt, At(smile, CharacterAtlas.Shirt));
        Assert.Equal(Colors.Pants, At(smile, CharacterAtlas.Pants));
        Assert.Equal(Colors.Hair, At(smile, CharacterAtlas.Hair));
        Assert.Equal(Colors.Skin, At(smile, CharacterAtlas.Skin));
        int differ = 0;
        for (int y = 0; y < plain.Height; y++)
        {
            // Only the left half of the atlas is compared, where the plain version must be bare
            // skin; the colour blocks are looked up separately above.
            for (int x = 0; x < plain.Width / 2; x++)
            {
                var p = plain.GetPixel(x, y);
                Assert.Equal(Colors.Skin, p);
                differ += smile.GetPixel(x, y) == p ? 0 : 1;
            }
        }
        // The limit asks for clearly more than a few stray pixels without tying the test to one
        // drawing of the face.
        Assert.True(differ > 200, "the default face draws features");
    }

    [Fact]
    public void Procedural_textures_are_not_blank()
    {
        foreach (var t in new[] { TextureFactory.Grass(64), TextureFactory.Wood(64), TextureFactory.Stone(64), TextureFactory.Mottled("Soil", Color.Black, Color.White, 64), TextureFactory.Chevrons(), CharacterAtlas.FaceIcon(Color.White) })
        {
            var first = t.GetPixel(0, 0);
            bool varied = false;
            for (int i = 0; i < t.Width && !varied; i++)
            {
                // One row just below the middle is compared with the corner pixel, and the search
                // ends at the first difference. A texture that varies only in other rows would
                // fail here.
                varied = t.GetPixel(i, (t.Height / 2) + 3) != first;
            }
            Assert.True(varied, t.Name);
        }
    }
}

public class ParticleAndLineTests
{
    [Fact]
    public void Particles_emit_while_playing_fall_and_die_after_stop()
    {
        var scene = new Scene();
        var ps = scene.CreateObject("Tears").AddComponent<ParticleSystem>(p =>
        {
            // With no randomness in lifetime and no starting speed, the count depends only on rate
            // and age, and gravity alone moves the particles.
            p.emissionRate = 30f;
            p.lifetime = 0.5f;
            p.lifetimeRandomness = 0f;
            p.gravity = 1f;
            p.startSpeed = 0f;
        });
        Assert.False(ps.IsPlaying);
        ps.Play();
        for (int i = 0; i < 30; i++)
        {
            scene.Step(1f / 60f);
        }
        Assert.True(ps.IsPlaying);
        // Thirty steps of 1/60 last 0.5 seconds, one full lifetime, so about 30 × 0.5 = 15
        // particles exist; the range leaves room for rounding at either end.
        Assert.InRange(ps.ParticleCount, 10, 20);
        foreach (var p in ps.Particles)
        {
            Assert.True(p.Position.Y <= 0f);
        }
        ps.Stop();
        Assert.False(ps.IsPlaying);
        // Stop ends only the emission. The system stays alive until the last particle has died,
        // which takes at most 0.5 seconds; the 40 steps below last about 0.67.
        Assert.True(ps.IsAlive);
        for (int i = 0; i < 40; i++)
        {
            scene.Step(1f / 60f);
        }
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Polyline_points_in_local_space_follow_the_object_and_loops_close()
    {
        var scene = new Scene();
        var o = scene.CreateObject("Line");
        o.Transform.Position = new Vector3(10f, 0f, 0f);
        var line = o.AddComponent<PolylineRenderer>();
        line.SetPositions([Vector3.Zero, new Vector3(3f, 0f, 0f), new Vector3(3f, 0f, 4f)]);
        // Points are local unless world space is chosen, so the object's x of 10 is added to the
        // point's 3.
        Assert.Equal(new Vector3(13f, 0f, 0f), line.GetWorldPosition(1));
        Assert.Equal(7f, line.WorldLength, 4);
        // The open line measures 3 + 4 = 7. Closing it adds the side from (3, 0, 4) back to the
        // origin, which is 5 long.
        line.Loop = true;
        Assert.Equal(12f, line.WorldLength, 4);
        // The switch changes how the stored points are read, not the points themselves, so the
        // object's position no longer counts.
        line.UseWorldSpace = true;
        Assert.Equal(new Vector3(3f, 0f, 0f), line.GetWorldPosition(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(3));
        // Raising the count makes indices 3 and 4 valid; with three points, index 3 was refused
        // just above.
        line.PositionCount = 5;
        line.SetPosition(4, Vector3.One);
        Assert.Equal(Vector3.One, line.GetPosition(4));
    }
}

public class HeadlessSceneTests
{
    private static readonly CharacterColors Colors = new(
        Color.FromHex("#E8B48C"), Color.FromHex("#2E2E36"), Color.FromHex("#23232A"), Color.FromHex("#2A1E18"));

    [Fact]
    public void A_scene_with_every_renderer_kind_steps_without_a_window()
    {
        var scene = new Scene();
        scene.CreateObject("Settings").AddComponent<RenderSettings>();
        scene.CreateObject("Sun").AddComponent<DirectionalLight>();
        MeshRenderer.CreatePrimitive(scene, "Box", PrimitiveShape.Box, new Material("M", Color.Gray));
        var character = scene.CreateObject("Worker");
        SkinnedLook.Build(scene, character.Transform, Colors);
        // The graph is built during configuration, so its speed parameter exists by the time the
        // next line sets it.
        var animator = character.AddComponent<AnimationController>(a => LocomotionGraph.Build(a, "speed"));
        animator.SetFloat("speed", 1f);
        scene.CreateObject("Fx").AddComponent<ParticleSystem>(p => p.playOnCreate = true);
        scene.CreateObject("Line").AddComponent<PolylineRenderer>().SetPositions([Vector3.Zero, Vector3.UnitZ]);
        scene.CreateObject("Camera").AddComponent<Camera>();
        // The virtual camera gives the scene a candidate for LiveCamera, which is checked after
        // the steps.
        scene.CreateObject("Rig").AddComponent<VirtualCamera>(v => v.follow = character.Transform);
        // Two seconds of steps give the animator time to go from its starting state to Run at
        // speed 1, and each component many updates in which a need for a window would show.
        for (int i = 0; i < 120; i++)
        {
            scene.Step(1f / 60f);
        }
        Assert.Equal("Run", animator.CurrentState!.Name);
        Assert.NotNull(scene.Cameras.LiveCamera);
    }
}
