using System.Globalization;
using System.Text;

namespace Engine.Replay;

/// <summary>
/// Records a run of <see cref="Scene"/> as the host steps it through <see cref="Step"/>: each frame's delta time, the
/// input the scene read, the window size and the pauses between frames, plus the scene's state digest once a second of
/// recorded time. It keeps the recording in memory, allocating nothing on a steady frame, until <see cref="Save"/>.
/// Past <see cref="CapBytes"/>, or at <see cref="ReplayLimits.MaxFrames"/> frames or <see cref="ReplayLimits.MaxSeconds"/>
/// of recorded time, it stops with one log line, and the recording ends at that frame.
/// </summary>
public sealed class ReplayRecorder
{
    /// <summary>The cap on a recording's frame bytes unless another is given (<see cref="ReplayLimits.MaxCapBytes"/>).</summary>
    public const long DefaultCapBytes = ReplayLimits.MaxCapBytes;

    private readonly ReplayBuffer buffer = new();
    private readonly FrameWriter writer;
    private readonly StringBuilder digestText = new();
    private Action<StringBuilder>? writeStateDigest;
    private char[] digestChars = new char[256];
    private RecordingInput? input;
    private int pendingPauseToggles;
    private double nextCheckpoint = 1.0;
    private double recordedSeconds;
    private bool capped;

    /// <summary>
    /// Makes a recorder of <paramref name="scene"/>'s input: each <see cref="Step"/> records a frame, with a checkpoint of
    /// the state once a second of unscaled time.
    /// </summary>
    /// <param name="scene">The scene recorded.</param>
    /// <param name="header">What the recording begins with: the program, the scene, the content hash, the seed and the starting files.</param>
    /// <param name="writeStateDigest">
    /// Appends the scene's state as <c>name=value</c> fields joined by <c>;</c> to the builder it is given; null records
    /// no checkpoints. Writing into the builder lets a scene take its digest without allocating.
    /// </param>
    /// <param name="capBytes">Bytes of frames after which recording stops; at most <see cref="ReplayLimits.MaxCapBytes"/>.</param>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="capBytes"/> is not positive or is above <see cref="ReplayLimits.MaxCapBytes"/>.</exception>
    public ReplayRecorder(Scene scene, ReplayHeader header, Action<StringBuilder>? writeStateDigest = null, long capBytes = DefaultCapBytes)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(capBytes, ReplayLimits.MaxCapBytes);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capBytes);
        Scene = scene;
        Header = header;
        CapBytes = capBytes;
        this.writeStateDigest = writeStateDigest;
        writer = new FrameWriter(buffer);
        scene.PauseChanged += OnPauseChanged;
    }

    /// <summary>Makes a recorder whose digest comes as a string (it allocates one at each checkpoint).</summary>
    /// <param name="scene">The scene recorded.</param>
    /// <param name="header">What the recording begins with.</param>
    /// <param name="capBytes">Bytes of frames after which recording stops.</param>
    /// <param name="stateDigest">The scene's state as <c>name=value</c> fields joined by <c>;</c>.</param>
    public ReplayRecorder(Scene scene, ReplayHeader header, Func<string> stateDigest, long capBytes = DefaultCapBytes)
        : this(scene, header, into => into.Append(stateDigest()), capBytes)
    {
    }

    /// <summary>The scene recorded.</summary>
    public Scene Scene { get; }

    /// <summary>The header the file is written with.</summary>
    public ReplayHeader Header { get; }

    /// <summary>Bytes of frames after which recording stops.</summary>
    public long CapBytes { get; }

    /// <summary>Frames recorded so far.</summary>
    public int Frames => writer.Frames;

    /// <summary>Bytes of frames recorded so far.</summary>
    public long Bytes => buffer.Length;

    /// <summary>No more frames are recorded: the cap was passed or the recording was finished.</summary>
    public bool Stopped => capped || IsFinished;

    /// <summary>True once the recording was finished; no frame is added afterwards.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Steps the scene one frame of <paramref name="deltaSeconds"/> and records it.</summary>
    public void Step(float deltaSeconds)
    {
        if (Stopped)
        {
            Scene.Step(deltaSeconds);
            return;
        }
        if (!ReferenceEquals(Scene.Input, input))
        {
            // Wrapped at the frame, not before: hosts and scenes pick their input up to the first frame.
            input ??= new RecordingInput(Scene.Input);
            input.Inner = Scene.Input;
            Scene.Input = input;
        }
        Scene.Step(deltaSeconds);
        float delta = Scene.Clock.UnscaledDeltaTime;
        if (writer.Frames >= ReplayLimits.MaxFrames || recordedSeconds + delta > ReplayLimits.MaxSeconds)
        {
            // Past here a replay would refuse the whole file; it ends at the frame before instead.
            Stop(string.Create(CultureInfo.InvariantCulture,
                $"Recording stopped at frame {writer.Frames}: it holds a week of game time, the most a recording can; the replay ends there."));
            return;
        }
        recordedSeconds += delta;
        int digestLength = -1;
        if (writeStateDigest is not null && Scene.Clock.UnscaledTimeAsDouble >= nextCheckpoint)
        {
            nextCheckpoint = Math.Floor(Scene.Clock.UnscaledTimeAsDouble) + 1.0;
            digestLength = TakeDigest();
        }
        writer.Write(delta, input.Seen, Scene.Screen.Width, Scene.Screen.Height, pendingPauseToggles,
            digestChars.AsSpan(0, Math.Max(0, digestLength)), digestLength >= 0);
        pendingPauseToggles = 0;
        if (buffer.Length >= CapBytes)
        {
            Stop(string.Create(CultureInfo.InvariantCulture,
                $"Recording stopped at frame {writer.Frames}: it reached its {CapBytes / (1024.0 * 1024.0):0.#} MB cap; the replay ends there."));
        }
    }

    private void Stop(string why)
    {
        capped = true;
        Unwrap();
        Scene.Log.Warning(why);
    }

    /// <summary>Ends the recording: what happened after the last frame and the state now. Later calls do nothing.</summary>
    public void Finish()
    {
        if (IsFinished)
        {
            return;
        }
        int finalLength = capped ? -1 : TakeDigest();
        writer.WriteEnd(capped ? 0 : pendingPauseToggles, capped, !capped && Scene.QuitRequested,
            digestChars.AsSpan(0, Math.Max(0, finalLength)), finalLength >= 0);
        IsFinished = true;
        Scene.PauseChanged -= OnPauseChanged;
        Unwrap();
    }

    /// <summary>
    /// Finishes the recording and writes it to <paramref name="path"/> whole or not at all (see
    /// <see cref="FileReplacement"/>): only over a regular file or to a new name, and a failed write leaves nothing behind.
    /// </summary>
    public void Save(string path)
    {
        Finish();
        FileReplacement.Write(path, stream => ReplayFile.Write(stream, Header, buffer));
    }

    /// <summary>The finished recording as bytes, as <see cref="Save"/> would write them.</summary>
    public byte[] ToBytes()
    {
        Finish();
        using var stream = new MemoryStream();
        ReplayFile.Write(stream, Header, buffer);
        return stream.ToArray();
    }

    /// <summary>Writes the digest into <see cref="digestChars"/>; its length, or -1 when there is none.</summary>
    private int TakeDigest()
    {
        if (writeStateDigest is null)
        {
            return -1;
        }
        digestText.Clear();
        try
        {
            writeStateDigest(digestText);
        }
        catch (Exception e) when (Scene.Faults.Absorb(e, this, "the scene's state digest (no more checkpoints are recorded)"))
        {
            writeStateDigest = null;
            return -1;
        }
        if (digestChars.Length < digestText.Length)
        {
            digestChars = new char[Math.Max(digestText.Length, digestChars.Length * 2)];
        }
        digestText.CopyTo(0, digestChars, digestText.Length);
        return digestText.Length;
    }

    private void OnPauseChanged(bool paused)
    {
        // A pause the scene makes inside a frame replays by itself; only the host's, between frames, is recorded.
        if (Scene.Phase == FramePhase.Idle && !Stopped)
        {
            pendingPauseToggles++;
        }
    }

    private void Unwrap()
    {
        if (input is not null && ReferenceEquals(Scene.Input, input))
        {
            Scene.Input = input.Inner;
        }
    }
}
