/*
 * Covers values that announce their changes and the saved kind that is backed by a preferences
 * store. A setter compares the new value with the old one and raises Changed only on a difference;
 * a saved value also writes through to its store. Tests that need a second run build another
 * Preferences over the same MemoryFileStore, so only what was saved carries over. The last tests
 * cover conditional storing and a query whose candidates are functions.
 */
using Engine;
using Quorvel.Utils;

namespace Quorvel.Tests.Utils;

public class ObservableValueTests
{
    /// <summary>
    /// Without an argument each store gets its own empty memory files; passing the same files to
    /// two calls imitates two runs of the program.
    /// </summary>
    private static Preferences NewStore(MemoryFileStore? files = null) => new(files ?? new MemoryFileStore(), "prefs.json", new EngineLog([]));

    [Fact]
    public void A_change_is_heard_once_by_every_handler_and_setting_the_same_value_raises_nothing()
    {
        var score = new ObservableValue<int>(0);
        var heard = new List<string>();
        score.Changed += v => heard.Add($"a{v}");
        score.Changed += v => heard.Add($"b{v}");

        score.Value = 3;
        // The repeated 3 raises nothing, so each handler hears two changes, in the order of
        // subscription.
        score.Value = 3;
        score.Value = 5;

        Assert.Equal(["a3", "b3", "a5", "b5"], heard);
        Assert.Equal(5, score.Value);
    }

    [Fact]
    public void A_binding_shows_the_value_at_once_follows_each_change_and_stops_when_disposed()
    {
        var name = new ObservableValue<string>("start");
        var shown = new List<string>();
        var binding = name.Bind(shown.Add);
        name.Value = "next";
        binding.Dispose();
        // A second Dispose must be harmless.
        binding.Dispose();
        name.Value = "unseen";

        Assert.Equal(["start", "next"], shown);
    }

    [Fact]
    public void A_comparer_decides_what_counts_as_a_change()
    {
        var word = new ObservableValue<string>("Hello", StringComparer.OrdinalIgnoreCase);
        int changes = 0;
        word.Changed += _ => changes++;
        word.Value = "HELLO";
        Assert.Equal(0, changes);
        // The old spelling stays: a value the comparer calls equal is not stored at all, rather
        // than stored silently.
        Assert.Equal("Hello", word.Value);
    }

    [Fact]
    public void A_saved_value_starts_from_the_store_writes_each_change_and_is_there_for_the_next_run()
    {
        var files = new MemoryFileStore();
        var first = NewStore(files);
        // Writing 4 before the handle exists shows that a stored value wins over the default of 0.
        first.SetInt("SCORE", 4);
        var score = new SavedValue<int>(new PlayerPrefPersistent.Int(first, "SCORE", 0));
        Assert.Equal(4, score.Value);

        score.Value = 9;
        Assert.Equal(9, first.GetInt("SCORE"));
        // The new score has reached the store's memory but must be saved before another store over
        // the same files can read it.
        first.Save();

        var next = new SavedValue<int>(new PlayerPrefPersistent.Int(NewStore(files), "SCORE", 0));
        Assert.Equal(9, next.Value);
    }

    [Fact]
    public void A_saved_value_reloads_what_another_handle_wrote_and_raises_only_if_it_differs()
    {
        var store = NewStore();
        var music = new SavedValue<bool>(new PlayerPrefPersistent.Boolean(store, "MUSIC", true));
        var heard = new List<bool>();
        music.Changed += heard.Add;

        // Nothing differs yet, so this reload is silent. The write through the second handle goes
        // unnoticed until the next reload, which then raises the single false.
        music.Reload();
        new PlayerPrefPersistent.Boolean(store, "MUSIC", true).Value = false;
        music.Reload();

        Assert.Equal([false], heard);
        Assert.False(music.Value);
    }

    [Theory]
    [InlineData(null, 5, true, 5)]       // never written: compared with the default (0)
    [InlineData(null, -2, false, 0)]
    [InlineData(7, 9, true, 9)]
    [InlineData(7, 7, false, 7)]
    [InlineData(7, 3, false, 7)]
    public void Keep_if_higher_stores_only_a_higher_value(int? stored, int candidate, bool kept, int after)
    {
        var store = NewStore();
        if (stored is int s)
        {
            store.SetInt("BEST", s);
        }
        var best = new PlayerPrefPersistent.Int(store, "BEST", 0);

        Assert.Equal(kept, best.SetIfHigher(candidate));
        Assert.Equal(after, best.Value);
        // A refused candidate must not create the key: with nothing stored, -2 loses to the
        // default 0 and the key stays absent.
        Assert.Equal(stored is not null || kept, store.HasKey("BEST"));
    }

    [Fact]
    public void A_builder_candidate_from_a_function_reads_its_source_at_each_access()
    {
        int score = 1;
        bool showScore = true;
        // Both lambdas capture the local variables, so each read sees their present values. The
        // fallback -1 is used once showScore turns false.
        var query = new QueryVariableBuilder<int>()
            .AddConditional(() => score, () => showScore)
            .Fallback(-1)
            .QueryVariable;

        Assert.Equal(1, query.Value);
        score = 8;
        Assert.Equal(8, query.Value);
        // A candidate made from a function has nowhere to write to: the assignment is accepted
        // without an exception and score remains 8.
        query.Value = 100;
        Assert.Equal(8, score);
        showScore = false;
        Assert.Equal(-1, query.Value);
    }
}
