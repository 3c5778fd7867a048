/*
 * Pins how preferences store booleans and how dates and time spans turn into text. Preferences are
 * global state, so each test works inside a DeviceFolder, which resets them before and after.
 */
using System.Globalization;
using Engine.Platform;
using Framework;
using Framework.DataStore;

namespace Tessel.Game.Tests.DataStore;

public sealed class PreferencesAndTimeTextTests : IDisposable
{
    readonly DeviceFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Bools_AreStoredAsOneAndZero_AndOnlyOneReadsTrue()
    {
        Preferences.SetBool("on", true);
        Preferences.SetBool("off", false);
        Preferences.SetInt("two", 2);

        Assert.Equal((1, 0), (Preferences.GetInt("on"), Preferences.GetInt("off")));
        Assert.True(Preferences.GetBool("on", false));
        Assert.False(Preferences.GetBool("off", true));
        // The stored 2 is neither 1 nor missing, so the answer is false and the default of true is
        // not used.
        Assert.False(Preferences.GetBool("two", true));
        Assert.True(Preferences.GetBool("missing", true));
        Assert.False(Preferences.GetBool("missing", false));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("fa-IR")]
    [InlineData("ar-SA")]
    public void FormatForDatabase_IsTheServersFormInEveryCulture(string culture)
    {
        // These cultures may bring their own calendar and digits, which must not reach the text.
        // The old culture is put back even if the assertion fails.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            Assert.Equal("2021-03-05 14:07:09", new DateTime(2021, 3, 5, 14, 7, 9).FormatForDatabase());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Whole hours and days drop out: 75 minutes show as 15:00 and 26 hours as 02. A negative span
    /// shows as zero.
    /// </summary>
    [Theory]
    [InlineData(0, 75, 0, "mm:ss", "15:00")]
    [InlineData(0, 1, 5, "mm:ss", "01:05")]
    [InlineData(26, 3, 4, "HH:mm:ss", "02:03:04")]
    [InlineData(0, 0, -5, "mm:ss", "00:00")]
    public void TimeSpanFormat_ShowsHoursMinutesSecondsAsATimeOfDay(int hours, int minutes, int seconds, string format, string expected)
    {
        Assert.Equal(expected, new TimeSpan(hours, minutes, seconds).Format(format));
    }
}
