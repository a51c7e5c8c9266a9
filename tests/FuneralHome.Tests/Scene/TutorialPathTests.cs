using System.Numerics;
using Engine;
using Engine.Rendering;

namespace FuneralHome.Tests.SceneBuilding;

/// <summary>The tutorial's own rule, seen directly: its path runs from the worker to the next zone left to buy.</summary>
public class TutorialPathTests
{
    [Fact]
    public void The_path_runs_from_the_worker_to_the_first_zone_then_on_to_the_second_once_the_first_is_bought()
    {
        using var game = new GameSceneFixture();
        game.Seconds(0.1);
        var tutorial = game.Scene.FindComponent<Tutorial>()!;
        var path = tutorial.path!;
        var zones = game.World.Content.Tutorial.FirstZones.Select(n => game.Grave(n).unlocker!).ToArray();
        Assert.Equal(2, zones.Length);

        var checkedZones = new HashSet<int>();
        int lastCount = -1;
        Assert.True(game.RunUntil(() =>
        {
            if (!tutorial.IsAlive() || !tutorial.IsRunning)
            {
                return true;
            }
            // A zone bought late in a frame is dropped from the path at the next frame's update.
            int count = tutorial.unlockersLeftToShowOthers.Count;
            bool settled = count == lastCount;
            lastCount = count;
            if (!settled)
            {
                return false;
            }
            var next = tutorial.unlockersLeftToShowOthers[0];
            AssertPath(path, tutorial.player!.Position, next.Transform.Position);
            checkedZones.Add(Array.IndexOf(zones, next));
            return false;
        }, maxSeconds: 40), "the autopilot should buy the tutorial's zones");
        // Both of the tutorial's zones were pointed at in turn, each until it was bought.
        Assert.Equal([0, 1], checkedZones.Order());
    }

    private static void AssertPath(PolylineRenderer path, Vector3 worker, Vector3 zone)
    {
        Assert.True(Flat(path.positions[0]).Equals(Flat(worker)), $"the path starts at {path.positions[0]}, the worker is at {worker}");
        Assert.True(Flat(path.positions[1]).Equals(Flat(zone)), $"the path ends at {path.positions[1]}, the zone is at {zone}");
    }

    private static Vector2 Flat(Vector3 p) => new(MathF.Round(p.X, 3), MathF.Round(p.Z, 3));
}
