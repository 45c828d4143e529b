/*
 * Turns a DateTime into display text by handing a fixed pattern to one shared formatter; the value
 * is written as it stands, with no time-zone conversion.
 */
using System.Globalization;

/// <summary>Date display patterns, 24-hour clock, independent of the device's culture.</summary>
public static class DateTimeExtensions
{
    /// <summary>
    /// In a custom pattern "/" and ":" stand for the culture's own separators and the year follows
    /// its calendar, so the invariant culture is what keeps slashes, colons and Gregorian years.
    /// </summary>
    private static string Format(DateTime date, string pattern) => date.ToString(pattern, CultureInfo.InvariantCulture);

    public static string ToPattern(this DateTime date) => Format(date, "yyyy/MM/dd HH:mm:ss");

    /// <summary>
    /// Seconds are cut, not rounded: 10:59:59 gives "10:59".
    /// </summary>
    public static string ToMiddlePattern(this DateTime date) => Format(date, "yyyy/MM/dd HH:mm");

    /// <summary>"MM/dd HH:mm", or the empty text when it cannot be formatted.</summary>
    public static string ToShortPattern(this DateTime date)
    {
        try
        {
            return Format(date, "MM/dd HH:mm");
        }
        catch (FormatException)
        {
            return "";
        }
        catch (ArgumentOutOfRangeException)
        {
            return "";
        }
    }

    public static string ToShortDatePattern(this DateTime date) => Format(date, "yyyy/MM/dd");

    /// <summary>
    /// Single M and d add no leading zero: month 3, day 5 gives "3月5日".
    /// </summary>
    public static string ToLongDatePattern(this DateTime date) => Format(date, "yyyy年M月d日");

    public static string ToFullDateTimePattern(this DateTime date) => Format(date, "yyyy年M月d日 HH:mm:ss");

    public static string ToShortTimePattern(this DateTime date) => Format(date, "HH:mm");

    public static string ToLongTimePattern(this DateTime date) => Format(date, "HH:mm:ss");
}
