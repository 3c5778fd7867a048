using Engine.Rendering;
using Tessel.App.Art;
using Tessel.Game.Content;

namespace Tessel.EndToEnd;

/// <summary>The painted symptom decals: each shows something, and fades out before its square's edge so a stamp has no frame.</summary>
public sealed class DecalArtTests
{
    public static TheoryData<string> Images => new(DecalArt.Paths.Concat(CropDecals.Paths));

    [Theory]
    [MemberData(nameof(Images))]
    public void EachDecal_HasABody_AndAnEdgeThatShowsNothing(string path)
    {
        var image = DecalArt.Paths.Contains(path) ? DecalArt.Make(path) : CropDecals.Make(path);
        int w = image.Width, h = image.Height;
        int edge = 0, shown = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var a = image.GetPixel(x, y).A;
                if (x < 2 || y < 2 || x >= w - 2 || y >= h - 2) edge = Math.Max(edge, a);
                if (a > 128) shown++;
            }
        Assert.True(edge <= 8, $"{path}: the square's edge shows (alpha {edge})");
        Assert.True(shown > w * h / 50, $"{path}: hardly anything is drawn ({shown} pixels)");
    }

    [Fact]
    public void EverySymptomGivenADecal_NamesImagesThatExist()
    {
        var paths = DecalArt.Paths.ToHashSet();
        foreach (var (symptom, (top, bottom)) in DecalArt.ForSymptom)
        {
            Assert.Contains(top, paths);
            Assert.Contains(bottom, paths);
        }
        // Symptoms of the whole plant or its inside have none; every other kind of mark does.
        SymptomType[] whole = [SymptomType.Wilted, SymptomType.Yellowed, SymptomType.AbnormalColor, SymptomType.Distorted, SymptomType.LittleLeaf,
            SymptomType.WitchesBroom, SymptomType.Misshapen, SymptomType.ReducedSize, SymptomType.Staining, SymptomType.InsectSeen];
        Assert.Empty(Enum.GetValues<SymptomType>().Except(whole).Except(DecalArt.ForSymptom.Keys));
    }
}
