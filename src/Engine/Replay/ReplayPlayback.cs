using System.Globalization;
using System.Text;

namespace Engine.Replay;

/// <summary>One digest field that a replay did not reproduce.</summary>
/// <param name="Field">The digest field's name.</param>
/// <param name="Recorded">Its value in the recording.</param>
/// <param name="Replayed">Its value in the replay.</param>
public sealed record ReplayDifference(string Field, string Recorded, string Replayed);

/// <summary>The first checkpoint at which a replay's state left the recording's.</summary>
/// <param name="Frame">The frame of the checkpoint.</param>
/// <param name="Seconds">The recording's time at that checkpoint, in seconds.</param>
/// <param name="Differences">Each field that differed there.</param>
/// <param name="AtEnd">Whether it is the final checkpoint, taken when the recording ended.</param>
public sealed record ReplayMismatch(int Frame, double Seconds, IReadOnlyList<ReplayDifference> Differences, bool AtEnd)
{
    /// <summary>One line saying where the replay left the recording and each field that differs.</summary>
    public string Message
    {
        get
        {
            var text = new StringBuilder();
            var c = CultureInfo.InvariantCulture;
            text.Append(AtEnd
                ? string.Create(c, $"the replay's final state differs from the recording's (after frame {Frame}, {Seconds:0.00} s): ")
                : string.Create(c, $"the replay left the recording at frame {Frame} ({Seconds:0.00} s): "));
            for (int i = 0; i < Differences.Count; i++)
            {
                var d = Differences[i];
                text.Append(i == 0 ? "" : "; ").Append(CultureInfo.InvariantCulture, $"{d.Field} recorded {d.Recorded}, replayed {d.Replayed}");
            }
            return text.ToString();
        }
    }
}

/// <summary>
/// Plays a recording into a fresh scene built as the recorded one was: each <see cref="Step"/> gives the scene the
/// recorded frame's window size, pauses, input and delta time, then compares the scene's state digest with the
/// recorded checkpoint. The first difference stops the replay and is kept in <see cref="Mismatch"/>.
/// </summary>
public sealed class ReplayPlayback
{
    private readonly FrameReader reader;
    private readonly ReplayFrame frame = new();
    private readonly Func<string>? stateDigest;
    private readonly (int Start, int Length)[] fields = new (int, int)[FrameCodec.MaxDigestFields];
    private ReplayInput? input;
    private bool noDigestSaid;

    /// <summary>Plays <paramref name="file"/> into <paramref name="scene"/>, which must be built as the recorded one was; <paramref name="stateDigest"/> gives the scene's state for the checkpoints (none: checkpoints are not compared).</summary>
    public ReplayPlayback(Scene scene, ReplayFile file, Func<string>? stateDigest = null)
    {
        Scene = scene;
        File = file;
        this.stateDigest = stateDigest;
        reader = file.OpenFrames();
    }

    /// <summary>The scene the frames are played into.</summary>
    public Scene Scene { get; }

    /// <summary>The recording played.</summary>
    public ReplayFile File { get; }

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed { get; private set; }

    /// <summary>Checkpoints compared so far (the final state counts as one).</summary>
    public int CheckpointsMatched { get; private set; }

    /// <summary>Recorded seconds played so far.</summary>
    public double Seconds { get; private set; }

    /// <summary>Delta time of the frame just played.</summary>
    public float LastDelta => frame.Delta;

    /// <summary>The first checkpoint that differed, or null while the replay matches.</summary>
    public ReplayMismatch? Mismatch { get; private set; }

    /// <summary>The frames ran out or a mismatch stopped the replay.</summary>
    public bool IsOver { get; private set; }

    /// <summary>Plays one recorded frame; false once the frames have run out or the state left the recording.</summary>
    public bool Step()
    {
        if (IsOver || !reader.Next(frame))
        {
            IsOver = true;
            return false;
        }
        if (!ReferenceEquals(Scene.Input, input))
        {
            input ??= new ReplayInput(Scene.Input);
            input.Inner = Scene.Input;
            Scene.Input = input;
        }
        input.Next.CopyFrom(frame.Input);
        Scene.Screen.SetSize(frame.ScreenWidth, frame.ScreenHeight);
        TogglePause(frame.PauseToggles);
        Scene.Step(frame.Delta);
        FramesPlayed++;
        Seconds += frame.Delta;
        if (frame.Checkpoint is { } recorded && !Compare(recorded, atEnd: false))
        {
            IsOver = true;
            return false;
        }
        return true;
    }

    /// <summary>
    /// After the last frame: the pauses and quit that followed it in the recorded run, and the final state compared.
    /// Returns false when that state differs (see <see cref="Mismatch"/>).
    /// </summary>
    public bool Finish()
    {
        while (Step())
        {
        }
        if (Mismatch is not null)
        {
            return false;
        }
        var end = reader.End!;
        TogglePause(end.TrailingPauseToggles);
        if (end.Quit)
        {
            Scene.Quit();
        }
        return end.FinalCheckpoint is not { } final || Compare(final, atEnd: true);
    }

    /// <summary>Plays every frame as fast as it can, then <see cref="Finish"/>; true when the replay matched throughout.</summary>
    public bool Run() => Finish();

    private void TogglePause(int toggles)
    {
        for (int i = 0; i < toggles; i++)
        {
            if (Scene.IsPaused)
            {
                Scene.Resume();
            }
            else
            {
                Scene.Pause();
            }
        }
    }

    private bool Compare(string[] recorded, bool atEnd)
    {
        if (stateDigest is null)
        {
            if (!noDigestSaid)
            {
                noDigestSaid = true;
                Scene.Log.Warning("Replay: the scene offers no state digest, so the recorded checkpoints are not compared.");
            }
            return true;
        }
        string replayed;
        try
        {
            replayed = stateDigest();
        }
        catch (Exception e) when (Scene.Faults.Absorb(e, this, "the scene's state digest"))
        {
            // The replay stops here: the failure stands in the mismatch as the replayed state.
            replayed = $"(the state digest failed: {e.Message})";
        }
        int count = DigestFields.Split(replayed, fields);
        var differences = new List<ReplayDifference>();
        for (int i = 0; i < Math.Max(count, recorded.Length); i++)
        {
            string? mine = i < count ? replayed.Substring(fields[i].Start, fields[i].Length) : null;
            string? theirs = i < recorded.Length ? recorded[i] : null;
            if (mine == theirs)
            {
                continue;
            }
            string name = DigestFields.Describe(theirs ?? mine!, i);
            differences.Add(new ReplayDifference(name, theirs is null ? "nothing" : DigestFields.ValueOf(theirs), mine is null ? "nothing" : DigestFields.ValueOf(mine)));
        }
        if (differences.Count == 0)
        {
            CheckpointsMatched++;
            Scene.Log.Debug(string.Create(CultureInfo.InvariantCulture, $"Replay checkpoint at frame {FramesPlayed} ({Seconds:0.000} s) matched: {replayed}"));
            return true;
        }
        Mismatch = new ReplayMismatch(FramesPlayed, Seconds, differences, atEnd);
        return false;
    }
}
