using Engine;
using Engine.Hosting;
using Engine.Replay;

namespace Quorvel.Host;

/// <summary>
/// How the program records its runs: every windowed run records itself and keeps the recording as
/// <see cref="LastRunFileName"/> in the data folder when it ends, or as <see cref="FaultFileName"/> beside the log when
/// a fault stops it; <c>--record FILE</c> writes a copy there, windowed or headless.
/// </summary>
internal static class RunRecording
{
    public const string LastRunFileName = "last-run.replay";
    public const string FaultFileName = "last-fault.replay";

    /// <summary>What a run starts from, taken before its scene is made (building it reads the save).</summary>
    public sealed record StartState(byte[]? Preferences, IReadOnlyList<ReplayStartFile> Files);

    /// <summary>The preferences and the scene's own save files (see <see cref="ISceneEntry.SaveFiles"/>), nothing else.</summary>
    public static StartState CaptureStart(DataPaths paths, ISceneEntry entry, EngineLog log)
    {
        var (preferences, files) = ReplayStartFiles.Capture(paths, entry.SaveFiles, log);
        return new StartState(preferences, files);
    }

    /// <summary>Starts recording a freshly opened scene; hosts then step it through the recorder.</summary>
    /// <param name="program">The program and its version, as the recording names them.</param>
    public static ReplayRecorder Start(Scene scene, GameSession session, StartState start, int seed, bool autoplay, string program) =>
        new(scene, new ReplayHeader
        {
            Program = program,
            SceneName = session.Entry.Name,
            ContentHash = session.Entry.ContentHash,
            Seed = seed,
            Autoplay = autoplay,
            // When the run was recorded, for the people reading the file; a replay never reads it.
#pragma warning disable RS0030
            RecordedAt = DateTimeOffset.UtcNow,
#pragma warning restore RS0030
            Preferences = start.Preferences,
            Files = start.Files,
            // The art the scene loaded while it was built; a replay against changed files is refused with the file named.
            AssetFiles = scene.Assets.Files(),
        }, DigestOf(session.Opened) is null ? null : session.Opened.WriteStateDigest);

    /// <summary>The scene's state digest, or null for a scene that offers none.</summary>
    public static Func<string>? DigestOf(IOpenedScene opened) => opened.StateDigest().Length == 0 ? null : opened.StateDigest;

    /// <summary>
    /// Runs <paramref name="run"/>; if a fault escapes it, the fault goes to the log and the recording so far beside
    /// it, and the fault goes on. Otherwise the recording is kept as <paramref name="keepAs"/> (and at <c>--record</c>).
    /// Returns false when the recording asked for with <c>--record</c> could not be written.
    /// </summary>
    public static bool Guard(ReplayRecorder recorder, EngineLog log, string? keepAs, string? recordPath, string faultFolder, Action run)
    {
        try
        {
            run();
        }
        catch (Exception fault)
        {
            log.Error($"Unhandled fault: {fault}");
            if (TrySave(recorder, Path.Combine(faultFolder, FaultFileName), log))
            {
                log.Error($"The run up to the fault is recorded in '{Path.Combine(faultFolder, FaultFileName)}'; send it with this log.");
            }
            throw;
        }
        if (keepAs is not null)
        {
            TrySave(recorder, keepAs, log);
        }
        if (recordPath is null)
        {
            return true;
        }
        if (!TrySave(recorder, recordPath, log))
        {
            return false;
        }
        log.Info($"Recorded {recorder.Frames} frames to '{recordPath}'.");
        return true;
    }

    /// <summary>Writes the recording; a failure is one warning, never a fault of its own.</summary>
    public static bool TrySave(ReplayRecorder recorder, string path, EngineLog log)
    {
        try
        {
            recorder.Save(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"The recording could not be written to '{path}' ({e.Message}).");
            return false;
        }
    }
}
