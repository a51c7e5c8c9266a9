/*
 * Pins how SavedData keeps grave statuses and turns itself into JSON and back. Data is built
 * through SaveGrave or FromJson, then checked through GetGraveStatus, the savedGraves list or the
 * exact text of ToJson. Entry order and duplicate names are part of what is checked, so a sorted
 * or keyed collection would fail here.
 */
namespace FuneralHome.Tests.Gameplay.SaveData;

public class SavedDataTests
{
    [Fact]
    public void SaveGraveUpdatesInPlaceOrAppends()
    {
        var data = new SavedData();
        data.SaveGrave("A", 1);
        data.SaveGrave("B", 1);
        // Overwrites the status where A already stands, so A stays ahead of B.
        data.SaveGrave("A", 0);
        data.SaveGrave("C", 1);

        Assert.Equal(["A:0", "B:1", "C:1"], data.savedGraves.Select(g => $"{g.name}:{g.status}"));
    }

    /// <summary>
    /// A name without an entry gives -1, and case counts, so "a" misses "A".
    /// </summary>
    [Theory]
    [InlineData("A", 1)]
    [InlineData("a", -1)]
    [InlineData("Missing", -1)]
    [InlineData("", -1)]
    public void GetGraveStatusMatchesNamesExactly(string name, int expected)
    {
        var data = new SavedData();
        data.SaveGrave("A", 1);

        Assert.Equal(expected, data.GetGraveStatus(name));
    }

    [Fact]
    public void FirstOfTwoEntriesWithOneNameWinsForReadingAndWriting()
    {
        var data = SavedData.FromJson("""{"savedGraves":[{"name":"G","status":1},{"name":"G","status":0}]}""");

        Assert.Equal(1, data.GetGraveStatus("G"));
        // Turns the first G from 1 to 0 and must not append a third entry.
        data.SaveGrave("G", 0);
        Assert.Equal("""{"income":0,"savedGraves":[{"name":"G","status":0},{"name":"G","status":0}]}""", data.ToJson());
    }

    [Fact]
    public void TextIsCompactWithKeysInFileOrder()
    {
        var data = new SavedData { Income = 1234 };
        data.SaveGrave("Grave Ünder Oak", 1);
        data.SaveGrave("Grave \"2\"", 0);

        Assert.Equal(
            """{"income":1234,"savedGraves":[{"name":"Grave Ünder Oak","status":1},{"name":"Grave \"2\"","status":0}]}""",
            data.ToJson());
        Assert.Equal(data.ToJson(), SavedData.FromJson(data.ToJson()).ToJson());
    }

    /// <summary>
    /// Missing keys give 0 and no graves, unknown keys are skipped, and a negative income such as
    /// -20 reads as 0.
    /// </summary>
    [Theory]
    [InlineData("""{"income":5}""", 5, "")]
    [InlineData("""{"savedGraves":[{"name":"X","status":1}]}""", 0, "X:1")]
    [InlineData("""{"income":-20,"extra":[1,2],"savedGraves":[{"status":0,"name":"Y","note":"z"}]}""", 0, "Y:0")]
    [InlineData("""{}""", 0, "")]
    [InlineData(""" { "income" : 2147483647 , "savedGraves" : [ ] } """, int.MaxValue, "")]
    public void ReadsPartialAndHandEditedText(string json, int income, string graves)
    {
        var data = SavedData.FromJson(json);

        Assert.Equal(income, data.Income);
        Assert.Equal(graves, string.Join(",", data.savedGraves.Select(g => $"{g.name}:{g.status}")));
    }
}
