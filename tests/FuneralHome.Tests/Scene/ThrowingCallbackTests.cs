/*
 * Checks that exceptions thrown by tween completions don't stop a running game scene. The nested
 * component keeps starting tweens whose completions throw and counts its own throws, while the
 * fixture, set to absorb faults, plays on until two burials are done. The test then compares that
 * count with the scene's fault counter and the log.
 */
using Engine;
using Engine.Tweens;

namespace FuneralHome.Tests.SceneBuilding;

public class ThrowingCallbackTests
{
    [Fact]
    public void Tween_completions_that_throw_during_play_are_logged_once_then_counted_and_the_burials_go_on()
    {
        // Past the tutorial (its zones Grave_3 and Grave_4 bought), so guests come at once.
        using var game = new GameSceneFixture(prepareFolder: f => GameSceneFixture.WriteSave(f,
            "{\"income\":0,\"savedGraves\":[{\"name\":\"Grave_1\",\"status\":1},{\"name\":\"Grave_3\",\"status\":1},{\"name\":\"Grave_4\",\"status\":1}]}"),
            faults: FaultMode.Absorbing);
        var breaker = game.Scene.CreateObject("Breaker").AddComponent<BrokenTweens>();

        Assert.True(game.RunUntil(() => game.World.Burials >= 2, maxSeconds: 300), "burials should go on past the faults");

        // The warning expected below is worded for the tenth throw, so the run has to last at
        // least that long.
        Assert.True(breaker.Thrown >= 10);
        var error = Assert.Single(game.Log.Messages(LogLevel.Error));
        Assert.StartsWith("'Breaker' threw during a tween's completion: System.InvalidOperationException: broken", error, StringComparison.Ordinal);
        Assert.Contains("'Breaker' threw again during a tween's completion: 10 times so far (the last: InvalidOperationException: broken).",
            game.Log.Messages(LogLevel.Warning));
        Assert.Equal(breaker.Thrown, game.Scene.Faults.Count);
        Assert.Null(game.Scene.LastFrameFault);
    }

    /// <summary>Starts a short tween every second whose completion throws.</summary>
    private sealed class BrokenTweens : Component
    {
        /// <summary>
        /// Starts at zero, so the first update with time elapsed begins a tween without waiting a
        /// second.
        /// </summary>
        private float wait;

        public int Thrown { get; private set; }

        protected override void OnFrameUpdate()
        {
            wait -= Scene.Clock.DeltaTime;
            if (wait > 0f)
            {
                return;
            }
            wait = 1f;
            Transform.Scale(Transform.LocalScale.X > 1f ? 0.8f : 1.2f, 0.2f).OnComplete(() =>
            {
                // Counted before the throw, which leaves the lambda, so this total can be matched
                // against the scene's fault count.
                Thrown++;
                throw new InvalidOperationException("broken");
            });
        }
    }
}
