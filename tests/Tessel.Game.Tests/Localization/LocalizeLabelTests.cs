/*
 * Covers the user-interface side of localization: labels that show the text of their key, and the
 * checks that a text fits its field. The constructor installs a small English and French table
 * before any label exists, because a label looks up its text as soon as it wakes. Field makes a
 * bare text field of a given size, and Label adds a LocalizeLabel to one. The size tests use a box
 * too small for a long sentence and compare the validator's answer or the field's colour.
 */
using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.UI;
using Tessel.Game.Localization;
using Tessel.Game.Tests.Framework;
using static Tessel.Game.Localization.LocalizationManager;

namespace Tessel.Game.Tests.Localization;

public sealed class LocalizeLabelTests : IDisposable
{
    readonly DataFolder data = new();
    readonly FrameworkHost fw = new();

    public LocalizeLabelTests() =>
        new FakeResourceProvider()
            .With(BUILT_IN_TABLE, new TextAsset("Localization", "key\teng\tfre\nLEVEL\tLevel\tNiveau\nBACK\tBack\tRetour\n"))
            .With(DEFAULT_LANGUAGE_RESOURCE, new TextAsset("DefaultLanguage", "eng"))
            .Install();

    public void Dispose()
    {
        fw.Dispose();
        data.Dispose();
    }

    static Text Field(string name, float width = 400, float height = 60, string text = "")
    {
        var go = new GameObject(name, new RectTransform());
        go.GetComponent<RectTransform>()!.SizeDelta = new Vector2(width, height);
        var field = go.AddComponent<Text>();
        field.FontSize = 24;
        field.Value = text;
        return field;
    }

    /// <summary>
    /// The label wakes when the build scope closes, which happens before the caller receives it, so
    /// the returned label already shows its text.
    /// </summary>
    static LocalizeLabel Label(string key, string name = "label")
    {
        var field = Field(name);
        // Configured inside a build scope, as a scene recipe does, so the key is set before the label wakes.
        using (World.Build())
        {
            var label = field.GameObject.AddComponent<LocalizeLabel>();
            label.Key = key;
            return label;
        }
    }

    [Fact]
    public void Label_ShowsItsKeysText_AsSoonAsItIsCreated_AndFollowsLanguageChanges()
    {
        var level = Label("LEVEL", "level");
        var back = Label("BACK", "back");
        // Switched off before the language changes, to show that an inactive label is updated as
        // well.
        back.GameObject.SetActive(false);
        Assert.Equal("Level", level.GetComponent<Text>()!.Value);

        Get().SetLanguage(LanguageKeys.fre);

        Assert.Equal("Niveau", level.GetComponent<Text>()!.Value);
        Assert.Equal("Retour", back.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Label_WithoutAKey_IsReportedAndShowsUndefined()
    {
        var label = Label("");

        Assert.Equal("[Undefined]", label.GetComponent<Text>()!.Value);
        Assert.Contains("No key specified", fw.TextsOn(LogChannel.Error));
    }

    /// <summary>
    /// An empty text counts as fitting. The long sentence needs far more room than 60 by 30 at font
    /// size 24.
    /// </summary>
    [Theory]
    [InlineData(400, 60, "Level", true)]
    [InlineData(400, 60, "", true)]
    [InlineData(60, 30, "Identification of symptoms on the lower leaves", false)]
    public void Validate_IsTrueOnlyWhenEveryCharacterIsShown(float width, float height, string text, bool fits)
    {
        var field = Field("field", width, height, text);
        // With wrapping and truncation, characters that do not fit are left out instead of running
        // over the edge, which is what the validator has to notice.
        field.HorizontalOverflow = HorizontalWrapMode.Wrap;
        field.VerticalOverflow = VerticalWrapMode.Truncate;

        Assert.Equal(fits, TextSizeValidator.Validate(field));
    }

    [Fact]
    public void ValidateTextAndReturn_PutsTheTextIntoTheFieldAndReturnsIt()
    {
        var field = Field("field");

        Assert.Equal("Retour", TextSizeValidator.ValidateTextAndReturn(field, "Retour"));
        Assert.Equal("Retour", field.Value);
        // A null field is allowed: the text is simply returned.
        Assert.Equal("Niveau", TextSizeValidator.ValidateTextAndReturn(null, "Niveau"));
    }

    [Fact]
    public void ValidateSize_TurnsTheTextRedWhileItDoesNotFit_AndBackWhenItFits()
    {
        var field = Field("field", 60, 30, "Short");
        // A colour of its own, so the last check proves that the field's earlier colour is
        // restored and not some default.
        var blue = new Color(0.2f, 0.3f, 0.9f);
        field.Color = blue;
        field.VerticalOverflow = VerticalWrapMode.Truncate;
        field.GameObject.AddComponent<ValidateSize>();
        fw.Host.Step(2);
        Assert.Equal(blue, field.Color);

        field.Value = "Identification of symptoms on the lower leaves";
        // The new text is judged in a frame, not on assignment, so a step must pass before the
        // colour is read.
        fw.Host.Step();
        Assert.Equal(Color.Red, field.Color);

        field.Value = "Ok";
        fw.Host.Step();
        Assert.Equal(blue, field.Color);
    }
}
