using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Framework;
using Framework.Console;
using Framework.Tutorial;
using Tessel.Game.Tutorial;
using Framework.UI;
using Tessel.Game.Content;
using Tessel.Game.Investigation;
using Tessel.Game.Localization;
using Tessel.Game.Progress;
using Tessel.Game.Visuals;

namespace Tessel.Game.Screens;

/// <summary>
/// The briefing, the first stage of a level: the season's weather (rain as bars, temperature as a line, the season's
/// progress and weather icons), where in the field the problem shows, the crops grown before, and the predicted
/// yield loss counted up. Its parts are revealed by configured sequences; once the reveal is over (outside the
/// tutorial) the investigation stage opens on the stage bar. A part the scenario has no data for is left out.
/// </summary>
/// <remarks>
/// The temperature line and the season bar are laid out against the rain bars, one week per column, so that every
/// temperature sits over its week's bar and the season's marker under the middle of the last week with data.
/// </remarks>
public sealed class DialogScenario : GameDialog
{
    public GameManager? GameManager;
    public GameDialogManager? GameDialogManager;
    public UIScreenNav? ScreenNav;
    /// <summary>The play whose scenario is shown; the persistent data service when unset.</summary>
    public PersistantData? Session;

    public Image? ImgDistribution;
    public Text? LblPreviousCropHistory, LblCurrentYieldLoss;
    public FillBarGraph? RainGraph;
    public FillLineGraph? TempGraph;
    public GrowthProgressBar? GrowthProgressBar;
    public Image[] WeatherIcons = [];
    public AnimationSequencePlayer? ScenarioGraph, FieldDistribution, PreviousCrop, CurrentYieldLoss;

    /// <summary>Each graph with what belongs to it (caption, scale, and for the rain the season bar), left out whole without its data; optional.</summary>
    public GameObject? TempSection, RainSection;
    /// <summary>The graphs' scale labels at the ends of their value ranges; optional. A range is widened to hold every value.</summary>
    public Text? LblTempMax, LblTempMin, LblRainMax;
    /// <summary>Shown instead of the graphs when the scenario has no weather records; optional.</summary>
    public GameObject? NoWeatherNote;
    /// <summary>Shown instead of the picture when the scenario has none; optional.</summary>
    public GameObject? NoDistributionNote;
    /// <summary>The caption under each weather icon slot, by position; optional.</summary>
    public Text[] WeatherIconCaptions = [];
    /// <summary>The caption of the field picture; optional.</summary>
    public Text? LblDistribution;
    /// <summary>"Week 8 of 12" beside the season bar; optional. Its key is a format of the week and the season's length.</summary>
    public Text? LblSeasonWeek;
    public string SeasonWeekStringID = "BRIEF_SEASON_WEEK";

    bool startedReveal;
    Routine? countRoutine;

    public const string TWEEN_IN = "TweenIn", TWEEN_IN_TUTORIAL = "TweenInTutorial";

    TutorialManager Tutorial => TutorialManager.Get();
    bool tutorialSubscribed;

    /// <summary>Whether the reveal has been started (it is started once per scene).</summary>
    public bool HasStartedReveal => startedReveal;

    protected override void Start()
    {
        Tutorial.OnStateChanged += Tutorial_OnStateChanged;
        tutorialSubscribed = true;

        if (GameManager is null) Logger.LogError("GameManager is null!");
        if (GameDialogManager is null) Logger.LogError("GameDialogManagerr is null!");
        if (ScenarioGraph is null) Logger.LogError("ScenarioGraph AnimationSequencePlayer is null!");
        if (FieldDistribution is null) Logger.LogError("FieldDistribution AnimationSequencePlayer is null!");
        if (CurrentYieldLoss is null) Logger.LogError("CurrentYieldLoss AnimationSequencePlayer is null!");

        GameManager?.HidePlant();
        Fill((Session ?? PersistantData.Get()).GetCurrentScenario());
        StartTweenInAnims();
    }

    protected override void OnDestroy()
    {
        if (tutorialSubscribed && TutorialManager.Find() is { } tutorial) tutorial.OnStateChanged -= Tutorial_OnStateChanged;
        tutorialSubscribed = false;
    }

    // The reveal runs on sequence players and a routine, which ask for their own frames.
    protected override bool NeedsFrames => false;

    /// <summary>Puts the scenario's case into the screen; every part without data is left out.</summary>
    void Fill(ScenarioData? scenario)
    {
        var console = CommandConsole.Get();
        if (scenario is null) Logger.LogError("DialogScenario: there is no current scenario");

        TextSizeValidator.ValidateTextAndReturn(LblPreviousCropHistory, PreviousCropsText(scenario));

        var picture = scenario?.DistributionFieldImg?.GetResource<Sprite>();
        if (ImgDistribution is not null)
        {
            ImgDistribution.Sprite = picture;
            ImgDistribution.GameObject.SetActive(picture is not null);
        }
        NoDistributionNote?.SetActive(picture is null);
        if (picture is null) console.LogError("No distribution field image");
        if (LblDistribution is not null)
            TextSizeValidator.ValidateTextAndReturn(LblDistribution, picture is null ? "" : CaptionOf("FIELD_", scenario!.DistributionFieldImg!.ReferencePath));

        var temperatures = scenario?.TempHistory ?? [];
        var rain = scenario?.RainHistory ?? [];
        int weeks = Math.Max(RainGraph?.ColumnCount ?? 0, Math.Max(temperatures.Length, rain.Length));
        if (RainGraph is not null) RainGraph.ColumnCount = weeks;
        if (TempGraph is not null) TempGraph.ColumnCount = weeks;
        AlignToWeeks(weeks);

        if (temperatures.Length > 0 && TempGraph is not null)
        {
            FitRange(TempGraph, temperatures, 10);
            TextSizeValidator.ValidateTextAndReturn(LblTempMax, Whole(TempGraph.MaxValue) + "°");
            TextSizeValidator.ValidateTextAndReturn(LblTempMin, Whole(TempGraph.MinValue) + "°");
            TempGraph.Values = temperatures;
            TempGraph.RebuildPoints();
        }
        else if (temperatures.Length == 0) console.LogError("No scenario temp data");
        TempGraph?.GameObject.SetActive(temperatures.Length > 0);
        TempSection?.SetActive(temperatures.Length > 0);

        if (rain.Length > 0 && RainGraph is not null)
        {
            FitRange(RainGraph, rain, 50);
            TextSizeValidator.ValidateTextAndReturn(LblRainMax, Whole(RainGraph.MaxValue));
            RainGraph.Values = rain;
            RainGraph.RebuildPoints();
            if (GrowthProgressBar is not null)
            {
                GrowthProgressBar.Value = rain.Length;
                GrowthProgressBar.MaxValue = RainGraph.ColumnCount;
            }
            if (LblSeasonWeek is not null)
                TextSizeValidator.ValidateTextAndReturn(LblSeasonWeek, FormatOrKey(LocalizationManager.Get().GetString(SeasonWeekStringID), rain.Length, RainGraph.ColumnCount));
        }
        else if (rain.Length == 0) console.LogError("No scenario rain data");
        RainGraph?.GameObject.SetActive(rain.Length > 0);
        // Without rain the season's progress is unknown: the bar would only show its configured value.
        GrowthProgressBar?.GameObject.SetActive(rain.Length > 0);
        LblSeasonWeek?.GameObject.SetActive(rain.Length > 0);
        RainSection?.SetActive(rain.Length > 0);

        var icons = scenario?.WeatherIcons ?? [];
        for (int i = 0; i < WeatherIcons.Length; i++)
        {
            var slot = WeatherIcons[i];
            var sprite = i < icons.Length ? icons[i]?.GetResource<Sprite>() : null;
            if (slot is not null)
            {
                slot.GameObject.SetActive(sprite is not null);
                if (sprite is not null)
                {
                    slot.Sprite = sprite;
                    slot.SetNativeSize();
                }
            }
            if (i < WeatherIconCaptions.Length && WeatherIconCaptions[i] is { } caption)
            {
                caption.GameObject.SetActive(sprite is not null);
                TextSizeValidator.ValidateTextAndReturn(caption, sprite is null ? "" : CaptionOf("WEATHER_", icons[i].ReferencePath));
            }
        }
        NoWeatherNote?.SetActive(temperatures.Length == 0 && rain.Length == 0);

        TextSizeValidator.ValidateTextAndReturn(LblCurrentYieldLoss, Percent(0));
        SpeakBriefing(scenario);
    }

    /// <summary>Reads the case aloud in the order the screen reveals it: the weather, the field, the crops before, the yield loss.</summary>
    void SpeakBriefing(ScenarioData? scenario)
    {
        if (scenario is null || !UserPreferences.ReadAloud) return;
        var loc = LocalizationManager.Get();
        var said = new List<string> { loc.GetString("BRIEF_WEATHER") };
        foreach (var caption in WeatherIconCaptions)
            if (caption is not null && caption.GameObject.ActiveSelf && caption.Value.Length > 0) said.Add(caption.Value);
        if (LblDistribution?.Value is { Length: > 0 } field) said.Add(loc.GetString("BRIEF_FIELD") + ": " + field);
        if (LblPreviousCropHistory?.Value is { Length: > 0 } crops) said.Add(loc.GetString("BRIEF_PREVIOUS_CROPS") + ": " + crops);
        said.Add(loc.GetString("BRIEF_YIELD_LOSS") + ": " + Percent(scenario.PredictedYieldLoss));
        LocalizedSpeech.SpeakText(string.Join(".\n", said));
    }

    /// <summary>
    /// Lays the temperature line and the season bar out on the rain graph's week columns: the line's values over the
    /// middle of their bars, and the season bar half a week to the left, so its marker stands under the middle of
    /// the last week with data.
    /// </summary>
    void AlignToWeeks(int weeks)
    {
        if (RainGraph?.Transform is not RectTransform rain || weeks <= 0) return;
        float width = rain.SizeDelta.X, column = width / weeks;
        if (TempGraph?.Transform is RectTransform line)
        {
            TempGraph.CenterPoints = true;
            TempGraph.DynamicColumns = false;
            // A centred line steps the width over one less than the columns; one column short gives a bar's width.
            line.SizeDelta = new Vector2(weeks > 1 ? width - column : width, line.SizeDelta.Y);
            line.AnchoredPosition = new Vector2(rain.AnchoredPosition.X, line.AnchoredPosition.Y);
        }
        if (GrowthProgressBar?.Transform is RectTransform season)
        {
            season.SizeDelta = new Vector2(width, season.SizeDelta.Y);
            season.AnchoredPosition = new Vector2(rain.AnchoredPosition.X - column / 2, season.AnchoredPosition.Y);
        }
    }

    /// <summary>Widens the graph's configured range to whole steps of <paramref name="step"/> that hold every value, so no bar or point leaves the graph.</summary>
    public static void FitRange(FillGraph graph, float[] values, float step)
    {
        foreach (var value in values)
        {
            if (!float.IsFinite(value)) continue;
            if (value > graph.MaxValue) graph.MaxValue = MathF.Ceiling(value / step) * step;
            if (value < graph.MinValue) graph.MinValue = MathF.Floor(value / step) * step;
        }
    }

    static string Whole(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.CurrentCulture);

    /// <summary>The known previous crops, one per line; a value the game has no crop for is left out.</summary>
    public static string PreviousCropsText(ScenarioData? scenario)
    {
        if (scenario is null || scenario.CropHistory.Length == 0) return "";
        var localization = LocalizationManager.Get();
        var lines = new List<string>(scenario.CropHistory.Length);
        foreach (var crop in scenario.CropHistory)
        {
            if (!Enum.IsDefined(crop))
            {
                Logger.LogError("Unknown previous crop: " + (int)crop);
                continue;
            }
            lines.Add(localization.GetString(crop.ToString()));
        }
        return string.Join("\r\n", lines);
    }

    /// <summary>The localized caption of a picture, by the last part of its path ("images/weather/heavy-rain" → "WEATHER_HEAVY_RAIN"); empty when there is none.</summary>
    public static string CaptionOf(string prefix, string path)
    {
        string name = path[(path.LastIndexOf('/') + 1)..];
        string key = prefix + name.Replace('-', '_').ToUpperInvariant();
        var localization = LocalizationManager.Get();
        return localization.HasString(key) ? localization.GetString(key) : "";
    }

    static string Percent(float value) => ((int)value).ToString(CultureInfo.CurrentCulture) + "%";

    static string FormatOrKey(string format, params object[] args)
    {
        try
        {
            return string.Format(CultureInfo.CurrentCulture, format, args);
        }
        catch (FormatException)
        {
            Logger.LogError("Bad placeholders in: " + format);
            return format;
        }
    }

    // ---- reveal -------------------------------------------------------------------------------------------------

    /// <summary>Starts the opening reveal: the weather first; its sequence calls the other steps as it runs.</summary>
    public void StartTweenInAnims()
    {
        if (Tutorial.IsState(TutorialState.STATE_MAIN_INTRO)) return;
        if (ScenarioGraph is null) return;
        startedReveal = true;
        ScenarioGraph.GameObject.SetActive(true);
        ScenarioGraph.Play(Tutorial.IsActive ? TWEEN_IN_TUTORIAL : TWEEN_IN);
    }

    public void TweenInFieldDistribution()
    {
        if (Tutorial.IsState(TutorialState.STATE_LEARN_SCENARIO) || Tutorial.IsState(TutorialState.STATE_SCENARIO_WEATHER_DATA)) return;
        Reveal(FieldDistribution);
    }

    public void TweenInPreviousCrop()
    {
        if (Tutorial.IsState(TutorialState.STATE_SCENARIO_CURRENT_YIELD_LOSS)) return;
        Reveal(PreviousCrop);
    }

    public void TweenInCurrentYieldLoss()
    {
        if (Tutorial.IsState(TutorialState.STATE_SCENARIO_CURRENT_YIELD_LOSS)) return;
        Reveal(CurrentYieldLoss);
        StartYieldLossCountTo();
    }

    static void Reveal(AnimationSequencePlayer? section)
    {
        if (section is null) return;
        section.GameObject.SetActive(true);
        section.Play(TWEEN_IN);
    }

    /// <summary>The end of the reveal: outside the tutorial, the investigation stage opens.</summary>
    public void OnTweenInAnimsComplete()
    {
        if (Tutorial.IsActive || ScreenNav is null || ScreenNav.IsInvestigateEnabled()) return;
        ScreenNav.SetInvestigateEnabled(true);
    }

    public void StartYieldLossCountTo()
    {
        int target = (Session ?? PersistantData.Get()).GetCurrentScenario()?.PredictedYieldLoss ?? 0;
        UICountTo(LblCurrentYieldLoss, "{0}%", 0, target, 1);
    }

    /// <summary>Counts the text from <paramref name="start"/> to <paramref name="target"/> over one second, whatever <paramref name="duration"/> says.</summary>
    public void UICountTo(Text? text, string format, float start, float target, float duration)
    {
        if (text is null) return;
        StopRoutine(countRoutine);
        countRoutine = StartRoutine(CountTo(text, format, start, target));
    }

    IEnumerator CountTo(Text text, string format, float start, float target)
    {
        float duration = GlobalAnimationController.MotionSeconds(1f);
        float began = Time.TimeSinceStart;
        int shown = (int)start;
        TextSizeValidator.ValidateTextAndReturn(text, string.Format(CultureInfo.CurrentCulture, format, shown));
        float t;
        do
        {
            yield return null;
            t = MathF.Min((Time.TimeSinceStart - began) / duration, 1);
            int value = (int)(start + (target - start) * t);
            if (value != shown)
            {
                shown = value;
                TextSizeValidator.ValidateTextAndReturn(text, string.Format(CultureInfo.CurrentCulture, format, value));
            }
        }
        while (t < 1);
    }

    /// <summary>The tutorial paces the reveal by its steps.</summary>
    void Tutorial_OnStateChanged()
    {
        if (!Tutorial.IsActive || GameManager?.TutorialStates is null) return;
        if (Tutorial.IsState(TutorialState.STATE_SCENARIO_WEATHER_DATA)) GameDialogManager?.StartScenario();
        else if (Tutorial.IsState(TutorialState.STATE_SCENARIO_FIELD_DISTRIBUTION)) TweenInFieldDistribution();
        else if (Tutorial.IsState(TutorialState.STATE_SCENARIO_CURRENT_YIELD_LOSS)) TweenInCurrentYieldLoss();
    }
}
