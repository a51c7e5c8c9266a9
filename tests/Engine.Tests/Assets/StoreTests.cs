/*
 * Follows asset handles over time: background loads finishing, disposal, reloading while files are
 * watched, and the content hash a replay is checked against. Handles and the values in them keep
 * their identity while their content is refilled, so many checks compare references taken before a
 * change with those after it. Reload tests turn on WatchForChanges before loading, overwrite files
 * in a scratch folder, then step frames until the handle's Version reaches the expected number.
 * PutSimpleFigure and Touch prepare files for them.
 */
using Engine.Assets;
using Engine.Audio;
using Engine.Rendering;
using Engine.Replay;
using Engine.Tests.Replay;

namespace Engine.Tests.Assets;

public sealed class StoreTests
{
    [Fact]
    public void Background_loads_show_their_stand_in_then_complete_on_a_frame_with_progress_rising_to_one()
    {
        using var f = new AssetFixture();
        var texture = f.Scene.Assets.LoadTexture("game/textures/planks.png", AssetLoad.InBackground);
        var model = f.Scene.Assets.LoadModel("showcase/keeper.glb", AssetLoad.InBackground);
        var music = f.Scene.Assets.LoadMusic("game/music/yard-loop.ogg", AssetLoad.InBackground);
        var material = new Material("Board", Color.White, texture.Value);
        int changes = 0;
        model.Changed += _ => changes++;

        Assert.Equal(AssetState.Loading, texture.State);
        Assert.Equal(0f, f.Scene.Assets.Progress);
        Assert.Equal(3, f.Scene.Assets.Pending);
        var seen = new List<float>();
        // StepUntil calls this before each step, so it both notes the progress frame by frame and
        // decides when to stop.
        f.StepUntil(() =>
        {
            seen.Add(f.Scene.Assets.Progress);
            return f.Scene.Assets.Pending == 0;
        });

        Assert.Equal(1f, f.Scene.Assets.Progress);
        // Equal to its own sorted copy means progress never fell; repeated values are allowed.
        Assert.Equal(seen.Order(), seen);
        Assert.True(texture.IsReady && model.IsReady && music.IsReady);
        Assert.Equal(1, changes);
        // The stand-in handed out before was filled in place, so what already used it shows the art.
        Assert.Same(texture.Value, material.MainTexture);
        Assert.Equal(128, material.MainTexture!.Width);
        Assert.True(music.Value.IsStreamed);
    }

    [Fact]
    public void Disposing_the_scene_frees_every_handle_and_refuses_more_loads()
    {
        // Without using, because disposing partway is the very thing under test.
        var f = new AssetFixture();
        var store = f.Scene.Assets;
        var texture = store.LoadTexture("game/textures/planks.png");
        // Still loading when the scene is disposed, which is the case where a result could turn up
        // after its handle was freed.
        var late = store.LoadModel("showcase/keeper.glb", AssetLoad.InBackground);
        bool told = false;
        late.Changed += _ => told = true;

        f.Dispose();

        Assert.Equal(AssetState.Freed, texture.State);
        Assert.Equal(AssetState.Freed, late.State);
        Assert.Empty(store.Loaded);
        Assert.Throws<ObjectDisposedException>(() => store.LoadTexture("game/textures/planks.png"));
        // Update gives a late result its chance to be delivered. It must neither throw nor raise
        // Changed on the freed handle.
        store.Update();
        Assert.False(told);
    }

    [Fact]
    public void A_changed_file_is_reloaded_in_place_while_watching_and_a_broken_save_keeps_the_last_good_one()
    {
        using var f = new AssetFixture(scratchFolder: true);
        f.Put("textures/board.png", AssetFixture.ShippedBytes("game/textures/planks.png"));
        f.Put("sounds/knock.wav", AssetFixture.ShippedBytes("game/sounds/thunk.wav"));
        f.Scene.Assets.WatchForChanges = true;
        // A refused path among the loaded ones does not stop the watch.
        f.Scene.Assets.LoadTexture("../board.png");
        var texture = f.Scene.Assets.LoadTexture("textures/board.png");
        var sound = f.Scene.Assets.LoadSound("sounds/knock.wav");
        var source = f.Scene.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = sound.Value;
        var shown = texture.Value;
        // This counts changes to the texture object itself; texture.Version further down counts
        // loads on the handle. They are separate numbers.
        int version = shown.Version;
        byte before = shown.Pixels[0];

        // JPEG bytes under a .png name and Ogg bytes under a .wav name still load, so the decoder
        // is chosen by content and not by extension.
        f.Put("textures/board.png", AssetFixture.ShippedBytes("external/wood-cherry.jpg"));
        f.Put("sounds/knock.wav", AssetFixture.ShippedBytes("external/bell.oga"));
        // Sets a write time unlike the first save's, so the change can be told apart even when
        // both writes come within one tick of the file system's clock.
        File.SetLastWriteTimeUtc(Path.Combine(f.Root, "textures/board.png"), new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        File.SetLastWriteTimeUtc(Path.Combine(f.Root, "sounds/knock.wav"), new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        f.StepUntil(() => texture.Version == 2 && sound.Version == 2);

        Assert.Same(shown, texture.Value);
        Assert.True(shown.Version > version);
        Assert.NotEqual((128, 128), (shown.Width, shown.Height));
        Assert.NotEqual(before, shown.Pixels[0]);
        // The speaker was given its clip before the reload and was not touched since, yet it now
        // holds the bell's sound.
        Assert.Same(sound.Value, source.Clip);
        Assert.InRange(sound.Value.Length, 0.13f, 0.15f);

        // Starts as a PNG does and then breaks off, like a save caught halfway.
        f.Put("textures/board.png", [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
        File.SetLastWriteTimeUtc(Path.Combine(f.Root, "textures/board.png"), new DateTime(2031, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        // A reload that fails raises the version too, so the number tells that an attempt ended,
        // not that it succeeded.
        f.StepUntil(() => texture.Version == 3);

        // State stays Ready because the old content is still usable; Error alone tells that the
        // newest save was rejected.
        Assert.Equal(AssetState.Ready, texture.State);
        Assert.NotNull(texture.Error);
        Assert.Same(shown, texture.Value);
        Assert.Contains(f.Errors, e => e.Contains("textures/board.png") && e.Contains("last good version"));
        // One error for the refused path and one for the broken save. Neither is logged again by
        // the frames stepped in between.
        Assert.Equal(2, f.Errors.Count());
    }

    [Theory]
    [InlineData("textures/board.png")]
    [InlineData("models/RiggedSimple0.bin")]
    public void The_content_hash_follows_the_bytes_and_a_replay_against_a_changed_file_is_refused_naming_it(string changedFile)
    {
        using var f = new AssetFixture(scratchFolder: true);
        f.Put("textures/board.png", AssetFixture.ShippedBytes("game/textures/planks.png"));
        f.Put("models/crate.glb", AssetFixture.ShippedBytes("game/models/crate.glb"));
        PutSimpleFigure(f);
        // The stores being compared must load the same set of files, since the hash and the file
        // list cover what was loaded.
        void LoadAll(AssetStore store)
        {
            store.LoadTexture("textures/board.png");
            store.LoadModel("models/crate.glb");
            store.LoadModel("models/simple.gltf");
        }
        LoadAll(f.Scene.Assets);
        string recorded = f.Scene.Assets.ContentHash();
        var recorder = new ReplayRecorder(f.Scene, ReplayFixture.Header() with { AssetFiles = f.Scene.Assets.Files() });
        recorder.Step(1f / 60f);
        // Goes through bytes and back, so the later checks use the list as a replay file stores
        // it, not the one in memory.
        var file = ReplayFile.Parse(recorder.ToBytes());
        // A glTF's buffer beside it is art the scene ran on as much as the file that names it.
        Assert.Equal(["models/RiggedSimple0.bin", "models/crate.glb", "models/simple.gltf", "textures/board.png"], file.Header.AssetFiles.Select(a => a.Path));

        using (var same = new AssetFixture())
        {
            // Points a fresh store at the first fixture's folder. This fixture has no scratch
            // folder of its own, so disposing it leaves those files in place.
            same.Scene.Assets.ContentRoot = f.Root;
            LoadAll(same.Scene.Assets);
            Assert.Equal(recorded, same.Scene.Assets.ContentHash());
            file.CheckAssets(same.Scene.Assets);
        }

        var bytes = File.ReadAllBytes(Path.Combine(f.Root, changedFile));
        // Flips one bit near the end and keeps the length, so only a check of the bytes themselves
        // can notice.
        bytes[^20] ^= 1;
        f.Put(changedFile, bytes);
        // Another new store, because one that had already loaded these paths would answer with the
        // handles it holds.
        using var changed = new AssetFixture();
        changed.Scene.Assets.ContentRoot = f.Root;
        LoadAll(changed.Scene.Assets);
        Assert.NotEqual(recorded, changed.Scene.Assets.ContentHash());
        // In the buffer row the scene asked only for simple.gltf, yet the refusal has to name the
        // .bin that really changed.
        var refused = Assert.Throws<ReplayFormatException>(() => file.CheckAssets(changed.Scene.Assets));
        Assert.Contains($"\"{changedFile}\"", refused.Message);
    }

    /// <summary>Someone else's skinned glTF, as models/simple.gltf with its buffer models/RiggedSimple0.bin.</summary>
    private static void PutSimpleFigure(AssetFixture f)
    {
        // The glTF may be renamed, but the buffer must keep its name and stay in the same folder,
        // since the glTF refers to it by that name.
        f.Put("models/simple.gltf", AssetFixture.ShippedBytes("external/RiggedSimple/RiggedSimple.gltf"));
        f.Put("models/RiggedSimple0.bin", AssetFixture.ShippedBytes("external/RiggedSimple/RiggedSimple0.bin"));
    }

    /// <summary>
    /// Callers pass a later year for each save, so that one file's successive versions have
    /// different write times.
    /// </summary>
    private static void Touch(AssetFixture f, string path, int year) =>
        File.SetLastWriteTimeUtc(Path.Combine(f.Root, path), new DateTime(year, 1, 1, 0, 0, 0, DateTimeKind.Utc));

    [Fact]
    public void A_gltf_saved_before_its_buffer_loads_once_the_buffer_arrives()
    {
        using var f = new AssetFixture(scratchFolder: true);
        f.Put("models/simple.gltf", AssetFixture.ShippedBytes("external/RiggedSimple/RiggedSimple.gltf"));
        f.Scene.Assets.WatchForChanges = true;
        var asset = f.Scene.Assets.LoadModel("models/simple.gltf");
        Assert.Equal(AssetState.Failed, asset.State);
        Assert.Contains("\"RiggedSimple0.bin\", which is missing", asset.Error!.Message);

        // Only the buffer is written now; the glTF itself is unchanged.
        f.Put("models/RiggedSimple0.bin", AssetFixture.ShippedBytes("external/RiggedSimple/RiggedSimple0.bin"));
        // The store has to remember the buffer's name from the failed load, or nothing would tell
        // it to try again. No Touch is needed, as the file goes from absent to present.
        f.StepUntil(() => asset.Version == 2);

        Assert.True(asset.IsReady, asset.Error?.ToString());
        Assert.Equal(2, asset.Value.Skins.Single().Joints.Count);
        Assert.Single(f.Errors);
    }

    [Fact]
    public void A_model_is_refilled_in_place_when_its_buffer_or_its_gltf_changes_and_what_was_built_shows_it()
    {
        using var f = new AssetFixture(scratchFolder: true);
        PutSimpleFigure(f);
        f.Scene.Assets.WatchForChanges = true;
        var asset = f.Scene.Assets.LoadModel("models/simple.gltf");
        var model = asset.Value;
        var source = model.Nodes.Single(n => n.Parts.Count > 0).Parts.Single().Mesh;
        var root = model.Instantiate(f.Scene);
        var skinned = root.GetComponentInChildren<SkinnedMeshRenderer>()!;
        var material = root.GetComponentInChildren<MeshRenderer>()!.Material!;
        // The skinned vertices are worked out in a step, so one must run before the reach is
        // measured.
        f.Scene.Step(1f / 60f);
        // The distance from the origin to the farthest point, which halves when every position is
        // halved.
        float Reach(IEnumerable<System.Numerics.Vector3> points) => points.Max(p => p.Length());
        float reach = Reach(skinned.SkinnedMesh!.Vertices);
        var colour = material.Color;

        // Only the buffer beside the glTF is saved: every position half as far out (inside the bounds the file states).
        var bin = AssetFixture.ShippedBytes("external/RiggedSimple/RiggedSimple0.bin");
        // The positions start at byte 3,056 and hold 96 points of three 4-byte floats, 1,152 bytes
        // in all. The loop below scales those 288 numbers and leaves the rest of the buffer alone.
        const int Positions = 1904 + 1152, Count = 96;
        for (int i = 0; i < Count * 3; i++)
        {
            var at = bin.AsSpan(Positions + (i * 4), 4);
            System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(at, System.Buffers.Binary.BinaryPrimitives.ReadSingleLittleEndian(at) * 0.5f);
        }
        f.Put("models/RiggedSimple0.bin", bin);
        Touch(f, "models/RiggedSimple0.bin", 2030);
        f.StepUntil(() => asset.Version == 2);
        // The reload refills the source mesh; one more step bends the skin from the new positions
        // before it is measured.
        f.Scene.Step(1f / 60f);

        Assert.Same(model, asset.Value);
        // The mesh is the same object refilled, which is how the figure built earlier can show the
        // change without being instantiated again.
        Assert.Same(source, model.Nodes.Single(n => n.Parts.Count > 0).Parts.Single().Mesh);
        Assert.Equal(0.5f * reach, Reach(skinned.SkinnedMesh.Vertices), 1);

        // Then the glTF itself: another base colour reaches the material the built figure wears.
        string gltf = System.Text.Encoding.UTF8.GetString(AssetFixture.ShippedBytes("external/RiggedSimple/RiggedSimple.gltf"));
        // Edits the number as text, so it must match the file's digits exactly. If it did not,
        // Replace would change nothing and the green check below would fail.
        f.Put("models/simple.gltf", System.Text.Encoding.UTF8.GetBytes(gltf.Replace("0.6399999856948853", "0.05")));
        Touch(f, "models/simple.gltf", 2031);
        f.StepUntil(() => asset.Version == 3);

        Assert.Same(material, root.GetComponentInChildren<MeshRenderer>()!.Material);
        // Asks for a clear drop in green, more than 0.3, instead of an exact value.
        Assert.True(material.Color.G < colour.G - 0.3f, $"green {colour.G} became {material.Color.G}");
        Assert.Empty(f.Errors);
    }
}
