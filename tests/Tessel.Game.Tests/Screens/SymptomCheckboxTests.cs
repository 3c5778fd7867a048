/*
 * Checks that a symptom checkbox, when given a new symptom, drops the picture of the one before.
 * The test builds a catalogue with one illustrated symptom and one without an icon, then passes
 * both through the same box in that order.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Framework.Content;
using Tessel.Game.Content;
using Tessel.Game.Screens;
using Tessel.Game.Tests.Framework;

namespace Tessel.Game.Tests.Screens;

public sealed class SymptomCheckboxTests : IDisposable
{
    readonly FrameworkHost fw = new();

    public void Dispose() => fw.Dispose();

    [Fact]
    public void ABoxReusedForASymptomWithoutAPicture_ShowsNoPicture_NotTheLastOne()
    {
        var cankers = Sprite.Create(new Texture2D(4, 4));
        // The provider has to be installed before the first SetSymptomType, which resolves the
        // icon's path through it.
        new FakeResourceProvider().With("images/symptoms/cankers", cankers).Install();
        var catalogue = new SymptomData
        {
            Symptoms =
            [
                new PlantSymptomInfo { SymptomType = SymptomType.Cankers, Name = "SYMPTOM_CANKERS", Icon = new ResourceReference("images/symptoms/cankers") },
                new PlantSymptomInfo { SymptomType = SymptomType.Chewed, Name = "SYMPTOM_CHEWED" },
            ],
        };
        var box = new GameObject("Box", new RectTransform());
        box.AddComponent<Button>();
        var caption = new GameObject("Caption", new RectTransform());
        caption.Transform.SetParent(box.Transform, false);
        caption.AddComponent<Text>();
        var picture = new GameObject("Icon", new RectTransform());
        picture.Transform.SetParent(box.Transform, false);
        var checkbox = box.AddComponent<SymptomCheckbox>();
        checkbox.SymptomData = catalogue;
        checkbox.SymptomImage = picture.AddComponent<Image>();

        // The illustrated symptom goes first, so there is a picture to be left behind.
        checkbox.SetSymptomType(SymptomType.Cankers);
        Assert.Same(cankers, checkbox.SymptomImage.Sprite);
        Assert.True(checkbox.SymptomImage.Enabled);

        checkbox.SetSymptomType(SymptomType.Chewed);
        // The sprite must be cleared and the image disabled too, since an enabled image without a
        // sprite could still draw as a plain rectangle.
        Assert.Null(checkbox.SymptomImage.Sprite);
        Assert.False(checkbox.SymptomImage.Enabled);
    }
}
