/*
 * Tests the static remote configuration getters, which take a scene and answer from the service
 * its facade component refers to, or with the caller's default. Settings live in an in-memory file
 * store, and a test normally writes them before it calls `RemoteSettings`, because that service
 * reads the file at creation. `Facade` then connects a service to the scene, and later changes to
 * the file need a `Fetch` on the service's store. Warnings are counted through the shared log
 * sink.
 */
using Engine;

namespace Quorvel.Tests.RemoteConfig;

public sealed class RemoteConfigTests : IDisposable
{
    /// <summary>
    /// The folder must agree with the root given to the memory file store below.
    /// </summary>
    private const string SettingsPath = "/data/" + RemoteSettingsStore.FileName;
    /// <summary>
    /// Holds a fraction, a whole number and a text, so the tests can also ask for a value as the
    /// wrong type.
    /// </summary>
    private const string Settings = """{"speed": 2.5, "lives": 3, "title": "Rest in peace"}""";

    private readonly MemoryLogSink sink = new();
    private readonly MemoryFileStore files = new("/data");
    private readonly Scene scene;
    /// <summary>
    /// Facade hosts in order of creation, so a test can ask whether the newest one survived.
    /// </summary>
    private readonly List<SceneObject> facades = [];

    public RemoteConfigTests() => scene = new Scene(new SceneOptions { LogSinks = [sink], Files = files });

    public void Dispose() => scene.Dispose();

    [Fact]
    public void WithoutAFacadeEveryGetterGivesTheDefault()
    {
        Assert.Null(RemoteConfigManager.GetService(scene));
        AssertDefaults();
    }

    [Fact]
    public void AFacadeWithoutAServiceGivesTheDefault()
    {
        Facade(null);

        Assert.Null(RemoteConfigManager.GetService(scene));
        AssertDefaults();
    }

    [Theory]
    [InlineData("firebase")]
    [InlineData("engine remote config")]
    public void ServicesWithoutTheirPackageGiveTheDefaultWhateverTheKey(string which)
    {
        // Good settings are in place, so getting defaults shows that these services do not answer
        // from the file.
        files.WriteAllText(SettingsPath, Settings);
        var host = scene.CreateObject(which);
        RemoteConfigServiceMono service = which == "firebase"
            ? host.AddComponent<FirebaseRemoteConfig>()
            : host.AddComponent<EngineRemoteConfigImplementation>();
        Facade(service);

        Assert.Same(service, RemoteConfigManager.GetService(scene));
        AssertDefaults();
        // Matters for the Firebase case only; with the other service the type pattern fails and
        // the expression is simply false.
        Assert.False(service is FirebaseRemoteConfig firebase && firebase.HasKey("speed"));
    }

    [Fact]
    public void RemoteSettingsServiceReadsTheSettingsFileAtCreation()
    {
        // Must precede RemoteSettings(): no Fetch follows, so the values can only come from the
        // read at creation.
        files.WriteAllText(SettingsPath, Settings);
        Facade(RemoteSettings());

        Assert.Equal(2.5f, RemoteConfigManager.GetFloat(scene, "speed", 1f));
        // A whole number may be read as a float; the reverse, a fraction read as an integer, gives
        // the default below.
        Assert.Equal(3f, RemoteConfigManager.GetFloat(scene, "lives", 1f));
        Assert.Equal(3, RemoteConfigManager.GetInt(scene, "lives", 1));
        Assert.Equal("Rest in peace", RemoteConfigManager.GetString(scene, "title", "x"));
        // A value of another type, or an integer read that is not whole, gives the default.
        Assert.Equal(7, RemoteConfigManager.GetInt(scene, "speed", 7));
        Assert.Equal(7, RemoteConfigManager.GetInt(scene, "title", 7));
        Assert.Equal("x", RemoteConfigManager.GetString(scene, "lives", "x"));
        Assert.Equal(-1f, RemoteConfigManager.GetFloat(scene, "missing", -1f));
        // Missing keys and mismatched types fall back silently.
        Assert.Empty(sink.Messages(LogLevel.Warning));
    }

    [Fact]
    public void GetStringGivesTheDefaultWhenTheServiceAnswersNull()
    {
        var host = scene.CreateObject("service");
        Facade(host.AddComponent<NullAnsweringService>());

        Assert.Equal("fallback", RemoteConfigManager.GetString(scene, "anything", "fallback"));
        // This service passes the integer default through itself; only its string answer is null
        // and needs the manager's fallback.
        Assert.Equal(5, RemoteConfigManager.GetInt(scene, "anything", 5));
    }

    [Fact]
    public void ASecondFacadeDestroysItsOwnObjectAndTheFirstStays()
    {
        files.WriteAllText(SettingsPath, Settings);
        var first = RemoteSettings();
        Facade(first);
        var secondHost = scene.CreateObject("second facade");
        // The second service sits on the first facade's surviving object, so it outlives the
        // second host. It would answer 0 for "lives", so reading 3 below proves that the first
        // service is still the one in use.
        secondHost.AddComponent<RemoteConfigManager>(m => m.serviceRef = first.SceneObject.AddComponent<NullAnsweringService>());

        Assert.True(secondHost.IsDestroyed);
        Assert.Same(first, RemoteConfigManager.GetService(scene));
        Assert.Equal(3, RemoteConfigManager.GetInt(scene, "lives", 0));
    }

    [Fact]
    public void AFacadeOfANewSceneReplacesOneLeftBehindByAnEarlierScene()
    {
        var earlierFiles = new MemoryFileStore("/data");
        earlierFiles.WriteAllText(SettingsPath, """{"lives": 9}""");
        // Built by hand and not through Facade, which works only on this test's own scene. Its
        // "lives" is 9, so a stale facade would show up as 9 instead of 3.
        var earlier = new Scene(new SceneOptions { LogSinks = [sink], Files = earlierFiles });
        var earlierHost = earlier.CreateObject("earlier facade");
        var earlierService = earlierHost.AddComponent<EngineRemoteSettingImplementation>();
        earlierHost.AddComponent<RemoteConfigManager>(m => m.serviceRef = earlierService);
        earlier.Dispose();

        files.WriteAllText(SettingsPath, Settings);
        var current = RemoteSettings();
        Facade(current);

        // The last entry is the current facade's host; the earlier scene's host was never put in
        // the list.
        Assert.False(facades[^1].IsDestroyed);
        Assert.Same(current, RemoteConfigManager.GetService(scene));
        Assert.Equal(3, RemoteConfigManager.GetInt(scene, "lives", 0));
    }

    /// <summary>
    /// Covers no file at all, text that is not JSON, and valid JSON whose root is an array and not
    /// an object.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void MissingOrCorruptSettingsGiveDefaultsAndOneWarning(string? text)
    {
        if (text is not null)
        {
            files.WriteAllText(SettingsPath, text);
        }
        var service = RemoteSettings();
        Facade(service);
        var outcomes = new List<bool>();
        // Subscribed after the service was created, so the outcomes list holds the results of
        // explicit fetches only.
        service.Store.UpdateCompleted += outcomes.Add;

        service.Store.Fetch();

        AssertDefaults();
        Assert.Equal([false], outcomes);
        // The bad settings are read twice, at creation and by Fetch, yet leave a single warning.
        Assert.Contains(RemoteSettingsStore.FileName, Assert.Single(sink.Messages(LogLevel.Warning)));

        // Once the file is good, a fetch picks it up.
        files.WriteAllText(SettingsPath, Settings);
        service.Store.Fetch();
        Assert.Equal([false, true], outcomes);
        Assert.Equal(3, RemoteConfigManager.GetInt(scene, "lives", 0));
    }

    [Fact]
    public void FetchReReadsTheFileAndKeepsTheLastGoodValuesWhenItBreaks()
    {
        files.WriteAllText(SettingsPath, Settings);
        var service = RemoteSettings();
        Facade(service);

        files.WriteAllText(SettingsPath, """{"lives": 9}""");
        service.Store.Fetch();
        Assert.Equal(9, RemoteConfigManager.GetInt(scene, "lives", 0));
        // "speed" is absent from the new file, so its default returns: a good fetch replaces the
        // whole set of values and does not merge into the old one.
        Assert.Equal(1f, RemoteConfigManager.GetFloat(scene, "speed", 1f));

        // Cut off in the middle of a value, so it cannot be parsed, and the 9 from the last good
        // fetch must remain.
        files.WriteAllText(SettingsPath, "{\"lives\": ");
        service.Store.Fetch();
        Assert.Equal(9, RemoteConfigManager.GetInt(scene, "lives", 0));
        Assert.Single(sink.Messages(LogLevel.Warning));
    }

    [Fact]
    public void ABrokenFileOnDiskIsReportedNotThrown()
    {
        string folder = Directory.CreateTempSubdirectory("remote-settings").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(folder, RemoteSettingsStore.FileName), [0x7B, 0xFF, 0xFE, 0x7D]);
            // Uses a real folder and a store built directly, without service or facade, to cover
            // the disk path as well.
            var store = new RemoteSettingsStore(new DiskFileStore(folder), scene.Log);

            store.Fetch();

            // Reached only if Fetch did not throw; the store then still answers with defaults.
            Assert.Equal(4, store.GetInt("any", 4));
            Assert.Contains("could not be read", Assert.Single(sink.Messages(LogLevel.Warning)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The defaults differ from the values in Settings (1.5 against 2.5, 42 against 3), so a value
    /// read from the file would fail here.
    /// </summary>
    private void AssertDefaults()
    {
        Assert.Equal(1.5f, RemoteConfigManager.GetFloat(scene, "speed", 1.5f));
        Assert.Equal(42, RemoteConfigManager.GetInt(scene, "lives", 42));
        Assert.Equal("default", RemoteConfigManager.GetString(scene, "title", "default"));
    }

    /// <summary>
    /// Creating the component already reads the settings file, so write the file first unless a
    /// missing one is wanted.
    /// </summary>
    private EngineRemoteSettingImplementation RemoteSettings() =>
        scene.CreateObject("remote settings").AddComponent<EngineRemoteSettingImplementation>();

    private void Facade(RemoteConfigServiceMono? service)
    {
        var host = scene.CreateObject("remote config");
        // Added before the component, so the host is listed even if adding the facade destroys it.
        facades.Add(host);
        host.AddComponent<RemoteConfigManager>(m => m.serviceRef = service);
    }

    public sealed class NullAnsweringService : RemoteConfigServiceMono, IRemoteConfigService
    {
        public override IRemoteConfigService GetService() => this;

        public float GetFloat(string key, float defaultValue) => defaultValue;

        public int GetInt(string key, int defaultValue) => defaultValue;

        /// <summary>
        /// The null! gets past the nullable check, since the interface promises a string and the
        /// test needs a service that breaks that promise.
        /// </summary>
        public string GetString(string key, string defaultValue) => null!;
    }
}
