using System.Diagnostics;
using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Tests.Pictures;

/// <summary>
/// The window's pointer, pressed from outside as a player's mouse would be (xdotool): through the X recording
/// extension where it is there, and through the window library's once-a-frame poll where it is not.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PointerFallbackTests(WindowFixture window)
{
    [WindowFact]
    public void Without_the_recording_extension_presses_and_releases_come_from_the_window_librarys_poll()
    {
        window.EnsureOpen();
        using var input = WithoutRecorder();
        var at = new Vector2(100f, 300f);

        XPointer.Run($"mousemove --window {XPointer.WindowId()} {(int)at.X} {WindowFixture.Height - (int)at.Y}", "mousedown 1");
        Assert.True(FramesUntil(input, () => input.PointerPressed), "the press was not seen");
        Assert.True(input.PointerHeld);
        Assert.Equal(at, input.PointerPressPosition);

        XPointer.Run("mouseup 1");
        Assert.True(FramesUntil(input, () => input.PointerReleased), "the release was not seen");
        Assert.False(input.PointerHeld);
    }

    [WindowFact]
    public void With_the_recording_extension_a_tap_between_two_frames_is_a_press_then_a_release_where_it_went_down()
    {
        window.EnsureOpen();
        string id = XPointer.WindowId();
        XPointer.Run($"windowfocus --sync {id}");
        using var input = new RaylibInput();
        NextFrame(input);
        Assert.True(RL.IsWindowFocused(), "the window has no focus, so the recorder would not listen");

        XPointer.Run($"mousemove --window {id} 60 60", "mousedown 1", "mouseup 1");
        // Both edges happen before the next frame, as a quick tap between two frames would; the recorder hears them
        // on its own thread, so let it catch up first.
        Thread.Sleep(200);
        Assert.True(FramesUntil(input, () => input.PointerPressed), "a tap shorter than a frame was lost");
        Assert.Equal(new Vector2(60f, WindowFixture.Height - 60f), input.PointerPressPosition);
        NextFrame(input);
        Assert.True(input.PointerReleased && !input.PointerHeld, "the tap's release did not follow in the next frame");
    }

    private static RaylibInput WithoutRecorder()
    {
        // The recorder starts only with a display named, so an input made while DISPLAY is empty reads the poll.
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", "");
        try
        {
            return new RaylibInput();
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
        }
    }

    /// <summary>Runs frames about 20 ms apart until <paramref name="seen"/> holds, for up to two seconds: the X server delivers the events a little later.</summary>
    private static bool FramesUntil(RaylibInput input, Func<bool> seen)
    {
        var wait = Stopwatch.StartNew();
        while (wait.Elapsed < TimeSpan.FromSeconds(2))
        {
            NextFrame(input);
            if (seen())
            {
                return true;
            }
            Thread.Sleep(20);
        }
        return false;
    }

    private static void NextFrame(RaylibInput input)
    {
        RL.PollInputEvents();
        input.BeginFrame();
    }
}
