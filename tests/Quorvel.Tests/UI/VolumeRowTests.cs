/*
 * Checks that a VolumeRow changes the switch and volume of the sound group it is bound to and
 * leaves the other group alone. The row's buttons write through a MixerVolumeControl, and Show
 * then brings labels, bar and buttons in line with the stored state. Running the test for both
 * groups covers either direction.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.UI;
using Quorvel.Utils;

namespace Quorvel.Tests.UI;

public class VolumeRowTests
{
    [Theory]
    [InlineData(SoundGroup.Music)]
    [InlineData(SoundGroup.Effects)]
    public void A_row_switches_and_steps_only_its_own_group_within_zero_and_one(SoundGroup group)
    {
        using var ui = new UiTestScene();
        var volumes = new MixerVolumeControl(ui.Scene.Preferences) { mixer = ui.Scene.Audio.Mixer };
        var row = Row(ui, "muted");
        int changes = 0;
        row.Bind(volumes, group, 0.3f, () => changes++);
        // This row has no parts at all; it serves to read the other group's state, so Bind must
        // accept missing buttons.
        var other = new VolumeRow();
        other.Bind(volumes, group == SoundGroup.Music ? SoundGroup.Effects : SoundGroup.Music, 0.3f, () => { });

        // Volume starts at 1, so this click is held at 1. Four steps down give 0.7, 0.4, 0.1 and
        // 0, the last one cut at zero, and one step up gives 0.3.
        row.up!.Click();
        Assert.Equal(1f, row.Volume);
        row.down!.Click();
        row.down.Click();
        row.down.Click();
        row.down.Click();
        Assert.Equal(0f, row.Volume);
        row.up.Click();
        row.Show();
        Assert.Equal("30%", row.value!.Content);
        Assert.Equal(0.3f, row.bar!.FillAmount, 4);

        row.toggle!.Click();
        row.Show();
        Assert.False(row.IsOn);
        Assert.Equal(("OFF", "muted", 0f, false), (row.toggleLabel!.Content, row.value.Content, row.bar.FillAmount, row.up.Interactable));
        Assert.Equal(Color.Black, row.toggleFace!.Color);
        // Six volume clicks and one switch; the callback also runs for the clicks stopped at a
        // limit.
        Assert.Equal(7, changes);
        // The other group is untouched; switched back on, the row has its stored volume again.
        Assert.True(other.IsOn);
        Assert.Equal(1f, other.Volume);
        row.toggle.Click();
        Assert.Equal(0.3f, row.Volume, 4);
    }

    private static VolumeRow Row(UiTestScene ui, string offText)
    {
        Button Button(string name) => ui.AddRect(name, null, Vector2.Zero, Vector2.Zero, new Vector2(10f)).SceneObject.AddComponent<Button>();
        T Part<T>(string name) where T : Component, new() => ui.AddRect(name, null, Vector2.Zero, Vector2.Zero, new Vector2(10f)).SceneObject.AddComponent<T>();
        return new VolumeRow
        {
            toggle = Button("Switch"),
            toggleFace = Part<Image>("Face"),
            toggleLabel = Part<Text>("Label"),
            down = Button("Down"),
            up = Button("Up"),
            bar = Part<Image>("Bar"),
            value = Part<Text>("Value"),
            offText = offText,
        };
    }
}
