/*
 * Runs a RemoteSettingsStore against a temporary folder on the real disk, since what is tested is
 * how raw file bytes turn into values. Tests write to the store's FilePath, call Fetch, then check
 * three things: the recorded outcome of each fetch, the values the getters return and the warnings
 * in the memory log. The same list of unusable contents is used twice, once after a good fetch and
 * once without one, because the fallback differs: earlier values in the first case, the caller's
 * default in the second.
 */
using System.Text;
using Engine;

namespace Quorvel.Tests.RemoteConfig;

/// <summary>
/// Bad and odd remote-settings files read from a real data folder: nothing throws, an unusable file leaves the values
/// of the last good fetch (or the callers' defaults) with one warning, and a usable file answers every key it can.
/// The file is a downloaded copy, not the player's data, so it is left where it is.
/// </summary>
public sealed class RemoteSettingsCorpusTests : IDisposable
{
    private const string GoodText = """{"speed":3,"ratio":0.5,"title":"Hello"}""";

    /// <summary>
    /// xUnit builds a new instance for each test case, so the random part gives each case its own
    /// folder and Dispose can delete it whole.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "remote-reliability-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink log = new();
    private readonly RemoteSettingsStore store;
    /// <summary>
    /// Gets one entry per completed fetch, true when the file could be used.
    /// </summary>
    private readonly List<bool> outcomes = [];

    public RemoteSettingsCorpusTests()
    {
        // The folder must exist before a test runs, because tests write to FilePath directly and
        // File.WriteAllText does not create directories.
        Directory.CreateDirectory(folder);
        store = new RemoteSettingsStore(new DiskFileStore(folder), new EngineLog(log));
        store.UpdateCompleted += outcomes.Add;
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Entries that start with "generated:" are keys that Bytes expands; the others are the file's
    /// literal text. The two entries with a lone surrogate escape, one in a value and one in a key,
    /// make the whole file unusable, not just that entry.
    /// </summary>
    public static TheoryData<string> Unusable() =>
    [
        "",
        "  ",
        "not json",
        "null",
        "[1,2]",
        "\"speed\"",
        "42",
        """{"speed":3""",
        """{"speed":3}{}""",
        """{"speed":3,}""",
        "{\"speed\":3 // fast\n}",
        "{\"deep\":" + new string('[', 3000) + new string(']', 3000) + "}",
        "generated:invalid-utf8",
        "generated:nul-bytes",
        "generated:10MB-cut",
        "{\"speed\":3,\"title\":\"\\ud800\"}",
        "{\"speed\":3,\"\\udc00\":1}",
    ];

    [Theory]
    [MemberData(nameof(Unusable))]
    public void UnusableFileKeepsTheLastGoodValuesWithOneWarning(string text)
    {
        File.WriteAllText(store.FilePath, GoodText);
        store.Fetch();
        byte[] bad = Bytes(text);
        File.WriteAllBytes(store.FilePath, bad);

        // Fetching the same bad file twice must report two failures but log one warning.
        store.Fetch();
        store.Fetch();

        Assert.Equal([true, false, false], outcomes);
        Assert.Equal(3, store.GetInt("speed", 0));
        Assert.Equal("Hello", store.GetString("title", ""));
        Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Equal(bad, File.ReadAllBytes(store.FilePath));
    }

    [Theory]
    [MemberData(nameof(Unusable))]
    public void UnusableFileBeforeAnyGoodFetchGivesTheDefaults(string text)
    {
        File.WriteAllBytes(store.FilePath, Bytes(text));

        store.Fetch();

        Assert.Equal([false], outcomes);
        Assert.Equal(9, store.GetInt("speed", 9));
        Assert.Equal(0, store.Count);
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void ValuesOfTheWrongKindFallBackPerKey()
    {
        File.WriteAllText(store.FilePath,
            """{"speed":"fast","big":99999999999,"frac":2.5,"ratio":1e999,"huge":1e300,"title":7,"list":[1],"ok":4,"speed2":3,"speed2":5,"gone":null}""");

        store.Fetch();

        Assert.Equal([true], outcomes);
        Assert.Equal(1, store.GetInt("speed", 1));
        Assert.Equal("fast", store.GetString("speed", ""));
        // 99999999999 is above int.MaxValue (2147483647), so the int getter gives the default
        // while the float getter below can still answer from the same entry.
        Assert.Equal(1, store.GetInt("big", 1));
        Assert.Equal(99999999999f, store.GetFloat("big", 0f));
        Assert.Equal(1, store.GetInt("frac", 1));
        Assert.Equal(2.5f, store.GetFloat("frac", 0f));
        // 1e999 is too large even for a double, and 1e300 fits a double but not a float; both must
        // give the default and not infinity.
        Assert.Equal(0.5f, store.GetFloat("ratio", 0.5f));
        Assert.Equal(0.5f, store.GetFloat("huge", 0.5f));
        Assert.Equal("x", store.GetString("title", "x"));
        Assert.Equal(1, store.GetInt("list", 1));
        Assert.Equal(4, store.GetInt("ok", 0));
        // For a repeated key the last value wins: 3 comes first, then 5.
        Assert.Equal(5, store.GetInt("speed2", 0));
        Assert.Equal(6, store.GetInt("gone", 6));
        // A value of the wrong kind is settled by the getter's default alone; it does not make the
        // file unusable and logs nothing.
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void ManyAndLargeValuesLoad()
    {
        // Each numbered entry ends with a comma, which is valid only because the "big" entry
        // follows and closes the object. That makes 10,000 + 1 keys.
        var text = new StringBuilder("{");
        for (int i = 0; i < 10_000; i++)
        {
            text.Append($"\"key{i}\":{i},");
        }
        text.Append("\"big\":\"").Append('z', 10 * 1024 * 1024).Append("\"}");
        File.WriteAllText(store.FilePath, text.ToString());

        store.Fetch();

        Assert.Equal(10_001, store.Count);
        Assert.Equal(9999, store.GetInt("key9999", 0));
        Assert.Equal(10 * 1024 * 1024, store.GetString("big", "").Length);
    }

    [Fact]
    public void FileWithAByteOrderMarkIsRead()
    {
        File.WriteAllBytes(store.FilePath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(GoodText)]);

        store.Fetch();

        Assert.Equal(3, store.GetInt("speed", 0));
    }

    /// <summary>
    /// Builds contents that a readable test argument can't hold. In the first, 0xC3 opens a
    /// two-byte UTF-8 sequence that 0x28 can't continue, and 0xFF never occurs in UTF-8. The cut
    /// file ends inside a string, with no closing quote or brace.
    /// </summary>
    private static byte[] Bytes(string text) => text switch
    {
        "generated:invalid-utf8" => [.. "{\"title\":\"A"u8, 0xC3, 0x28, 0xFF, .. "\",\"speed\":4}"u8],
        "generated:nul-bytes" => new byte[2048],
        "generated:10MB-cut" => Encoding.UTF8.GetBytes("{\"title\":\"" + new string('a', 10 * 1024 * 1024)),
        _ => Encoding.UTF8.GetBytes(text),
    };
}
