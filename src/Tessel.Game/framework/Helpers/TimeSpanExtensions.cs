using System.Globalization;

namespace Framework;

/// <summary>Durations shown with date-time patterns such as "mm:ss".</summary>
public static class TimeSpanExtensions
{
    /// <summary>Formats the span's hours, minutes and seconds as a time of day; whole days are dropped.</summary>
    /// <remarks>A negative span shows as zero: a clock cannot run backwards, and a time of day cannot be negative.</remarks>
    public static string Format(this TimeSpan span, string format)
    {
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        var time = new DateTime(1991, 1, 1, span.Hours, span.Minutes, span.Seconds, DateTimeKind.Unspecified);
        return time.ToString(format, CultureInfo.InvariantCulture);
    }
}
