/*
 * Covers preferences as a scene stores them, the backup made by an atomic write, and the order in
 * which resources are looked up. The preferences tests mostly change values in one scene, dispose
 * it or call Save, and then read the file or open another scene on the same folder or
 * MemoryFileStore. Tests on the real disk create the folder themselves, and the others never touch
 * it.
 */
namespace Engine.Tests.Storage;

public sealed class StorageTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that use MemoryFileStore leave no folder behind, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private Scene NewScene(MemoryLogSink? log = null) =>
        new(new SceneOptions { Paths = DataPaths.InFolder(folder), LogSinks = [log ?? new MemoryLogSink()] });

    [Fact]
    public void Preferences_survive_a_new_scene_on_the_same_data_folder()
    {
        Directory.CreateDirectory(folder);
        using (var scene = NewScene())
        {
            scene.Preferences.SetInt("level", 3);
            scene.Preferences.SetFloat("volume", 0.25f);
            scene.Preferences.SetString("name", "Ada");
            // Stored first as an int and then as a string under the same key; after reloading,
            // just the string may remain, so GetInt falls back to its default.
            scene.Preferences.SetInt("retyped", 1);
            scene.Preferences.SetString("retyped", "now a string");
        }
        using var again = NewScene();
        Assert.Equal(3, again.Preferences.GetInt("level"));
        Assert.Equal(0.25f, again.Preferences.GetFloat("volume"));
        Assert.Equal("Ada", again.Preferences.GetString("name"));
        Assert.Equal(0, again.Preferences.GetInt("retyped", 0));
        Assert.Equal("now a string", again.Preferences.GetString("retyped"));
        Assert.Equal(9, again.Preferences.GetInt("missing", 9));
    }

    /// <summary>
    /// The third row is valid JSON with one entry of the wrong kind, so it gives the same result as
    /// a broken file: no level, one warning and an untouched file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"int\": {\"level\": \"three\"}}")]
    [InlineData("")]
    public void A_corrupt_preferences_file_gives_empty_preferences_one_warning_and_is_kept_until_the_next_write(string text)
    {
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, DataPaths.PreferencesFileName);
        File.WriteAllText(file, text);
        var log = new MemoryLogSink();
        using (var scene = NewScene(log))
        {
            Assert.False(scene.Preferences.HasKey("level"));
            Assert.Equal(1, log.Count(LogLevel.Warning));
            // A frame and a quit without any change must not write, or the damaged text would be
            // lost before anyone could look at it.
            scene.Step(1f / 60f);
            scene.Quit();
            Assert.Equal(text, File.ReadAllText(file));

            // Set after Quit, so it is the disposal at the end of the block that writes it.
            scene.Preferences.SetInt("level", 1);
        }
        Assert.Contains("\"level\": 1", File.ReadAllText(file));
    }

    [Fact]
    public void A_corrupt_preferences_file_is_kept_aside_once_and_later_writes_leave_that_copy_alone()
    {
        var files = new MemoryFileStore();
        string path;
        // Built just to learn which path a scene uses with this store. It is disposed before the
        // bad text is written, so its closing cannot overwrite that text.
        using (var first = new Scene(new SceneOptions { Files = files, LogSinks = [new MemoryLogSink()] }))
        {
            path = first.Preferences.FilePath;
        }
        files.WriteAllText(path, "{ not json");
        using var scene = new Scene(new SceneOptions { Files = files, LogSinks = [new MemoryLogSink()] });

        scene.Preferences.SetInt("level", 1);
        scene.Preferences.Save();
        // The second save finds a good file in place. Setting that one aside too would replace the
        // damaged copy with the level 1 file.
        scene.Preferences.SetInt("level", 2);
        scene.Preferences.Save();

        Assert.Equal("{ not json", files.ReadAllText(path + Preferences.CorruptSuffix));
        Assert.Contains("\"level\": 2", files.ReadAllText(path));
    }

    [Fact]
    public void Deleting_every_preference_is_written_like_any_other_change()
    {
        var files = new MemoryFileStore();
        using (var scene = new Scene(new SceneOptions { Files = files, LogSinks = [new MemoryLogSink()] }))
        {
            scene.Preferences.SetInt("level", 3);
            scene.Preferences.Save();

            // Follows a save, so the dirty flag checked next comes from the deletion, and the file
            // still holds level 3 until the next save.
            scene.Preferences.DeleteAll();

            Assert.True(scene.Preferences.IsDirty);
            scene.Preferences.Save();
        }
        using var again = new Scene(new SceneOptions { Files = files, LogSinks = [new MemoryLogSink()] });
        Assert.False(again.Preferences.HasKey("level"));
    }

    [Fact]
    public void Atomic_writes_keep_the_old_file_as_a_backup()
    {
        var files = new MemoryFileStore();
        files.WriteAllTextAtomic("/memory/save.json", "one", "/memory/save.json.bak");
        // The first write had no earlier file to keep; this one moves "one" to the backup. The
        // temporary file must be gone afterwards.
        files.WriteAllTextAtomic("/memory/save.json", "two", "/memory/save.json.bak");
        Assert.Equal("two", files.ReadAllText("/memory/save.json"));
        Assert.Equal("one", files.ReadAllText("/memory/save.json.bak"));
        Assert.False(files.Exists("/memory/save.json.tmp"));
    }

    [Fact]
    public void Resources_come_from_registrations_then_providers()
    {
        var resources = new ResourceRegistry();
        resources.Register("a/b", new TextAsset("b", "registered"));
        // A provider answers null for a path it does not know, and Load gives null when nothing
        // has the asset.
        resources.AddProvider(path => path == "c" ? new TextAsset("c", "provided") : null);
        Assert.Equal("registered", resources.Load<TextAsset>("a/b")!.Text);
        Assert.Equal("provided", resources.Load<TextAsset>("c")!.Text);
        Assert.Null(resources.Load<TextAsset>("missing"));
    }
}
