/*
 * Loads intact textures, models, sounds, music and fonts through the asset store and checks the
 * decoded content, not just that loading succeeded. Most tests read the shipped files through an
 * AssetFixture; one writes a generated model to a scratch folder to go past the 16-bit index
 * range. The model tests also instantiate what they loaded, add an AnimationController and step
 * the scene, because the skinned vertices they compare come from playing a clip.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Assets;
using Engine.Rendering;

namespace Engine.Tests.Assets;

public sealed class LoadingTests
{
    [Theory]
    [InlineData("game/textures/planks.png", 128, 128)]
    [InlineData("external/wood-cherry.jpg", 0, 0)]
    public void Textures_decode_to_rgba_with_every_mipmap_level_built(string path, int width, int height)
    {
        using var f = new AssetFixture();
        var asset = f.Scene.Assets.LoadTexture(path);

        Assert.True(asset.State == AssetState.Ready, asset.Error?.ToString());
        var t = asset.Value;
        // A row with width 0 leaves the size unchecked; only the byte counts and colours are
        // tested for it.
        if (width > 0)
        {
            Assert.Equal((width, height), (t.Width, t.Height));
        }
        Assert.Equal(t.Width * t.Height * 4, t.Pixels.Length);
        // The levels are kept in one array, so its length alone shows whether the whole chain was
        // built for this size at 4 bytes a pixel.
        Assert.Equal(MipmapLevels.Length(t.Width, t.Height, 4), t.PrebuiltLevels!.Length);
        // Not a blank: real art has many distinct colours.
        Assert.True(Enumerable.Range(0, t.Width * t.Height).Select(i => BitConverter.ToInt32(t.Pixels, i * 4)).Distinct().Count() > 50);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_path_is_loaded_once_and_shared_and_options_are_kept()
    {
        using var f = new AssetFixture();
        var a = f.Scene.Assets.LoadTexture("game/textures/planks.png");
        var b = f.Scene.Assets.LoadTexture("game/textures/planks.png");
        var data = f.Scene.Assets.LoadTexture("game/textures/planks.png", colorSpace: ColorSpace.Linear, mipmaps: false);

        Assert.Same(a, b);
        // The same path with other options gives a separate texture. Were it shared, the second
        // request would change the colour space under those already using the first.
        Assert.NotSame(a.Value, data.Value);
        Assert.Equal(ColorSpace.Linear, data.Value.ColorSpace);
        Assert.False(data.Value.Mipmaps);
        Assert.Null(data.Value.PrebuiltLevels);
    }

    [Fact]
    public void The_project_character_loads_as_a_skinned_hierarchy_whose_walk_clip_bends_the_mesh()
    {
        using var f = new AssetFixture();
        var model = f.Scene.Assets.LoadModel("showcase/keeper.glb").Value;

        Assert.Equal(["Hips", "Spine", "Head", "ArmL", "ArmR", "LegL", "LegR", "Keeper"], model.Nodes.Select(n => n.Name));
        Assert.Equal("Hips/Spine/Head", model.Nodes[2].Path);
        // Eight nodes but seven joints: the last node, Keeper, carries the mesh and is not a bone.
        // Later lines rely on that order when they take Nodes[^1].
        Assert.Equal(7, model.Skins.Single().Joints.Count);
        Assert.Equal(["Idle", "Walk"], model.Clips.Select(c => c.Name));
        Assert.Equal(1f, model.FindClip("Walk")!.Length, 3);
        var mesh = model.Nodes[^1].Parts.Single().Mesh;
        Assert.Equal(14 * 12, mesh.TriangleCount);
        Assert.Equal(mesh.VertexCount, mesh.Colors.Length);

        var root = model.Instantiate(f.Scene);
        var animator = root.AddComponent<AnimationController>();
        animator.AddState("Walk", model.FindClip("Walk")!);
        var skinned = root.GetComponentInChildren<SkinnedMeshRenderer>()!;
        var legL = root.Transform.Find("Hips/LegL")!;
        f.Scene.Step(0.01f);
        // ToArray takes a copy, so the steps that follow cannot alter the pose kept for
        // comparison.
        var rest = skinned.SkinnedMesh!.Vertices.ToArray();
        // 15 frames of 1/60 second add 0.25 to the first 0.01, which puts the one-second clip at
        // about 0.26, close to the top of the leg's swing.
        for (int i = 0; i < 15; i++)
        {
            f.Scene.Step(1f / 60f);
        }

        // A quarter of the way through, the left leg swings forward by its full 32 degrees.
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(legL.LocalRotation.W), 0f, 1f)) * 180f / MathF.PI;
        // A unit quaternion's W is the cosine of half its angle: 32 degrees gives cos 16, about
        // 0.961, and doubling the arc cosine returns 32. The absolute value treats q and -q as the
        // one rotation they are, and the clamp keeps rounding above 1 from giving NaN.
        Assert.InRange(angle, 25f, 33f);
        var bent = skinned.SkinnedMesh.Vertices;
        // The mesh that is bent must be the very one the MeshRenderer beside it draws, or the
        // motion would be worked out and not seen.
        Assert.Same(skinned.SkinnedMesh, root.GetComponentInChildren<SkinnedMeshRenderer>()!.GetComponent<MeshRenderer>()!.Mesh);
        // Pairs each vertex with itself in the earlier pose and takes the largest move, since much
        // of the body may hardly stir.
        float moved = rest.Zip(bent, (a, b) => Vector3.Distance(a, b)).Max();
        Assert.InRange(moved, 0.2f, 1f);
        // The rigid source stays as it was.
        Assert.Equal(rest[0].Y, mesh.Vertices[0].Y, 2);
    }

    [Fact]
    public void A_model_keeps_its_front_and_up_and_winds_its_faces_clockwise()
    {
        using var f = new AssetFixture();
        var model = f.Scene.Assets.LoadModel("showcase/keeper.glb").Value;
        var mesh = model.Nodes[^1].Parts.Single().Mesh;
        var v = mesh.Vertices;

        // The eyes sit on the front (+Z) and high up; the cap's peak sticks out forward.
        Assert.True(v.Max(p => p.Z) > 0.25f);
        Assert.True(v.Max(p => p.Y) > 1.9f);
        // Every face's wound normal points the way the file's normal does (engine faces wind clockwise).
        var t = mesh.Triangles;
        // Triangles holds three indices a face, hence the step of 3; i / 3 in the message is the
        // face's number.
        for (int i = 0; i < t.Length; i += 3)
        {
            var wound = Mesh.FaceNormal(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            // A positive dot product means the two normals lie less than 90 degrees apart. Only
            // the first corner's normal is compared.
            Assert.True(Vector3.Dot(wound, mesh.Normals[t[i]]) > 0f, $"triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void The_crate_model_has_its_embedded_texture_and_vertex_colours()
    {
        using var f = new AssetFixture();
        var model = f.Scene.Assets.LoadModel("game/models/crate.glb").Value;

        var material = model.Materials.Single();
        Assert.Equal((128, 128), (material.MainTexture!.Width, material.MainTexture.Height));
        var colors = model.Nodes.Single().Parts.Single().Mesh.Colors;
        // One darker colour and one pure white together show that the colours came from the file
        // and are not a single default fill.
        Assert.Contains(colors, c => c.R < 0.6f);
        Assert.Contains(colors, c => c == Color.White);
        var built = model.Instantiate(f.Scene);
        // Instances share the model's material instead of copying it, so a change to that material
        // reaches everything built from the model.
        Assert.Same(material, built.GetComponentInChildren<MeshRenderer>()!.Material);
    }

    [Fact]
    public void A_mesh_past_what_16_bit_indices_reach_is_split_into_parts_that_fit()
    {
        using var f = new AssetFixture(scratchFolder: true);
        // 4,166 boxes of 24 corners: 99,984 vertices under 32-bit indices in one primitive.
        f.Put("boxes.glb", ContentMaker.SampleArt.ManyBoxes(50_000));

        var model = f.Scene.Assets.LoadModel("boxes.glb").Value;

        // 99,984 vertices cannot fit in one part of at most 65,535, so there must be two or more.
        var parts = model.Nodes.SelectMany(n => n.Parts).Select(p => p.Mesh).ToList();
        Assert.True(parts.Count >= 2, $"{parts.Count} part(s)");
        Assert.All(parts, m => Assert.InRange(m.VertexCount, 1, ushort.MaxValue));
        // Indices count from the start of their own part, not of the original mesh, so each must
        // stay below that part's vertex count.
        Assert.All(parts, m => Assert.All(m.Triangles, i => Assert.InRange(i, 0, m.VertexCount - 1)));
        // 4,166 boxes of 12 triangles make 49,992. An exact match means the cuts neither dropped a
        // triangle nor put one in two parts.
        Assert.Equal(4166 * 12, model.TriangleCount);
        // Corners shared by triangles on both sides of a cut are copied into both parts.
        Assert.InRange(parts.Sum(m => m.VertexCount), 4166 * 24, (4166 * 24) + 64);
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData("external/RiggedSimple/RiggedSimple.gltf", 2)]
    [InlineData("external/RiggedFigure/RiggedFigure.gltf", 19)]
    public void Other_peoples_skinned_gltf_files_load_with_their_buffers_and_play(string path, int bones)
    {
        using var f = new AssetFixture();
        var asset = f.Scene.Assets.LoadModel(path);

        Assert.True(asset.State == AssetState.Ready, asset.Error?.ToString());
        var model = asset.Value;
        Assert.Equal(bones, model.Skins.Single().Joints.Count);
        Assert.True(model.TriangleCount > 50);
        // These files keep each bone's keys as an unnamed animation of its own: they play as one clip.
        var clip = Assert.Single(model.Clips);
        // Three channels for each bone: 6 for the two-bone file and 57 for the one with 19. Fewer
        // would mean some of the separate animations were not merged.
        Assert.Equal(bones * 3, clip.Channels.Count);
        var root = model.Instantiate(f.Scene);
        root.AddComponent<AnimationController>().AddState("Play", clip);
        var skinned = root.GetComponentInChildren<SkinnedMeshRenderer>()!;
        f.Scene.Step(0.01f);
        var first = skinned.SkinnedMesh!.Vertices.ToArray();
        f.Scene.Step(clip.Length * 0.3f);
        Assert.True(first.Zip(skinned.SkinnedMesh.Vertices, Vector3.Distance).Max() > 0.001f, "the clip moves the skin");
        // One NaN or infinity among the three makes the sum non-finite, so a single test covers
        // all of them.
        Assert.All(skinned.SkinnedMesh.Vertices, p => Assert.True(float.IsFinite(p.X + p.Y + p.Z)));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Sounds_decode_whole_and_music_streams_from_the_file()
    {
        using var f = new AssetFixture();
        var thunk = f.Scene.Assets.LoadSound("game/sounds/thunk.wav").Value;
        var bell = f.Scene.Assets.LoadSound("external/bell.oga").Value;
        var music = f.Scene.Assets.LoadMusic("game/music/yard-loop.ogg").Value;

        Assert.Equal(0.3f, thunk.Length, 2);
        Assert.True(thunk.Samples.Max(MathF.Abs) > 0.5f);
        Assert.False(bell.IsStreamed);
        Assert.InRange(bell.Length, 0.13f, 0.15f);
        Assert.True(bell.Samples.Max(MathF.Abs) > 0.05f);

        Assert.True(music.IsStreamed);
        // Music keeps no samples in memory; they can be had only through OpenStream.
        Assert.Empty(music.Samples);
        Assert.Equal(8f, music.Length, 1);
        using var stream = music.OpenStream();
        var buffer = new float[4096];
        long total = 0;
        float peak = 0f;
        int got;
        // Read returns how many floats it wrote, and 0 at the end.
        while ((got = stream.Read(buffer)) > 0)
        {
            total += got;
            // Only the first got entries are new. After a short last read the rest of the buffer
            // still holds the read before it.
            peak = MathF.Max(peak, buffer.AsSpan(0, got).ToArray().Max(MathF.Abs));
        }
        Assert.Equal(music.SampleCount, total);
        Assert.True(peak > 0.1f);
        stream.Rewind();
        // The stream had run dry, so a full buffer here shows that Rewind really went back to the
        // start.
        Assert.Equal(4096, stream.Read(buffer));
    }

    [Theory]
    [InlineData("fonts/DejaVuSans-Bold.ttf", "DejaVu Sans", false)]
    [InlineData("external/Cantarell-Regular.otf", "Cantarell", true)]
    public void Fonts_are_checked_and_name_their_family(string path, string family, bool postScript)
    {
        using var f = new AssetFixture();
        var asset = f.Scene.Assets.LoadFont(path);

        Assert.True(asset.IsReady, asset.Error?.ToString());
        Assert.Equal(family, asset.Value.Family);
        Assert.False(asset.Value.IsBuiltIn);
        Assert.Equal(postScript, asset.Value.HasPostScriptOutlines);
    }
}
