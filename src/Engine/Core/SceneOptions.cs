using Engine.Input;

namespace Engine;

/// <summary>What a scene is built with. Anything left unset gets a headless-friendly default.</summary>
public sealed class SceneOptions
{
    /// <summary>The scene's name (default "Scene").</summary>
    public string Name { get; init; } = "Scene";

    /// <summary>Data folder and preferences file; when null the scene keeps its files in memory.</summary>
    public DataPaths? Paths { get; init; }

    /// <summary>Overrides the file store (fault injection); by default the disk under <see cref="Paths"/>, or memory.</summary>
    public IFileStore? Files { get; init; }

    /// <summary>Seed of the scene's random numbers (default 0); the same seed repeats a run.</summary>
    public int Seed { get; init; }

    /// <summary>Where input is read; by default none (nothing is ever pressed).</summary>
    public IInput? Input { get; init; }

    /// <summary>Where log lines go; by default standard output.</summary>
    public IReadOnlyList<ILogSink>? LogSinks { get; init; }

    /// <summary>Seconds of real time for <see cref="SceneClock.WallTime"/> (tests fake it); by default a stopwatch.</summary>
    public Func<double>? WallClock { get; init; }

    /// <summary>The sound device; by default a silent one that records what was played.</summary>
    public Audio.IAudioBackend? AudioBackend { get; init; }

    /// <summary>
    /// What a callback that throws does (see <see cref="FaultPolicy"/>): absorbed by default, strict where the process
    /// sets the runtime switch <c>Quorvel.Engine.StrictFaults</c> (the test projects do, in their runtime configuration).
    /// </summary>
    public FaultMode FaultMode { get; init; } = DefaultFaultMode;

    /// <summary>When absorbing: how many faults of one callback switch its component off (at least 1) (default 100).</summary>
    public int FaultsBeforeSwitchOff { get; init; } = 100;

    /// <summary>The switch test projects set so every scene they make is strict unless a test says otherwise.</summary>
    public const string StrictFaultsSwitch = "Quorvel.Engine.StrictFaults";

    private static FaultMode DefaultFaultMode =>
        AppContext.TryGetSwitch(StrictFaultsSwitch, out bool strict) && strict ? FaultMode.Strict : FaultMode.Absorbing;
}
