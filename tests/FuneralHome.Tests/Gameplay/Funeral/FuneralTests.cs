/*
 * Plays through the crying button and the guests' exit walk in simulated time. The button tests
 * build a CryButton with its bar, press it through scripted input or by calling its pointer
 * handlers, and compare a journal of its events with the expected order. The exit tests bake a
 * walkable ground, copy guests from a template, hand them to Exit and check where they end up and
 * how many are still counted as leaving.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.UI;
using FuneralHome.Tests.Gameplay;

namespace FuneralHome.Tests.Gameplay.Funeral;

public sealed class FuneralTests : IDisposable
{
    private readonly GameplayFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Builds a shown button and a journal that records its events in order. The finished entry
    /// also captures IsCrying as seen inside the handler, so the tests pin that the flag is already
    /// cleared when the event is raised. The 0.6 seconds after Show give the button time to appear
    /// before a test presses it.
    /// </summary>
    private (CryButton Button, Image Fill, List<string> Journal) CryButtonOnScreen(float cryTime = 1f)
    {
        var bar = f.Image("Bar", f.Canvas.Transform, new Vector2(300f, 30f));
        var fill = f.Image("Fill", bar.Transform, new Vector2(300f, 30f));
        var buttonImage = f.Image("Cry Button", f.Canvas.Transform, new Vector2(200f));
        var button = buttonImage.SceneObject.AddComponent<CryButton>(c =>
        {
            c.cryProgressBar = bar.Transform;
            c.fill = fill;
            c.cryTime = cryTime;
            c.downScaleValue = 0.9f;
        });
        var journal = new List<string>();
        button.OnCryingContinued += () => journal.Add("continued");
        button.OnCryingStopped += () => journal.Add("stopped");
        button.OnCryingFinished += () => journal.Add($"finished crying={button.IsCrying}");
        f.Step();
        button.Show();
        f.Seconds(0.6);
        return (button, fill, journal);
    }

    private Vector2 Centre(CryButton button) => button.GetComponent<UiRect>()!.ScreenRect.Center;

    [Fact]
    public void The_bar_fills_only_while_held_and_finishes_once_across_a_release()
    {
        var (button, fill, journal) = CryButtonOnScreen(cryTime: 1f);
        var at = Centre(button);
        f.Input.Press(at);
        f.Seconds(0.5);
        Assert.InRange(fill.FillAmount, 0.45f, 0.55f);
        Assert.Equal(new Vector3(0.9f), button.Transform.LocalScale);
        f.Input.Release();
        f.Seconds(0.5);
        Assert.InRange(fill.FillAmount, 0.45f, 0.55f);
        Assert.Equal(["continued", "stopped"], journal);

        f.Input.Press(at);
        // Held time adds up across the release: 0.5 + 0.45 = 0.95 of the 1 second needed, so
        // nothing has finished yet. The next 0.1 crosses the limit.
        f.Seconds(0.45);
        Assert.Equal(["continued", "stopped", "continued"], journal);
        f.Seconds(0.1);
        Assert.Equal(["continued", "stopped", "continued", "finished crying=False"], journal);
        // Letting go after the finish must not add a "stopped" entry, so the count stays at 4.
        f.Input.Release();
        f.Step(2);
        Assert.Equal(4, journal.Count);

        // The fill empties only once the bar has shrunk away.
        Assert.True(fill.FillAmount > 0.99f);
        f.Seconds(0.6);
        Assert.Equal(0f, fill.FillAmount);
        Assert.Equal(Vector3.Zero, button.Transform.LocalScale);
    }

    [Fact]
    public void A_second_press_while_held_raises_nothing()
    {
        var (button, _, journal) = CryButtonOnScreen();
        // The handlers are called directly with null event data, which bypasses the pointer.
        // Repeated downs and repeated ups must each collapse into one event.
        button.OnPointerDown(null!);
        button.OnPointerDown(null!);
        button.OnPointerUp(null!);
        button.OnPointerUp(null!);
        Assert.Equal(["continued", "stopped"], journal);
    }

    [Fact]
    public void A_press_while_the_button_hides_belongs_to_no_funeral_and_the_next_funeral_needs_its_full_time()
    {
        var (button, fill, journal) = CryButtonOnScreen(cryTime: 1f);
        var at = Centre(button);
        f.Input.Press(at);
        f.Seconds(1.05);
        f.Input.Release();
        Assert.Equal("finished crying=False", journal[^1]);

        // Pressed again while it shrinks: nothing starts and it still disappears.
        f.Step();
        // Calls the handler directly because the shrinking button need not be under the pointer
        // any more. The journal must keep its two entries, "continued" and "finished".
        button.OnPointerDown(null!);
        f.Seconds(0.3);
        button.OnPointerUp(null!);
        f.Seconds(0.5);
        Assert.Equal(2, journal.Count);
        Assert.Equal(Vector3.Zero, button.Transform.LocalScale);

        button.Show();
        f.Seconds(0.6);
        button.OnPointerDown(null!);
        // Had the 0.3 seconds held during hiding been counted, 0.9 more would pass the 1 second
        // limit and finish here. A fill near 0.9 shows that the count began at zero, and 0.15 more
        // then completes it.
        f.Seconds(0.9);
        Assert.Equal(3, journal.Count);
        Assert.InRange(fill.FillAmount, 0.85f, 0.95f);
        f.Seconds(0.15);
        Assert.Equal("finished crying=False", journal[^1]);
    }

    [Fact]
    public void A_guest_that_stops_short_of_a_waypoint_stays_where_it_stopped()
    {
        // The second waypoint lies just inside a block's walkable margin: the walk ends about 0.2 short of it.
        var block = f.Object("Block", new Vector3(4f, 1f, 6f));
        block.AddComponent<Engine.Physics.BoxCollider>(b => b.Size = new Vector3(2f, 2f, 2f));
        // Baked after the block is placed, so that the block can shape the walkable ground. It
        // spans x 3 to 5 and z 5 to 7, which puts the second waypoint 0.33 outside its x = 5 face.
        ScenePieces.BakeGround(f);
        var points = new[] { new Vector3(4f, 0f, 0f), new Vector3(5.33f, 0f, 5.95f), new Vector3(-2f, 0f, 8f) }
            .Select((p, i) => f.Object($"Exit {i}", p).Transform).ToArray();
        var exit = f.Object("Exit").AddComponent<Exit>(e => e.pathPoints = points);
        var guest = f.Scene.Copy(ScenePieces.GuestTemplate(f), new Vector3(0f, 0f, -2f), Quaternion.Identity);
        f.Step();
        exit.GuestExit(guest);

        f.Seconds(15);

        Assert.True(guest.IsAlive());
        Assert.Equal(1, exit.GuestsLeaving);
        // The lower bound proves that the guest really stopped short, not on the waypoint. The
        // last waypoint is about 7.6 from the second, so a distance above 5 shows that the guest
        // did not go on to it.
        Assert.InRange(Vector3.Distance(guest.Transform.Position, points[1].Position), 0.16f, 0.3f);
        Assert.True(Vector3.Distance(guest.Transform.Position, points[2].Position) > 5f);
    }

    [Fact]
    public void Guests_leaving_together_each_walk_the_whole_exit_path_and_vanish()
    {
        f.Scene.Navigation.Bake([new WalkableArea(-20f, -20f, 20f, 20f)]);
        var points = new[] { new Vector3(4f, 0f, 0f), new Vector3(4f, 0f, 6f), new Vector3(-2f, 0f, 8f) }
            .Select((p, i) => f.Object($"Exit {i}", p).Transform).ToArray();
        var exit = f.Object("Exit").AddComponent<Exit>(e => e.pathPoints = points);
        var template = ScenePieces.GuestTemplate(f);
        var first = f.Scene.Copy(template, new Vector3(0f, 0f, -2f), Quaternion.Identity);
        var second = f.Scene.Copy(template, new Vector3(-1f, 0f, -3f), Quaternion.Identity);
        f.Step();
        exit.GuestExit(first);
        exit.GuestExit(second);
        Assert.Equal(2, exit.GuestsLeaving);
        // Gives up after 60 * 40 = 2400 frames, 40 seconds of scene time, so a stuck guest fails
        // the test instead of hanging it.
        bool done = f.Host.RunUntil(() => first.SceneObject.IsDestroyed && second.SceneObject.IsDestroyed, 60 * 40);
        Assert.True(done, "both guests should reach the end of the path");
        Assert.Equal(0, exit.GuestsLeaving);
    }
}
