/*
 * Checks how the version text is split into numbers, shown and derived from assembly data. The
 * settings are static, so each test that reads them resets them first, and the theory that injects
 * its own text resets them again afterwards.
 */
using Framework;

namespace Tessel.Game.Tests.Framework;

public class BuildSettingsTests
{
    [Fact]
    public void ThisBuild_ReportsTheVersionItWasMadeAs()
    {
        BuildSettings.ResetForTests();

        Assert.Equal(VersionInfo.BUNDLE_VER, BuildSettings.BUNDLE_VER);
        // Pins the literal version, so raising the build's version means changing this line too.
        Assert.Equal("v1.7.2", BuildSettings.VersionString);
    }

    /// <summary>
    /// Pieces are read as integers, so "03" becomes 3 and loses its leading zero when shown.
    /// </summary>
    [Theory]
    [InlineData("1.7.2", 1, 7, 2, "v1.7.2")]
    [InlineData("2.10.03", 2, 10, 3, "v2.10.3")]
    [InlineData("0.0.0", 0, 0, 0, "v0.0.0")]
    public void VersionNumbers_AreTheDotSeparatedPiecesOfTheVersionText(string text, int major, int minor, int patch, string shown)
    {
        BuildSettings.ResetForTests(text);
        try
        {
            Assert.Equal((major, minor, patch), (BuildSettings.VersionMajor, BuildSettings.VersionMinor, BuildSettings.VersionPatch));
            Assert.Equal(shown, BuildSettings.VersionString);
        }
        finally { BuildSettings.ResetForTests(); }
    }

    /// <summary>
    /// Everything from the plus sign is cut. Null or empty text falls back to the first three parts
    /// of 3.4.5.6.
    /// </summary>
    [Theory]
    [InlineData("1.7.2+4f1c2ab", "1.7.2")]
    [InlineData("1.7.2", "1.7.2")]
    [InlineData(null, "3.4.5")]
    [InlineData("", "3.4.5")]
    public void VersionText_DropsTheSourceRevision_AndFallsBackToTheAssemblyVersion(string? informational, string expected) =>
        Assert.Equal(expected, BuildSettings.VersionFromAssembly(informational, new Version(3, 4, 5, 6)));
}
