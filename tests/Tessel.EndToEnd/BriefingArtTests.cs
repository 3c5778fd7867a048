using Engine.Platform;
using Engine.Rendering;
using Tessel.App.Art;
using Tessel.Game.Localization;
using Tessel.TestSupport;

namespace Tessel.EndToEnd;

/// <summary>The briefing's weather icons and field pictures: each is drawn, differs from the others, and has its caption in the table.</summary>
public sealed class BriefingArtTests
{
    // Per test: a host that ran before may have dropped the generated pictures.
    public BriefingArtTests() => BriefingArt.Register();

    public static TheoryData<string> Icons => new(BriefingArt.WeatherPaths);
    public static TheoryData<string> Fields => new(BriefingArt.FieldPaths);

    static Texture2D Load(string path) => Resources.Load<Texture2D>(path) ?? throw new InvalidOperationException(path + " is not registered");

    [Theory]
    [MemberData(nameof(Icons))]
    public void EachWeatherIcon_IsDrawnOnItsSquare_WithSoftEdges(string path)
    {
        var icon = Load(path);
        Assert.Equal((BriefingArt.IconSize, BriefingArt.IconSize), (icon.Width, icon.Height));
        int solid = 0, soft = 0;
        for (int y = 0; y < icon.Height; y++)
            for (int x = 0; x < icon.Width; x++)
            {
                byte a = icon.GetPixel(x, y).A;
                if (a == 255) solid++;
                else if (a > 0) soft++;
            }
        Assert.True(solid > icon.Width * icon.Height / 12, $"{path}: hardly anything is drawn ({solid} pixels)");
        // Anti-aliased shapes leave a rim of part-covered pixels; a hard-edged one would leave none.
        Assert.True(soft > solid / 40, $"{path}: edges are not anti-aliased ({soft} soft pixels)");
    }

    [Theory]
    [MemberData(nameof(Fields))]
    public void EachFieldPicture_IsOpaque_AndShowsHealthyAndAffectedPlants(string path)
    {
        var field = Load(path);
        int green = 0, yellowed = 0, transparent = 0;
        foreach (var p in field.GetPixels())
        {
            if (p.A < 255) transparent++;
            if (p.G > p.R + 30 && p.G > p.B + 30) green++;
            if (p.R > 200 && p.G > 140 && p.B < 110 && p.R - p.G < 80) yellowed++;
        }
        Assert.Equal(0, transparent);
        // Even where the whole field is affected, the pale plants differ from a healthy green.
        if (path != FieldPictures.WholeField) Assert.True(green > 2000, $"{path}: no healthy plants ({green} pixels)");
        Assert.True(yellowed > 1000, $"{path}: no affected plants ({yellowed} pixels)");
    }

    [Fact]
    public void NoTwoPictures_AreTheSame()
    {
        var seen = new Dictionary<string, string>();
        foreach (var path in BriefingArt.WeatherPaths.Concat(BriefingArt.FieldPaths))
        {
            string hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Load(path).Pixels));
            Assert.False(seen.TryGetValue(hash, out var twin), $"{path} is drawn exactly like {twin}");
            seen[hash] = path;
        }
    }

    [Fact]
    public void EveryPicture_HasItsCaptionInTheTable()
    {
        var table = CSVParser.Parse(File.ReadAllText(Repository.Path("content", "Text", "Localization.txt")));
        var keys = table.Rows.Select(r => r[0]).ToHashSet(StringComparer.Ordinal);
        var wanted = BriefingArt.WeatherPaths.Select(p => Key("WEATHER_", p)).Concat(BriefingArt.FieldPaths.Select(p => Key("FIELD_", p)));
        Assert.Empty(wanted.Where(k => !keys.Contains(k)));
    }

    /// <summary>The key the briefing looks the caption up by.</summary>
    static string Key(string prefix, string path) => prefix + path[(path.LastIndexOf('/') + 1)..].Replace('-', '_').ToUpperInvariant();
}
