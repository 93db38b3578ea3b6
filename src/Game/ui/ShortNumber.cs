using System.Globalization;

namespace JellyRain.Game;

/// <summary>
/// Large amounts in three significant figures with a K, M or B ("12.3M"), for counters whose pill
/// cannot hold every digit. Cut, never rounded up, so a counter never shows more than there is.
/// </summary>
public static class ShortNumber
{
    private static readonly (long Unit, string Suffix)[] Units = { (1_000_000_000, "B"), (1_000_000, "M"), (1_000, "K") };

    public static string Format(long value)
    {
        if (value < 0) return "-" + Format(-value);
        foreach (var (unit, suffix) in Units)
        {
            if (value < unit) continue;
            long whole = value / unit;
            // Digits after the point, so that three figures show in all: 1.23M, 12.3M, 123M.
            int decimals = whole >= 100 ? 0 : whole >= 10 ? 1 : 2;
            long scale = decimals == 0 ? 1 : decimals == 1 ? 10 : 100;
            long cut = value / (unit / scale);
            string digits = (cut / scale).ToString(CultureInfo.InvariantCulture);
            if (decimals > 0)
            {
                string fraction = (cut % scale).ToString(CultureInfo.InvariantCulture).PadLeft(decimals, '0').TrimEnd('0');
                if (fraction.Length > 0) digits += "." + fraction;
            }
            return digits + suffix;
        }
        return value.ToString(CultureInfo.InvariantCulture);
    }
}
