/*
 * Runs the trigger and collision relays against real physics. Ball makes gravity-free bodies,
 * Steps advances the scene, and the tests compare what the relays raised with what they still list
 * as entered. The last test chains a TriggerEvent through an EnterTrigger into a
 * StateMachineController. Results depend on speeds, distances and frame counts together, so
 * changing one means working out the others again.
 */
#pragma warning disable CS0618 // the scene-wired machine is obsolete but still supported
using System.Numerics;
using Engine;
using Engine.Physics;
using Quorvel.StateMachineBehaviour;

namespace Quorvel.Tests.Relays;

/// <summary>The relays on real colliders: bodies moved through a trigger volume and into a wall.</summary>
public class PhysicsRelayTests
{
    private const float Frame = 1f / 60;

    /// <summary>
    /// Gravity is off so that a body moves only by the velocity a test gives it, and one without
    /// velocity stays in place.
    /// </summary>
    private static Rigidbody Ball(Scene scene, Vector3 at, string tag)
    {
        var o = scene.CreateObject("ball");
        o.Tag = tag;
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>(s => s.Radius = 0.25f);
        return o.AddComponent<Rigidbody>(b => b.UseGravity = false);
    }

    private static void Steps(Scene scene, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            scene.Step(Frame);
        }
    }

    [Fact]
    public void A_body_passing_through_the_volume_enters_stays_and_exits_and_a_destroyed_one_counts_as_gone()
    {
        var scene = new Scene();
        var zone = scene.CreateObject("zone");
        zone.AddComponent<BoxCollider>(b => (b.Size, b.IsTrigger) = (new Vector3(2, 2, 2), true));
        var relay = zone.AddComponent<TriggerEvent>(t => t.TagFilter = ["Player"]);
        var log = new List<string>();
        relay.OnTriggerEnteredEvent += c => log.Add($"enter {c.Tag}");
        relay.OnTriggerExitedEvent += c => log.Add($"exit {c.Tag}");
        int stays = 0;
        relay.OnTriggerStayEvent += _ => stays++;
        var player = Ball(scene, new Vector3(-3, 0, 0), "Player");
        // The guest crosses the same volume at the same speed, offset to avoid the player; only
        // the tag filter keeps it out of the log.
        Ball(scene, new Vector3(-3, 0, 0.5f), "Guest").Velocity = new Vector3(3, 0, 0);
        player.Velocity = new Vector3(3, 0, 0);

        // One second at speed 3 takes the player from -3 to 0, the middle of a volume that spans
        // -1 to 1.
        Steps(scene, 60);
        Assert.Equal(["enter Player"], log);
        Assert.Single(relay.GetEnteredObjects());
        // The ball touches the volume at x = -1.25, after about 0.58 seconds, which leaves some 25
        // frames of stays; the loose bound tolerates a few frames of difference.
        Assert.True(stays > 10);

        // Another second brings it to x = 3, well outside.
        Steps(scene, 60);
        Assert.Equal(["enter Player", "exit Player"], log);
        Assert.Empty(relay.GetEnteredObjects());

        var second = Ball(scene, Vector3.Zero, "Player");
        Steps(scene, 2);
        Assert.Single(relay.GetEnteredObjects());
        // This body never moves out, so the exit has to come from its destruction.
        scene.Destroy(second.SceneObject);
        Steps(scene, 2);
        Assert.Empty(relay.GetEnteredObjects());
        Assert.Equal("exit Player", log[^1]);
    }

    [Fact]
    public void Contacts_are_relayed_with_the_touched_body_s_tag_and_the_same_record_ends_them()
    {
        var scene = new Scene();
        var wall = scene.CreateObject("wall");
        wall.Transform.Position = new Vector3(2, 0, 0);
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(1, 4, 4));
        var relay = wall.AddComponent<ColliderEvent>(c => c.TagFilterExclude = ["Guest"]);
        var begun = new List<Contact>();
        var ended = new List<Contact>();
        relay.OnColliderEnteredEvent += begun.Add;
        relay.OnColliderExitedEvent += ended.Add;
        var ball = Ball(scene, Vector3.Zero, "Player");
        ball.Velocity = new Vector3(4, 0, 0);
        // Flies beside the player and hits the wall as well, so the single contact below proves
        // the exclude list works.
        var guest = Ball(scene, new Vector3(0, 1, 0), "Guest");
        guest.Velocity = new Vector3(4, 0, 0);

        // The ball meets the wall's near face at x = 1.25, since 2 - 0.5 - 0.25 = 1.25, which
        // takes about 19 of these 30 frames at speed 4.
        Steps(scene, 30);
        var contact = Assert.Single(begun);
        Assert.Same(ball.SceneObject, contact.OtherObject);
        Assert.Same(contact, Assert.Single(relay.GetEnteredObjects()));

        // Moving the body away by hand ends the contact without relying on a bounce.
        ball.Position = new Vector3(-5, 0, 0);
        ball.Velocity = Vector3.Zero;
        Steps(scene, 3);
        // Reference equality matters here: a listener can pair an end with its beginning by the
        // contact object.
        Assert.Same(contact, Assert.Single(ended));
        Assert.Empty(relay.GetEnteredObjects());
    }

    [Fact]
    public void An_enter_trigger_on_a_real_volume_switches_the_machine_for_its_tag_only()
    {
        var scene = new Scene();
        var zone = scene.CreateObject("zone");
        zone.AddComponent<BoxCollider>(b => (b.Size, b.IsTrigger) = (new Vector3(2, 2, 2), true));
        var relay = zone.AddComponent<TriggerEvent>();
        var machine = scene.CreateObject("machine");
        // The object stays inactive while its parts are wired, so the entry state and transition
        // are in place before the machine starts.
        machine.SetActive(false);
        var idle = machine.AddComponent<State>();
        var alert = machine.AddComponent<State>();
        var seen = machine.AddComponent<EnterTrigger>(e => (e.trigger, e.tagCompare) = (relay, "Player"));
        idle.TriggerTransitions.Add(new State.EventTriggerTransition { Event = seen, NewState = alert });
        var controller = machine.AddComponent<StateMachineController>(c => c.entryState = idle);
        machine.SetActive(true);

        // The relay has no filter and passes the guest on; the tagCompare of EnterTrigger is what
        // holds the machine in idle.
        Ball(scene, new Vector3(0.5f, 0, 0), "Guest");
        Steps(scene, 3);
        Assert.Same(idle, controller.CurrentState);

        Ball(scene, new Vector3(-0.5f, 0, 0), "Player");
        Steps(scene, 3);
        Assert.Same(alert, controller.CurrentState);
    }
}
