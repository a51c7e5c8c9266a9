using System.Collections;
using Engine.Debugging;
using Engine.Physics;

namespace Engine;

/// <summary>Where a component is in its life.</summary>
public enum ComponentState
{
    /// <summary>Made, but its object has not been active with it yet, so <c>OnCreate</c> has not run.</summary>
    Constructed,
    /// <summary><c>OnCreate</c> has run; <c>OnStart</c> has not.</summary>
    Created,
    /// <summary><c>OnStart</c> has run; the component takes part in frames while enabled and active.</summary>
    Started,
    /// <summary>Destroyed: it gets no more hooks and its object no longer lists it.</summary>
    Destroyed,
}

/// <summary>Trigger and contact hooks, as flags.</summary>
[Flags]
internal enum PhysicsNotices
{
    None = 0,
    TriggerEntered = 1,
    TriggerStaying = 2,
    TriggerExited = 4,
    ContactBegin = 8,
    ContactStaying = 16,
    ContactEnd = 32,
    All = 63,
}

/// <summary>Kinds of component the engine's per-frame walks look for, told without a type test.</summary>
internal enum ComponentKind : byte
{
    Plain,
    UiGraphic,
    LayoutGroup,
    Canvas,
    CanvasGroup,
    RectMask,
}

/// <summary>
/// Behaviour attached to a scene object. The scene calls the protected hooks at fixed moments:
/// creation, enable, start (before the first frame update), frame update, late update, physics step,
/// trigger and contact notifications, app pause and quit, disable and destroy. A hook that throws is logged through
/// <see cref="Scene.Faults"/> and does not stop the frame. A component reaches everything else through its
/// <see cref="Scene"/>.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private bool isLive;

    /// <summary>Makes a component; add it with <see cref="SceneObject.AddComponent{T}()"/>, never use it on its own.</summary>
    protected Component()
    {
    }

    private protected Component(ComponentKind kind) => Kind = kind;

    internal ComponentKind Kind { get; }

    /// <summary>The object this component is on.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    /// <summary>The transform of this component's object.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The scene that owns this component's object: the way to reach its clock, input, physics, services and log.</summary>
    public Scene Scene => SceneObject.Scene;

    /// <summary>The name of this component's object.</summary>
    public string Name => SceneObject.Name;

    /// <summary>Where the component is in its life (made, created, started, destroyed).</summary>
    public ComponentState State { get; internal set; }

    /// <summary>True once the component is destroyed; a destroyed component gets no more hooks.</summary>
    public bool IsDestroyed => State == ComponentState.Destroyed;

    /// <summary>True while the scene calls <see cref="OnEnabled"/>-to-<see cref="OnDisabled"/> hooks for this component.</summary>
    internal bool IsLive
    {
        get => isLive;
        set
        {
            if (isLive != value)
            {
                isLive = value;
                LiveChanged();
            }
        }
    }

    internal bool StartPending { get; set; }

    /// <summary>Whether the component takes part in frames. Turning it off calls <c>OnDisabled</c> if it was live; on, under an active object, calls <c>OnEnabled</c> (and <c>OnCreate</c>/<c>OnStart</c> if they are still due). Ignored once destroyed.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || IsDestroyed)
            {
                return;
            }
            enabled = value;
            if (SceneObject is null || State == ComponentState.Constructed)
            {
                return;
            }
            if (value && SceneObject.ActiveInHierarchy)
            {
                Scene.Lifecycle.Activate([this]);
            }
            else if (!value && IsLive)
            {
                Scene.Lifecycle.Disable(this);
            }
        }
    }

    /// <summary>True while the component is enabled and its object active in the hierarchy, so its frame hooks run.</summary>
    public bool IsActiveAndEnabled => IsLive;

    /// <summary>True while this component's frame, late and physics-step updates are asleep (see <see cref="SleepUpdates"/>).</summary>
    public bool UpdatesAsleep { get; private set; }

    /// <summary>
    /// Stops calling this component's frame, late and physics-step updates until <see cref="WakeUpdates"/>: for a
    /// component with nothing to do until something it hears of happens, so a scene full of idle things costs
    /// nothing per frame. Its other hooks (enable, start, triggers, routines) still run.
    /// </summary>
    public void SleepUpdates()
    {
        if (UpdatesAsleep)
        {
            return;
        }
        UpdatesAsleep = true;
        SceneObject?.Scene.Lifecycle.Slept(this);
    }

    /// <summary>
    /// Calls the updates again. Woken during a walk of the updates, the component is called in that walk if its turn
    /// has not come yet, as it would have been had it never slept.
    /// </summary>
    public void WakeUpdates()
    {
        if (!UpdatesAsleep)
        {
            return;
        }
        UpdatesAsleep = false;
        SceneObject?.Scene.Lifecycle.Woke(this);
    }

    /// <summary>Order of joining the update lists, which a woken component goes back into at its old place.</summary>
    internal long UpdateOrder { get; set; }

    /// <summary>Taken out of the update lists while asleep (at the end of the frame it fell asleep in).</summary>
    internal bool Parked { get; set; }

    internal void SetEnabledSilently(bool value) => enabled = value;

    /// <summary>The first component of type <typeparamref name="T"/> on this component's object, or null.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it (depth first), or null; inactive objects count only with <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its nearest ancestor that has one, or null.</summary>
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>
    /// The one-per-scene <typeparamref name="T"/> of this component's own scene (a manager behind a static
    /// <c>Instance</c>, a scene-wide hub), or null when that scene has none. The way a component reaches another's
    /// singleton: it never picks up another scene's, whichever scene is stepping or was made last.
    /// </summary>
    protected T? Service<T>() where T : class => Scene.Singletons.Get<T>();

    /// <summary>The one-per-scene <typeparamref name="T"/> of this component's own scene, made on first use (an event hub).</summary>
    protected T Hub<T>() where T : class, new() => Scene.Singletons.GetOrAdd<T>();

    /// <summary>Starts a routine; its first step runs before this call returns.</summary>
    public Routine StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    /// <summary>Stops <paramref name="routine"/> before its next step; null or a finished routine is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null)
        {
            Scene.Routines.Stop(routine);
        }
    }

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after <paramref name="delaySeconds"/> of scaled time.</summary>
    public void InvokeAfter(string methodName, float delaySeconds) => Scene.DelayedCalls.Schedule(this, methodName, delaySeconds);

    /// <summary>Cancels every pending <see cref="InvokeAfter"/> call of <paramref name="methodName"/> on this component.</summary>
    public void CancelInvoke(string methodName) => Scene.DelayedCalls.Cancel(this, methodName);

    /// <summary>True while a call of <paramref name="methodName"/> scheduled with <see cref="InvokeAfter"/> is still pending.</summary>
    public bool IsInvoking(string methodName) => Scene.DelayedCalls.IsScheduled(this, methodName);

    /// <summary>
    /// After <see cref="IsLive"/> changed, before the enable or disable hook runs: lets engine systems keep their own
    /// lists of live components (the scene's draw list) without walking the scene.
    /// </summary>
    internal virtual void LiveChanged()
    {
    }

    /// <summary>True for the components the UI layout pass reads, so moving their object marks the layout stale.</summary>
    internal virtual bool AffectsUiLayout => false;

    /// <summary>Once, when the object is first active with this component on it. Designer fields are set.</summary>
    protected virtual void OnCreate()
    {
    }

    /// <summary>Each time the component becomes live: enabled, with its object active in the hierarchy (after <c>OnCreate</c> the first time).</summary>
    protected virtual void OnEnabled()
    {
    }

    /// <summary>Once, before the first frame update, after every creation step of its batch.</summary>
    protected virtual void OnStart()
    {
    }

    /// <summary>Once a frame while live, after input and physics, before routines and late updates.</summary>
    protected virtual void OnFrameUpdate()
    {
    }

    /// <summary>Once a frame while live, after every frame update, routine, tween and animation of the frame.</summary>
    protected virtual void OnLateFrameUpdate()
    {
    }

    /// <summary>Once per fixed physics step while live (<see cref="SceneClock.FixedDeltaTime"/>, 0.02 s unless set), before the bodies move.</summary>
    protected virtual void OnPhysicsStep()
    {
    }

    /// <summary>When the component stops being live: disabled, its object deactivated, or before it is destroyed.</summary>
    protected virtual void OnDisabled()
    {
    }

    /// <summary>Once, when the component or its object is destroyed (at the end of the frame for a deferred destroy), after <c>OnDisabled</c>.</summary>
    protected virtual void OnDestroyed()
    {
    }

    /// <summary>A collider of this object's trigger (or this object's collider entering a trigger) began to overlap <paramref name="other"/>.</summary>
    protected virtual void OnTriggerEntered(Collider other)
    {
    }

    /// <summary>Every physics step while a trigger overlap with <paramref name="other"/> lasts.</summary>
    protected virtual void OnTriggerStaying(Collider other)
    {
    }

    /// <summary>A trigger overlap with <paramref name="other"/> ended, or <paramref name="other"/> was disabled or destroyed.</summary>
    protected virtual void OnTriggerExited(Collider other)
    {
    }

    /// <summary>A solid contact began; <paramref name="contact"/> names the other collider and the contact point.</summary>
    protected virtual void OnContactBegin(Contact contact)
    {
    }

    /// <summary>Every physics step while a solid contact lasts.</summary>
    protected virtual void OnContactStaying(Contact contact)
    {
    }

    /// <summary>A solid contact ended.</summary>
    protected virtual void OnContactEnd(Contact contact)
    {
    }

    /// <summary>The app was paused (true) or resumed (false).</summary>
    protected virtual void OnAppPause(bool paused)
    {
    }

    /// <summary>Once, when the app quits (the host's quit or <see cref="Scene.Quit"/>), before the scene is torn down.</summary>
    protected virtual void OnAppQuit()
    {
    }

    /// <summary>
    /// Draws this component's debug shapes into <paramref name="gizmos"/>. Called once a frame, after rendering
    /// prepared, only while the scene's gizmos are shown; it must only draw, never change the scene.
    /// </summary>
    protected virtual void OnGizmos(Gizmos gizmos)
    {
    }

    /// <summary>Called on a fresh copy after its designer fields were copied from <paramref name="source"/>.</summary>
    protected virtual void OnCopied(Component source, CopyMap map)
    {
    }

    /// <summary>The physics hooks this component's type overrides (set when it is first created): the others are not called.</summary>
    internal PhysicsNotices PhysicsNotices { get; set; } = PhysicsNotices.All;

    internal static readonly (PhysicsNotices Notice, string Method, Type Argument)[] PhysicsNoticeHooks =
    [
        (PhysicsNotices.TriggerEntered, nameof(OnTriggerEntered), typeof(Collider)),
        (PhysicsNotices.TriggerStaying, nameof(OnTriggerStaying), typeof(Collider)),
        (PhysicsNotices.TriggerExited, nameof(OnTriggerExited), typeof(Collider)),
        (PhysicsNotices.ContactBegin, nameof(OnContactBegin), typeof(Contact)),
        (PhysicsNotices.ContactStaying, nameof(OnContactStaying), typeof(Contact)),
        (PhysicsNotices.ContactEnd, nameof(OnContactEnd), typeof(Contact)),
    ];

    // The engine reaches the hooks only through these, so no other code can call a hook out of turn.
    internal const string FrameUpdateHook = nameof(OnFrameUpdate);
    internal const string LateFrameUpdateHook = nameof(OnLateFrameUpdate);
    internal const string PhysicsStepHook = nameof(OnPhysicsStep);
    internal const string GizmosHook = nameof(OnGizmos);

    internal void DispatchCreate() => OnCreate();

    internal void DispatchEnabled() => OnEnabled();

    internal void DispatchStart() => OnStart();

    internal void DispatchFrameUpdate() => OnFrameUpdate();

    internal void DispatchLateFrameUpdate() => OnLateFrameUpdate();

    internal void DispatchPhysicsStep() => OnPhysicsStep();

    internal void DispatchDisabled() => OnDisabled();

    internal void DispatchDestroyed() => OnDestroyed();

    internal void DispatchTriggerEntered(Collider other) => OnTriggerEntered(other);

    internal void DispatchTriggerStaying(Collider other) => OnTriggerStaying(other);

    internal void DispatchTriggerExited(Collider other) => OnTriggerExited(other);

    internal void DispatchContactBegin(Contact contact) => OnContactBegin(contact);

    internal void DispatchContactStaying(Contact contact) => OnContactStaying(contact);

    internal void DispatchContactEnd(Contact contact) => OnContactEnd(contact);

    internal void DispatchAppPause(bool paused) => OnAppPause(paused);

    internal void DispatchAppQuit() => OnAppQuit();

    internal void DispatchGizmos(Gizmos gizmos) => OnGizmos(gizmos);

    internal void DispatchCopied(Component source, CopyMap map) => OnCopied(source, map);

    /// <summary>The component's type and its object's name, for log lines.</summary>
    public override string ToString() => $"{GetType().Name} on '{SceneObject?.Name}'";
}
