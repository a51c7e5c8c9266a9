/*
 * Checks that `FramePacing.Follow` compares a scene's requested frame rate with the window's
 * current pacing and returns true just when the settings changed.
 */
using Engine;
using Engine.Raylib;
using Quorvel.Utils;

namespace FuneralHome.Tests.Desktop;

public class FramePacingTests
{
    [Fact]
    public void A_frame_rate_request_turns_the_windows_vertical_sync_off_and_raises_its_cap()
    {
        using var scene = new Scene();
        var pacing = new FramePacing(defaultFps: 60, defaultVerticalSync: true);
        Assert.False(pacing.Follow(scene.Screen));

        // The request must reach the screen as the component is added, since no frame is stepped
        // before `Follow`.
        scene.CreateObject("fps").AddComponent<FPSRequest>(f => f.targetFPS = 240);

        Assert.True(pacing.Follow(scene.Screen));
        Assert.Equal((240, false), (pacing.TargetFps, pacing.VerticalSync));
        // Applied once: the next frames change nothing.
        Assert.False(pacing.Follow(scene.Screen));
    }

    [Fact]
    public void A_scene_that_lets_the_host_choose_gets_the_default_rate_back()
    {
        using var scene = new Scene();
        var pacing = new FramePacing(defaultFps: 60, defaultVerticalSync: true);
        scene.Screen.TargetFrameRate = 144;
        Assert.True(pacing.Follow(scene.Screen));

        // A rate of -1 leaves the choice to the host. The 144 had to be applied first, or there
        // would be no change to report.
        scene.Screen.TargetFrameRate = -1;
        Assert.True(pacing.Follow(scene.Screen));
        Assert.Equal((60, true), (pacing.TargetFps, pacing.VerticalSync));
    }
}
