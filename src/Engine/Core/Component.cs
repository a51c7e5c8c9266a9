using System.Collections;
using Engine.Physics;

namespace Engine;

/// <summary>Where a component is in its life.</summary>
public enum ComponentState
{
    Constructed,
    Created,
    Started,
    Destroyed,
}

/// <summary>
/// Behaviour attached to a scene object. The scene calls the protected hooks at fixed moments:
/// creation, enable, start (before the first frame update), frame update, late update, physics step,
/// trigger and contact notifications, app pause and quit, disable and destroy.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public Scene Scene => SceneObject.Scene;

    public string Name => SceneObject.Name;

    public ComponentState State { get; internal set; }

    public bool IsDestroyed => State == ComponentState.Destroyed;

    /// <summary>True while the scene calls <see cref="OnEnabled"/>-to-<see cref="OnDisabled"/> hooks for this component.</summary>
    internal bool IsLive { get; set; }

    internal bool StartPending { get; set; }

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

    public bool IsActiveAndEnabled => IsLive;

    internal void SetEnabledSilently(bool value) => enabled = value;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Starts a routine; its first step runs before this call returns.</summary>
    public Routine StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null)
        {
            Scene.Routines.Stop(routine);
        }
    }

    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after <paramref name="delaySeconds"/> of scaled time.</summary>
    public void InvokeAfter(string methodName, float delaySeconds) => Scene.DelayedCalls.Schedule(this, methodName, delaySeconds);

    public void CancelInvoke(string methodName) => Scene.DelayedCalls.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => Scene.DelayedCalls.IsScheduled(this, methodName);

    /// <summary>Once, when the object is first active with this component on it. Designer fields are set.</summary>
    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    /// <summary>Once, before the first frame update, after every creation step of its batch.</summary>
    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnFrameUpdate()
    {
    }

    protected internal virtual void OnLateFrameUpdate()
    {
    }

    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    protected internal virtual void OnTriggerEntered(Collider other)
    {
    }

    protected internal virtual void OnTriggerStaying(Collider other)
    {
    }

    protected internal virtual void OnTriggerExited(Collider other)
    {
    }

    protected internal virtual void OnContactBegin(Contact contact)
    {
    }

    protected internal virtual void OnContactStaying(Contact contact)
    {
    }

    protected internal virtual void OnContactEnd(Contact contact)
    {
    }

    /// <summary>The app was paused (true) or resumed (false).</summary>
    protected internal virtual void OnAppPause(bool paused)
    {
    }

    protected internal virtual void OnAppQuit()
    {
    }

    /// <summary>Called on a fresh copy after its designer fields were copied from <paramref name="source"/>.</summary>
    protected internal virtual void OnCopied(Component source, CopyMap map)
    {
    }

    public override string ToString() => $"{GetType().Name} on '{SceneObject?.Name}'";
}
