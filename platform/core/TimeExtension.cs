/*
 * Turns a number of seconds into text, either as padded clock parts or as one total in a single
 * unit. The int and float overloads cast to long and hand over to the long overload, which splits
 * the count with TimeSpan.
 */
using System.Globalization;

namespace Quenmark.SDK.Extensions;

public enum TimeFormat
{
    Auto = 0,
    DD = 1,
    HH = 2,
    MM = 3,
    SS = 4,
    MM_SS = 5,
    HH_MM_SS = 6,
    DD_HH_MM_SS = 7,
}

/// <summary>Whole seconds as clock text ("00:03", "01:02:05").</summary>
public static class TimeExtension
{
    public static string GetTime(this int seconds, TimeFormat format) => GetTime((long)seconds, format);

    /// <summary>
    /// The cast drops the fraction toward zero, so 59.9 gives 59.
    /// </summary>
    public static string GetTime(this float seconds, TimeFormat format) => GetTime((long)seconds, format);

    public static string GetTime(this long seconds, TimeFormat format)
    {
        var span = TimeSpan.FromSeconds(seconds);
        long d = span.Days,
            h = span.Hours,
            m = span.Minutes,
            s = span.Seconds;
        var c = CultureInfo.InvariantCulture;
        // Auto leaves out empty leading days and hours: 3725 gives 01:02:05 and 45 gives 00:45.
        // MM_SS folds hours and days into minutes, so 3725 gives 62:05. DD, HH and MM print
        // fractional totals: 5400 as HH is 1.5.
        return format switch
        {
            TimeFormat.Auto when d > 0 => GetTime(seconds, TimeFormat.DD_HH_MM_SS),
            TimeFormat.Auto when h > 0 => string.Format(c, "{0:D2}:{1:D2}:{2:D2}", h, m, s),
            TimeFormat.Auto => string.Format(c, "{0:D2}:{1:D2}", m, s),
            TimeFormat.DD => span.TotalDays.ToString(c),
            TimeFormat.HH => span.TotalHours.ToString(c),
            TimeFormat.MM => span.TotalMinutes.ToString(c),
            TimeFormat.SS => seconds.ToString(c),
            TimeFormat.MM_SS => string.Format(c, "{0:D2}:{1:D2}", m + 60 * h + 1440 * d, s),
            TimeFormat.HH_MM_SS => string.Format(c, "{0:D2}:{1:D2}:{2:D2}", h + 24 * d, m, s),
            TimeFormat.DD_HH_MM_SS => string.Format(c, "{0:D2}:{1:D2}:{2:D2}:{3:D2}", d, h, m, s),
            _ => seconds.ToString(c),
        };
    }
}
