/*
 * Gives the adapter tests a scene whose log and files live in memory, along with helpers to add
 * adapters and a manager to it. Adapters write their events as JSON lines to one outbox file in
 * Files; Outbox parses that file anew on each call into OutboxEntry records in the order written.
 * Tests step the scene themselves, since nothing here advances it.
 */
using System.Text.Json;
using Engine;
using Quorvel.Analytics;
using Quorvel.Analytics.LocalSdk;

namespace Quorvel.Tests.Analytics.Adapters;

/// <summary>One recorded outbox line.</summary>
public sealed record OutboxEntry(string Service, string Event, JsonElement Parameters)
{
    /// <summary>
    /// GetString throws on a JSON number, so a passing Text also proves that the value was sent as
    /// text. Number is as strict the other way round, and a missing key throws in both.
    /// </summary>
    public string Text(string key) => Parameters.GetProperty(key).GetString()!;

    public int Number(string key) => Parameters.GetProperty(key).GetInt32();

    public JsonValueKind Kind(string key) => Parameters.GetProperty(key).ValueKind;
}

/// <summary>A headless scene with the shipped logger setting, an in-memory data folder and a log that tests can read.</summary>
public sealed class AdapterScene : IDisposable
{
    public AdapterScene()
    {
        // Log and Files come from property initialisers, which run before this body, so the scene
        // gets the same instances that the tests read.
        Scene = new Scene(new SceneOptions { LogSinks = [Log], Files = Files });
        InternalLoggerSetting.AddShippedResource(Scene.Resources);
    }

    public MemoryLogSink Log { get; } = new();

    public MemoryFileStore Files { get; } = new("/data");

    public Scene Scene { get; }

    public string OutboxPath => Path.Combine(Files.PersistentDataPath, AnalyticsOutbox.FileName);

    /// <summary>
    /// No file means that nothing was recorded, which reads as an empty text and so as an empty
    /// list of entries.
    /// </summary>
    public string OutboxText => Files.Exists(OutboxPath) ? Files.ReadAllText(OutboxPath) : "";

    public List<OutboxEntry> Outbox()
    {
        var entries = new List<OutboxEntry>();
        // Each line ends in a newline, so the split leaves an empty last piece, which is dropped
        // here.
        foreach (string line in OutboxText.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var document = JsonDocument.Parse(line);
            var root = document.RootElement;
            // The time is only checked to be parseable, since it differs from run to run and is
            // left out of the entry.
            Assert.True(DateTimeOffset.TryParse(root.GetProperty("time").GetString(), out _));
            // The document is disposed at the end of each pass, so the parameters must be cloned
            // to stay readable afterwards.
            entries.Add(new OutboxEntry(
                root.GetProperty("service").GetString()!, root.GetProperty("event").GetString()!, root.GetProperty("parameters").Clone()));
        }
        return entries;
    }

    public List<OutboxEntry> Outbox(string service) => Outbox().FindAll(e => e.Service == service);

    /// <summary>Adds an adapter on an object of its own with its logger switched on.</summary>
    public T Adapter<T>(Action<T>? configure = null) where T : AnalyticsService, new() =>
        Scene.CreateObject(typeof(T).Name).AddComponent<T>(a =>
        {
            // Set before configure runs, so a test can still replace it with a logger that is off.
            a.Logger = new InternalLogger(true);
            configure?.Invoke(a);
        });

    /// <summary>A Facebook adapter whose local SDK is ready after <paramref name="initializationFrames"/> frames.</summary>
    public FacebookAnalyticsService Facebook(int initializationFrames = 0, bool failInitialization = false) =>
        Adapter<FacebookAnalyticsService>(a =>
            a.Sdk = new LocalFacebookSdk(a, new AnalyticsOutbox(Files, Scene.Log), initializationFrames, failInitialization));

    /// <summary>
    /// The spread builds a new list, and its order is the order in which the manager holds the
    /// services.
    /// </summary>
    public AnalyticsManager Manager(params AnalyticsService[] services) =>
        Scene.CreateObject("analytics").AddComponent<AnalyticsManager>(m => m.Services = [.. services]);

    public IEnumerable<string> Info => Log.Messages(LogLevel.Information);

    public void Dispose() => Scene.Dispose();
}
