namespace Quorvel.Utils;

/// <summary>Helpers on lists.</summary>
public static class ListExt
{
    /// <summary>Created once, with the runtime's default seeding.</summary>
    // The platform-seeded generator is this helper's contract: an order that differs run to run. Code that must repeat
    // from a seed passes its own generator to the other overload.
#pragma warning disable RS0030
    private static readonly Random rnd = new();
#pragma warning restore RS0030

    /// <summary>Shuffles the list in place (Fisher-Yates from the end).</summary>
    public static void Shuffle<T>(this IList<T> list) => list.Shuffle(rnd);

    /// <summary>Shuffles the list in place with <paramref name="random"/>, so one seed gives one order.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="list"/> or <paramref name="random"/> is null.</exception>
    public static void Shuffle<T>(this IList<T> list, Random random)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(random);
        int n = list.Count;
        while (n > 1)
        {
            int k = random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
