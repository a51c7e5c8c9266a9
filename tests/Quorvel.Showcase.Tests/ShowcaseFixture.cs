/*
 * Builds the showcase in a scene over a data folder and lets tests play it through ScriptedInput.
 * Time moves only when a member runs the HeadlessHost, in fixed steps of a sixtieth of a second,
 * so input set between steps is seen on the next one. RecordingAnalytics joins the analytics
 * manager's services and keeps the level events for tests to read.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;
using Quorvel.Analytics;
using Quorvel.Showcase;

namespace Quorvel.Showcase.Tests;

/// <summary>The real showcase, headless, on a data folder of its own, played through scripted input.</summary>
internal sealed class ShowcaseFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// True only if the constructor chose the folder. A folder passed in outlives Dispose, so a
    /// second fixture can open it again.
    /// </summary>
    private readonly bool ownsFolder;

    public ShowcaseFixture(string? dataFolder = null, bool autopilot = false, string? remoteSettings = null)
    {
        ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? NewFolder();
        Directory.CreateDirectory(DataFolder);
        if (remoteSettings is not null)
        {
            // Written before the scene is built, so the settings are in place when the tuning is
            // read.
            File.WriteAllText(Path.Combine(DataFolder, Quorvel.RemoteSettingsStore.FileName), remoteSettings);
        }
        Scene = new Scene(new SceneOptions { Paths = DataPaths.InFolder(DataFolder), Input = Input, LogSinks = [Log], Seed = 3 });
        World = ShowcaseScene.Build(Scene);
        if (autopilot)
        {
            Autopilot = Scene.CreateObject("Autopilot").AddComponent<ShowcaseAutopilot>();
            Autopilot.Drive(Input, World);
        }
        Host = new HeadlessHost(Scene, Frame);
        Analytics = Scene.Singletons.Get<AnalyticsManager>()!.SceneObject.AddComponent<RecordingAnalytics>();
        Scene.Singletons.Get<AnalyticsManager>()!.Services.Add(Analytics);
    }

    public RecordingAnalytics Analytics { get; }

    public string DataFolder { get; }

    /// <summary>
    /// Gives a unique path but creates nothing; the constructor does that.
    /// </summary>
    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "fh-showcase-" + Guid.NewGuid().ToString("N"));

    public static void DeleteFolder(string folder)
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    public ScriptedInput Input { get; } = new();

    public MemoryLogSink Log { get; } = new();

    public Scene Scene { get; }

    public ShowcaseWorld World { get; }

    public ShowcaseAutopilot? Autopilot { get; }

    public HeadlessHost Host { get; }

    /// <summary>
    /// Null until the world has a current yard; the ! only silences the compiler.
    /// </summary>
    public YardLevel Yard => World.CurrentYard!;

    public void Frames(int frames) => Host.RunFrames(frames);

    public void Seconds(double seconds) => Host.RunSeconds(seconds);

    /// <summary>
    /// The cast truncates, and the float step is slightly more than 1/60, so 4 seconds allow 239
    /// frames rather than 240.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds) => Host.RunUntil(condition, (int)(maxSeconds / Frame));

    /// <summary>Presses and releases on the centre of <paramref name="rect"/>, as a tap would.</summary>
    public void Tap(UiRect rect)
    {
        // Press and release each get a frame, or the scene would never see the pointer held down.
        Input.Press(UiKit.ScreenCentre(rect));
        Frames(1);
        Input.Release();
        Frames(1);
    }

    public void Tap(Component onRect) => Tap(onRect.GetComponent<UiRect>()!);

    /// <summary>Holds the joystick pushed towards world <paramref name="direction"/> (x, z), by <paramref name="deflection"/> of its reach.</summary>
    public void Push(Vector3 direction, float deflection = 1f)
    {
        var centre = new Vector2(Scene.Screen.Width * 0.5f, Scene.Screen.Height * 0.3f);
        // The first push presses at the centre and runs a frame. Later ones only move the pointer,
        // so the caller has to run frames for them to take effect.
        if (!Input.PointerHeld)
        {
            Input.Press(centre);
            Frames(1);
        }
        // Drops the height and the length, so only the heading counts. It needs some horizontal
        // part, because a zero vector normalizes to NaN.
        var d = Vector3.Normalize(new Vector3(direction.X, 0f, direction.Z));
        // World x maps to screen x and world z to screen y: (0, 0, -5) at 0.35 shifts the pointer
        // by (0, -0.35 × DragSize).
        Input.MoveTo(centre + (new Vector2(d.X, d.Z) * World.Joystick.DragSize * deflection));
    }

    public void ReleaseStick()
    {
        Input.Release();
        Frames(1);
    }

    public void Dispose()
    {
        // The scene works in the folder, so it is closed before the folder is deleted.
        Scene.Dispose();
        if (ownsFolder)
        {
            DeleteFolder(DataFolder);
        }
    }
}

/// <summary>Keeps the generic level events the analytics manager hands it, as "name index".</summary>
internal sealed class RecordingAnalytics : AnalyticsService
{
    public List<string> Received { get; } = [];

    /// <summary>
    /// The indexer throws if the event carries no level_index.
    /// </summary>
    public override void SendEventLog(string eventKey, Dictionary<string, object> additionData) =>
        Received.Add($"{eventKey} {additionData["level_index"]}");
}
