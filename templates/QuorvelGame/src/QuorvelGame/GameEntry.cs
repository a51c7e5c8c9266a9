using System.Globalization;
using System.Text;
using Engine;
using Engine.Hosting;
using Engine.Input;

namespace QuorvelGame;

/// <summary>
/// The game as a scene the program shell opens: the autopilot plays it, a run reports the levels won and lost, and
/// a recording checks the state below once a second when it replays.
/// </summary>
public sealed class GameEntry : ISceneEntry
{
    /// <inheritdoc />
    public string Name => GameScene.Name;

    /// <inheritdoc />
    public string Title => GameScene.Title;

    /// <inheritdoc />
    public IOpenedScene Open(Scene scene) => new Opened(scene, GameScene.Build(scene));

    private sealed class Opened(Scene scene, GameWorld world) : IOpenedScene
    {
        public bool StartAutoplay(ScriptedInput input)
        {
            scene.CreateObject("Autopilot").AddComponent<Autopilot>().Drive(input, world);
            return true;
        }

        public IReadOnlyList<SceneFigure> Summary() =>
        [
            new("levelsWon", world.Records.LevelsWon),
            new("levelsLost", world.Records.LevelsLost),
        ];

        public string StateDigest()
        {
            var text = new StringBuilder(64);
            WriteStateDigest(text);
            return text.ToString();
        }

        /// <summary>Levels won and lost, the level being played and the worker's position to the centimetre.</summary>
        public void WriteStateDigest(StringBuilder into)
        {
            var c = CultureInfo.InvariantCulture;
            into.Append(c, $"won={world.Records.LevelsWon};lost={world.Records.LevelsLost};level={world.CurrentLevelIndex};worker=");
            if (world.CurrentLevel?.worker is { } worker)
            {
                var at = worker.Transform.Position;
                into.Append(c, $"{at.X:0.00},{at.Z:0.00}");
            }
            else
            {
                into.Append('-');
            }
        }
    }
}
