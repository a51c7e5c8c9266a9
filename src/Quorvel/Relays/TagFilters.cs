namespace Quorvel;

/// <summary>The accept-then-exclude tag test shared by the contact relays.</summary>
internal static class TagFilters
{
    /// <summary>An empty include list accepts every tag; the exclude list is applied after it. Tags compare exactly.</summary>
    public static bool Accepts(List<string>? include, List<string>? exclude, string tag)
    {
        if (include is { Count: > 0 } && !include.Contains(tag))
        {
            return false;
        }
        return exclude is not { Count: > 0 } || !exclude.Contains(tag);
    }
}
