using System.Globalization;

/// <summary>
/// Keeps a loaded save playable. A save with no open or resetting grave and less money than the cheapest pad still to
/// pay can never earn again (an older program wrote such files after a failed load; a hand edit can too): it gets the
/// default save's opening graves and money on top of what it had. Bought graves stay bought and money only goes up.
/// </summary>
public static class WayForward
{
    /// <summary>A pad the player can pay into: the grave it opens and its full price.</summary>
    public readonly record struct Pad(string Grave, int Price);

    /// <summary>
    /// Repairs <paramref name="save"/> in place when it is a dead end among <paramref name="pads"/>; returns the one line
    /// that says so, or null when the save was playable (or there are no pads to judge it by).
    /// </summary>
    public static string? Ensure(SavedData save, SavedData defaults, IReadOnlyList<Pad> pads)
    {
        if (pads.Count == 0)
        {
            return null;
        }
        int cheapest = int.MaxValue;
        foreach (var pad in pads)
        {
            int status = save.GetGraveStatus(pad.Grave);
            if (IsWorking(status))
            {
                return null;
            }
            if (status == (int)GraveState.Locked)
            {
                cheapest = Math.Min(cheapest, Math.Max(0, pad.Price));
            }
        }
        if (save.Income >= cheapest)
        {
            return null;
        }
        int opened = 0;
        foreach (var pad in pads)
        {
            int status = defaults.GetGraveStatus(pad.Grave);
            if (IsWorking(status) && save.GetGraveStatus(pad.Grave) == (int)GraveState.Locked)
            {
                save.SaveGrave(pad.Grave, status);
                opened++;
            }
        }
        int money = save.Income;
        save.Income = Math.Max(save.Income, defaults.Income);
        return string.Create(CultureInfo.InvariantCulture,
            $"Save data left no way forward (no open grave, and {money} money is less than the cheapest pad's {(cheapest == int.MaxValue ? 0 : cheapest)}); "
            + $"it starts again from the default save's {opened} open graves and {save.Income} money, keeping what it had.");
    }

    private static bool IsWorking(int status) => status is (int)GraveState.Open or (int)GraveState.Resetting;
}
