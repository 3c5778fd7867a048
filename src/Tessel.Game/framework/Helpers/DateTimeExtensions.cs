using System.Globalization;

namespace Framework;

/// <summary>Date-time text in the form the web service reads.</summary>
public static class DateTimeExtensions
{
    public const string DATABASE_FORMAT = "yyyy-MM-dd HH:mm:ss";

    /// <summary>"yyyy-MM-dd HH:mm:ss", with invariant digits and separators whatever the learner's culture.</summary>
    public static string FormatForDatabase(this DateTime time) => time.ToString(DATABASE_FORMAT, CultureInfo.InvariantCulture);
}
