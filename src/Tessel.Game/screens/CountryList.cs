namespace Tessel.Game.Screens;

/// <summary>The countries offered at registration; the service keeps the same list.</summary>
public static class CountryList
{
    public static readonly IReadOnlyList<string> Items =
        ["Vietnam", "Cambodia", "Thailand", "Myanmar", "Sri Lanka", "Kenya", "Rwanda", "Jamaica", "Other"];
}
