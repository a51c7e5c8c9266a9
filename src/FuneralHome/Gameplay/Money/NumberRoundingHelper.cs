using System.Globalization;

/// <summary>Short money texts: 12.3k, 999k, 1.2M. Truncates, never rounds up.</summary>
public static class NumberRoundingHelper
{
    public static string RoundedNumberText(int number)
    {
        if (number < 10000)
        {
            return number.ToString(CultureInfo.InvariantCulture);
        }
        // A decimal digit is shown only while the leading part has at most two digits.
        if (number < 1000000)
        {
            return Shortened(number / 1000, number <= 100000 ? number % 1000 / 100 : 0, "k");
        }
        return Shortened(number / 1000000, number <= 99999999 ? number % 1000000 / 100000 : 0, "M");
    }

    private static string Shortened(int whole, int tenth, string suffix) =>
        tenth > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{whole}.{tenth}{suffix}")
            : string.Create(CultureInfo.InvariantCulture, $"{whole}{suffix}");
}
