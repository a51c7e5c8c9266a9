using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Quorvel;

namespace QuorvelGame.Tests;

/// <summary>The real game scene, headless, in memory, played through scripted input as a player would.</summary>
internal sealed class GameFixture : IDisposable
{
    /// <param name="achievedLevel">Start as if an earlier run had won up to this level (-1: none); null keeps what the store holds.</param>
    /// <param name="files">
    /// Where the scene keeps its preferences and files; by default a fresh store in memory. Give two fixtures one store
    /// to play a second run on what the first left, or a <see cref="DiskFileStore"/> for a test about real files.
    /// </param>
    public GameFixture(int? achievedLevel = -1, IFileStore? files = null)
    {
        #region game-fixture
        Files = files ?? new MemoryFileStore();
        Scene = new Scene(new SceneOptions { Files = Files, Paths = DataPaths.InFolder(Files.PersistentDataPath), Input = Input, LogSinks = [Log] });
        if (achievedLevel is int level)
        {
            // As if an earlier run had won up to this level: the flow starts at the one after it.
            new Quorvel.Utils.PlayerPrefPersistent.Int(Scene.Preferences, StateGameController.PlayerAchievedLevelKey, -1).Value = level;
        }
        World = GameScene.Build(Scene);
        Host = new HeadlessHost(Scene);
        #endregion
        if (!Host.RunUntil(() => World.CurrentLevel is not null, 10))
        {
            throw new InvalidOperationException("the first level did not load");
        }
    }

    public ScriptedInput Input { get; } = new();

    /// <summary>Every line the scene logs, to check that nothing went wrong.</summary>
    public MemoryLogSink Log { get; } = new();

    public IFileStore Files { get; }

    public Scene Scene { get; }

    public GameWorld World { get; }

    public HeadlessHost Host { get; }

    public YardLevel Level => World.CurrentLevel ?? throw new InvalidOperationException("no level loaded");

    public Vector2 Worker => Flat(Level.worker!.Transform.Position);

    public StateGameController.State State => World.Controller.CurrentState;

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Holds the arrow keys that point from the worker towards <paramref name="target"/> until he is there.</summary>
    public bool WalkWithKeys(Vector2 target, float reach = 0.5f, int maxFrames = 900)
    {
        bool arrived = Host.RunUntil(() =>
        {
            var to = target - Worker;
            Hold(Key.Right, to.X > 0.2f);
            Hold(Key.Left, to.X < -0.2f);
            Hold(Key.Up, to.Y > 0.2f);
            Hold(Key.Down, to.Y < -0.2f);
            return to.Length() < reach || State != StateGameController.State.Playing;
        }, maxFrames);
        foreach (var key in (ReadOnlySpan<Key>)[Key.Right, Key.Left, Key.Up, Key.Down])
        {
            Input.ReleaseKey(key);
        }
        return arrived;
    }

    /// <summary>Runs until the game-over screen has faded in.</summary>
    public bool RunUntilGameOverShown() =>
        Host.RunUntil(() => State == StateGameController.State.GameEnded && !World.Hud.GameOverVisibility.IsFading
            && World.Hud.GameOverVisibility.TargetAlpha >= 1f, 600);

    /// <summary>A tap on the centre of a button, as a finger would: down one frame, up the next.</summary>
    public void Tap(Engine.UI.Button button)
    {
        var at = button.GetComponent<Engine.UI.UiRect>()!.ScreenRect.Center;
        Input.Press(at);
        Host.Step();
        Input.Release();
        Host.Step();
    }

    public void Dispose() => Scene.Dispose();

    private void Hold(Key key, bool down)
    {
        if (down && !Input.KeyHeld(key))
        {
            Input.HoldKey(key);
        }
        else if (!down && Input.KeyHeld(key))
        {
            Input.ReleaseKey(key);
        }
    }
}
