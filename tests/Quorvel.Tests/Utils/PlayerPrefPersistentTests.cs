/*
 * Checks the typed handles of PlayerPrefPersistent, which read and write one entry of a
 * Preferences store through their Value property. Handles keep no value of their own: the tests
 * write through one handle or the store and read through another. They also cover defaults, how
 * booleans are stored, keys computed on each access, and saving to a file that a second store
 * loads.
 */
using Engine;
using Quorvel.Utils;

namespace Quorvel.Tests.Utils;

public class PlayerPrefPersistentTests
{
    /// <summary>
    /// Each call brings its own in-memory files, so tests cannot see one another's entries.
    /// </summary>
    private static Preferences NewStore() => new(new MemoryFileStore(), "prefs.json", new EngineLog([]));

    [Fact]
    public void An_unwritten_key_reads_its_default_and_stays_absent()
    {
        var store = NewStore();
        Assert.Equal(-1, new PlayerPrefPersistent.Int(store, "PLAYER_ACHIEVED_LEVEL", -1).Value);
        Assert.Equal(1f, new PlayerPrefPersistent.Float(store, "vol", 1f).Value);
        Assert.Equal("x", new PlayerPrefPersistent.String(store, "name", "x").Value);
        Assert.True(new PlayerPrefPersistent.Boolean(store, "on", true).Value);
        // Reading a default must not write it, otherwise a later change of the default would have
        // no effect on this key.
        Assert.False(store.HasKey("PLAYER_ACHIEVED_LEVEL") || store.HasKey("vol") || store.HasKey("name") || store.HasKey("on"));
    }

    [Fact]
    public void Two_handles_on_one_key_see_each_others_writes_at_once()
    {
        var store = NewStore();
        var a = new PlayerPrefPersistent.Float(store, "k", 0f);
        // The defaults differ on purpose: reading 0.25 rather than 5 shows that the value came
        // from the shared entry.
        var b = new PlayerPrefPersistent.Float(store, "k", 5f);
        a.Value = 0.25f;
        Assert.Equal(0.25f, b.Value);
        b.Value = 0.75f;
        Assert.Equal(0.75f, a.Value);
    }

    /// <summary>
    /// Any integer but 0 reads as true, while writing stores only 1 or 0. A stored 2 therefore
    /// becomes 1 once true is assigned.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_boolean_is_an_int_entry_and_anything_but_zero_reads_true(int stored, bool expected)
    {
        var store = NewStore();
        store.SetInt("flag", stored);
        var flag = new PlayerPrefPersistent.Boolean(store, "flag", false);
        Assert.Equal(expected, flag.Value);
        flag.Value = true;
        Assert.Equal(1, store.GetInt("flag"));
        flag.Value = false;
        Assert.Equal(0, store.GetInt("flag"));
    }

    [Fact]
    public void Key_and_default_functions_are_called_on_every_access_key_first()
    {
        var store = NewStore();
        var calls = new List<string>();
        string key = "one";
        var handle = new PlayerPrefPersistent.Int(store, () => { calls.Add("key"); return key; }, () => { calls.Add("default"); return 7; });
        Assert.Empty(calls);

        handle.Value = 3;
        Assert.Equal(["key"], calls);
        Assert.Equal(3, handle.Value);
        // The first entry is from the write, which needs the key alone. The read adds key and then
        // default, and asks for the default even though the entry exists.
        Assert.Equal(["key", "key", "default"], calls);

        // The same handle now points at another entry. That one is unwritten, so the default of 7
        // comes back, and the later write must leave the 3 under the old key.
        key = "two";
        Assert.Equal(7, handle.Value);
        handle.Value = 9;
        Assert.Equal(3, store.GetInt("one"));
        Assert.Equal(9, store.GetInt("two"));
    }

    [Fact]
    public void Values_outlive_the_scene_through_the_preferences_file()
    {
        // Both stores share these files, which stand for what remains between two runs.
        var files = new MemoryFileStore();
        var first = new Preferences(files, "prefs.json", new EngineLog([]));
        new PlayerPrefPersistent.Int(first, "PLAYER_ACHIEVED_LEVEL", -1).Value = 4;
        // Must come before the second store is made, because the two share nothing but the saved
        // file.
        first.Save();
        var second = new Preferences(files, "prefs.json", new EngineLog([]));
        Assert.Equal(4, new PlayerPrefPersistent.Int(second, "PLAYER_ACHIEVED_LEVEL", -1).Value);
    }
}
