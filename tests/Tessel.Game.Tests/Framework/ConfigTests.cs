/*
 * Checks that a language code is added to the configured manual address, restoring the static
 * setting after each case.
 */
using Framework;

namespace Tessel.Game.Tests.Framework;

public sealed class ConfigTests : IDisposable
{
    readonly string before = Config.DigitalManualUrl;

    public void Dispose() => Config.DigitalManualUrl = before;

    /// <summary>
    /// The separator is a question mark without an existing query and an ampersand with one; a
    /// fragment must stay behind the query.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080/files/Tessel_Manual.pdf", "http://127.0.0.1:5080/files/Tessel_Manual.pdf?lang=fre")]
    [InlineData("https://docs.example.org/get?file=manual", "https://docs.example.org/get?file=manual&lang=fre")]
    [InlineData("https://docs.example.org/manual.pdf#page=2", "https://docs.example.org/manual.pdf?lang=fre#page=2")]
    public void TheManualsAddressForALanguage_AddsTheLanguageToItsQuery(string configured, string expected)
    {
        Config.DigitalManualUrl = configured;

        Assert.Equal(expected, Config.DigitalManualUrlFor("fre"));
    }
}
