using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Cameras;
using Engine.Debugging;
using Engine.Input;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;

namespace Engine;

/// <summary>
/// One running world: its scene objects, clock, random numbers, input, physics, navigation, animation, tweens,
/// cameras, UI, audio, preferences, files and log. Nothing in the engine is global; everything hangs off a scene.
/// </summary>
public sealed class Scene : IDisposable
{
    private const double PreferencesFlushInterval = 0.5;
    private const int TeardownPasses = 8;

    private readonly List<SceneObject> roots = [];
    private readonly List<SceneObject> pendingDestroy = [];
    private readonly List<(SceneObject Target, double Due)> timedDestroy = [];
    private readonly List<Component> pendingComponentDestroy = [];
    private double lastPreferencesFlush;
    private volatile bool quitRequested;
    private bool disposed;
    private bool quitNotified;
    private int entryDepth;

    /// <summary>Makes an empty scene; every option left unset gets a headless default (files in memory, no input, log to standard output, seed 0). The scene owns everything made in it and frees it on <see cref="Dispose"/>.</summary>
    public Scene(SceneOptions? options = null)
    {
        options ??= new SceneOptions();
        Name = options.Name;
        Clock = new SceneClock(options.WallClock);
        Log = new EngineLog([.. options.LogSinks ?? [new ConsoleLogSink()]]);
        Faults = new FaultPolicy(this, Log, options.FaultMode, options.FaultsBeforeSwitchOff);
        Files = options.Files
            ?? (options.Paths is { } paths ? new DiskFileStore(paths.DataFolder) : new MemoryFileStore());
        string preferencesFile = options.Paths?.PreferencesFile ?? Path.Combine(Files.PersistentDataPath, DataPaths.PreferencesFileName);
        Preferences = new Preferences(Files, preferencesFile, Log);
        Random = new SceneRandom(options.Seed);
        Input = options.Input ?? new NoInput();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationMesh(this);
        Tweens = new TweenRunner(this);
        Animation = new AnimationSystem(this);
        Cameras = new CameraSystem(this);
        Ui = new UiSystem(this);
        DrawList = new SceneDrawList();
        Gizmos = new Gizmos(this);
        Debug = new DebugTools(this);
        Log.AddSink(Debug.RecentLog);
        Audio = new AudioSystem(this, options.AudioBackend ?? new RecordingAudioBackend());
        Assets = new Assets.AssetStore(this);
        LiveScenes.Add(this);
    }

    /// <summary>
    /// The scene whose frame, pause, resume, quit, teardown or activation is running on this thread; null outside
    /// those. Game and framework code never reads it: a component reaches its own scene (<see cref="Component.Scene"/>).
    /// </summary>
    public static Scene? Current => LiveScenes.Running;

    /// <summary>
    /// The scene a static member named <paramref name="member"/> (a static <c>Instance</c>, a static event) answers for:
    /// the one whose frame or hook is running on this thread, else the one scene alive in the process. Throws
    /// <see cref="InvalidOperationException"/> naming <paramref name="member"/> and the problem when no scene or
    /// several are alive; never returns a disposed scene. Only such static members use it: code with a component or
    /// a scene at hand asks that scene.
    /// </summary>
    public static Scene ForOutsideCaller(string member) => LiveScenes.Resolve(member);

    /// <summary>The scene's name, from <see cref="SceneOptions.Name"/> ("Scene" by default).</summary>
    public string Name { get; }

    /// <summary>Game time of this scene: frame and fixed steps, time scale, elapsed time.</summary>
    public SceneClock Clock { get; }

    /// <summary>The scene's seeded random numbers; the same seed repeats a run.</summary>
    public SceneRandom Random { get; }

    /// <summary>Where the player's pointer, keys and gamepad are read; headless scenes get no input unless a test scripts one.</summary>
    public IInput Input { get; set; }

    /// <summary>The scene's log; its lines go to the sinks the scene was made with.</summary>
    public EngineLog Log { get; }

    /// <summary>How the scene's callbacks that throw are logged and survived.</summary>
    public FaultPolicy Faults { get; }

    /// <summary>The file store the scene's saves and preferences go to (the disk under the data folder, or memory).</summary>
    public IFileStore Files { get; }

    /// <summary>The stored preferences (a JSON file in the data folder); changes are written at the end of the frame they were made in.</summary>
    public Preferences Preferences { get; }

    /// <summary>Named resources (settings, content) that components look up by path.</summary>
    public ResourceRegistry Resources { get; } = new();

    /// <summary>The scene's one-per-scene objects (the components behind static <c>Instance</c> properties).</summary>
    public SingletonRegistry Singletons { get; } = new();

    /// <summary>The surface the scene is drawn on: size in pixels, frame-rate wishes, screenshot requests.</summary>
    public Screen Screen { get; } = new();

    /// <summary>Runs the routines components start, once a frame.</summary>
    public RoutineScheduler Routines { get; }

    /// <summary>Calls scheduled by name with <see cref="Component.InvokeAfter"/>.</summary>
    public DelayedCalls DelayedCalls { get; }

    /// <summary>The scene's physics: bodies, colliders, triggers, queries.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>The scene's navigation mesh, baked from walkable areas and obstacles, and path queries on it.</summary>
    public NavigationMesh Navigation { get; }

    /// <summary>Runs the scene's tweens, once a frame.</summary>
    public TweenRunner Tweens { get; }

    /// <summary>Steps the scene's animation controllers and constraints, once a frame.</summary>
    public AnimationSystem Animation { get; }

    /// <summary>The scene's cameras and which one is shown.</summary>
    public CameraSystem Cameras { get; }

    /// <summary>The scene's UI canvases, layout and pointer events.</summary>
    public UiSystem Ui { get; }

    /// <summary>The scene's audio: sources, listener, mixer and the backend that plays them.</summary>
    public AudioSystem Audio { get; }

    /// <summary>The files this scene loaded from its content folder (textures, models, sounds, music, fonts); freed with it.</summary>
    public Assets.AssetStore Assets { get; }

    /// <summary>The live render components and what the next frame of the world draws, for a renderer.</summary>
    public SceneDrawList DrawList { get; }

    /// <summary>The debug shapes drawn over the world while <see cref="Gizmos.Shown"/> is on.</summary>
    public Gizmos Gizmos { get; }

    /// <summary>Frame statistics, recent log lines, time control and the explorer's model, idle until a debug view uses them.</summary>
    public DebugTools Debug { get; }

    /// <summary>Draws the scene at the end of each frame; headless by default.</summary>
    public IRenderer Renderer { get; set; } = NullRenderer.Instance;

    /// <summary>
    /// Set by a simulation host: with no renderer drawing the frames, work that only feeds the picture is skipped
    /// (camera poses, UI that follows the world, billboards turning to the camera, poses of bones that carry only drawn
    /// parts). Off by default, so a headless test sees what a player would.
    /// </summary>
    public bool SkipPresentation { get; set; }

    /// <summary>False only while <see cref="SkipPresentation"/> is set and nothing draws the frames.</summary>
    public bool IsPresenting => !SkipPresentation || Renderer is not NullRenderer;

    /// <summary>The objects without a parent, in creation order (templates included).</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>True between <see cref="Pause"/> and <see cref="Resume"/>; hosts do not step a paused scene.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Raised after <see cref="Pause"/> or <see cref="Resume"/> changed <see cref="IsPaused"/>, with its new value.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Set by <see cref="Quit"/> or <see cref="RequestQuit"/>; hosts stop stepping once it is true.</summary>
    public bool QuitRequested
    {
        get => quitRequested;
        private set => quitRequested = value;
    }

    /// <summary>Which frame phase is running, for diagnostics and for refusing what makes no sense in it.</summary>
    public FramePhase Phase { get; private set; } = FramePhase.Idle;

    /// <summary>The exception that ended the last frame early, if one did; cleared by the next frame that completes.</summary>
    public Exception? LastFrameFault { get; private set; }

    /// <summary>True once the scene is disposed; it must not be used afterwards.</summary>
    public bool IsDisposed => disposed;

    internal Lifecycle Lifecycle { get; }

    /// <summary>Changes whenever an object changes parent or gains or loses a component, so a cache of what hangs where can tell it may be stale.</summary>
    internal int HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    /// <summary>Makes an active object named <paramref name="name"/> under <paramref name="parent"/> (a root when null), at the parent's origin.</summary>
    /// <exception cref="ObjectDisposedException">The scene has been disposed.</exception>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        ThrowIfDisposed();
        var o = new SceneObject(this, name, isTemplate: false);
        if (parent is null)
        {
            roots.Add(o);
        }
        else
        {
            parent.AttachChildUnchecked(o.Transform);
        }
        return o;
    }

    /// <summary>A template: kept out of play (its components are never created or updated), used only as a source of copies.</summary>
    /// <exception cref="ObjectDisposedException">The scene has been disposed.</exception>
    public SceneObject CreateTemplate(string name)
    {
        ThrowIfDisposed();
        var o = new SceneObject(this, name, isTemplate: true);
        roots.Add(o);
        return o;
    }

    /// <summary>Copies <paramref name="original"/> (a template or a live object) under <paramref name="parent"/>, keeping its local pose.</summary>
    public SceneObject Copy(SceneObject original, Transform? parent = null) => CopyInternal(original, parent, null);

    /// <summary>Copies <paramref name="original"/> and places the copy at a world position and rotation.</summary>
    public SceneObject Copy(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        CopyInternal(original, parent, (position, rotation));

    /// <summary>Copies the object of <paramref name="original"/> and returns the copy's matching component.</summary>
    public T Copy<T>(T original, Transform? parent = null) where T : Component =>
        FindCounterpart(original, Copy(original.SceneObject, parent));

    /// <summary>Copies the object of <paramref name="original"/> at a world position and rotation and returns the copy's matching component.</summary>
    public T Copy<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        FindCounterpart(original, Copy(original.SceneObject, position, rotation, parent));

    /// <summary>Destroys an object and its children at the end of the frame; until then it stays fully in play.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o is null || o.IsDestroyed || o.DestroyPending)
        {
            return;
        }
        o.DestroyPending = true;
        pendingDestroy.Add(o);
    }

    /// <summary>Destroys an object once <paramref name="delaySeconds"/> of scaled time have passed.</summary>
    public void Destroy(SceneObject? o, float delaySeconds)
    {
        if (o is null || o.IsDestroyed)
        {
            return;
        }
        timedDestroy.Add((o, Clock.TimeAsDouble + delaySeconds));
    }

    /// <summary>Removes a component at the end of the frame.</summary>
    public void Destroy(Component? c)
    {
        if (c is null || c.IsDestroyed || pendingComponentDestroy.Contains(c))
        {
            return;
        }
        pendingComponentDestroy.Add(c);
    }

    /// <summary>Destroys now. Prefer <see cref="Destroy(SceneObject?)"/> inside frame callbacks.</summary>
    public void DestroyImmediate(SceneObject? o)
    {
        if (o is null || o.IsDestroyed)
        {
            return;
        }
        using (Enter())
        {
            var branch = new List<SceneObject>();
            CollectBranch(o, branch);
            DestroyBranch(branch);
            DestroyLateChildren([o], branch);
            o.Transform.DetachForDestruction();
        }
        CompleteEntry();
    }

    // A disable or destroy hook may put a new child under a dying object. Detached with its parent it would be out of
    // the hierarchy but still live, so it goes the same way, in a bounded number of rounds.
    private void DestroyLateChildren(IReadOnlyList<SceneObject> dying, List<SceneObject> scratch)
    {
        for (int round = 0; round < TeardownPasses; round++)
        {
            scratch.Clear();
            foreach (var o in dying)
            {
                CollectBranch(o, scratch, skipDestroyed: true);
            }
            if (scratch.Count == 0)
            {
                return;
            }
            DestroyBranch(scratch);
        }
        Log.Warning($"Destroy hooks kept making children under {dying[0].Name}; {scratch.Count} of them are dropped live.");
    }

    /// <summary>Destroys <paramref name="c"/> now instead of at the end of the frame: it hears <c>OnDisabled</c> and <c>OnDestroyed</c> and leaves its object. Null or an already destroyed component is ignored.</summary>
    public void DestroyImmediate(Component? c)
    {
        if (c is null || c.IsDestroyed)
        {
            return;
        }
        using (Enter())
        {
            Lifecycle.Destroy(c);
            c.SceneObject.RemoveComponent(c);
        }
        CompleteEntry();
    }

    /// <summary>Every component of the objects hears that it is disabled before any of them is destroyed.</summary>
    private void DestroyBranch(List<SceneObject> branch)
    {
        foreach (var x in branch)
        {
            foreach (var c in x.Components)
            {
                if (c.IsLive)
                {
                    Lifecycle.Disable(c);
                }
            }
        }
        foreach (var x in branch)
        {
            foreach (var c in x.Components)
            {
                Lifecycle.Destroy(c);
            }
        }
        foreach (var x in branch)
        {
            x.IsDestroyed = true;
        }
    }

    // Teardown hooks may make or destroy objects; those go in further passes, a bounded number of them.
    private void DestroyEverything()
    {
        var branch = new List<SceneObject>();
        for (int pass = 0; pass < TeardownPasses && roots.Count > 0; pass++)
        {
            var doomed = roots.ToArray();
            branch.Clear();
            foreach (var root in doomed)
            {
                CollectBranch(root, branch);
            }
            pendingDestroy.Clear();
            pendingComponentDestroy.Clear();
            DestroyBranch(branch);
            DestroyLateChildren(doomed, branch);
            foreach (var root in doomed)
            {
                root.Transform.DetachForDestruction();
            }
        }
        if (roots.Count > 0)
        {
            Log.Warning($"Teardown left {roots.Count} objects that destroy hooks kept making; they are dropped.");
        }
    }

    /// <summary>
    /// Makes this the <see cref="Current"/> scene of this thread until the returned scope ends, when the one before
    /// (an outer scene mid-frame, or none) is current again. Pair it with <see cref="CompleteEntry"/> after the scope.
    /// </summary>
    internal EnteredScene Enter()
    {
        entryDepth++;
        return new EnteredScene(this, LiveScenes.Swap(this));
    }

    /// <summary>After an outermost entry ended normally: under strict faults, the first callback fault fails the call.</summary>
    internal void CompleteEntry()
    {
        if (entryDepth == 0)
        {
            Faults.ThrowIfStrictFault();
        }
    }

    internal readonly struct EnteredScene(Scene scene, Scene? outer) : IDisposable
    {
        public void Dispose()
        {
            scene.entryDepth--;
            LiveScenes.Swap(outer);
        }
    }

    /// <summary>First root-first, depth-first object with this name, templates excluded.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in roots)
        {
            if (root.IsTemplate)
            {
                continue;
            }
            var found = FindIn(root, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>First live component of this type in the scene (active objects, templates excluded).</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var root in roots)
        {
            if (root.IsTemplate)
            {
                continue;
            }
            var found = root.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the scene, in hierarchy order; inactive objects count only with <paramref name="includeInactive"/>. Allocates a new list; the caller owns it.</summary>
    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        FindComponents(results, includeInactive);
        return results;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) as <see cref="FindComponents{T}(bool)"/> would, allocating nothing once it is big enough.</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        for (int i = 0; i < roots.Count; i++)
        {
            if (!roots[i].IsTemplate)
            {
                roots[i].CollectInChildren(results, includeInactive);
            }
        }
    }

    /// <summary>Runs one frame of <paramref name="unscaledDeltaSeconds"/> real seconds.</summary>
    /// <exception cref="ObjectDisposedException">The scene has been disposed.</exception>
    /// <exception cref="InvalidOperationException">Called during a frame (from a hook, say): a frame cannot start inside another.</exception>
    public void Step(float unscaledDeltaSeconds)
    {
        ThrowIfDisposed();
        if (Phase != FramePhase.Idle)
        {
            throw new InvalidOperationException(
                $"Scene.Step was called during {Phase}; a frame cannot start inside another frame. Step the scene from its host loop only.");
        }
        if (LastFrameFault is { } fault)
        {
            Log.Warning($"This frame follows one that ended early: {fault.GetType().Name}: {fault.Message}");
        }
        using (Enter())
        {
            try
            {
                RunFrame(unscaledDeltaSeconds);
                LastFrameFault = null;
            }
            catch (Exception e)
            {
                // Callbacks are guarded, so this is the engine's own fault; the scene stays steppable and says so next frame.
                LastFrameFault = e;
                Log.Error($"The frame ended early during {Phase}: {e}");
                throw;
            }
            finally
            {
                Clock.InPhysicsStep = false;
                Phase = FramePhase.Idle;
            }
        }
        CompleteEntry();
    }

    private void RunFrame(float unscaledDeltaSeconds)
    {
        Clock.BeginFrame(unscaledDeltaSeconds);
        // Measured only while the statistics are on: off, a frame takes no timestamp.
        var statistics = Debug.Statistics.Enabled ? Debug.Statistics : null;
        long frameStart = statistics is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
        statistics?.BeginFrame(FramePhase.Input);

        Phase = FramePhase.Input;
        Assets.Update();
        Input.BeginFrame();
        Ui.ProcessInput();

        Phase = FramePhase.PhysicsStep;
        statistics?.EnterPhase(FramePhase.PhysicsStep);
        Lifecycle.RunStarts();
        int steps = Clock.TakePhysicsSteps();
        for (int i = 0; i < steps; i++)
        {
            Clock.InPhysicsStep = true;
            Clock.AdvanceFixedTime();
            Lifecycle.RunPhysicsSteps();
            Physics.Step(Clock.FixedDeltaTime);
            Clock.InPhysicsStep = false;
        }

        Phase = FramePhase.Start;
        statistics?.EnterPhase(FramePhase.Start);
        Lifecycle.RunStarts();

        Phase = FramePhase.Update;
        statistics?.EnterPhase(FramePhase.Update);
        Lifecycle.RunUpdates();

        Phase = FramePhase.Routines;
        statistics?.EnterPhase(FramePhase.Routines);
        DelayedCalls.Step();
        Routines.Step();

        Phase = FramePhase.Tweens;
        statistics?.EnterPhase(FramePhase.Tweens);
        Tweens.Update();

        Phase = FramePhase.Animation;
        statistics?.EnterPhase(FramePhase.Animation);
        Animation.Update();

        Phase = FramePhase.LateUpdate;
        statistics?.EnterPhase(FramePhase.LateUpdate);
        Lifecycle.RunLateUpdates();

        Phase = FramePhase.Cameras;
        statistics?.EnterPhase(FramePhase.Cameras);
        if (IsPresenting)
        {
            Cameras.Update();
        }
        Audio.Update();

        Phase = FramePhase.Render;
        statistics?.EnterPhase(FramePhase.Render);
        if (Gizmos.Active)
        {
            statistics?.BeginOverlay();
            Gizmos.Collect();
            statistics?.EndOverlay();
        }
        try
        {
            Renderer.Render(this);
        }
        catch (Exception e) when (Faults.Absorb(e, Renderer, "drawing the frame"))
        {
        }

        Phase = FramePhase.EndOfFrame;
        statistics?.EnterPhase(FramePhase.EndOfFrame);
        Faults.SwitchOffRepeatOffenders();
        ApplyDestruction();
        FlushPreferencesIfDue();
        statistics?.EndFrame(frameStart);
    }

    /// <summary>The app lost the foreground: components hear it, and hosts stop stepping until <see cref="Resume"/>.</summary>
    public void Pause()
    {
        if (IsPaused || disposed)
        {
            return;
        }
        IsPaused = true;
        using (Enter())
        {
            RaisePauseChanged();
            Lifecycle.Broadcast(static c => c.DispatchAppPause(true), "app pause");
            Preferences.Save();
        }
        CompleteEntry();
    }

    /// <summary>The app is back in the foreground: components hear it and hosts step the scene again. Ignored unless paused.</summary>
    public void Resume()
    {
        if (!IsPaused || disposed)
        {
            return;
        }
        IsPaused = false;
        using (Enter())
        {
            RaisePauseChanged();
            Lifecycle.Broadcast(static c => c.DispatchAppPause(false), "app resume");
        }
        CompleteEntry();
    }

    /// <summary>The app is closing: components hear it once, preferences are written, and hosts stop.</summary>
    public void Quit()
    {
        if (quitNotified || disposed)
        {
            return;
        }
        quitNotified = true;
        QuitRequested = true;
        using (Enter())
        {
            Lifecycle.Broadcast(static c => c.DispatchAppQuit(), "app quit");
            Preferences.Save();
        }
        CompleteEntry();
    }

    /// <summary>
    /// Asks the host to quit after the current frame (the quit notifications follow from the host). The one member that
    /// may be called from any thread: a signal handler stops the game through it.
    /// </summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// Tears the scene down: every object is disabled and destroyed (hooks run, so subscriptions are dropped), routines,
    /// delayed calls and tweens stop, preferences are written and audio is released. Nothing of the scene stays
    /// reachable from the engine afterwards.
    /// </summary>
    /// <exception cref="InvalidOperationException">Called during a frame; call <see cref="RequestQuit"/> there and dispose after <see cref="Step"/> returns.</exception>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        if (Phase != FramePhase.Idle)
        {
            throw new InvalidOperationException(
                $"Scene.Dispose was called during {Phase}; call RequestQuit and dispose the scene after Step returns.");
        }
        using (Enter())
        {
            Phase = FramePhase.Teardown;
            try
            {
                DestroyEverything();
                Preferences.Save();
                Audio.Dispose();
            }
            finally
            {
                Phase = FramePhase.Idle;
                disposed = true;
                Tweens.Clear();
                Routines.Clear();
                DelayedCalls.Clear();
                Assets.Dispose();
                Singletons.Clear();
                roots.Clear();
                pendingDestroy.Clear();
                timedDestroy.Clear();
                pendingComponentDestroy.Clear();
            }
        }
        LiveScenes.Remove(this);
        CompleteEntry();
    }

    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    // Each listener on its own, so one that throws is logged like any callback and the rest still hear it.
    private void RaisePauseChanged()
    {
        if (PauseChanged is not { } listeners)
        {
            return;
        }
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action<bool>)listener)(IsPaused);
            }
            catch (Exception e) when (Faults.Absorb(e, listener.Target, "a pause change"))
            {
            }
        }
    }

    internal void SetRootIndex(SceneObject o, int index)
    {
        roots.Remove(o);
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }

    internal void AddRoot(SceneObject o) => roots.Add(o);

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    private SceneObject CopyInternal(SceneObject original, Transform? parent, (Vector3 Position, Quaternion Rotation)? pose)
    {
        ThrowIfDisposed();
        if (original.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot copy '{original.Name}': it has been destroyed.");
        }
        if (original.Scene != this)
        {
            throw new InvalidOperationException($"Cannot copy '{original.Name}' from another scene.");
        }
        var created = new List<Component>();
        var copy = ObjectCopier.Copy(this, original, created);
        if (parent is null)
        {
            roots.Add(copy);
        }
        else
        {
            parent.AttachChildUnchecked(copy.Transform);
        }
        if (pose is { } p)
        {
            copy.Transform.SetPositionAndRotation(p.Position, p.Rotation);
        }
        if (copy.ActiveInHierarchy)
        {
            var active = new List<Component>(created.Count);
            foreach (var c in created)
            {
                if (c.SceneObject.ActiveInHierarchy)
                {
                    active.Add(c);
                }
            }
            Lifecycle.Activate(active);
        }
        return copy;
    }

    private static T FindCounterpart<T>(T original, SceneObject copy) where T : Component
    {
        int index = 0;
        foreach (var c in original.SceneObject.Components)
        {
            if (c == original)
            {
                break;
            }
            index++;
        }
        return (T)copy.Components[index];
    }

    private void ApplyDestruction()
    {
        if (timedDestroy.Count > 0)
        {
            for (int i = 0; i < timedDestroy.Count; i++)
            {
                if (Clock.TimeAsDouble + 1e-6 >= timedDestroy[i].Due)
                {
                    Destroy(timedDestroy[i].Target);
                    timedDestroy.RemoveAt(i--);
                }
            }
        }
        for (int i = 0; i < pendingComponentDestroy.Count; i++)
        {
            DestroyImmediate(pendingComponentDestroy[i]);
        }
        pendingComponentDestroy.Clear();
        // Destroy hooks may destroy more objects; those go in the same sweep.
        for (int i = 0; i < pendingDestroy.Count; i++)
        {
            DestroyImmediate(pendingDestroy[i]);
        }
        pendingDestroy.Clear();
        Lifecycle.Sweep();
    }

    private void FlushPreferencesIfDue()
    {
        if (Preferences.IsDirty && Clock.UnscaledTimeAsDouble - lastPreferencesFlush >= PreferencesFlushInterval)
        {
            lastPreferencesFlush = Clock.UnscaledTimeAsDouble;
            Preferences.Save();
        }
    }

    private static void CollectBranch(SceneObject o, List<SceneObject> into, bool skipDestroyed = false)
    {
        if (!skipDestroyed || !o.IsDestroyed)
        {
            into.Add(o);
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectBranch(children[i].SceneObject, into, skipDestroyed);
        }
    }

    private static SceneObject? FindIn(SceneObject o, string name)
    {
        if (o.Name == name)
        {
            return o;
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindIn(children[i].SceneObject, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);
}

/// <summary>The phases of a frame, in order; <see cref="Scene.Phase"/> says which one runs.</summary>
public enum FramePhase
{
    /// <summary>Between frames.</summary>
    Idle,
    /// <summary>Reading input.</summary>
    Input,
    /// <summary>Fixed physics steps.</summary>
    PhysicsStep,
    /// <summary>Creating and starting new components.</summary>
    Start,
    /// <summary>Frame updates.</summary>
    Update,
    /// <summary>Resuming routines and delayed calls.</summary>
    Routines,
    /// <summary>Stepping tweens.</summary>
    Tweens,
    /// <summary>Stepping animation.</summary>
    Animation,
    /// <summary>Late frame updates.</summary>
    LateUpdate,
    /// <summary>Placing the cameras.</summary>
    Cameras,
    /// <summary>Drawing the frame.</summary>
    Render,
    /// <summary>Destroying what was destroyed this frame, saving due preferences.</summary>
    EndOfFrame,
    /// <summary>Disposing the scene.</summary>
    Teardown,
}
