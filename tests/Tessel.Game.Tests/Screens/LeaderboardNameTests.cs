using Tessel.Game.Screens;

namespace Tessel.Game.Tests.Screens;

public sealed class LeaderboardNameTests
{
    [Theory]
    [InlineData("chen.wei@example.org", "chen.w***")]
    [InlineData("Dee", "Dee***")]
    [InlineData("Élodie", "Élodie***")]
    [InlineData("Wanjiru", "Wanjir***")]
    [InlineData("ab@cdefghij", "ab***")]
    [InlineData("@example.org", "***")]
    [InlineData("", "***")]
    [InlineData(null, "***")]
    [InlineData("a@b@c", "a***")]
    // Written with a combining accent, and with letters outside the basic plane: whole characters are kept.
    [InlineData("Nguye\u0302\u0303n Van", "Nguye\u0302\u0303n***")]
    [InlineData("𠀀𠀁𠀂𠀃𠀄𠀅𠀆", "𠀀𠀁𠀂𠀃𠀄𠀅***")]
    public void CropUserName_KeepsSixCharactersBeforeAnyAt_ThenStars(string? name, string shown) =>
        Assert.Equal(shown, UILeaderboardSlot.CropUserName(name));
}
