/*
 * Checks when InternalLogger lets a message through to the scene's log. A logger prints only if
 * its own switch is on and its tag is in the EnabledTags of the InternalLoggerSetting found
 * through the scene's resources. The tests share one sink and scene per test instance, put a
 * setting in place with ShipSetting or CountingSetting, or leave it out, and attach loggers
 * through Attached before logging.
 */
using Engine;

namespace Quorvel.Tests.Logging;

public class InternalLoggerTests
{
    private readonly MemoryLogSink sink = new();
    private readonly Scene scene;
    /// <summary>
    /// Raised by the provider in CountingSetting each time the setting's path is asked of it.
    /// </summary>
    private int settingLoads;

    public InternalLoggerTests()
    {
        scene = new Scene(new SceneOptions { LogSinks = [sink] });
    }

    [Theory]
    [InlineData(false, "default", false, false)]
    [InlineData(true, "default", true, true)]
    [InlineData(true, "Default", true, false)]
    [InlineData(true, "analytics", true, false)]
    public void PrintsOnlyWhenSwitchedOnAndTagListed(bool enabled, string tag, bool isEnabled, bool prints)
    {
        // The shipped setting lists only "default". The match is case-sensitive, so "Default" is
        // refused although the logger itself counts as enabled.
        ShipSetting();
        var logger = Attached(new InternalLogger(enabled, tag));

        logger.Log("hello");

        Assert.Equal(isEnabled, logger.IsEnabled);
        Assert.Equal(prints, logger.IsLogEnabled());
        Assert.Equal(prints ? ["hello"] : Array.Empty<string>(), sink.Messages(LogLevel.Information).ToArray());
    }

    [Fact]
    public void SwitchedOffLoggerNeverLoadsTheSetting()
    {
        // The setting would allow the default tag, so the silence and the zero load count both
        // come from the switch being tested first.
        CountingSetting(new InternalLoggerSetting());
        var logger = Attached(new InternalLogger(false));

        logger.Log("a");
        logger.LogWarning("b");
        logger.LogError("c");

        Assert.Equal(0, settingLoads);
        Assert.Empty(sink.Lines);
    }

    [Fact]
    public void TagListIsReadLiveAndTheSettingLoadedOnce()
    {
        var setting = new InternalLoggerSetting();
        CountingSetting(setting);
        var logger = Attached(new InternalLogger(true));

        logger.Log("first");
        // Edits the very object the logger has already loaded. The second message vanishes without
        // another load, so the logger keeps the setting but not the answer.
        setting.EnabledTags.Remove("default");
        logger.Log("second");
        setting.EnabledTags.Add("default");
        logger.Log("third");

        Assert.Equal(["first", "third"], sink.Messages(LogLevel.Information));
        Assert.Equal(1, settingLoads);
    }

    [Fact]
    public void WarningAndErrorUseTheirLevelsUnderTheSameCondition()
    {
        ShipSetting();
        var on = Attached(new InternalLogger(true));
        var unlisted = Attached(new InternalLogger(true, "other"));

        on.LogWarning("w");
        on.LogError("e");
        unlisted.LogWarning("x");
        unlisted.LogError("y");

        // The sink is compared as a whole, so a line from the unlisted logger would fail this too.
        Assert.Equal([(LogLevel.Warning, "w"), (LogLevel.Error, "e")], sink.Lines);
    }

    [Fact]
    public void MissingSettingActsAsIfOnlyDefaultWereListedAndIsLookedUpAgain()
    {
        var defaultTag = Attached(new InternalLogger(true));
        var otherTag = Attached(new InternalLogger(true, "other"));

        // Nothing is registered yet, so the fallback applies: "default" prints and "other" does
        // not.
        defaultTag.Log("printed");
        otherTag.Log("silent");
        var late = new InternalLoggerSetting { EnabledTags = ["other"] };
        // Both loggers have already looked and found nothing. The swapped results below show that
        // a failed lookup is not remembered.
        scene.Resources.Register(InternalLoggerSetting.ResourcePath, late);
        defaultTag.Log("now silent");
        otherTag.Log("now printed");

        Assert.Equal(["printed", "now printed"], sink.Messages(LogLevel.Information));
    }

    [Fact]
    public void ShippedSettingEnablesTheDefaultTag()
    {
        ShipSetting();

        var setting = InternalLoggerSetting.Load(scene.Resources);

        Assert.NotNull(setting);
        Assert.Equal(["default"], setting.EnabledTags);
        // A second load hands back the same instance, which is what lets a live edit of the tags
        // reach its users.
        Assert.Same(setting, InternalLoggerSetting.Load(scene.Resources));
    }

    [Fact]
    public void NewLoggerIsOffWithTheDefaultTag()
    {
        // Left unattached on purpose: with the switch off, the question is answered without a
        // scene.
        var logger = new InternalLogger();

        Assert.False(logger.IsEnabled);
        Assert.Equal("default", logger.Tag);
        Assert.False(logger.IsLogEnabled());
    }

    [Fact]
    public void OptionalDependencyKeepsBothNames()
    {
        var marker = new OptionalDependencyAttribute("Vendor.Sdk.Client", "Quorvel_FB");

        Assert.Equal("Vendor.Sdk.Client", marker.dependentClass);
        Assert.Equal("Quorvel_FB", marker.define);
    }

    /// <summary>
    /// Ties the logger to the test's scene, whose resources supply the setting and whose sink
    /// collects the output.
    /// </summary>
    private InternalLogger Attached(InternalLogger logger)
    {
        logger.AttachTo(scene);
        return logger;
    }

    private void ShipSetting() => InternalLoggerSetting.AddShippedResource(scene.Resources);

    /// <summary>
    /// Installs a provider that counts lookups of the setting. Other paths get null, so unrelated
    /// resource requests neither count nor receive the setting.
    /// </summary>
    private void CountingSetting(InternalLoggerSetting setting) =>
        scene.Resources.AddProvider(path =>
        {
            if (path != InternalLoggerSetting.ResourcePath)
            {
                return null;
            }
            settingLoads++;
            return setting;
        });
}
