using System.Globalization;
using Engine;

namespace Game.Achievements;

/// <summary>
/// The dates of achievement records: ISO-8601 UTC text written and read with the invariant culture,
/// so a change of the device's language never changes how a stored date reads back.
/// </summary>
public static class AchievementDates
{
    public static string Format(DateTime utc) =>
        (utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : DateTime.SpecifyKind(utc, DateTimeKind.Utc))
            .ToString("o", CultureInfo.InvariantCulture);

    /// <summary>
    /// The UTC date of <paramref name="text"/>. Text that is not ISO-8601 (an older record written in
    /// some culture's form) is tried in the current culture, and failing that it is logged and read as
    /// the earliest date, which never counts as newer than anything.
    /// </summary>
    public static DateTime Parse(string? text)
    {
        const DateTimeStyles utc = DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal;
        if (!string.IsNullOrEmpty(text))
        {
            if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var exact))
                return exact.Kind == DateTimeKind.Local ? exact.ToUniversalTime() : DateTime.SpecifyKind(exact, DateTimeKind.Utc);
            if (DateTime.TryParse(text, CultureInfo.InvariantCulture, utc, out var invariant))
                return invariant;
            if (DateTime.TryParse(text, CultureInfo.CurrentCulture, utc, out var local))
            {
                Log.Warning("[ACHIEVEMENTS] A date in the device's own form was read: " + text);
                return local;
            }
        }
        Log.Warning("[ACHIEVEMENTS] An unreadable date was taken as the earliest: '" + text + "'");
        return DateTime.MinValue;
    }
}
