/*
 * Gives the asset store files that are missing, mislabelled, over a limit, damaged or outside the
 * content folder, and checks that a load ends in a described failure or a usable asset instead of
 * an exception. Input comes from the shipped files or is written into an AssetFixture's scratch
 * folder, then loaded through Load or straight from the store. The corpus test also hands its
 * results to Use, which builds models and reads streams, and steps the scene once at the end so
 * the animations it added are run.
 */
using Engine.Assets;

namespace Engine.Tests.Assets;

public sealed class BadFileTests
{
    /// <summary>
    /// Each row is the kind of load, the path asked for, and a piece of text the error must
    /// contain. The "notes" files exist but hold plain text, so those rows fail on content; the
    /// "missing" rows fail on lookup and the last two on the path itself.
    /// </summary>
    public static TheoryData<string, string, string> Failures => new()
    {
        { "texture", "missing.png", "file not found" },
        { "texture", "notes.png", "not a PNG or JPEG image" },
        { "model", "notes.glb", "corrupt glTF" },
        { "sound", "notes.wav", "not a WAV or Ogg Vorbis sound" },
        { "music", "missing.ogg", "file not found" },
        { "font", "notes.ttf", "not a TrueType or OpenType font" },
        { "texture", "../outside.png", "leads outside the content folder" },
        { "texture", "/etc/passwd", "must be a path inside the content folder" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_bad_file_gives_one_error_naming_it_and_a_visible_stand_in(string kind, string path, string reason)
    {
        using var f = new AssetFixture(scratchFolder: true);
        f.Put("notes.png", "just some text\n"u8.ToArray());
        f.Put("notes.glb", "just some text\n"u8.ToArray());
        f.Put("notes.wav", "just some text\n"u8.ToArray());
        f.Put("notes.ttf", "just some text\n"u8.ToArray());

        Asset asset = Load(f.Scene.Assets, kind, path);

        Assert.Equal(AssetState.Failed, asset.State);
        Assert.Contains(reason, asset.Error!.Message);
        Assert.Contains($"\"{path}\"", asset.Error.Message);
        // Single fails on none as well as on two, so a failure must be logged exactly once, not
        // once by the reader and again by the store.
        var error = Assert.Single(f.Errors);
        Assert.Contains(path, error);
        // A failed asset still has a Value that callers can use without a check. What stands in
        // depends on the type: a magenta texture, a model with no children, silent samples, or the
        // built-in font. The sound and music rows both arrive at the AudioClip case.
        switch (asset)
        {
            case Asset<Engine.Rendering.Texture> t:
                Assert.Equal((255, 0, 255), (t.Value.Pixels[0], t.Value.Pixels[1], t.Value.Pixels[2]));
                break;
            case Asset<Model> m:
                Assert.True(m.Value.IsEmpty);
                Assert.Empty(m.Value.Instantiate(f.Scene).Transform.Children);
                break;
            case Asset<Engine.Audio.AudioClip> a:
                Assert.All(a.Value.Samples, s => Assert.Equal(0f, s));
                break;
            case Asset<FontFile> font:
                Assert.True(font.Value.IsBuiltIn);
                break;
        }
        // Asking again gives the same handle and no second error.
        Assert.Same(asset, Load(f.Scene.Assets, kind, path));
        // The second request found the failed handle again, so the file was not reported anew.
        // Code that asks for a bad path every frame therefore does not flood the log.
        Assert.Single(f.Errors);
    }

    [Fact]
    public void Limits_refuse_large_textures_large_files_and_skins_with_too_many_bones()
    {
        using var f = new AssetFixture();
        f.Scene.Assets.Limits = new AssetLimits { MaxTextureSize = 64, MaxBones = 4, MaxFileBytes = 20_000 };

        var texture = f.Scene.Assets.LoadTexture("game/textures/planks.png");
        var model = f.Scene.Assets.LoadModel("showcase/keeper.glb");
        var crate = f.Scene.Assets.LoadModel("game/models/crate.glb");

        Assert.Contains("128x128 is over the 64-pixel texture size cap", texture.Error!.Message);
        // The model also has more bones than the cap of 4, yet the error speaks of bytes: the file
        // size is judged before the skin is.
        Assert.Contains("over the 20000-byte file size cap", model.Error!.Message);
        Assert.Contains("over the 20000-byte file size cap", crate.Error!.Message);

        // A second store with only the bone cap set, because under the 20,000-byte cap this model
        // is refused before its bones are counted.
        using var bones = new AssetFixture();
        bones.Scene.Assets.Limits = new AssetLimits { MaxBones = 4 };
        Assert.Contains("a skin with 7 bones is over the 4-bone cap", bones.Scene.Assets.LoadModel("showcase/keeper.glb").Error!.Message);
    }

    [Theory]
    [InlineData("texture", "game/textures/planks.png", "over the 64-pixel texture size cap")]
    [InlineData("model", "showcase/keeper.glb", "over the 4-bone cap")]
    public void A_background_load_keeps_the_limits_it_began_under(string kind, string path, string refusal)
    {
        using var f = new AssetFixture();
        f.Scene.Assets.Limits = new AssetLimits { MaxTextureSize = 64, MaxBones = 4 };
        // The two loads return different generic types, so one branch is cast to the shared base
        // to give the conditional a type.
        var asset = kind == "texture"
            ? (Asset)f.Scene.Assets.LoadTexture(path, AssetLoad.InBackground)
            : f.Scene.Assets.LoadModel(path, AssetLoad.InBackground);
        // Loosened while the worker reads: the load already under way is not affected.
        f.Scene.Assets.Limits = AssetLimits.Default;
        f.StepUntil(() => f.Scene.Assets.Pending == 0);

        Assert.Equal(AssetState.Failed, asset.State);
        Assert.Contains(refusal, asset.Error!.Message);
    }

    [Fact]
    public void Control_characters_in_a_name_are_shown_escaped_so_a_log_line_cannot_be_forged()
    {
        using var f = new AssetFixture(scratchFolder: true);
        // No such file exists, so the load fails and its message has to quote the name. The line
        // feed must come out as a backslash and an n, and the escape character as \x1B, leaving
        // the message on one line.
        var asset = f.Scene.Assets.LoadTexture("a\nERROR forged\u001b[31m.png");

        Assert.DoesNotContain('\n', asset.Error!.Message);
        Assert.DoesNotContain('\u001b', asset.Error.Message);
        Assert.Contains("a\\nERROR forged\\x1B[31m.png", asset.Error.Message);
    }

    [Fact]
    public void A_model_naming_a_buffer_outside_the_content_folder_is_refused()
    {
        using var f = new AssetFixture(scratchFolder: true);
        // The path is relative to the glTF in models/, so two steps up lead to the folder that
        // holds the content root.
        string gltf = File.ReadAllText(Path.Combine(AssetFixture.Shipped, "external/RiggedSimple/RiggedSimple.gltf"))
            .Replace("RiggedSimple0.bin", "../../secret.bin");
        f.Put("models/simple.gltf", System.Text.Encoding.UTF8.GetBytes(gltf));
        // The buffer really exists there with valid bytes. Without it the load could fail merely
        // because the file was missing, and the test would prove nothing about the folder rule.
        File.WriteAllBytes(Path.Combine(f.Root, "..", "secret.bin"), AssetFixture.ShippedBytes("external/RiggedSimple/RiggedSimple0.bin"));
        try
        {
            var asset = f.Scene.Assets.LoadModel("models/simple.gltf");

            Assert.Equal(AssetState.Failed, asset.State);
            Assert.Contains("outside the content folder", asset.Error!.Message);
        }
        finally
        {
            // This file lies beside the scratch folder, not in it, so disposing the fixture would
            // leave it behind.
            File.Delete(Path.Combine(f.Root, "..", "secret.bin"));
        }
    }

    public static TheoryData<string, string> Corpus => new()
    {
        { "texture", "game/textures/planks.png" },
        { "texture", "external/wood-cherry.jpg" },
        { "model", "showcase/keeper.glb" },
        { "model", "game/models/crate.glb" },
        { "sound", "game/sounds/thunk.wav" },
        { "sound", "external/bell.oga" },
        { "music", "game/music/yard-loop.ogg" },
        { "font", "fonts/DejaVuSans.ttf" },
        { "font", "external/Cantarell-Regular.otf" },
        { "model", "external/RiggedSimple/RiggedSimple.gltf" },
        // The glTF intact, the buffer it names damaged.
        { "model", "external/RiggedSimple/RiggedSimple0.bin" },
    };

    /// <summary>
    /// Every cut and a run of seeded byte flips of each real file: each load ends Ready or Failed with the file named
    /// and a usable value, never throws, and what loads can be built and played.
    /// </summary>
    [Theory]
    [MemberData(nameof(Corpus))]
    public void Truncated_and_flipped_files_never_crash_hang_or_escape_the_loader(string kind, string source)
    {
        byte[] good = AssetFixture.ShippedBytes(source);
        var damaged = new List<(string Name, byte[] Bytes)>();
        // Eight cuts and the 24 flipped copies below make 32 damaged versions of each source. The
        // number is the share of bytes kept, so 0 gives an empty file and 0.99 loses only the
        // tail.
        foreach (double cut in (double[])[0, 0.01, 0.1, 0.3, 0.5, 0.7, 0.9, 0.99])
        {
            damaged.Add(($"cut{cut}", good[..(int)(good.Length * cut)]));
        }
        // A seed taken from the length of the path makes a failing flip come back on every run.
        var random = new Random(source.Length);
        for (int i = 0; i < 24; i++)
        {
            // Each version starts from the intact bytes, so damage does not pile up from one to
            // the next.
            var copy = (byte[])good.Clone();
            // Runs 1, 2, 3, 4 and round again. Even i, which aims at the first kilobyte, thus gets
            // 1 or 3 flips, and odd i, which aims anywhere, gets 2 or 4.
            int flips = 1 + (i % 4);
            for (int k = 0; k < flips; k++)
            {
                // Half the flips land in the first kilobyte, where headers and tables are.
                int at = i % 2 == 0 ? random.Next(Math.Min(1024, copy.Length)) : random.Next(copy.Length);
                // The mask has a single bit set, so one flip always changes the byte; two on the
                // same bit would cancel out.
                copy[at] ^= (byte)(1 << random.Next(8));
            }
            damaged.Add(($"flip{i}", copy));
        }

        using var f = new AssetFixture(scratchFolder: true);
        string extension = Path.GetExtension(source);
        string gltf = File.ReadAllText(Path.Combine(AssetFixture.Shipped, "external/RiggedSimple/RiggedSimple.gltf"));
        // Here the glTF is what gets damaged, so the buffer it names must be present and whole.
        if (extension == ".gltf")
        {
            f.Put("RiggedSimple0.bin", AssetFixture.ShippedBytes("external/RiggedSimple/RiggedSimple0.bin"));
        }
        foreach (var (name, bytes) in damaged)
        {
            string path = $"{name}{extension}";
            f.Put(path, bytes);
            // A buffer cannot be loaded by itself. Each damaged one gets an intact glTF that names
            // it, and path moves to that glTF, so flip3.bin is loaded, and reported, as
            // flip3.gltf.
            if (extension == ".bin")
            {
                path = $"{name}.gltf";
                f.Put(path, System.Text.Encoding.UTF8.GetBytes(gltf.Replace("RiggedSimple0.bin", $"{name}.bin")));
            }
            var asset = Load(f.Scene.Assets, kind, path);
            Assert.True(asset.State is AssetState.Ready or AssetState.Failed, $"{path}: {asset.State}");
            // Flipped bits may leave a file readable, so Ready is allowed in general; an empty
            // file has nothing to read and must fail.
            if (name == "cut0")
            {
                Assert.Equal(AssetState.Failed, asset.State);
            }
            if (asset.State == AssetState.Failed)
            {
                Assert.Contains(path, asset.Error!.Message);
            }
            Use(f.Scene, asset);
        }
        // The controllers Use added have not run yet. This one step plays the clips of all the
        // models built above, so a bad clip that got past the loader would show here.
        f.Scene.Step(1f / 60f);
    }

    private static void Use(Scene scene, Asset asset)
    {
        switch (asset)
        {
            case Asset<Model> m:
                var root = m.Value.Instantiate(scene);
                if (m.Value.Clips.Count > 0)
                {
                    root.AddComponent<Engine.Animation.AnimationController>().AddState("Play", m.Value.Clips[0]);
                }
                break;
            case Asset<Engine.Audio.AudioClip> a when a.Value.IsStreamed:
                using (var stream = a.Value.OpenStream())
                {
                    var buffer = new float[4096];
                    // At most 400 reads of 4,096 floats, about 1.6 million samples, so a damaged
                    // stream that never reports its end cannot hang the test.
                    for (int i = 0; i < 400 && stream.Read(buffer) > 0; i++)
                    {
                    }
                }
                break;
            default:
                break;
        }
    }

    /// <summary>
    /// Any kind not listed is loaded as a font, so a misspelt kind in a row does not throw here.
    /// </summary>
    internal static Asset Load(AssetStore store, string kind, string path) => kind switch
    {
        "texture" => store.LoadTexture(path),
        "model" => store.LoadModel(path),
        "sound" => store.LoadSound(path),
        "music" => store.LoadMusic(path),
        _ => store.LoadFont(path),
    };
}
