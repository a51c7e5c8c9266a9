/*
 * Checks the parts below the game controller: how LevelStorage maps an index to an asset and back,
 * how LevelController raises its events, and how PrefabBasedLevelAsset loads and unloads a level.
 * The storage tests need no scene, because they compare asset references and never load them. The
 * loading tests create a scene with a template, since a load makes a copy of it and an unload
 * takes effect only when the scene steps.
 */
using Engine;

namespace Quorvel.Tests.Template;

public class LevelTests
{
    /// <summary>
    /// Returns the assets in a second list with the same order, so a test can compare by reference
    /// and can change the storage without losing track of them. The assets have no template and so
    /// can't be loaded.
    /// </summary>
    private static LevelStorage StorageOf(int count, out List<LevelAsset> assets)
    {
        var storage = new LevelStorage();
        assets = [];
        for (int i = 0; i < count; i++)
        {
            var asset = new PrefabBasedLevelAsset { Name = $"L{i}" };
            assets.Add(asset);
            storage.levelAssets.Add(asset);
        }
        return storage;
    }

    /// <summary>
    /// With three levels, LoopBack takes the remainder, so 3 gives 0 and 4 gives 1. Stay clamps to
    /// the ends, so 7 gives 2 and -1 gives 0. Indices inside the list are unchanged under both.
    /// </summary>
    [Theory]
    [InlineData(LevelStorage.EndOfLevelBehaviour.LoopBack, 0, 0)]
    [InlineData(LevelStorage.EndOfLevelBehaviour.LoopBack, 2, 2)]
    [InlineData(LevelStorage.EndOfLevelBehaviour.LoopBack, 3, 0)]
    [InlineData(LevelStorage.EndOfLevelBehaviour.LoopBack, 4, 1)]
    [InlineData(LevelStorage.EndOfLevelBehaviour.Stay, 7, 2)]
    [InlineData(LevelStorage.EndOfLevelBehaviour.Stay, -1, 0)]
    [InlineData(LevelStorage.EndOfLevelBehaviour.Stay, 1, 1)]
    public void GetLevel_maps_indices_past_the_ends_by_the_behaviour(LevelStorage.EndOfLevelBehaviour behaviour, int index, int expected)
    {
        var storage = StorageOf(3, out var assets);
        Assert.Same(assets[expected], storage.GetLevel(index, behaviour));
    }

    [Fact]
    public void GetLevel_refuses_what_is_outside_the_list()
    {
        // Stay has no end to clamp to in an empty storage, so even index 0 is refused, with a
        // different exception from the one for a bad index.
        Assert.Throws<InvalidOperationException>(() => new LevelStorage().GetLevel(0, LevelStorage.EndOfLevelBehaviour.Stay));
        var storage = StorageOf(3, out _);
        // LoopBack refuses a negative index, whereas Stay turns the same -1 into 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => storage.GetLevel(-1, LevelStorage.EndOfLevelBehaviour.LoopBack));
    }

    [Fact]
    public void GetLevelIndex_reports_the_first_position_or_minus_one()
    {
        var storage = StorageOf(3, out var assets);
        // The asset now stands at positions 1 and 3, and the lower one must be reported.
        storage.levelAssets.Add(assets[1]);
        Assert.Equal(1, storage.GetLevelIndex(assets[1]));
        Assert.Equal(-1, storage.GetLevelIndex(new PrefabBasedLevelAsset()));
    }

    [Fact]
    public void Assets_have_their_default_names_and_load_as_resources()
    {
        Assert.Equal("Level_1", new PrefabBasedLevelAsset().Name);
        using var scene = new Scene(new SceneOptions { LogSinks = [new MemoryLogSink()] });
        var storage = new LevelStorage();
        // Load without a name looks for the resource called "LevelStorage", so that key must stay
        // in step with its default. An unknown name gives null, not an exception.
        scene.Resources.Register("LevelStorage", storage);
        Assert.Same(storage, LevelStorage.Load(scene.Resources));
        Assert.Null(LevelStorage.Load(scene.Resources, "Elsewhere"));
    }

    [Fact]
    public void Level_controller_events_each_carry_the_level_and_fire_alone()
    {
        using var scene = new Scene(new SceneOptions { LogSinks = [new MemoryLogSink()] });
        var level = scene.CreateObject("level").AddComponent<LevelController>();
        var heard = new List<string>();
        level.LevelStarted += l => heard.Add($"started:{l == level}");
        level.LevelEnded += l => heard.Add($"ended:{l == level}");
        level.LevelPaused += l => heard.Add($"paused:{l == level}");
        level.LevelResumed += l => heard.Add($"resumed:{l == level}");

        // Resuming a level that was neither started nor paused still raises its event:
        // LevelController does not check the order of calls, which leaves that to its caller.
        level.ResumeLevel();
        Assert.Equal(["resumed:True"], heard);
        level.StartLevel();
        level.PauseLevel();
        level.EndLevel();
        Assert.Equal(["resumed:True", "started:True", "paused:True", "ended:True"], heard);
        // The base class counts a level as won unless a subclass overrides IsVictory.
        Assert.True(level.IsVictory());
    }

    [Fact]
    public void Prefab_level_loads_finished_and_unloads_at_the_end_of_the_frame()
    {
        using var scene = new Scene(new SceneOptions { LogSinks = [new MemoryLogSink()] });
        var template = scene.CreateTemplate("LevelTemplate");
        template.AddComponent<TestLevel>();
        var asset = new PrefabBasedLevelAsset(template);
        Assert.True(asset.CanBeLoadedImmediately());
        Assert.True(asset.CanBeUnloadedImmediately());

        var load = asset.LoadLevelAsync();
        Assert.True(load.Finished());
        Assert.Equal(1f, load.GetProgress());
        var level = load.GetLevelController();
        Assert.IsType<TestLevel>(level);
        // The level lives on an active copy, so the template can be loaded again and must outlast
        // the unload below.
        Assert.NotSame(template, level.SceneObject);
        Assert.True(level.SceneObject.ActiveInHierarchy);

        var unload = asset.UnLoadLevelAsync(level);
        Assert.True(unload.Finished());
        Assert.Equal(1f, unload.GetProgress());
        // The unload already reports that it is finished, but the object stays alive until the
        // scene has stepped once.
        Assert.False(level.SceneObject.IsDestroyed);
        scene.Step(1f / 60);
        Assert.True(level.SceneObject.IsDestroyed);
        Assert.False(template.IsDestroyed);
    }

    [Fact]
    public void Prefab_level_without_a_template_or_a_level_controller_says_what_is_missing()
    {
        using var scene = new Scene(new SceneOptions { LogSinks = [new MemoryLogSink()] });
        var empty = new PrefabBasedLevelAsset();
        // The message must name the missing field, so that whoever set up the asset can find the
        // gap.
        Assert.Contains("levelPrefab", Assert.Throws<InvalidOperationException>(empty.LoadLevelImmediately).Message);

        var bare = new PrefabBasedLevelAsset(scene.CreateTemplate("NoLevel"));
        Assert.Contains("LevelController", Assert.Throws<InvalidOperationException>(bare.LoadLevelImmediately).Message);
        // A failed load must not leave a half-made copy of the template in the scene.
        Assert.Null(scene.Find("NoLevel"));
    }
}
