/*
 * Checks AnimationEvent as a bridge from clip events to C# listeners. The animator calls
 * TriggerAnimationEvent by name with a string, which the relay passes on to its subscribers; it
 * also reports the current state's length from the controller beside it.
 */
using Engine;
using Engine.Animation;

namespace Quorvel.Tests.Relays;

public class AnimationEventTests
{
    [Fact]
    public void Clip_events_reach_listeners_with_their_string_and_the_state_length_is_reported()
    {
        var scene = new Scene();
        var o = scene.CreateObject("worker");
        var animator = o.AddComponent<AnimationController>();
        animator.AddState("Shovel", 2f)
            .AddEvent(0.25f, nameof(AnimationEvent.TriggerAnimationEvent), "DirtShoveledUp")
            .AddEvent(0.75f, nameof(AnimationEvent.TriggerAnimationEvent), "DirtShoveledIn");
        var relay = o.AddComponent<AnimationEvent>();
        var heard = new List<string>();
        int shoveledIn = 0;
        relay.OnAnimatrionEventTriggered += heard.Add;
        relay.OnAnimatrionEventTriggered += s => shoveledIn += s == "DirtShoveledIn" ? 1 : 0;

        // 120 steps of 1/60 second cover the two-second state once, so each clip event is heard a
        // single time.
        for (int i = 0; i < 120; i++)
        {
            scene.Step(1f / 60);
        }

        Assert.Equal(["DirtShoveledUp", "DirtShoveledIn"], heard);
        Assert.Equal(1, shoveledIn);
        Assert.Equal(2f, relay.GetCurrentStateLength(), 4);
        animator.Speed = 2f;
        // Length is playing time and not clip time: 2 seconds at double speed is 1.
        Assert.Equal(1f, relay.GetCurrentStateLength(), 4);
    }

    [Fact]
    public void Any_string_is_relayed_and_without_a_controller_the_length_is_zero()
    {
        var scene = new Scene();
        var relay = scene.CreateObject("prop").AddComponent<AnimationEvent>();
        string? heard = null;
        relay.OnAnimatrionEventTriggered += s => heard = s;

        // Called directly, since without a controller no clip can raise it.
        relay.TriggerAnimationEvent("anything at all");

        Assert.Equal("anything at all", heard);
        Assert.Equal(0f, relay.GetCurrentStateLength());
    }
}
