using System.Numerics;
using Engine;
using Engine.Navigation;
using Quorvel;
using Quorvel.Analytics;

/// <summary>What the program and the tests need to see of a built funeral home.</summary>
public sealed record FuneralHomeWorld(
    SceneObject Root,
    SceneObject Worker,
    IReadOnlyList<Grave> Graves,
    FuneralHomeContent Content)
{
    /// <summary>Funerals finished since the scene started.</summary>
    public int Burials => Graves.Sum(g => g.BurialsFinished);

    /// <summary>Graves open or resetting (bought at some point).</summary>
    public int Unlocked => Graves.Count(g => g.IsOpen || g.IsResetting || g.IsBurying);

    public int Guests(Scene scene) => scene.FindComponents<Guest>().Count;

    public int Money => Root.Scene.Singletons.Get<IncomeUI>()?.CurrentIncome ?? 0;
}

/// <summary>Builds the funeral home into a scene from its content files.</summary>
public static class FuneralHomeScene
{
    public const string Title = "Funeral Home";

    /// <summary>What the game's environment variables begin with (FUNERALHOME_APPSFLYER_DEV_KEY...).</summary>
    public const string EnvironmentPrefix = "FUNERALHOME_";

    /// <summary>Fills <paramref name="scene"/> with the funeral home; its objects come to life in start-up order.</summary>
    public static FuneralHomeWorld Build(Scene scene, FuneralHomeContent? content = null, string? defaultSaveText = null)
    {
        // Synthesised on workers while the rest is built: the sounds are the longest single part of building.
        var synthesising = Task.Run(GameSounds.Create);
        content ??= FuneralHomeContent.LoadShipped();
        defaultSaveText ??= FuneralHomeContent.ReadShipped(FuneralHomeContent.DefaultSaveFile);
        InternalLoggerSetting.AddShippedResource(scene.Resources);

        var characters = new CharacterBuilder(scene, content);
        var grounds = new GroundsBuilder(scene, content);
        var pile = characters.BuildMoneyPileTemplate();
        var coffin = characters.BuildCoffinTemplate();
        var guest = characters.BuildGuestTemplate();

        // Built inactive and switched on at the end, so creation runs in hierarchy order: the save owner first.
        var root = scene.CreateObject("FuneralHome");
        root.SetActive(false);
        var saveObject = scene.CreateObject("Save", root.Transform);
        var analytics = scene.CreateObject("Analytics", root.Transform);
        AnalyticsSetup.AddStandardAdapters(analytics, environmentPrefix: EnvironmentPrefix);
        // Ahead of every zone mark, so a mark it wakes runs in the same frame.
        scene.CreateObject("Zone Mark Waker", root.Transform).AddComponent<ZoneMarkWaker>();
        // Nothing runs until the scene is built; this waits only for the part of the synthesis not yet done.
#pragma warning disable RS0030
        grounds.BuildSound(root.Transform, synthesising.GetAwaiter().GetResult());
#pragma warning restore RS0030
        grounds.BuildLightAndGround(root.Transform);
        var hud = new HudBuilder(scene, content);
        hud.Build(root.Transform);
        PauseMenuBuilder.Build(scene, root.Transform);
        var (desk, spawner) = grounds.BuildDesk(root.Transform, guest);
        grounds.BuildConveyor(root.Transform, coffin);
        grounds.BuildExit(root.Transform);

        var gravesRoot = scene.CreateObject("Graves", root.Transform).Transform;
        var graves = new List<Grave>();
        foreach (var site in content.Graves)
        {
            graves.Add(grounds.BuildGrave(gravesRoot, site, hud));
        }
        var worker = characters.BuildWorker(root.Transform, pile, occluders: [desk.Transform.Parent!]);
        hud.ProgressCircle.beside = worker.Transform;

        var tutorialObject = scene.CreateObject("Tutorial", root.Transform);
        tutorialObject.SetActive(false);
        var firstZone = Unlocker(graves, content.Tutorial.FirstZones[0]);
        var tutorial = tutorialObject.AddComponent<Tutorial>(t =>
        {
            t.focusCam = grounds.BuildFocusCamera(tutorialObject.Transform, firstZone.Transform);
            t.unlockersLeftToShowOthers = [.. content.Tutorial.FirstZones.Select(n => Unlocker(graves, n))];
            t.unlockersToBeHidden = [.. content.Tutorial.HiddenZones.Select(n => Unlocker(graves, n))];
            t.guestsSpawner = spawner;
            t.player = worker.Transform;
            t.path = grounds.BuildTutorialPath(tutorialObject.Transform);
            t.scrollingSpeed = content.Tutorial.ScrollingSpeed;
        });
        saveObject.AddComponent<DataSaver>(d =>
        {
            d.enableSave = content.Save.EnableSave;
            d.autoSaveAfterSeconds = content.Save.AutoSaveAfterSeconds;
            d.enableTutorial = content.Save.EnableTutorial;
            d.defaultSavedFile = new TextAsset(FuneralHomeContent.DefaultSaveFile, defaultSaveText);
            d.tutorial = tutorial;
            d.pads = [.. content.Graves.Select(g => new WayForward.Pad(g.Name, g.Price))];
        });
        GuideBuilder.Build(scene, root.Transform, hud, content.Tutorial.ScrollingSpeed);
        var padSize = content.Unlock.ZoneSize.ToVector3();
        var prices = scene.CreateObject("Price Labels", root.Transform).AddComponent<PriceLabelClearance>(p =>
        {
            p.graves = [.. graves];
            p.padHalfSize = new Vector2(padSize.X, padSize.Z) / 2f;
        });
        // Last, so that among cameras of equal priority the follow camera is the newest and leads.
        prices.followCamera = grounds.BuildCameras(root.Transform, worker.Transform);

        root.SetActive(true);
        BakeNavigation(scene, content, grounds);
        return new FuneralHomeWorld(root, worker, graves, content);
    }

    private static Unlocker Unlocker(List<Grave> graves, string name) =>
        graves.Find(g => g.Name == name)?.unlocker
        ?? throw new InvalidDataException($"The tutorial names grave '{QuotedText.Escape(name)}', which the content does not build.");

    private static void BakeNavigation(Scene scene, FuneralHomeContent content, GroundsBuilder grounds)
    {
        var min = grounds.Min;
        var max = grounds.Max;
        scene.Navigation.Bake(
            [new WalkableArea(min.X, min.Y, max.X, max.Y)],
            new NavigationBakeSettings
            {
                CellSize = content.Ground.NavCellSize,
                AgentRadius = content.Ground.AgentRadius,
                // Guests walk round every grave's hole and mounds, open or not, rather than across them.
                KeepOut = [.. content.Graves.Select(g => GraveProps.KeepOut(g.Position.ToVector3(), margin: 0.2f))
                    .Select(k => new WalkableArea(k.Min.X, k.Min.Y, k.Max.X, k.Max.Y))],
            });
    }
}
