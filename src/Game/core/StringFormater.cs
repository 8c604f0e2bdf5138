using System.Globalization;

namespace Game.Core;

/// <summary>Short texts of remaining times ("1h 2min", "2min", "45s"); nothing for a minute or more overdue.</summary>
public static class StringFormater
{
    public static string FormatSeconds(int timeInSeconds)
    {
        var t = timeInSeconds;
        if (t >= 3600)
            return (t / 3600).ToString(CultureInfo.InvariantCulture) + "h " + (t % 3600 / 60).ToString(CultureInfo.InvariantCulture) + "min";
        if (t >= 60)
            return (t / 60).ToString(CultureInfo.InvariantCulture) + "min";
        if (t >= -59)
            return t.ToString(CultureInfo.InvariantCulture) + "s";
        return string.Empty;
    }
}
