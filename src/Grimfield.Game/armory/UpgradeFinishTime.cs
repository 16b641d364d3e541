using System.Globalization;

namespace Grimfield.Game.Armory;

/// <summary>
/// The stored finish time of the armory's running upgrade. Written as a round-trip UTC text, so that a change
/// of locale or time zone between start and check neither breaks it nor moves it; the older local date-time
/// text of the player's own locale is still read.
/// </summary>
public static class UpgradeFinishTime
{
    public static string Format(DateTime utc) =>
        DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToString("o", CultureInfo.InvariantCulture);

    /// <summary>
    /// The finish time in UTC, or null when the text is empty or cannot be read. <paramref name="localOffset"/> is
    /// how far the player's local time is ahead of UTC, for the older local form.
    /// </summary>
    public static DateTime? Parse(string text, CultureInfo localCulture, TimeSpan localOffset)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var exact)
            && exact.Kind == DateTimeKind.Utc)
            return exact;
        // The older form: local date and time in the player's own locale.
        if (DateTime.TryParse(text, localCulture, DateTimeStyles.None, out var local))
            return DateTime.SpecifyKind(local - localOffset, DateTimeKind.Utc);
        return null;
    }
}
