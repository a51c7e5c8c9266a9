namespace Quorvel.Utils;

public static class ListExt
{
    /// <summary>Created once, with the runtime's default seeding.</summary>
    private static readonly Random rnd = new();

    /// <summary>Shuffles the list in place (Fisher-Yates from the end).</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        int n = list.Count;
        while (n > 1)
        {
            int k = rnd.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
