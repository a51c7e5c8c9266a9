/*
 * Drives ScreenShotHelper inside real engine scenes and checks what it asks of the screen. Nothing
 * is rendered: after EnableCapture(true) the screen queues requests, and each test drains that
 * queue to see paths and sizes. The tests move from a bare key tap, through a direct CaptureAll
 * call, to the debug view's hotkey and explorer action.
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
        scene.Screen.EnableCapture(true);
        var helper = scene.CreateObject("shots").AddComponent<ScreenShotHelper>();
        Assert.Equal(Key.Backslash, helper.captureKeyCode);
        Assert.Equal(new Vector3(9999f, 9999f, 9999f), helper.overcanvasPositionOffset);
        Assert.Empty(helper.screenShotConfigurations);

        // A tap through the ordinary input, with two frames to react in, must leave no plain
        // capture request. The third test reaches the same key through scene.Debug instead.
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
        // Capture is still off here, so both sizes are refused and the count is 0. The same call
        // returns 2 once it is enabled.
        Assert.Equal(0, helper.CaptureAll("menu"));

        scene.Screen.EnableCapture(true);
        Assert.Equal(2, helper.CaptureAll("menu"));
        Assert.True(scene.Screen.TryTakeSizedCaptureRequest(out var first, out int firstWidth, out int firstHeight));
        Assert.True(scene.Screen.TryTakeSizedCaptureRequest(out var second, out int secondWidth, out int secondHeight));
        Assert.Equal((Path.Combine(scene.Files.PersistentDataPath, "phone", "1284x2778_menu.png"), 1284, 2778), (first, firstWidth, firstHeight));
        Assert.Equal((Path.Combine(scene.Files.PersistentDataPath, "tablet", "2048x2732_menu.png"), 2048, 2732), (second, secondWidth, secondHeight));
    }

    [Fact]
    public void With_the_debug_view_on_its_capture_key_and_the_explorer_button_capture_every_size()
    {
        using var scene = new Engine.Scene(new Engine.SceneOptions { Name = "yard", LogSinks = [] });
        scene.Screen.EnableCapture(true);
        var helper = scene.CreateObject("shots").AddComponent<ScreenShotHelper>(h => h.screenShotConfigurations =
        [
            new ScreenShotHelper.ScreenShotConfiguration { width = 100, height = 200, destinationFolder = "small" },
            new ScreenShotHelper.ScreenShotConfiguration { width = 300, height = 600, destinationFolder = "large" },
        ]);
        scene.Step(1f / 60f);

        // PressHotkey's result tells whether the key found an action: F12 is not the helper's key
        // and gives 0.
        Assert.Equal(0, scene.Debug.PressHotkey(Key.F12));
        Assert.Equal(1, scene.Debug.PressHotkey(Key.Backslash));
        var files = new List<string>();
        while (scene.Screen.TryTakeSizedCaptureRequest(out var path, out _, out _))
        {
            files.Add(Path.GetRelativePath(scene.Files.PersistentDataPath, path));
        }
        // One press gives both sizes the same number, 000001, after the scene's name "yard", and
        // requests come out in configuration order.
        Assert.Equal([Path.Combine("small", "100x200_yard_000001.png"), Path.Combine("large", "300x600_yard_000001.png")], files);

        // Changed live, the key follows; the explorer's button does the same.
        helper.captureKeyCode = Key.F11;
        Assert.Equal(0, scene.Debug.PressHotkey(Key.Backslash));
        Assert.Equal(1, scene.Debug.PressHotkey(Key.F11));
        var explorer = scene.Debug.Explorer;
        Assert.True(explorer.Run(helper, Assert.Single(explorer.ActionsOf(helper), a => a.Name == "Capture")));
        int pending = 0;
        while (scene.Screen.TryTakeSizedCaptureRequest(out _, out _, out _))
        {
            pending++;
        }
        // Two sizes from F11 plus two from the explorer's action make 4, so the refused Backslash
        // press queued nothing.
        Assert.Equal(4, pending);

        // Disabling the component must also take its hotkey away, though the key setting is
        // unchanged.
        helper.Enabled = false;
        Assert.Equal(0, scene.Debug.PressHotkey(Key.F11));
    }
}
