/*
 * Drives Preferences over an in-memory store and checks two things: whether IsDirty reports a
 * pending write, and what a later reader finds. A second Preferences built on the same store sees
 * just what Save wrote, which is how the tests tell the file's content from values held in memory.
 * Set and Holds let one test body run for int, float and string keys. The last tests follow the
 * log through a damaged file and through writes that fail and recover.
 */
namespace Engine.Tests.Storage;

/// <summary>
/// What counts as a change to the preferences, and what reaches the file: a new key, a changed value, a key that
/// switches kind, deleting one or all, and keeping an unreadable file aside exactly once.
/// </summary>
public class PreferenceChangeTests
{
    private const string FilePath = "/memory/prefs.json";

    /// <summary>
    /// Derives a distinct value for each kind from one number: 3 is stored as 3, 3.5 or "v3". None
    /// of these equals a fallback used in Holds.
    /// </summary>
    private static void Set(Preferences prefs, string kind, string key, int value)
    {
        switch (kind)
        {
            case "int": prefs.SetInt(key, value); break;
            case "float": prefs.SetFloat(key, value + 0.5f); break;
            default: prefs.SetString(key, $"v{value}"); break;
        }
    }

    /// <summary>
    /// Asks for the key with a fallback that Set does not store here; getting the fallback back
    /// means there is no value of that kind. NaN needs IsNaN because it compares unequal even to
    /// itself.
    /// </summary>
    private static bool Holds(Preferences prefs, string kind, string key) => kind switch
    {
        "int" => prefs.GetInt(key, -1) != -1,
        "float" => !float.IsNaN(prefs.GetFloat(key, float.NaN)),
        _ => prefs.GetString(key, "none") != "none",
    };

    [Theory]
    [InlineData("int", "float")]
    [InlineData("int", "string")]
    [InlineData("float", "int")]
    [InlineData("float", "string")]
    [InlineData("string", "int")]
    [InlineData("string", "float")]
    public void A_key_set_as_another_kind_after_a_save_holds_only_the_new_kind_in_the_file(string first, string then)
    {
        var files = new MemoryFileStore();
        var prefs = new Preferences(files, FilePath, new EngineLog());
        Set(prefs, first, "volume", 3);
        prefs.Save();

        Set(prefs, then, "volume", 4);
        Assert.True(prefs.IsDirty);
        prefs.Save();

        var reread = new Preferences(files, FilePath, new EngineLog());
        Assert.True(Holds(reread, then, "volume"));
        // If the file kept both kinds, the key would answer to the old getter as well as the new
        // one.
        Assert.False(Holds(reread, first, "volume"), $"the old {first} value is still in the file");
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void A_new_key_is_written_even_with_a_zero_value_and_a_changed_value_replaces_the_old(string kind)
    {
        var files = new MemoryFileStore();
        var prefs = new Preferences(files, FilePath, new EngineLog());
        switch (kind)
        {
            case "int": prefs.SetInt("k", 0); break;
            case "float": prefs.SetFloat("k", 0f); break;
            default: prefs.SetString("k", ""); break;
        }
        // A zero or empty value must count as a new key, not as nothing to store.
        Assert.True(prefs.HasKey("k"));
        Assert.True(prefs.IsDirty);
        prefs.Save();

        Set(prefs, kind, "k", 7);
        Assert.True(prefs.IsDirty);
        prefs.Save();

        var reread = new Preferences(files, FilePath, new EngineLog());
        // The cast to object makes every arm a boxed value of its own type, so the int 7 is
        // compared as an int and not widened to a float.
        Assert.Equal(kind switch { "int" => 7, "float" => 7.5f, _ => (object)"v7" },
            kind switch { "int" => reread.GetInt("k"), "float" => reread.GetFloat("k"), _ => (object)reread.GetString("k") });
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void Setting_the_value_a_key_already_holds_changes_nothing_but_keeps_an_unsaved_change(string kind)
    {
        var files = new MemoryFileStore();
        var prefs = new Preferences(files, FilePath, new EngineLog());
        Set(prefs, kind, "k", 1);
        prefs.Save();

        Set(prefs, kind, "k", 1);
        Assert.False(prefs.IsDirty);

        Set(prefs, kind, "other", 2);
        Set(prefs, kind, "k", 1);
        // The flag covers all keys, so a call that changes nothing must leave it as it was instead
        // of setting it to false.
        Assert.True(prefs.IsDirty, "repeating an old value dropped the unsaved change to another key");
        prefs.Save();
        Assert.True(Holds(new Preferences(files, FilePath, new EngineLog()), kind, "other"));
    }

    [Fact]
    public void Deleting_a_key_keeps_an_unsaved_change_to_another()
    {
        var files = new MemoryFileStore();
        var prefs = new Preferences(files, FilePath, new EngineLog());
        prefs.SetInt("old", 1);
        prefs.Save();

        prefs.SetInt("new", 2);
        prefs.DeleteKey("old");
        Assert.True(prefs.IsDirty);
        prefs.Save();

        var reread = new Preferences(files, FilePath, new EngineLog());
        Assert.False(reread.HasKey("old"));
        Assert.Equal(2, reread.GetInt("new"));
    }

    [Fact]
    public void Deleting_everything_empties_the_file_and_deleting_nothing_writes_nothing()
    {
        var files = new MemoryFileStore();
        var prefs = new Preferences(files, FilePath, new EngineLog());
        // With no keys there is nothing to remove, so no write becomes due.
        prefs.DeleteAll();
        Assert.False(prefs.IsDirty);

        prefs.SetInt("level", 3);
        prefs.SetFloat("volume", 0.5f);
        prefs.SetString("name", "Ada");
        prefs.Save();
        prefs.DeleteAll();
        Assert.True(prefs.IsDirty);
        Assert.False(prefs.HasKey("level") || prefs.HasKey("volume") || prefs.HasKey("name"));
        prefs.Save();

        var reread = new Preferences(files, FilePath, new EngineLog());
        Assert.False(reread.HasKey("level") || reread.HasKey("volume") || reread.HasKey("name"));

        prefs.SetInt("level", 4);
        prefs.Save();
        prefs.SetInt("coins", 9);
        // The file still holds level 4 at this point, so clearing the memory is not enough: the
        // flag must stay set for Save to empty the file.
        prefs.DeleteAll();
        Assert.True(prefs.IsDirty, "deleting everything over an unsaved change dropped the write");
        prefs.Save();
        Assert.False(new Preferences(files, FilePath, new EngineLog()).HasKey("level"));
    }

    [Fact]
    public void A_null_string_is_refused_and_the_key_keeps_its_value()
    {
        var prefs = new Preferences(new MemoryFileStore(), FilePath, new EngineLog());
        prefs.SetString("name", "Ada");

        Assert.Throws<ArgumentNullException>(() => prefs.SetString("name", null!));
        // The refusal comes before any change, so the earlier value survives.
        Assert.Equal("Ada", prefs.GetString("name"));
    }

    [Fact]
    public void An_unreadable_file_is_kept_aside_once_over_an_older_copy_and_later_writes_leave_the_copy_alone()
    {
        var files = new MemoryFileStore();
        // An older copy already has the name that the damaged file must be kept under, so keeping
        // it aside has to overwrite.
        files.WriteAllText(FilePath + Preferences.CorruptSuffix, "older copy");
        files.WriteAllText(FilePath, "{ damaged");
        var log = new MemoryLogSink();
        var prefs = new Preferences(files, FilePath, new EngineLog(log));

        prefs.SetInt("level", 1);
        prefs.Save();
        prefs.SetInt("level", 2);
        prefs.Save();

        // A second copy made at the later Save would have put the level 1 file here in place of
        // the damaged text.
        Assert.Equal("{ damaged", files.ReadAllText(FilePath + Preferences.CorruptSuffix));
        Assert.Equal(2, new Preferences(files, FilePath, new EngineLog()).GetInt("level"));
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_second_outage_after_a_recovery_is_reported_again()
    {
        var files = new SwitchableStore();
        var log = new MemoryLogSink();
        var prefs = new Preferences(files, FilePath, new EngineLog(log));
        prefs.SetInt("level", 1);
        prefs.Save();

        for (int outage = 1; outage <= 2; outage++)
        {
            files.Failing = true;
            // Gives 2, then 3, each different from the value last saved, so every outage starts
            // with a real change to write.
            prefs.SetInt("level", 1 + outage);
            prefs.Save();
            prefs.Save();
            // Two saves fail in each outage but add one warning between them; the recovery below
            // is what allows the next warning.
            Assert.Equal(outage, log.Messages(LogLevel.Warning).Count());
            files.Failing = false;
            // The failed saves left the change pending, so this call writes it without a new Set.
            prefs.Save();
            Assert.False(prefs.IsDirty);
        }
        Assert.Equal(2, log.Messages(LogLevel.Information).Count(m => m.Contains("again", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Fails writes on demand. It throws before the base call, so the stored text stays as it was,
    /// and reading is not affected.
    /// </summary>
    private sealed class SwitchableStore : MemoryFileStore
    {
        public bool Failing { get; set; }

        public override void WriteAllText(string path, string text)
        {
            if (Failing)
            {
                throw new IOException("No space left on device");
            }
            base.WriteAllText(path, text);
        }
    }
}
