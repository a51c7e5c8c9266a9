using System.Globalization;
using Engine;
using Engine.Hosting;
using Engine.Input;

namespace Quorvel.Showcase;

/// <summary>The showcase as a scene a program opens: its autopilot plays the yards, and a run reports yards won and lost.</summary>
public sealed class ShowcaseEntry : ISceneEntry
{
    public string Name => ShowcaseScene.Name;

    public string Title => "Quorvel Showcase";

    public IOpenedScene Open(Scene scene) => new Opened(scene, ShowcaseScene.Build(scene));

    private sealed class Opened(Scene scene, ShowcaseWorld world) : IOpenedScene
    {
        public bool StartAutoplay(ScriptedInput input)
        {
            scene.CreateObject("Autopilot").AddComponent<ShowcaseAutopilot>().Drive(input, world);
            return true;
        }

        public IReadOnlyList<SceneFigure> Summary() =>
        [
            new("levelsWon", world.LevelsWon),
            new("levelsLost", world.LevelsLost),
            new("achievedLevel", world.Controller.playerAchievedLevel.Value),
        ];

        /// <summary>Yards won and lost, the yard being played and the player's position to the centimetre.</summary>
        public string StateDigest()
        {
            var c = CultureInfo.InvariantCulture;
            var player = world.CurrentYard?.Player;
            string at = player is null ? "-" : string.Create(c, $"{player.Position.X:0.00},{player.Position.Z:0.00}");
            return string.Create(c, $"won={world.LevelsWon};lost={world.LevelsLost};yard={world.CurrentYardIndex};player={at}");
        }
    }
}
