using System.Globalization;

namespace Brevalon.Toolkit.Extensions;

/// <summary>
/// Calendar comparisons of two date-and-time values, field by field as stored (no time-zone conversion;
/// parts below a millisecond never count), and a compact time stamp.
/// </summary>
public static class KorDateTimeExt
{
    public static bool IsSameYear(this DateTime source, DateTime value) => source.Year == value.Year;

    public static bool IsSameMonth(this DateTime source, DateTime value) => source.IsSameYear(value) && source.Month == value.Month;

    public static bool IsSameDay(this DateTime source, DateTime value) => source.IsSameMonth(value) && source.Day == value.Day;

    public static bool IsSameHour(this DateTime source, DateTime value) => source.IsSameDay(value) && source.Hour == value.Hour;

    public static bool IsSameMinute(this DateTime source, DateTime value) => source.IsSameHour(value) && source.Minute == value.Minute;

    public static bool IsSameSecond(this DateTime source, DateTime value) => source.IsSameMinute(value) && source.Second == value.Second;

    public static bool IsSameMillisecond(this DateTime source, DateTime value) => source.IsSameSecond(value) && source.Millisecond == value.Millisecond;

    /// <summary>
    /// <paramref name="source"/> as "yyyyMMddHHmmssfffffff": 21 digits, the last seven the fraction of the
    /// second in units of 100 ns. Written with the invariant (Gregorian) calendar whatever the machine's
    /// culture, so stamps sort and compare the same everywhere.
    /// </summary>
    public static string ToLongTimeStampString(this DateTime source) => source.ToString("yyyyMMddHHmmssfffffff", CultureInfo.InvariantCulture);
}
