using System.Globalization;
using Engine;
using Engine.UI;
using Engine.UI.Controls;
using Framework;
using Tessel.Game.Content;
using Tessel.Game.Localization;
using Tessel.Game.Progress;

namespace Tessel.Game.Screens;

/// <summary>An open level's button: its number, the best points and times of the current profile, and up to three stars.</summary>
public sealed class UIBtnLevel : Behaviour
{
    public Sprite? ImgStarFull;
    public Sprite? ImgStarEmpty;
    public Text? LblScore;
    public Text? LblLevel;
    public Text? LblInvPoints;
    public Text? LblInvTime;
    public Text? LblInvSymptomsFound;
    public Text? LblDiagTime;
    public Text? LblDiagPoints;
    /// <summary>The three star places, left to right.</summary>
    public Image?[] ImgStars = new Image?[3];
    public Button? BtnSelect;
    public Text? LblLevelNumBig;

    /// <summary>Fills the button from the current profile's record of the scenario (a blank one for a level never played).</summary>
    public void SetData(ScenarioData scenario, int levelNum)
    {
        ArgumentNullException.ThrowIfNull(scenario);
        var record = PersistantData.Get().CurrentProfile.GetLevelInfo(scenario);
        var culture = CultureInfo.InvariantCulture;
        Set(LblScore, (record.GetInvestigativeScore() + record.GetDiagnosisScore()).ToString(culture));
        Set(LblLevel, string.Format(culture, "{0} {1}", LocalizationManager.Get().GetString("LEVEL").ToUpperInvariant(), levelNum));
        Set(LblLevelNumBig, levelNum.ToString(culture));
        Set(LblInvTime, TimeSpan.FromSeconds(record.InvTime).Format("mm:ss"));
        Set(LblDiagTime, TimeSpan.FromSeconds(record.DiagTime).Format("mm:ss"));
        Set(LblInvPoints, record.GetInvestigativeScore().ToString(culture));
        Set(LblDiagPoints, record.GetDiagnosisScore().ToString(culture));
        Set(LblInvSymptomsFound, string.Format(culture, "{0}%", (int)(record.InvSymptomDescAbility * 100)));
        SetNumStars(ScoreWeightings.GetStarsFromPercent(record.GetTotalScorePercent()));
    }

    public void SetNumStars(int stars)
    {
        for (int p = 0; p < ImgStars.Length; p++)
            if (ImgStars[p] is { } image) image.Sprite = stars >= p + 1 ? ImgStarFull : ImgStarEmpty;
    }

    static void Set(Text? label, string text) => TextSizeValidator.ValidateTextAndReturn(label, text);
}
