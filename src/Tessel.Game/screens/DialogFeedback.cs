using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Engine.UI.Controls;
using Framework;
using Framework.Analytics;
using Framework.Console;
using Framework.Content;
using Framework.Sound;
using Framework.UI;
using Tessel.Game.Content;
using Tessel.Game.Investigation;
using Tessel.Game.Localization;
using Tessel.Game.Progress;
using Tessel.Game.Tools.Analytics;
using Tessel.Game.Visuals;

namespace Tessel.Game.Screens;

/// <summary>
/// The feedback stage: scores the finished play once, shows the result with its stars, times and six metrics,
/// explains the right cause, saves the record and leads on to the next level, the level list, the menu or a replay.
/// </summary>
/// <remarks>Scoring and saving happen the first time the screen is shown; the metric reveal follows
/// <see cref="TweenGraphDelay"/> seconds later.</remarks>
public sealed partial class DialogFeedback : GameDialog
{
    public const string LEVEL_END_EVENT = "level_end";

    public GameManager? GameManager;
    public GameDialogManager? GameDialogManager;

    public Text? LblDiagScore, LblInvScore, LblDiagTime, LblInvTime, LblSkill, LblScore, LblLevel;
    /// <summary>The new-high-score badge.</summary>
    public GameObject? LblNewHighscore;

    public Sprite? ImgStarFull, ImgStarEmpty;
    public Image[] ImgStars = [];

    public Button? BtnProgress, BtnForceSkip;
    /// <summary>Opens the expert review of this play.</summary>
    public Button? BtnReview;

    public Text? LblInvEfficencyPercent, LblInvIdentityAccPercent, lblInvSymptomDescPercent;
    public Text? LblDiagEfficencyPercent, LblDiagMainCausePercent, lblDiagCauseSympAssocPercent;

    public InvScoreGraph? InvScoreGraph;
    public DiagScoreGraph? DiagScoreGraph;
    public float TweenGraphDelay = 2f;

    public Color TintDefaultBG = Color.White, TintFailBG = Color.White, TintCompleteBG = Color.White;
    public float BGTintLerpDuration = 1f;
    /// <summary>The image tinted by the result; the screen's own image when not set.</summary>
    public Image? Background;
    public CanvasGroup? CompleteRadialBloom;

    public ResourceReference? SuccessSound, FailSound, StarFlyInSound, StarSlamSound;

    /// <summary>The analytics the level end is reported to; the analytics service's client when not set.</summary>
    public IAnalyticsClient? Analytics;

    bool m_bIsBGTintLerping;
    Color m_colorBGTarget;
    Color tintFrom;
    float tintStart, tintSeconds;
    StoredLevelResults? m_levelResultsData;
    bool scored;
    int countsRunning;

    /// <summary>The scored record of this play; null until the screen has been shown.</summary>
    public StoredLevelResults? LevelResults => m_levelResultsData;

    /// <summary>True when the learner's earlier record of this level was already passed (false without one).</summary>
    public bool PassedBefore { get; private set; }

    // Wired on the first showing, so buttons configured after the screen was created are wired too.
    protected override void Start()
    {
        BtnProgress?.OnClick.AddListener(BtnContinue_CLICK);
        BtnForceSkip?.OnClick.AddListener(BtnSkipForce_CLICK);
        BtnReview?.OnClick.AddListener(BtnReview_CLICK);
    }

    protected override void OnDestroy()
    {
        BtnProgress?.OnClick.RemoveListener(BtnContinue_CLICK);
        BtnForceSkip?.OnClick.RemoveListener(BtnSkipForce_CLICK);
        BtnReview?.OnClick.RemoveListener(BtnReview_CLICK);
    }

    protected override bool NeedsFrames => m_bIsBGTintLerping || countsRunning > 0 || saveState == SaveState.Sending;

    public override void OnOpen()
    {
        // The play is over: a radial menu opened or pending from the last touch of the investigation goes with it.
        if (GameManager is not null)
        {
            GameManager.CancelContextMenu();
            if (GameManager.GameContextMenu is { IsOpen: true } menu) menu.Close(true);
        }
        if (!scored) ScoreAndShow();
    }

    protected override void Update()
    {
        if (saveState == SaveState.Sending || saveNoticeDue) ShowSaveNotice();
        if (!m_bIsBGTintLerping) return;
        var image = Background ?? GetComponent<Image>();
        float t = Math.Clamp((Time.TimeSinceStart - tintStart) / MathF.Max(tintSeconds, 0.0001f), 0f, 1f);
        if (image is not null) image.Color = Color.Lerp(tintFrom, m_colorBGTarget, MathExtensions.EaseOutQuad(t, 0f, 1f, 1f));
        if (t >= 1f) m_bIsBGTintLerping = false;
    }

    /// <summary>Scores the play, fills every field, starts the reveal and saves; runs once.</summary>
    void ScoreAndShow()
    {
        scored = true;
        if (GameManager is null) Logger.LogError("GameDialogManager is null!");
        if (GameDialogManager is null) Logger.LogError("GameDialogManager is null!");
        var data = PersistantData.Get();
        var scenario = data.GetCurrentScenario();
        if (scenario is null || data.LevelResults is null)
        {
            Logger.LogError("There is no play to score");
            return;
        }

        data.EndScenario(false);
        var parts = new List<SymptomStatusInfo>();
        if (GameManager is not null)
            foreach (var part in GameManager.PlantParts)
                if (part.SymptomManager is { } tracker) parts.Add(tracker.GenerateSymptomStatusInfo());
        StoredLevelResults record;
        try
        {
            record = StoredLevelResults.ScoreFinishedPlay(data.LevelResults, parts, data.CurrentProfile, out bool passedBefore);
            PassedBefore = passedBefore;
        }
        catch (ArgumentException e)
        {
            Logger.LogError("The play cannot be scored: " + e.Message);
            return;
        }
        m_levelResultsData = record;
        if (BtnProgress is null) Logger.LogWarning("BtnProgress is null! Please set progression button on feedback screen.");
        if (ServicesContainer.HasInstance) CommandConsole.Get().AddScopeBindings(this);

        UICountTo(LblDiagScore, "{0}", 0, record.GetDiagnosisScore());
        UICountTo(LblInvScore, "{0}", 0, record.GetInvestigativeScore());
        TextSizeValidator.ValidateTextAndReturn(LblDiagTime, TimeSpan.FromSeconds(record.DiagTime).Format("mm:ss"));
        TextSizeValidator.ValidateTextAndReturn(LblInvTime, TimeSpan.FromSeconds(record.InvTime).Format("mm:ss"));
        LblNewHighscore?.SetActive(record.IsHighscore);
        SetNumStars(record.Stars);

        var loc = LocalizationManager.Get();
        string level = loc.GetString("LEVEL").ToUpperInvariant();
        string complete = loc.GetString("COMPLETE").ToUpperInvariant();
        string incomplete = loc.GetString("INCOMPLETE").ToUpperInvariant();
        var group = data.GetScenarioGroupForScenario(scenario);
        if (group is null) Logger.LogError("ScenarioGroup is null!");

        // Only a pass reaches the next tier: a failed play leads on only through the skip button, which decides for itself.
        bool passed = record.IsPassed;
        data.ShowSkillUnlocked = false;
        if (passed && !data.IsDemoMode && !data.IsLastLevel(scenario) && !PassedBefore && data.IsLastLevelInScenarioGroup(group, scenario))
            data.ShowSkillUnlocked = true;

        string status = passed ? complete : incomplete;
        int position = (group?.GetScenarioIndex(scenario) ?? 0) + 1;
        TextSizeValidator.ValidateTextAndReturn(LblLevel, string.Format(CultureInfo.InvariantCulture, "{0} {1} - {2}", level, position, status));
        TextSizeValidator.ValidateTextAndReturn(LblSkill, group is null ? "" : loc.GetString(group.Name).ToUpperInvariant());
        BtnProgress?.GameObject.SetActive(passed);
        BtnForceSkip?.GameObject.SetActive(!passed);

        AnalyticsLevelEnd((LblSkill?.Value ?? "").ToLowerInvariant(), scenario.ID, status.ToLowerInvariant());
        RecordLevelFinished(record, scenario);

        if (DiagScoreGraph is not null)
        {
            DiagScoreGraph.CauseAcc = record.DiagCauseAcc;
            DiagScoreGraph.CauseSymptomAssoc = record.DiagSymptomAssocAcc;
            DiagScoreGraph.Efficiency = record.GetDiagnosisTime();
            DiagScoreGraph.UpdateValues();
        }
        if (InvScoreGraph is not null)
        {
            InvScoreGraph.Accuracy = record.InvSymptomIdentAcc;
            InvScoreGraph.DescAbility = record.InvSymptomDescAbility;
            InvScoreGraph.Time = record.GetInvestigationTime();
            InvScoreGraph.UpdateValues();
        }
        ShowExplanation(scenario, record);

        StartRoutine(TweenGraphs(record, TweenGraphDelay));
        SaveLevelResults(record);
    }

    /// <summary>Waits <paramref name="delay"/> seconds, then counts up the six metrics and the total and grows the graphs in.</summary>
    IEnumerator TweenGraphs(StoredLevelResults record, float delay)
    {
        Logger.Log("TweenGraphs()");
        countsRunning++;
        yield return new WaitForSeconds(delay);
        countsRunning--;
        Metric(LblInvEfficencyPercent, record.GetInvestigationTime(), "levelInfo.inv_time: ");
        Metric(LblInvIdentityAccPercent, record.InvSymptomIdentAcc, "levelInfo.inv_symptom_ident_acc: ");
        Metric(lblInvSymptomDescPercent, record.InvSymptomDescAbility, "levelInfo.inv_symptom_desc_abil: ");
        Metric(LblDiagEfficencyPercent, record.GetDiagnosisTime(), "levelInfo.diag_time: ");
        Metric(LblDiagMainCausePercent, record.DiagCauseAcc, "levelInfo.diag_cause_acc: ");
        Metric(lblDiagCauseSympAssocPercent, record.DiagSymptomAssocAcc, "levelInfo.lblDiagCauseSympAssocPercent:  ");
        UICountTo(LblScore, "{0}", 0, record.GetInvestigativeScore() + record.GetDiagnosisScore());
        InvScoreGraph?.TweenIn();
        DiagScoreGraph?.TweenIn();
    }

    void Metric(Text? label, float value, string logLabel)
    {
        Logger.Log(logLabel + value.ToString(CultureInfo.InvariantCulture) + "%");
        UICountTo(label, "{0}%", 0, UITooltipButtonFeedback.Percent(value));
    }

    /// <summary>Counts the text from <paramref name="start"/> to <paramref name="target"/> over one second, in whole numbers.</summary>
    public void UICountTo(Text? text, string format, int start, int target)
    {
        if (text is null) return;
        StartRoutine(CountTo(text, format, start, target, 1f));
    }

    IEnumerator CountTo(Text text, string format, int start, int target, float duration)
    {
        countsRunning++;
        float began = Time.TimeSinceStart;
        duration = GlobalAnimationController.MotionSeconds(duration);
        text.Value = string.Format(CultureInfo.InvariantCulture, format, start);
        float t = 0;
        while (t < 1f)
        {
            yield return null;
            t = MathF.Min((Time.TimeSinceStart - began) / duration, 1f);
            text.Value = string.Format(CultureInfo.InvariantCulture, format, (int)(start + (target - start) * t));
        }
        countsRunning--;
    }

    /// <summary>Stars up to <paramref name="n"/> full and shown; the rest empty and hidden.</summary>
    [Command("Temp set the number of stars")]
    public void SetNumStars(int n)
    {
        for (int i = 0; i < ImgStars.Length; i++)
        {
            var star = ImgStars[i];
            if (star is null) continue;
            bool full = i + 1 <= n;
            star.Sprite = full ? ImgStarFull : ImgStarEmpty;
            star.GameObject.SetActive(full);
        }
    }

    public void PlayStarFlyInSound(int i) => PlayStarSound(i, StarFlyInSound);

    public void PlayStarSlamSound(int i) => PlayStarSound(i, StarSlamSound);

    void PlayStarSound(int i, ResourceReference? sound)
    {
        if (i < 0 || i >= ImgStars.Length || ImgStars[i] is not { GameObject.ActiveInHierarchy: true }) return;
        PlaySound(sound);
    }

    /// <summary>The result's effects: sound, the background tint and the bloom behind the stars.</summary>
    public void ShowFX()
    {
        bool passed = m_levelResultsData?.IsPassed ?? false;
        PlaySound(passed ? SuccessSound : FailSound);
        var image = Background ?? GetComponent<Image>();
        tintFrom = image?.Color ?? TintDefaultBG;
        m_colorBGTarget = passed ? TintCompleteBG : TintFailBG;
        tintStart = Time.TimeSinceStart;
        tintSeconds = GlobalAnimationController.MotionSeconds(BGTintLerpDuration);
        m_bIsBGTintLerping = true;
        if (CompleteRadialBloom is null) return;
        if (passed)
        {
            if (CompleteRadialBloom.GetComponent<AnimationPlayer2D>() is { } bloom && bloom.GetFrameLabels().ContainsKey("OnShow")) bloom.GotoAndPlay("OnShow");
        }
        else CompleteRadialBloom.Alpha = 0;
    }

    static void PlaySound(ResourceReference? sound)
    {
        if (sound is { ReferencePath.Length: > 0 } && ServicesContainer.HasInstance) SoundService.Get().PlaySound(sound);
    }

    static void RecordLevelFinished(StoredLevelResults record, ScenarioData scenario)
    {
        var facts = new Tessel.Scoring.ScenarioFacts(scenario.ID, 0, scenario.Score, scenario.InvestigationTimePar, scenario.DiagnosisTimePar);
        // A record without times leaves the duration to the recorder: the time since the level started.
        var duration = record.EndTime > record.StartTime ? record.EndTime - record.StartTime : TimeSpan.Zero;
        LearningRecorder.Get().LevelFinished(new LearningResult(record.GetTotalScore(), Tessel.Scoring.ScoreRules.MaxPoints(facts), record.IsPassed,
            duration, record.Stars, record.GetInvestigativeScorePercent(), record.GetDiagnosisScorePercent()));
    }

    public void AnalyticsLevelEnd(string difficult, int levelId, string status)
    {
        var client = Analytics ?? (ServicesContainer.HasInstance ? AnalyticsService.Get().Client : null);
        client?.LogEvent(LEVEL_END_EVENT,
            ("is_demo", PersistantData.Get().CurrentProfile.Username.Length == 0 ? 1 : 0),
            ("difficult", difficult),
            (GameManager.LEVEL_PARAMETER, levelId),
            ("status", status));
    }
}
