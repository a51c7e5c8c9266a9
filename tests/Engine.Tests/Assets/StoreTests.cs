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
        f.StepUntil(() =>
        {
            seen.Add(f.Scene.Assets.Progress);
            return f.Scene.Assets.Pending == 0;
        });

        Assert.Equal(1f, f.Scene.Assets.Progress);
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
        var f = new AssetFixture();
        var store = f.Scene.Assets;
        var texture = store.LoadTexture("game/textures/planks.png");
        var late = store.LoadModel("showcase/keeper.glb", AssetLoad.InBackground);
        bool told = false;
        late.Changed += _ => told = true;

        f.Dispose();

        Assert.Equal(AssetState.Freed, texture.State);
        Assert.Equal(AssetState.Freed, late.State);
        Assert.Empty(store.Loaded);
        Assert.Throws<ObjectDisposedException>(() => store.LoadTexture("game/textures/planks.png"));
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
        var texture = f.Scene.Assets.LoadTexture("textures/board.png");
        var sound = f.Scene.Assets.LoadSound("sounds/knock.wav");
        var source = f.Scene.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = sound.Value;
        var shown = texture.Value;
        int version = shown.Version;
        byte before = shown.Pixels[0];

        f.Put("textures/board.png", AssetFixture.ShippedBytes("external/wood-cherry.jpg"));
        f.Put("sounds/knock.wav", AssetFixture.ShippedBytes("external/bell.oga"));
        File.SetLastWriteTimeUtc(Path.Combine(f.Root, "textures/board.png"), new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        File.SetLastWriteTimeUtc(Path.Combine(f.Root, "sounds/knock.wav"), new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        f.StepUntil(() => texture.Version == 2 && sound.Version == 2);

        Assert.Same(shown, texture.Value);
        Assert.True(shown.Version > version);
        Assert.NotEqual((128, 128), (shown.Width, shown.Height));
        Assert.NotEqual(before, shown.Pixels[0]);
        Assert.Same(sound.Value, source.Clip);
        Assert.InRange(sound.Value.Length, 0.13f, 0.15f);

        f.Put("textures/board.png", [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
        File.SetLastWriteTimeUtc(Path.Combine(f.Root, "textures/board.png"), new DateTime(2031, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        f.StepUntil(() => texture.Version == 3);

        Assert.Equal(AssetState.Ready, texture.State);
        Assert.NotNull(texture.Error);
        Assert.Same(shown, texture.Value);
        Assert.Contains(f.Errors, e => e.Contains("textures/board.png") && e.Contains("last good version"));
    }

    [Fact]
    public void The_content_hash_follows_the_bytes_and_a_replay_against_a_changed_file_is_refused_naming_it()
    {
        using var f = new AssetFixture(scratchFolder: true);
        f.Put("textures/board.png", AssetFixture.ShippedBytes("game/textures/planks.png"));
        f.Put("models/crate.glb", AssetFixture.ShippedBytes("game/models/crate.glb"));
        f.Scene.Assets.LoadTexture("textures/board.png");
        f.Scene.Assets.LoadModel("models/crate.glb");
        string recorded = f.Scene.Assets.ContentHash();
        var recorder = new ReplayRecorder(f.Scene, ReplayFixture.Header() with { AssetFiles = f.Scene.Assets.Files() });
        recorder.Step(1f / 60f);
        var file = ReplayFile.Parse(recorder.ToBytes());
        Assert.Equal(["models/crate.glb", "textures/board.png"], file.Header.AssetFiles.Select(a => a.Path));

        using (var same = new AssetFixture())
        {
            same.Scene.Assets.ContentRoot = f.Root;
            same.Scene.Assets.LoadTexture("textures/board.png");
            same.Scene.Assets.LoadModel("models/crate.glb");
            Assert.Equal(recorded, same.Scene.Assets.ContentHash());
            file.CheckAssets(same.Scene.Assets);
        }

        var bytes = AssetFixture.ShippedBytes("game/textures/planks.png");
        bytes[^20] ^= 1;
        f.Put("textures/board.png", bytes);
        using var changed = new AssetFixture();
        changed.Scene.Assets.ContentRoot = f.Root;
        changed.Scene.Assets.LoadTexture("textures/board.png");
        changed.Scene.Assets.LoadModel("models/crate.glb");
        Assert.NotEqual(recorded, changed.Scene.Assets.ContentHash());
        var refused = Assert.Throws<ReplayFormatException>(() => file.CheckAssets(changed.Scene.Assets));
        Assert.Contains("\"textures/board.png\"", refused.Message);
    }
}
