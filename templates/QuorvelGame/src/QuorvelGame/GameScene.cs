/*
 * Builds the whole game under one root object and returns a GameWorld, the handle through which
 * the autopilot and the state digest reach it. Build loads the content, makes one template per
 * yard layout, then adds the state controller, the HUD and the components that follow the
 * controller. The order matters: each step passes its objects on to later ones, and the root stays
 * inactive until the references are set. One joystick data object is shared by the levels, the HUD
 * and the returned world.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Cameras;
using Engine.Rendering;
using Quorvel;
using Quorvel.Template;

namespace QuorvelGame;

/// <summary>What the program, the autopilot and the tests need to see of the built game.</summary>
public sealed record GameWorld
{
    public required StateGameController Controller { get; init; }

    /// <summary>
    /// Holds the levels in the order of Yard.Levels, so an index here is also an index there.
    /// </summary>
    public required LevelStorage Storage { get; init; }

    public required VirtualJoyStickSharedData Joystick { get; init; }

    public required Hud Hud { get; init; }

    public required GameRecords Records { get; init; }

    /// <summary>The level being played, or null before the first one has loaded.</summary>
    public YardLevel? CurrentLevel => Controller.CurrentSession?.LevelController as YardLevel;

    /// <summary>Storage index of the level being played, or -1.</summary>
    public int CurrentLevelIndex => Controller.CurrentSession is { } s ? Storage.GetLevelIndex(s.LevelAsset) : -1;
}

/// <summary>
/// The game's one scene: the yard's light and camera, one level template per layout played in turn by the framework's
/// level flow, the screen layer, and the presenters that follow the game state.
/// </summary>
public static class GameScene
{
    public const string Name = "yard";

    public const string Title = "QuorvelGame";

    /// <summary>
    /// Loads, builds and wires everything in one call; a null scene throws before anything is
    /// created.
    /// </summary>
    public static GameWorld Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // The framework's components log under their own tags; the game's levels under theirs.
        #region logger-tags
        scene.Resources.Register(InternalLoggerSetting.ResourcePath,
            new InternalLoggerSetting { EnabledTags = [InternalLoggerSetting.DefaultTag, YardLevel.LogTag] });
        #endregion
        var content = GameContent.Load(scene);
        // Needs the content first, because its constructor reads the planks texture.
        var look = new GameLook(content);
        var root = scene.CreateObject("Game Root");
        // Built inactive and switched on at the end, so every part is in place when the first creation hooks run.
        root.SetActive(false);
        BuildLightAndCamera(scene, root.Transform);

        // The HUD also sizes the joystick's base from DragSize, so changing it alters the drawing
        // as well as the input.
        var joystick = new VirtualJoyStickSharedData { DragSize = 160f, Clamp = true, MouseDownFollow = true };
        #region level-storage
        var storage = new LevelStorage();
        // Built ahead of the levels because the yard builder takes it; the win particle controller
        // below gets this same system.
        var confetti = BuildConfetti(scene, root.Transform);
        var builder = new YardBuilder(scene, look, confetti, content);
        for (int i = 0; i < Yard.Levels.Count; i++)
        {
            // The builder receives the same index the asset gets in the storage, so the two must
            // stay in step: do not skip or reorder entries here.
            storage.levelAssets.Add(new PrefabBasedLevelAsset(builder.Build(Yard.Levels[i], i, joystick), Yard.Levels[i].Name));
        }

        var game = scene.CreateObject("Game", root.Transform);
        var controller = game.AddComponent<StateGameController>(c => c.levelStorage = storage);
        #endregion
        // GameRecords subscribes to the controller in its creation hook and skips that when the
        // reference is null, so without this assignment no win or loss would be counted.
        var records = game.AddComponent<GameRecords>(r => r.controller = controller);
        var hud = new HudBuilder(scene).Build(root.Transform, joystick);
        #region presenters
        var stateUI = game.AddComponent<StateUIController>(s => s.gameOverUI = hud.GameOver);
        game.AddComponent<StateBasedGameLoopManager>(m => m.stateUI = stateUI);
        // HudPresenter checks its references for null before use, so one forgotten here shows up
        // as a label that stays unchanged, not as an error.
        game.AddComponent<HudPresenter>(p =>
        {
            p.controller = controller;
            p.levelTitle = hud.LevelTitle;
            p.timer = hud.Timer;
            p.score = hud.Score;
            p.records = records;
            p.gameOver = hud.GameOver;
            p.gameOverDetail = hud.GameOverDetail;
            p.hint = hud.Hint;
            p.banner = hud.Banner;
        });
        // Each jingle gets its own source on a child object, and the clips come from Jingles
        // rather than the Content folder.
        game.AddComponent<StateBasedLevelEndSoundFX>(s =>
        {
            s.winSound = Sound(scene, game.Transform, "Win Sound", Jingles.Win());
            s.loseSound = Sound(scene, game.Transform, "Lose Sound", Jingles.Lose());
        });
        game.AddComponent<StateBasedWinParticleController>(p => p.winParticle = confetti);
        #endregion
        scene.CreateObject("Music", game.Transform).AddComponent<AudioSource>(a =>
        {
            a.Clip = content.Music.Value;
            a.Loop = true;
            a.Volume = 0.35f;
            a.PlayOnCreate = true;
            // The group is looked up by name, so this text has to match a group in the scene's
            // mixer.
            a.OutputGroup = scene.Audio.Mixer.FindGroup("BGM");
        });

        // Must stay after the wiring: GameRecords and HudPresenter subscribe to the controller
        // when created, and a reference set later would miss that moment.
        root.SetActive(true);
        return new GameWorld { Controller = controller, Storage = storage, Joystick = joystick, Hud = hud, Records = records };
    }

    private static void BuildLightAndCamera(Scene scene, Transform root)
    {
        scene.CreateObject("Render Settings", root).AddComponent<RenderSettings>(r => r.skyColor = GameLook.Sky);
        var sun = scene.CreateObject("Sun", root);
        sun.Transform.Rotation = MathX.Euler(55f, -30f, 0f);
        sun.AddComponent<DirectionalLight>(l => l.intensity = 0.85f);
        var camera = scene.CreateObject("Main Camera", root);
        // From 23 metres up and 14.9 metres behind the point looked at, the view tilts down by
        // about 57 degrees.
        camera.Transform.Position = new Vector3(0f, 23f, -15.5f);
        camera.Transform.LookAt(new Vector3(0f, 0f, -0.6f));
        camera.AddComponent<Camera>(c => c.fieldOfView = 50f);
    }

    /// <summary>
    /// One burst is 80 particles living 1.5 seconds, so the cap of 200 has room for two overlapping
    /// bursts (160) but not a full third (240). The end colour has zero alpha, so pieces fade out
    /// instead of vanishing.
    /// </summary>
    private static ParticleSystem BuildConfetti(Scene scene, Transform root)
    {
        return scene.CreateObject("Confetti", root).AddComponent<ParticleSystem>(p =>
        {
            p.burstCount = 80;
            p.duration = 0.4f;
            p.lifetime = 1.5f;
            p.startSpeed = 7f;
            p.startSize = 0.22f;
            p.endSize = 0.12f;
            p.gravity = 1f;
            p.spreadAngle = 40f;
            p.startColor = GameLook.Gold;
            p.endColor = GameLook.Coral.WithAlpha(0f);
            p.maxParticles = 200;
        });
    }

    /// <summary>
    /// Sets only the clip; unlike the music, it does not ask to play on creation.
    /// </summary>
    private static AudioSource Sound(Scene scene, Transform parent, string name, AudioClip clip) =>
        scene.CreateObject(name, parent).AddComponent<AudioSource>(a => a.Clip = clip);
}
