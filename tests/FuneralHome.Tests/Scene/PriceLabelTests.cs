/*
 * Checks when the price labels on the pads are enabled. The first test places the worker around
 * one pad and reads its label; the other two follow the camera through a funeral and through the
 * opening look at a pad. In both camera tests the prices have to stay hidden until the blend back
 * is over, not just until the other camera stops being live.
 */
using System.Numerics;
using Engine;

namespace FuneralHome.Tests.SceneBuilding;

/// <summary>Pad prices never sit on a character: hidden behind someone in front and during the funeral close-up.</summary>
public class PriceLabelTests
{
    [Fact]
    public void A_price_hides_while_someone_stands_in_front_of_its_pad_and_stays_while_he_stands_on_it()
    {
        using var game = new GameSceneFixture(autopilot: false);
        // After the first run's look at the first pad.
        game.Seconds(4);
        // Needs a price that has a place on the screen and some text, as a label without either
        // says nothing about being hidden by the worker.
        var grave = game.World.Graves.First(g => g.unlocker!.priceText!.TryGetScreenPlacement(out _, out _, out _)
            && g.unlocker.priceText.Content.Length > 0);
        var label = grave.unlocker!.priceText!;
        var pad = grave.unlocker.Transform.Position;
        Assert.True(label.Enabled, "a pad in play shows its price");

        // Wherever the worker goes the camera follows, so the same placement relative to the pad holds each time.
        bool ShownWithWorkerAt(Vector3 at)
        {
            // The three seconds let the camera settle after the jump before the label is read.
            game.World.Worker.Transform.Position = at;
            game.Seconds(3);
            return label.Enabled;
        }
        // The camera looks from the -Z side, so 1.5 that way puts the worker in front of the
        // price, while 2.5 the other way puts him behind it.
        Assert.False(ShownWithWorkerAt(pad + new Vector3(0f, 0f, -1.5f)), "the worker between camera and price");
        Assert.True(ShownWithWorkerAt(pad + new Vector3(4f, 0f, -1.5f)), "the worker beside the pad");
        Assert.True(ShownWithWorkerAt(pad), "the worker on the pad, paying");
        Assert.True(ShownWithWorkerAt(pad + new Vector3(0f, 0f, 2.5f)), "the worker behind the pad");
    }

    [Fact]
    public void No_price_shows_during_the_funeral_close_up()
    {
        using var game = new GameSceneFixture();
        var labels = game.World.Graves.Select(g => g.unlocker!.priceText!).ToList();
        bool FuneralLive() => game.World.Graves.Any(g => g.focusCam!.IsLiveCamera);
        // Both must hold at once: with every pad already sold, hidden labels would prove nothing
        // about the funeral.
        Assert.True(game.RunUntil(() => FuneralLive() && game.World.Graves.Any(g => !g.unlocker!.IsUnlocked), 200),
            "a funeral starts while a pad is still for sale");
        game.Host.RunFrames(1);
        Assert.All(labels, l => Assert.False(l.Enabled));
        Assert.True(game.RunUntil(() => !FuneralLive(), 60), "the funeral ends");
        // Still hidden while the camera blends back, then back.
        game.Host.RunFrames(1);
        Assert.All(labels, l => Assert.False(l.Enabled));
        Assert.True(game.RunUntil(() => labels.Any(l => l.Enabled && l.Content.Length > 0), 3), "the prices come back after the blend");
    }

    [Fact]
    public void No_price_shows_during_the_first_runs_look_at_a_pad_nor_while_the_camera_blends_back()
    {
        using var game = new GameSceneFixture(autopilot: false);
        var labels = game.World.Graves.Select(g => g.unlocker!.priceText!).ToList();
        game.Seconds(0.5);
        // Confirms that the opening look is still on, so the hidden labels below are due to it.
        Assert.NotSame(game.Scene.Cameras.LiveCamera, game.Scene.FindComponents<Engine.Cameras.VirtualCamera>().Single(v => v.SceneObject.Name == "Follow Camera"));
        Assert.All(labels, l => Assert.False(l.Enabled));
        Assert.True(game.RunUntil(() => game.Scene.Cameras.LiveCamera!.SceneObject.Name == "Follow Camera", 5));
        game.Host.RunFrames(2);
        // The follow camera becomes live when the blend starts, not when it ends, so there are
        // frames in which it is live and the prices must still be hidden.
        Assert.True(game.Scene.Cameras.IsBlending);
        Assert.All(labels, l => Assert.False(l.Enabled));
        Assert.True(game.RunUntil(() => labels.Any(l => l.Enabled && l.Content.Length > 0), 3), "the prices come back after the blend");
        // The first price to return must find the blend finished.
        Assert.False(game.Scene.Cameras.IsBlending);
    }
}
