/*
 * Runs ScreenShotHelper inside a scene and inspects the capture requests it leaves on that scene's
 * screen. Requests are accepted once EnableCapture(true) has been called, and
 * TryTakeCaptureRequest hands them out one at a time in configuration order. The tests compare the
 * requested paths, not image content.
 */
using System.Numerics;
using Engine.Input;
using Quorvel.EditorUtil;

namespace Quorvel.Tests.Utils;

public class ScreenShotHelperTests
{
    [Fact]
    public void Holds_its_settings_and_does_nothing_on_its_own_key()
    {
        var input = new Engine.Input.ScriptedInput();
        using var scene = new Engine.Scene(new Engine.SceneOptions { Input = input, LogSinks = [] });
        // Capture is enabled up front, so the empty queue at the end cannot be explained by
        // capture being off.
        scene.Screen.EnableCapture(true);
        var helper = scene.CreateObject("shots").AddComponent<ScreenShotHelper>();
        Assert.Equal(Key.Backslash, helper.captureKeyCode);
        Assert.Equal(new Vector3(9999f, 9999f, 9999f), helper.overcanvasPositionOffset);
        Assert.Empty(helper.screenShotConfigurations);

        input.TapKey(Key.Backslash);
        scene.Step(1f / 60f);
        scene.Step(1f / 60f);
        Assert.False(scene.Screen.TryTakeCaptureRequest(out _));
    }

    [Fact]
    public void CaptureAll_asks_for_one_capture_per_size_named_with_its_size()
    {
        using var scene = new Engine.Scene(new Engine.SceneOptions { LogSinks = [] });
        var helper = scene.CreateObject("shots").AddComponent<ScreenShotHelper>(h => h.screenShotConfigurations =
        [
            new ScreenShotHelper.ScreenShotConfiguration { width = 1284, height = 2778, destinationFolder = "phone" },
            new ScreenShotHelper.ScreenShotConfiguration { width = 2048, height = 2732, destinationFolder = "tablet" },
        ]);
        // Capture is still off here, so the count is 0 although two configurations are set.
        Assert.Equal(0, helper.CaptureAll("menu"));

        scene.Screen.EnableCapture(true);
        Assert.Equal(2, helper.CaptureAll("menu"));
        Assert.True(scene.Screen.TryTakeCaptureRequest(out var first));
        Assert.True(scene.Screen.TryTakeCaptureRequest(out var second));
        // The folder comes from the configuration and the size prefixes the name, so 1284 by 2778
        // with "menu" gives 1284x2778_menu.png under phone.
        Assert.Equal(Path.Combine(scene.Files.PersistentDataPath, "phone", "1284x2778_menu.png"), first);
        Assert.Equal(Path.Combine(scene.Files.PersistentDataPath, "tablet", "2048x2732_menu.png"), second);
    }
}
