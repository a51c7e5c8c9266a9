/*
 * Assembles a complete playable scene in code and returns a record of the parts that callers need
 * to reach. Build reads the tuning first, then makes the surroundings, one level template per
 * yard, the volume control and music, and last the game object whose components run the levels,
 * the screens and the end-of-level effects. Parts are wired by handing references over directly:
 * the same joystick data, win effect, look, controller and records go to several of them. The
 * showcase root stays inactive during the wiring and is switched on as the last step before
 * returning.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Cameras;
using Engine.Physics;
using Engine.Rendering;
using Quorvel;
using Quorvel.Analytics;
using Quorvel.Template;
using Quorvel.UI;
using Quorvel.Utils;

namespace Quorvel.Showcase;

/// <summary>What the program, the autopilot and the tests need to see of a built showcase.</summary>
public sealed record ShowcaseWorld
{
    public required SceneObject Root { get; init; }
    /// <summary>
    /// Created beside Root and not under it, so switching off or destroying Root leaves this object
    /// in place.
    /// </summary>
    public required SceneObject RemoteConfigHost { get; init; }
    public required ShowcaseContent Content { get; init; }
    /// <summary>
    /// Read once while building. A remote value that changes later does not alter this record.
    /// </summary>
    public required ShowcaseTuning Tuning { get; init; }
    public required StateGameController Controller { get; init; }
    /// <summary>
    /// Holds one level asset per yard in content order, so storage index i belongs to
    /// Content.Yards[i].
    /// </summary>
    public required LevelStorage Storage { get; init; }
    public required ShowcaseRecords Records { get; init; }
    /// <summary>
    /// The single instance given to the HUD and to the player control of each yard, so input
    /// written here steers the player in whichever yard is loaded.
    /// </summary>
    public required VirtualJoyStickSharedData Joystick { get; init; }
    public required Engine.UI.Canvas Canvas { get; init; }
    public required GameOverUI GameOver { get; init; }
    public required CanvasGroupVisibility GameOverVisibility { get; init; }
    public required MenuController Menu { get; init; }
    public required RectTransformTween MenuSlide { get; init; }
    public required TabbarController Tabbar { get; init; }
    public required Tabview Tabview { get; init; }
    public required LevelSelectPanel Levels { get; init; }
    public required CentralSnapScrollView Carousel { get; init; }
    public required RecycleListView Results { get; init; }
    public required SoundSettingsPanel Sound { get; init; }
    public required MixerVolumeControl Volumes { get; init; }
    /// <summary>
    /// One effect shared by the yard levels and the win particle component on the game object.
    /// </summary>
    public required ParticleSystem WinEffect { get; init; }
    public required AudioSource WinSound { get; init; }
    public required AudioSource LoseSound { get; init; }

    public int LevelsWon => Records.LevelsWon;

    public int LevelsLost => Records.LevelsLost;

    /// <summary>The yard being played, or null before the first one has loaded.</summary>
    public YardLevel? CurrentYard => Controller.CurrentSession?.LevelController as YardLevel;

    /// <summary>Storage index of the yard being played, or -1.</summary>
    public int CurrentYardIndex => Controller.CurrentSession is { } session ? Storage.GetLevelIndex(session.LevelAsset) : -1;
}

/// <summary>
/// A small game made only of framework parts: three walled yards played in turn by the level-flow template, a guard
/// on the scene-wired state machine, a groundskeeper on the code state machine, and a sliding menu with tabs.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "showcase";

    /// <summary>What the showcase's environment variables begin with (QUORVEL_SHOWCASE_APPSFLYER_DEV_KEY...).</summary>
    public const string EnvironmentPrefix = "QUORVEL_SHOWCASE_";

    /// <summary>
    /// Throws on a null scene; null content means the shipped content. Steps follow their
    /// dependencies: a part is created before the parts that take a reference to it, so moving a
    /// step up can leave it without something it needs. Bad content throws InvalidDataException
    /// part way through, when some objects are already in the scene.
    /// </summary>
    public static ShowcaseWorld Build(Scene scene, ShowcaseContent? content = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        content ??= ShowcaseContent.LoadShipped();
        InternalLoggerSetting.AddShippedResource(scene.Resources);

        // Tuning comes first: everything below is built with it.
        #region remote-config
        var remoteConfig = scene.CreateObject("Remote Config");
        // The manager takes the service as a reference, so the service is added first. Both must
        // exist before ShowcaseTuning.Read runs below.
        var service = remoteConfig.AddComponent<EngineRemoteSettingImplementation>();
        remoteConfig.AddComponent<RemoteConfigManager>(m => m.serviceRef = service);
        #endregion
        // A remote value out of range costs only a warning in the scene log, but a missing or
        // out-of-range content default throws here, before the showcase root exists.
        var tuning = ShowcaseTuning.Read(scene, content.Tuning, scene.Log);

        // The surroundings and the yards draw from this one instance, so they use the same
        // materials.
        var look = new ShowcaseLook();
        var root = scene.CreateObject("Showcase");
        // Everything below is parented under an inactive root, so half-wired components do not run
        // while later ones are still being made.
        root.SetActive(false);
        #region analytics-setup
        var analytics = scene.CreateObject("Analytics", root.Transform);
        AnalyticsSetup.AddStandardAdapters(analytics, environmentPrefix: EnvironmentPrefix);
        #endregion
        BuildWorld(scene, root.Transform, content, look);

        var joystick = new VirtualJoyStickSharedData { DragSize = tuning.JoystickDragSize, Clamp = true, MouseDownFollow = true };
        // Must exist before the yards, as each yard template stores a reference to it.
        var winEffect = BuildWinEffect(scene, root.Transform);
        var storage = new LevelStorage();
        var yards = new YardBuilder(scene, content, tuning, look);
        // Adding in content order is what keeps storage indices equal to yard indices. The index
        // also numbers the template from one: index 0 becomes "Yard 1".
        for (int i = 0; i < content.Yards.Count; i++)
        {
            storage.levelAssets.Add(new PrefabBasedLevelAsset(yards.Build(content.Yards[i], i, joystick, winEffect), content.Yards[i].Name));
        }
        // Same order as the storage, so a position in this list names the level at the same
        // storage index.
        var yardNames = content.Yards.ConvertAll(static y => y.Name);

        #region sound-settings
        var volumes = new MixerVolumeControl(scene.Preferences) { mixer = scene.Audio.Mixer };
        // The control is made with new and not added to a scene object, so its OnEnable is called
        // by hand, after the initialiser has set the mixer.
        volumes.OnEnable();
        #endregion
        BuildMusic(scene, root.Transform);

        var game = scene.CreateObject("Game", root.Transform);
        // The storage is already filled with all yards when the controller receives it.
        var controller = game.AddComponent<StateGameController>(c => c.levelStorage = storage);
        var records = game.AddComponent<ShowcaseRecords>(r =>
        {
            r.controller = controller;
            r.sampleHistoryCount = tuning.ResultsCount;
        });
        // The HUD comes before the menu, because the menu is built under the HUD's canvas.
        var hud = new HudBuilder(scene, tuning).Build(root.Transform, joystick);
        var menu = new MenuBuilder(scene, tuning).Build(hud.Canvas.Transform, hud, controller, records, volumes, yardNames);
        var stateUI = game.AddComponent<StateUIController>(s => s.gameOverUI = hud.GameOver);
        game.AddComponent<StateBasedGameLoopManager>(m => m.stateUI = stateUI);
        game.AddComponent<StateBasedAnalyticsEmitter>();
        var winSound = Sound(scene, game.Transform, "Win Sound", ShowcaseSounds.YardWon());
        var loseSound = Sound(scene, game.Transform, "Lose Sound", ShowcaseSounds.YardLost());
        game.AddComponent<StateBasedLevelEndSoundFX>(s =>
        {
            s.winSound = winSound;
            s.loseSound = loseSound;
        });
        game.AddComponent<StateBasedWinParticleController>(p => p.winParticle = winEffect);
        game.AddComponent<HudPresenter>(p =>
        {
            p.controller = controller;
            p.records = records;
            p.levelTitle = hud.LevelTitle;
            p.levelName = hud.LevelName;
            p.score = hud.Score;
            p.gameOver = hud.GameOver;
            p.gameOverDetail = hud.GameOverDetail;
            p.gameOverBadge = hud.GameOverBadge;
            p.gameOverBadgeText = hud.GameOverBadgeText;
        });

        // Only now are all references set, so this must stay after the last AddComponent call.
        root.SetActive(true);
        return new ShowcaseWorld
        {
            Root = root,
            RemoteConfigHost = remoteConfig,
            Content = content,
            Tuning = tuning,
            Controller = controller,
            Storage = storage,
            Records = records,
            Joystick = joystick,
            Canvas = hud.Canvas,
            GameOver = hud.GameOver,
            GameOverVisibility = hud.GameOverVisibility,
            Menu = menu.Controller,
            MenuSlide = menu.Slide,
            Tabbar = menu.Tabbar,
            Tabview = menu.Tabview,
            Levels = menu.Levels,
            Carousel = menu.Carousel,
            Results = menu.Results,
            Sound = menu.Sound,
            Volumes = volumes,
            WinEffect = winEffect,
            WinSound = winSound,
            LoseSound = loseSound,
        };
    }

    /// <summary>Light, camera, the ground the yards stand on and the trees around them.</summary>
    private static void BuildWorld(Scene scene, Transform root, ShowcaseContent content, ShowcaseLook look)
    {
        scene.CreateObject("Render Settings", root).AddComponent<RenderSettings>(r =>
        {
            r.skyColor = Color.FromHex("#9FD8EF");
            r.fogStart = 45f;
            r.fogEnd = 110f;
        });
        var sun = scene.CreateObject("Sun", root);
        sun.Transform.Rotation = MathX.Euler(58f, -30f, 0f);
        sun.AddComponent<DirectionalLight>(l => l.intensity = 0.85f);

        var ground = scene.CreateObject("Ground", root);
        // The collider is 1 thick, so lowering its centre by 0.5 puts the walking surface at
        // height 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(80f, 1f, 80f));
        var lawn = scene.CreateObject("Outer Lawn", root);
        lawn.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = PrimitiveMeshes.CreatePlane(80f, 80f);
            r.materials = [look.Outside];
        });
        var half = content.HalfSize;
        // The fixed seed gives the same trees in each build. Each tree takes two draws, position
        // then size, so an added draw shifts all the trees after it.
        var random = new Random(12);
        for (int i = 0; i < 18; i++)
        {
            // Even numbers go left and odd ones right, and the integer division i / 2 gives both
            // the same row: trees 0 and 1 stand in row 0, trees 16 and 17 in row 8, which is 22.4
            // further along. The random part keeps them from 2.2 to just under 5.2 outside the
            // yard's half width.
            float side = i % 2 == 0 ? -1f : 1f;
            var at = new Vector3(side * (half.X + 2.2f + ((float)random.NextDouble() * 3f)), 0f, -half.Y - 2f + (i / 2 * 2.8f));
            Tree(scene, root, at, 0.8f + ((float)random.NextDouble() * 0.5f), look);
        }

        var cam = content.Camera;
        var cameraObject = scene.CreateObject("Main Camera", root);
        cameraObject.Transform.Position = cam.Position.ToVector3();
        cameraObject.Transform.LookAt(cam.LookAt.ToVector3());
        cameraObject.AddComponent<Camera>(c => c.fieldOfView = cam.FieldOfView);
        var focus = scene.CreateObject("Camera Focus", root);
        focus.Transform.Position = cam.LookAt.ToVector3();
        var rig = scene.CreateObject("Yard Camera", root);
        rig.Transform.Position = cam.Position.ToVector3();
        rig.AddComponent<VirtualCamera>(v =>
        {
            v.follow = focus.Transform;
            v.lookAt = focus.Transform;
            // Offset plus focus gives back cam.Position, so the virtual camera holds the same view
            // as the main camera above. The focus is not moved here, and zero damping leaves no
            // lag.
            v.followOffset = cam.Position.ToVector3() - cam.LookAt.ToVector3();
            v.fieldOfView = cam.FieldOfView;
            v.damping = 0f;
        });
    }

    /// <summary>
    /// The scale sits on the parent and the part offsets are local, so a larger tree grows up from
    /// its foot instead of sinking into the ground.
    /// </summary>
    private static void Tree(Scene scene, Transform root, Vector3 at, float scale, ShowcaseLook look)
    {
        var tree = scene.CreateObject("Tree", root);
        tree.Transform.Position = at;
        tree.Transform.LocalScale = new Vector3(scale);
        Part(scene, tree.Transform, PrimitiveMeshes.Cylinder, new Vector3(0f, 0.7f, 0f), new Vector3(0.35f, 1.4f, 0.35f), look.Bark);
        Part(scene, tree.Transform, PrimitiveMeshes.Sphere, new Vector3(0f, 2.1f, 0f), new Vector3(2f, 1.8f, 2f), look.Leaves);
        Part(scene, tree.Transform, PrimitiveMeshes.Sphere, new Vector3(0.2f, 2.9f, 0.1f), new Vector3(1.3f, 1.2f, 1.3f), look.HedgeLight);
    }

    private static void Part(Scene scene, Transform parent, Mesh mesh, Vector3 at, Vector3 scale, Material material)
    {
        var o = scene.CreateObject("Part", parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = mesh;
            r.materials = [material];
            r.castBlobShadow = true;
        });
    }

    /// <summary>
    /// A play gives roughly 120 particles, 90 in the burst and 60 x 0.5 = 30 from the emission,
    /// well under the cap of 300. The end colour has zero alpha, so they fade out.
    /// </summary>
    private static ParticleSystem BuildWinEffect(Scene scene, Transform root) =>
        scene.CreateObject("Win Confetti", root).AddComponent<ParticleSystem>(p =>
        {
            p.burstCount = 90;
            p.emissionRate = 60f;
            p.duration = 0.5f;
            p.lifetime = 1.6f;
            p.startSpeed = 7f;
            p.startSize = 0.2f;
            p.endSize = 0.12f;
            p.gravity = 1f;
            p.spreadAngle = 38f;
            p.startColor = Color.FromHex("#FFD23F");
            p.endColor = Color.FromHex("#FF7EB6").WithAlpha(0f);
            p.texture = TextureFactory.SoftDot();
            p.maxParticles = 300;
        });

    /// <summary>
    /// Sets neither Loop nor PlayOnCreate, unlike the music; the component that receives the source
    /// decides when it plays.
    /// </summary>
    private static AudioSource Sound(Scene scene, Transform parent, string name, AudioClip clip) =>
        scene.CreateObject(name, parent).AddComponent<AudioSource>(a =>
        {
            a.Clip = clip;
            a.OutputGroup = scene.Audio.Mixer.FindGroup("IMP");
        });

    /// <summary>
    /// Uses a different mixer group from the effects made by Sound, so the two can be set to
    /// different levels.
    /// </summary>
    private static void BuildMusic(Scene scene, Transform root) =>
        scene.CreateObject("Music", root).AddComponent<AudioSource>(a =>
        {
            a.Clip = ShowcaseMusic.Loop();
            a.Loop = true;
            a.Volume = 0.45f;
            a.PlayOnCreate = true;
            a.OutputGroup = scene.Audio.Mixer.FindGroup("BGM");
        });
}
