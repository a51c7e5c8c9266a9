/*
 * Plays the source each time the trigger reports an entry, subscribing on enable and unsubscribing
 * on disable so that switching the goal off and on never doubles the knock.
 */
using Engine;
using Engine.Audio;
using Engine.Physics;
using Quorvel;

namespace QuorvelGame;

/// <summary>Plays a knock when the worker steps onto the goal.</summary>
internal sealed class GoalKnock : Component
{
    [Designer]
    public TriggerEvent? trigger;

    [Designer]
    public AudioSource? source;

    protected override void OnEnabled()
    {
        if (trigger is not null)
        {
            trigger.OnTriggerEnteredEvent += Knock;
        }
    }

    protected override void OnDisabled()
    {
        if (trigger is not null)
        {
            trigger.OnTriggerEnteredEvent -= Knock;
        }
    }

    /// <summary>
    /// The collider is not checked here; a null source stays silent.
    /// </summary>
    private void Knock(Collider other) => source?.Play();
}
