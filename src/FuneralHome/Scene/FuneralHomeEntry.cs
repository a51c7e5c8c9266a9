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

    /// <summary>The save and the backup its loading falls back to.</summary>
    public IReadOnlyList<string> SaveFiles { get; } = [DataSaver.SAVED_FILE_NAME, DataSaver.SAVED_FILE_NAME + DataSaver.BackupSuffix];

    public IOpenedScene Open(Scene scene) => new Opened(scene, FuneralHomeScene.Build(scene));

    private sealed class Opened(Scene scene, FuneralHomeWorld world) : IOpenedScene
    {
        private readonly StringBuilder digest = new();
        private readonly List<Guest> guests = [];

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
            digest.Clear();
            WriteStateDigest(digest);
            return digest.ToString();
        }

        public void WriteStateDigest(StringBuilder into)
        {
            // Appended piece by piece: an interpolated append allocates, and this runs once a second of every recorded run.
            into.Append("money=");
            Append(into, world.Money, default);
            into.Append(";graves=");
            var graves = world.Graves;
            for (int i = 0; i < graves.Count; i++)
            {
                var grave = graves[i];
                into.Append(grave.IsBurying ? 'B' : grave.IsResetting ? 'R' : grave.IsOpen ? 'O' : 'L');
            }
            var at = world.Worker.Transform.Position;
            into.Append(";worker=");
            Append(into, at.X, "0.00");
            into.Append(',');
            Append(into, at.Y, "0.00");
            into.Append(',');
            Append(into, at.Z, "0.00");
            scene.FindComponents(guests);
            into.Append(";guests=");
            Append(into, guests.Count, default);
        }

        private static void Append<T>(StringBuilder into, T value, ReadOnlySpan<char> format) where T : ISpanFormattable
        {
            Span<char> text = stackalloc char[32];
            if (value.TryFormat(text, out int written, format, CultureInfo.InvariantCulture))
            {
                into.Append(text[..written]);
            }
        }
    }
}
