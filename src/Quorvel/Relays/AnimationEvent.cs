using Engine;
using Engine.Animation;

/// <summary>
/// Relays the string argument of clip events sent to this object's animation controller to listeners elsewhere,
/// and reports how long the playing state lasts.
/// </summary>
public class AnimationEvent : Component
{
    private AnimationController? animator;

    /// <summary>Raised with the argument of each clip event the object's animator sends.</summary>
    public event Action<string> OnAnimatrionEventTriggered = static _ => { };

    /// <summary>Called by clip events (method name "TriggerAnimationEvent"); listeners compare the string themselves.</summary>
    public void TriggerAnimationEvent(string eventString) => OnAnimatrionEventTriggered(eventString);

    /// <summary>Seconds the state playing on layer 0 lasts; 0 without a controller.</summary>
    public float GetCurrentStateLength() => animator.IsAlive() ? animator!.GetCurrentStateLength(0) : 0f;

    /// <summary>Finds the object's animator.</summary>
    protected override void OnCreate() => animator = GetComponent<AnimationController>();
}
