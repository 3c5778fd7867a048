using System.Globalization;
using Engine;
using Engine.UI;
using Tessel.Game.Localization;
using Tessel.Game.Visuals;

namespace Tessel.Game.Screens;

/// <summary>One leaderboard row: a learner's shortened name and score, shown with the row's "TweenIn" sequence.</summary>
public sealed class UILeaderboardSlot : Behaviour
{
    /// <summary>How many characters of a name are shown before the "***".</summary>
    public const int NAME_LENGTH = 6;

    public Text? tbUsername;
    public Text? tbScore;

    public void SetUsername(string name) => TextSizeValidator.ValidateTextAndReturn(tbUsername, CropUserName(name));

    public void SetScore(int score) => TextSizeValidator.ValidateTextAndReturn(tbScore, score.ToString(CultureInfo.InvariantCulture));

    /// <summary>Plays the row's "TweenIn" sequence, when the row has one.</summary>
    public void PlayTweenIn() => GetComponent<AnimationSequencePlayer>()?.Play("TweenIn");

    /// <summary>
    /// The part before the first "@", cut to its first six characters, followed by "***": no full name or e-mail
    /// address of another learner is shown.
    /// </summary>
    /// <remarks>Characters as a reader counts them (a letter with its accents, a pair of surrogates), so a name is never cut inside one.</remarks>
    public static string CropUserName(string? name)
    {
        name ??= "";
        int at = name.IndexOf('@', StringComparison.Ordinal);
        if (at >= 0) name = name[..at];
        var info = new StringInfo(name);
        if (info.LengthInTextElements >= NAME_LENGTH) name = info.SubstringByTextElements(0, NAME_LENGTH);
        return name + "***";
    }
}
