using System.Globalization;
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Replay;

namespace Engine.Tests.Replay;

/// <summary>
/// A small scene whose state depends on everything a recording must carry: it walks towards the held pointer, counts
/// key presses and holds, draws random numbers, and hears window sizes and pauses.
/// </summary>
internal sealed class Walker : Component
{
    public Vector2 position;
    public int spaces;
    public int heldFrames;
    public double luck;
    public int pauses;
    public int resizes;

    /// <summary>From this frame on the walker pays itself one more per space: a changed rule.</summary>
    public int changedRuleFrom = int.MaxValue;

    /// <summary>Every frame's view of the input, to compare a recording with its replay frame by frame.</summary>
    public List<string> seen = [];

    /// <summary>Frames that ended a second of unscaled time (those carry a checkpoint), and frames a space went down.</summary>
    public List<int> secondFrames = [];
    public List<int> spaceFrames = [];

    public string Digest() => string.Create(CultureInfo.InvariantCulture,
        $"at={position.X:R},{position.Y:R};spaces={spaces};held={heldFrames};luck={luck:R};pauses={pauses};resizes={resizes}");

    protected override void OnCreate() => Scene.Screen.Resized += (_, _) => resizes++;

    protected override void OnFrameUpdate()
    {
        var input = Scene.Input;
        if (input.PointerHeld)
        {
            position += (input.PointerPosition - position) * MathF.Min(1f, Scene.Clock.DeltaTime * 3f);
        }
        if (input.KeyPressed(Key.Space))
        {
            spaces += Scene.Clock.FrameCount >= changedRuleFrom ? 2 : 1;
        }
        if (input.KeyHeld(Key.W))
        {
            heldFrames++;
        }
        position += input.GamepadLeftStick * Scene.Clock.DeltaTime;
        if (input.GamepadButtonPressed(GamepadButton.A))
        {
            spaces += 10;
        }
        if (input.GamepadButtonHeld(GamepadButton.Start))
        {
            heldFrames += 100;
        }
        luck += Scene.Random.Value * Scene.Clock.DeltaTime;
        var clock = Scene.Clock;
        if (Math.Floor(clock.UnscaledTimeAsDouble) > Math.Floor(clock.UnscaledTimeAsDouble - clock.UnscaledDeltaTime))
        {
            secondFrames.Add(clock.FrameCount);
        }
        if (input.KeyPressed(Key.Space))
        {
            spaceFrames.Add(clock.FrameCount);
        }
        seen.Add(string.Create(CultureInfo.InvariantCulture,
            $"{Scene.Clock.FrameCount}:{Scene.Clock.UnscaledTimeAsDouble:R}:{input.PointerPosition}:{input.PointerPressPosition}:{input.GamepadLeftStick}:{input.PointerHeld}{input.PointerPressed}{input.PointerReleased}:{input.KeyPressed(Key.Space)}{input.KeyHeld(Key.W)}:{Scene.Screen.Width}x{Scene.Screen.Height}"));
    }

    protected override void OnAppPause(bool paused) => pauses++;
}

internal static class ReplayFixture
{
    public static ReplayHeader Header(int seed = 3) => new()
    {
        Program = "Engine.Tests 1.0",
        SceneName = "walker",
        ContentHash = "content-1",
        Seed = seed,
        RecordedAt = new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero),
    };

    public static (Scene Scene, Walker Walker) NewScene(int seed = 3, MemoryLogSink? log = null, FaultMode faults = FaultMode.Strict)
    {
        var scene = new Scene(new SceneOptions { Seed = seed, LogSinks = [log ?? new MemoryLogSink()], FaultMode = faults });
        var walker = scene.CreateObject("walker").AddComponent<Walker>();
        return (scene, walker);
    }

    /// <summary>
    /// Records a windowed-like run: measured frame times that jitter (rounded as a window host rounds them), a drag,
    /// taps and a held key, a resize, and a pause and resume between frames.
    /// </summary>
    public static (byte[] Bytes, Walker Walker, Scene Scene) RecordSample(int frames = 600, long capBytes = ReplayRecorder.DefaultCapBytes, MemoryLogSink? log = null)
    {
        var (scene, walker) = NewScene(log: log);
        var input = new ScriptedInput();
        scene.Input = input;
        input.Drag(new Vector2(100, 100), new Vector2(300.5f, 420), 10, 40);
        input.At(80, input.Release);
        input.At(90, () => input.TapKey(Key.Space));
        input.At(95, () => input.HoldKey(Key.W));
        input.At(200, () => input.ReleaseKey(Key.W));
        input.At(300, () => input.TapKey(Key.Space));
        input.At(400, () => input.Press(new Vector2(20, 30)));
        // A flick: pressed and moved away before the frame reads it, so the press position is not the pointer's.
        input.At(401, () =>
        {
            input.MoveTo(new Vector2(90.25f, 70));
            input.Release();
        });
        input.At(420, () => input.SetGamepadStick(new Vector2(0.5f, -0.25f)));
        input.At(440, () => input.SetGamepadStick(Vector2.Zero));
        input.At(450, () => input.HoldGamepadButton(GamepadButton.A));
        input.At(452, () => input.ReleaseGamepadButton(GamepadButton.A));
        input.At(460, () => input.HoldGamepadButton(GamepadButton.Start));
        input.At(463, () => input.ReleaseGamepadButton(GamepadButton.Start));
        var recorder = new ReplayRecorder(scene, Header(), walker.Digest, capBytes);
        var quantizer = new FrameDeltaQuantizer();
        for (int i = 1; i <= frames; i++)
        {
            if (i == 150)
            {
                scene.Screen.SetSize(800, 600);
            }
            if (i == 250)
            {
                scene.Pause();
                scene.Resume();
            }
            recorder.Step(i == 1 ? 1f / 60f : quantizer.Next(1f / 60f + (((i * 7919) % 11) - 5) * 0.00003f));
        }
        scene.Quit();
        return (recorder.ToBytes(), walker, scene);
    }

    public static (ReplayPlayback Playback, Walker Walker) Replay(byte[] bytes, Action<Walker>? change = null)
    {
        var file = ReplayFile.Parse(bytes);
        var (scene, walker) = NewScene(file.Header.Seed);
        change?.Invoke(walker);
        return (new ReplayPlayback(scene, file, walker.Digest), walker);
    }
}
