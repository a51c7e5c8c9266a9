namespace Quorvel.Showcase;

/// <summary>One finished run of a yard. A class, not a record struct: the results list finds rows by identity.</summary>
public sealed class RunResult(int number, int yardIndex, string yardName, bool won, float seconds, bool isSample = false)
{
    public int Number { get; } = number;

    public int YardIndex { get; } = yardIndex;

    public string YardName { get; } = yardName;

    public bool Won { get; } = won;

    public float Seconds { get; } = seconds;

    /// <summary>Part of the shipped sample history, not a run the player made: shown as such and never counted in records.</summary>
    public bool IsSample { get; } = isSample;

    /// <summary>
    /// The sample history the showcase ships so its results list has rows to recycle from the first run:
    /// <paramref name="count"/> runs marked as samples, oldest first numbered from 1, the same on every start.
    /// </summary>
    public static List<RunResult> SampleHistory(int count, IReadOnlyList<string> yardNames)
    {
        ArgumentNullException.ThrowIfNull(yardNames);
        var random = new Random(1000);
        var runs = new List<RunResult>(count);
        for (int i = 0; i < count; i++)
        {
            int yard = random.Next(yardNames.Count);
            bool won = random.NextDouble() < 0.62 - (yard * 0.08);
            float seconds = won ? 9f + ((float)random.NextDouble() * 14f) + (yard * 3f) : 2f + ((float)random.NextDouble() * 12f);
            runs.Add(new RunResult(i + 1, yard, yardNames[yard], won, MathF.Round(seconds, 1), isSample: true));
        }
        return runs;
    }
}
