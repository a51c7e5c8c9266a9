using Quorvel.Host;

namespace QuorvelGame.Desktop;

internal static class Program
{
    /// <summary>The program: the game's name and its one scene in the framework's shell.</summary>
    internal static GameShell Shell { get; } = new("QuorvelGame", [new GameEntry()])
    {
        Icon = GameShell.Resource(typeof(Program).Assembly, "QuorvelGame.Desktop.icon.png"),
    };

    private static int Main(string[] args) => Shell.Run(args);
}
