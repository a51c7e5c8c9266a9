/*
 * Drives components through the scene's debug tools instead of calling them directly. The explorer
 * lists a placer's fields and actions, parses text into a field and runs an action by its entry,
 * after which the children are counted or the log is read. The last test does the same for log
 * tags, where one switch governs the loggers that share a name.
 */
using Engine;

namespace Quorvel.Tests.Utils;

public class ExplorerToolTests
{
    [Fact]
    public void A_placer_is_tuned_placed_and_cleared_from_the_explorer()
    {
        using var s = new UtilsScene();
        var template = s.Scene.CreateTemplate("crate");
        var placer = s.Scene.CreateObject("placer").AddComponent<BoxObjectPlacer>(p => p.objectTemplate = template);
        var explorer = s.Scene.Debug.Explorer;
        var fields = explorer.FieldsOf(placer);
        // Order matters as well as content, since the code below picks the template field and both
        // actions by index.
        Assert.Equal(["objectTemplate", "center", "size", "spacing", "fillInterior", "gizmo"], fields.Select(f => f.Name));
        Assert.Equal("crate", fields[0].Format(placer));
        var actions = explorer.ActionsOf(placer);
        Assert.Equal(["UpdatePlacing", "Clear"], actions.Select(a => a.Name));

        Assert.True(explorer.TrySet(placer, fields.Single(f => f.Name == "size"), "3, 3, 3", out _));
        Assert.True(explorer.Run(placer, actions[0]));
        // Size 3 gives three places along each axis, 27 in all. The interior is not filled by
        // default, which removes the centre one and leaves 26.
        Assert.Equal(26, placer.Transform.ChildCount);

        Assert.True(explorer.Run(placer, actions[1]));
        s.Step();
        Assert.Equal(0, placer.Transform.ChildCount);
    }

    [Fact]
    public void A_placer_without_a_template_logs_the_fault_instead_of_stopping_the_game()
    {
        using var s = new UtilsScene(faults: FaultMode.Absorbing);
        var placer = s.Scene.CreateObject("placer").AddComponent<BoxObjectPlacer>();
        var explorer = s.Scene.Debug.Explorer;

        // Run reports the failure by returning false, and the exception's message ends up in the
        // log as an error.
        Assert.False(explorer.Run(placer, explorer.ActionsOf(placer)[0]));

        Assert.Contains(s.Log.Messages(LogLevel.Error), m => m.Contains("no object template", StringComparison.Ordinal));
        Assert.Equal(0, placer.Transform.ChildCount);
    }

    [Fact]
    public void A_switched_on_logger_lists_its_tag_and_the_switch_silences_every_logger_with_it()
    {
        using var s = new UtilsScene();
        InternalLoggerSetting.AddShippedResource(s.Scene.Resources);
        var quiet = new InternalLogger(false, "quiet");
        quiet.AttachTo(s.Scene);
        var first = new InternalLogger(true);
        var second = new InternalLogger(true);
        first.AttachTo(s.Scene);
        second.AttachTo(s.Scene);

        // Three loggers are attached but one tag is listed: the switched-off logger adds none, and
        // the other two share the name "default".
        var tag = Assert.Single(s.Scene.Debug.LogTags);
        Assert.Equal(("default", true), (tag.Name, tag.IsOn));
        tag.Set(false);
        first.Log("hidden");
        second.Log("hidden too");
        tag.Set(true);
        second.Log("shown");

        // The filter ignores unrelated information lines, yet would still let through either
        // hidden message if the switch had missed a logger.
        Assert.Equal(["shown"], s.Log.Messages(LogLevel.Information).Where(m => m.StartsWith("sh", StringComparison.Ordinal) || m.StartsWith("hid", StringComparison.Ordinal)));
    }
}
