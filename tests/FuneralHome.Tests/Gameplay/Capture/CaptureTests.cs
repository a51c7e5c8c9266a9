/*
 * Checks SimpleScreenshot in two ways: the path it composes from folder, prefix and file name, and
 * its reaction to simulated key presses.
 */
using Engine.Input;
using FuneralHome.Tests.Gameplay;

namespace FuneralHome.Tests.Gameplay.Capture;

public sealed class CaptureTests : IDisposable
{
    private readonly GameplayFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Icon with an empty name gives Icon.png and None with "a" gives a.png, so an underscore never
    /// starts or ends a name. The Screenshot1284x2778 prefix contributes only its size.
    /// </summary>
    [Theory]
    [InlineData(SimpleScreenshot.Prefix.Icon, "a", "/shots/Icon_a.png")]
    [InlineData(SimpleScreenshot.Prefix.None, "a", "/shots/a.png")]
    [InlineData(SimpleScreenshot.Prefix.Icon, "", "/shots/Icon.png")]
    [InlineData(SimpleScreenshot.Prefix.Screenshot1284x2778, "home", "/shots/1284x2778_home.png")]
    public void Screenshot_names_join_prefix_and_name_with_an_underscore_only_between_two_parts(
        SimpleScreenshot.Prefix prefix, string name, string expected)
    {
        var shot = f.Object("Capture").AddComponent<SimpleScreenshot>(s =>
        {
            s.location = "/shots";
            s.prefix = prefix;
            s.fileName = name;
        });
        Assert.Equal(expected, shot.ScreenshotPath());
    }

    [Fact]
    public void The_stop_key_freezes_time_and_a_second_press_restores_it_while_headless_captures_do_no_harm()
    {
        f.Object("Capture").AddComponent<SimpleScreenshot>();
        f.Step();
        f.Input.TapKey(Key.S);
        f.Step();
        Assert.Equal(0f, f.Scene.Clock.TimeScale);
        // Frames go on while the time scale is 0, so the second press is still read and can
        // restore it.
        f.Step(2);
        f.Input.TapKey(Key.S);
        f.Input.TapKey(Key.C);
        f.Step(2);
        Assert.Equal(1f, f.Scene.Clock.TimeScale);
        Assert.Equal(0, f.Log.Count(Engine.LogLevel.Error));
    }
}
