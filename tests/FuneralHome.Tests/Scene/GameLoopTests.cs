/*
 * Plays whole stretches of the game without a window and checks the tutorial, a burial, saving,
 * restarting and repeatability. The autopilot works through the scripted input, and RunUntil steps
 * frames until a condition holds or its time runs out. The restart tests open two fixtures one
 * after the other on a folder the test made: the first is disposed before the second loads the
 * save, and the finally block removes the folder because the fixture deletes only a folder it
 * named itself.
 */
using System.Numerics;
using Engine;

namespace FuneralHome.Tests.SceneBuilding;

/// <summary>The whole game, headless, played by the autopilot through the joystick and the cry button.</summary>
public class GameLoopTests
{
    [Fact]
    public void A_fresh_save_runs_the_tutorial_and_holds_guests_back_until_its_zones_are_bought()
    {
        using var game = new GameSceneFixture();
        game.Seconds(0.1);
        var tutorial = game.Scene.FindComponent<Tutorial>();
        Assert.NotNull(tutorial);
        Assert.True(tutorial!.IsRunning);
        var spawner = tutorial.guestsSpawner!;
        Assert.False(spawner.SceneObject.ActiveSelf);
        Assert.All(tutorial.unlockersToBeHidden, u => Assert.Equal(Vector3.Zero, u.Transform.LocalScale));

        // The tutorial's camera shows the way for 2 s, then hands back to the follow camera.
        var focus = tutorial.focusCam!;
        Assert.Same(focus, game.Scene.Cameras.LiveCamera);
        // 0.1 s and 1.8 s make 1.9 s, just before the 2 s are over; the next 0.2 s reach 2.1 s,
        // just after.
        game.Seconds(1.8);
        Assert.Equal(2, focus.Priority);
        game.Seconds(0.2);
        Assert.Equal(0, focus.Priority);
        Assert.Equal("Follow Camera", game.Scene.Cameras.LiveCamera?.Name);

        game.Seconds(3);
        Assert.InRange(tutorial.path!.Material!.MainTextureOffset.X, -1f, 1f);

        // Until the tutorial's zones are bought no guest arrives.
        Assert.True(game.RunUntil(() => !tutorial.IsAlive(), maxSeconds: 40), "the autopilot should buy the tutorial's zones");
        // Looked at as soon as the tutorial is found to have ended, before the spawner, which was
        // off until then, has had time to send anyone.
        Assert.Empty(game.Scene.FindComponents<Guest>());
        Assert.True(spawner.SceneObject.ActiveSelf);

        game.Seconds(1);
        var hidden = game.World.Content.Tutorial.HiddenZones.Select(n => game.Grave(n).unlocker!);
        Assert.All(hidden, u => Assert.True(u.Transform.LocalScale.X > 0.99f, "hidden zones grow back"));
        Assert.True(game.RunUntil(() => game.Scene.FindComponents<Guest>().Count > 0, maxSeconds: 10));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_first_run_that_ends_before_its_tutorial_resumes_the_tutorial_at_the_next_start(int zonesBought)
    {
        string folder = Path.Combine(Path.GetTempPath(), "fh-tutorial-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new GameSceneFixture(folder, autopilot: zonesBought > 0))
            {
                var tutorial = first.Scene.FindComponent<Tutorial>()!;
                first.Seconds(5);
                // The tutorial has two zones to sell. With zonesBought 0 there is no autopilot and
                // both stay left; with 1 the run stops as soon as one is left.
                Assert.True(first.RunUntil(() => tutorial.unlockersLeftToShowOthers.Count == 2 - zonesBought, maxSeconds: 40));
                first.Scene.Quit();
            }

            using var next = new GameSceneFixture(folder);
            next.Seconds(0.1);
            var resumed = next.Scene.FindComponent<Tutorial>();
            Assert.NotNull(resumed);
            // Skips the zones bought in the first run and compares in order, so the tutorial has
            // to go on with the right zone and not merely the right number.
            var left = next.World.Content.Tutorial.FirstZones.Skip(zonesBought).Select(n => next.Grave(n).unlocker!);
            Assert.Equal(left, resumed!.unlockersLeftToShowOthers);
            Assert.False(resumed.guestsSpawner!.SceneObject.ActiveSelf);
            Assert.All(resumed.unlockersToBeHidden, u => Assert.Equal(Vector3.Zero, u.Transform.LocalScale));

            Assert.True(next.RunUntil(() => !resumed.IsAlive(), maxSeconds: 40), "the autopilot should buy the zones left");
            Assert.True(resumed.guestsSpawner.SceneObject.ActiveSelf);
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public void A_burial_pays_the_guest_saves_the_grave_as_resetting_and_a_restart_keeps_money_and_graves()
    {
        string folder = Path.Combine(Path.GetTempPath(), "fh-burial-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared out here because the first scene is gone by the time the second one is
            // checked against them.
            int pay;
            float resettingTime;
            string name;
            // The tutorial's zones (Grave_3, Grave_4) are bought, so the save starts straight into play.
            using (var game = new GameSceneFixture(folder, prepareFolder: f => GameSceneFixture.WriteSave(f,
                "{\"income\":0,\"savedGraves\":[{\"name\":\"Grave_1\",\"status\":1},{\"name\":\"Grave_3\",\"status\":1},{\"name\":\"Grave_4\",\"status\":1}]}")))
            {
                pay = game.World.Content.Guest.MoneyPapersCount * game.World.Content.Guest.ValueEachPaper;
                Assert.Null(game.Scene.FindComponent<Tutorial>());
                Assert.True(game.RunUntil(() => game.World.Burials == 1, maxSeconds: 120), "a burial should finish");
                var grave = game.World.Graves.Single(g => g.BurialsFinished == 1);
                name = grave.Name;
                resettingTime = grave.resettingTime;

                // The funeral camera hands back to the follow camera once the funeral is over.
                Assert.Equal("Follow Camera", game.Scene.Cameras.LiveCamera?.Name);

                // Hands off, so the money is not spent again before it is counted.
                game.Autopilot!.Enabled = false;
                game.Input.Release();
                game.Seconds(2);
                // Income began at 0 and one burial has been paid, so the total must be exactly
                // papers times value.
                Assert.Equal(pay, game.Scene.Singletons.Get<IncomeUI>()!.CurrentIncome);
                Assert.Equal((int)GraveState.Resetting, game.SavedStatus(name));
                Assert.True(grave.IsResetting);
            }

            using (var again = new GameSceneFixture(folder, autopilot: false))
            {
                var grave = again.Grave(name);
                again.Seconds(0.1);
                Assert.Equal(pay, again.Scene.Singletons.Get<IncomeUI>()!.CurrentIncome);
                Assert.True(grave.IsResetting);
                // The loaded grave must look buried at once, without the burial being played
                // again: headstone at height 0, flowers full size, unlock pad shrunk away.
                Assert.Equal(0f, grave.headStone!.Position.Y, 3);
                Assert.Equal(Vector3.One, grave.flowers!.LocalScale);
                Assert.Equal(Vector3.Zero, grave.unlocker!.Transform.LocalScale);

                // The wait starts over at the restart: 0.9 s short of the full resettingTime the
                // grave is still resetting, although the first run had already used up two
                // seconds, and 0.6 s past it the grave is open.
                again.Seconds(resettingTime - 1);
                Assert.True(grave.IsResetting);
                again.Seconds(1.5);
                Assert.False(grave.IsResetting);
                Assert.True(grave.IsOpen);
                Assert.Equal((int)GraveState.Open, again.SavedStatus(name));
            }
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public void A_seeded_autoplay_run_repeats_exactly()
    {
        static string Run()
        {
            // Leaves out the folder, so both runs start on an empty one of their own and a save
            // from the first cannot change the second.
            using var game = new GameSceneFixture(seed: 5);
            game.Seconds(45);
            var w = game.World;
            return $"{w.Burials}/{w.Money}/{w.Unlocked}/{w.Guests(game.Scene)}/{w.Worker.Transform.Position}";
        }
        Assert.Equal(Run(), Run());
    }
}
