using Quorvel.Host;

namespace FuneralHome.Desktop;

internal static class Program
{
    /// <summary>The program: the funeral home's name and its scenes in the framework's shell.</summary>
    internal static GameShell Shell { get; } = new("FuneralHome", SceneCatalog.Entries)
    {
        Icon = GameShell.Resource(typeof(Program).Assembly, "FuneralHome.Desktop.icon.png"),
    };

    private static int Main(string[] args) => Shell.Run(args);
}
