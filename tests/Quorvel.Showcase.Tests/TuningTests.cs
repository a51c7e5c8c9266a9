/*
 * Checks how the shipped tuning defaults and a remote settings file combine into World.Tuning.
 * Each fixture gets its JSON at construction, and the results are compared with the defaults
 * loaded separately, so changing a shipped number does not break the tests. A refused key must
 * fall back alone, without taking its neighbours along.
 */
using Engine.Physics;
using Quorvel.Showcase;

namespace Quorvel.Showcase.Tests;

public class TuningTests
{
    [Fact]
    public void Tuning_comes_from_the_shipped_defaults_unless_the_remote_settings_override_a_key()
    {
        var defaults = ShowcaseContent.LoadShipped().Tuning;
        // The block closes the untouched showcase before the tuned one is built; each has its own
        // folder.
        using (var plain = new ShowcaseFixture())
        {
            Assert.Equal(defaults["showcase_guard_vision_radius"], plain.World.Tuning.GuardVisionRadius);
            Assert.Equal(defaults["showcase_player_speed"], plain.World.Tuning.PlayerSpeed);
            Assert.Equal((int)defaults["showcase_results_count"], plain.World.Results.ItemCount);
        }

        // A wrong type falls back to the default; the other keys apply, down to the live yard's parts.
        using var tuned = new ShowcaseFixture(remoteSettings:
            """{ "showcase_guard_vision_radius": 4.5, "showcase_results_count": 50, "showcase_player_speed": "fast" }""");
        tuned.Frames(2);
        Assert.Equal(4.5f, tuned.World.Tuning.GuardVisionRadius);
        Assert.Equal(defaults["showcase_player_speed"], tuned.World.Tuning.PlayerSpeed);
        Assert.Equal(50, tuned.World.Results.ItemCount);
        // Looks past the tuning object to the guard's collider, to show that the number reaches
        // the part that uses it.
        var vision = tuned.Yard.guardMachines[0].Transform.Find("Vision")!.SceneObject.GetComponent<SphereCollider>()!;
        Assert.Equal(4.5f, vision.Radius);
    }

    [Theory]
    [InlineData("showcase_results_count", "2000000000")]
    [InlineData("showcase_guard_vision_radius", "-3")]
    [InlineData("showcase_player_speed", "1e6")]
    [InlineData("showcase_menu_slide_seconds", "0")]
    public void A_remote_value_outside_its_sane_range_is_refused_with_a_warning_and_the_default_applies(string key, string value)
    {
        var defaults = ShowcaseContent.LoadShipped().Tuning;
        // With $$, single braces are literal and double ones insert. The value goes in unquoted,
        // giving for example { "showcase_player_speed": 1e6, "showcase_npc_speed": 3.0 }, so it is
        // a number of the right type and only its range is wrong.
        using var f = new ShowcaseFixture(remoteSettings: $$"""{ "{{key}}": {{value}}, "showcase_npc_speed": 3.0 }""");
        f.Frames(2);

        var warning = Assert.Single(f.Log.Messages(Engine.LogLevel.Warning), m => m.Contains(key, StringComparison.Ordinal));
        Assert.Contains("default", warning, StringComparison.Ordinal);
        // All four defaults are checked on each row: one for the refused key, three to show that
        // the others were not disturbed.
        Assert.Equal((int)defaults["showcase_results_count"], f.World.Results.ItemCount);
        Assert.Equal(defaults["showcase_guard_vision_radius"], f.World.Tuning.GuardVisionRadius);
        Assert.Equal(defaults["showcase_player_speed"], f.World.Tuning.PlayerSpeed);
        Assert.Equal(defaults["showcase_menu_slide_seconds"], f.World.Tuning.MenuSlideSeconds);
        // Values inside their range still apply.
        Assert.Equal(3f, f.World.Tuning.NpcSpeed);
    }

    [Fact]
    public void A_missing_default_is_reported_by_key()
    {
        using var scene = new Engine.Scene();
        // With no defaults at all, reading must throw and name a key rather than carry on with
        // zeros.
        var error = Assert.Throws<InvalidDataException>(() => ShowcaseTuning.Read(scene, new Dictionary<string, float>()));
        Assert.Contains("showcase_player_speed", error.Message);
    }
}
