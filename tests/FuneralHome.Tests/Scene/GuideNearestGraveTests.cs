using System.Numerics;
using Engine;

namespace FuneralHome.Tests.SceneBuilding;

/// <summary>With a coffin in hand the guide leads to the nearer of two open graves, not merely to an open one.</summary>
public class GuideNearestGraveTests
{
    private const string TwoOpenGraves = "{\"income\":0,\"savedGraves\":[{\"name\":\"Grave_3\",\"status\":1},{\"name\":\"Grave_4\",\"status\":1}]}";

    [Fact]
    public void Carrying_a_coffin_the_guide_targets_the_open_grave_nearest_the_worker()
    {
        using var game = new GameSceneFixture(prepareFolder: f => GameSceneFixture.WriteSave(f, TwoOpenGraves));
        var guide = game.Scene.FindComponent<Guide>()!;
        var hands = WorkerHands.Find(game.Scene);
        int framesChecked = 0;
        float widestGap = 0f;

        Assert.True(game.RunUntil(() =>
        {
            if (guide.Step == GuideStep.Grave && hands.Worker is { } worker)
            {
                var open = game.World.Graves.Where(g => g.IsOpen && !g.IsBurying && g.SceneObject.ActiveInHierarchy)
                    .OrderBy(g => Vector3.DistanceSquared(worker.Position, g.Transform.Position)).ToArray();
                Assert.Equal(open[0].Transform.Position, guide.Target);
                if (open.Length > 1)
                {
                    widestGap = MathF.Max(widestGap,
                        Vector3.Distance(worker.Position, open[1].Transform.Position) - Vector3.Distance(worker.Position, open[0].Transform.Position));
                }
                framesChecked++;
            }
            return game.World.Burials > 0;
        }, 120), "the first burial finishes");

        Assert.True(framesChecked > 30, $"the grave step showed for {framesChecked} frames");
        // The two candidates were told apart by a clear margin at some point, so any choice would not pass.
        Assert.True(widestGap > 1f, $"the open graves were never far apart in distance ({widestGap:0.00} m)");
    }
}
