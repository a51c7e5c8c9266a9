using System.Globalization;
using System.Text;
using Engine;
using Engine.Hosting;
using Engine.Input;

/// <summary>The funeral home as a scene the program opens: the autopilot plays it, and a run reports its burials and money.</summary>
public sealed class FuneralHomeEntry : ISceneEntry
{
    public const string SceneName = "funeral-home";

    public string Name => SceneName;

    public string Title => FuneralHomeScene.Title;

    public IOpenedScene Open(Scene scene) => new Opened(scene, FuneralHomeScene.Build(scene));

    private sealed class Opened(Scene scene, FuneralHomeWorld world) : IOpenedScene
    {
        private readonly StringBuilder digest = new();

        public bool StartAutoplay(ScriptedInput input)
        {
            scene.CreateObject("Autopilot").AddComponent<Autopilot>().Drive(input);
            return true;
        }

        public IReadOnlyList<SceneFigure> Summary() =>
        [
            new("burials", world.Burials),
            new("income", world.Money),
            new("unlocked", world.Unlocked),
            new("guests", world.Guests(scene)),
        ];

        /// <summary>Money, each grave's state (L locked, O open, B burying, R resetting), the worker's position to the centimetre, guests.</summary>
        public string StateDigest()
        {
            var c = CultureInfo.InvariantCulture;
            digest.Clear();
            digest.Append(c, $"money={world.Money};graves=");
            foreach (var grave in world.Graves)
            {
                digest.Append(grave.IsBurying ? 'B' : grave.IsResetting ? 'R' : grave.IsOpen ? 'O' : 'L');
            }
            var at = world.Worker.Transform.Position;
            digest.Append(c, $";worker={at.X:0.00},{at.Y:0.00},{at.Z:0.00};guests={world.Guests(scene)}");
            return digest.ToString();
        }
    }
}
