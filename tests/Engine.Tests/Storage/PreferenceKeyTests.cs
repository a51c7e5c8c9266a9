/*
 * Runs Preferences against a store held in memory, writing through one instance and checking
 * through a second one built on the same store and path. What the second instance returns can only
 * have come from the file, so the checks after it cover saving and loading, while those before it
 * cover the first instance's own state.
 */
namespace Engine.Tests.Storage;

/// <summary>A preference key holds one value of one kind, and a deleted key stays deleted in the file.</summary>
public class PreferenceKeyTests
{
    private const string Path = "/memory/prefs.json";

    [Fact]
    public void Setting_a_key_as_another_kind_replaces_its_value_in_memory_and_in_the_file()
    {
        var files = new MemoryFileStore();
        var prefs = new Preferences(files, Path, new EngineLog());
        prefs.SetInt("volume", 7);
        prefs.SetFloat("volume", 0.5f);
        // A getter of the wrong kind gives its default, here 0, and does not convert 0.5.
        Assert.Equal(0, prefs.GetInt("volume"));
        Assert.Equal(0.5f, prefs.GetFloat("volume"));
        prefs.SetString("volume", "loud");
        Assert.Equal(0f, prefs.GetFloat("volume"));
        prefs.Save();

        var reread = new Preferences(files, Path, new EngineLog());
        Assert.Equal("loud", reread.GetString("volume"));
        Assert.Equal(0, reread.GetInt("volume"));
        Assert.Equal(0f, reread.GetFloat("volume"));
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void A_deleted_key_of_any_kind_is_gone_after_the_next_save(string kind)
    {
        var files = new MemoryFileStore();
        var prefs = new Preferences(files, Path, new EngineLog());
        switch (kind)
        {
            case "int": prefs.SetInt("best", 12); break;
            case "float": prefs.SetFloat("best", 1.5f); break;
            default: prefs.SetString("best", "twelve"); break;
        }
        prefs.SetInt("kept", 1);
        prefs.Save();
        // Proves the save cleared the flag, so the dirty state seen after DeleteKey comes from the
        // delete alone.
        Assert.False(prefs.IsDirty);

        prefs.DeleteKey("best");
        Assert.True(prefs.IsDirty);
        prefs.Save();

        var reread = new Preferences(files, Path, new EngineLog());
        Assert.False(reread.HasKey("best"));
        Assert.Equal(1, reread.GetInt("kept"));
    }
}
