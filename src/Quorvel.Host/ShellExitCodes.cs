namespace Quorvel.Host;

/// <summary>The exit codes of a program run by <see cref="GameShell"/>; a quit signal adds 128 + its number (130, 143, 129).</summary>
public static class ShellExitCodes
{
    /// <summary>The run ended as asked: the window closed, the limit reached, the help printed.</summary>
    public const int Success = 0;

    /// <summary>No window could be opened, or a recording asked for with <c>--record</c> could not be written.</summary>
    public const int Failure = 1;

    /// <summary>An unknown argument, a value out of range or an unknown scene: the usage line was printed.</summary>
    public const int Usage = 2;

    /// <summary>Another copy of the game is running on the same data folder; this one started nothing.</summary>
    public const int FolderInUse = 3;

    /// <summary>A replay matched its recording throughout.</summary>
    public const int ReplayMatched = 0;

    /// <summary>A replay's state left the recording; one line names the first frame and what differs.</summary>
    public const int ReplayDiverged = 1;

    /// <summary>The file cannot be replayed: missing, damaged, not a replay, of another scene or other content.</summary>
    public const int ReplayRefused = 2;
}
