/*
 * Checks the stage bar by building a small hierarchy of stage buttons, bars and a Next/Back holder
 * in code, then calling the bar's enable and show methods and reading back what is visible. Build
 * wires the objects and returns the parts as a Bar; Look and Label turn a stage button into values
 * that can be compared. Enabling a stage and showing it are separate steps, and a stage that was
 * not enabled stays hidden behind the current one.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tessel.Game.Screens;
using Tessel.Game.Tests.Framework;
using Tessel.Game.Tests.Localization;
using static Tessel.Game.Screens.UIScreenNav.STAGE_STATES;

namespace Tessel.Game.Tests.Screens;

/// <summary>The stage bar's looks: each stage button's icons and label, the bar widths and the Next and Back buttons per stage.</summary>
public sealed class UIScreenNavTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has its own folder and
    /// host; Dispose releases them in the reverse of their creation order.
    /// </summary>
    readonly DataFolder data = new();
    readonly FrameworkHost fw = new();

    public void Dispose()
    {
        fw.Dispose();
        data.Dispose();
    }

    static readonly string[] Icons = ["DisabledIcon", "EnabledIcon", "SelectedIcon", "CompleteIcon"];
    static readonly Vector2 BackHome = new(20, 40);

    static RectTransform Rect(string name, Transform? parent, float width = 100)
    {
        var rect = new RectTransform();
        var go = new GameObject(name, rect);
        if (parent is not null) go.Transform.SetParent(parent, false);
        // With both anchors on one point the width is SizeDelta alone, whatever the parent's size,
        // so the tests can compare bar widths as plain numbers.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, 10);
        return rect;
    }

    sealed record Bar(UIScreenNav Nav, RectTransform Allowed, RectTransform Selection, GameObject Next, RectTransform Back);

    static Bar Build()
    {
        var root = Rect("ScreenNav", null, 2000);
        var nav = root.GameObject.AddComponent<UIScreenNav>();
        GameObject Stage(string name)
        {
            var stage = Rect(name, root);
            foreach (var icon in Icons) Rect(icon, stage);
            Rect("lblButton", stage).GameObject.AddComponent<Text>();
            return stage.GameObject;
        }
        nav.ScenarioStage = Stage("Scenario");
        nav.InvestigateStage = Stage("Investigate");
        nav.DiagnoseStage = Stage("Diagnose");
        var allowed = Rect("Allowed", root, 0);
        var selection = Rect("Selection", root, 0);
        nav.BarAllowedPath = allowed.GameObject;
        nav.BarSelection = selection.GameObject;
        // The bar is handed only this holder, never Next and Back themselves, so both must be its
        // children.
        var holder = Rect("Holder", root, 700);
        var next = Rect("GUIButtonStage_Next", holder);
        var back = Rect("GUIButtonStage_Back", holder);
        // A place other than the origin, so that a bar that reset Back to zero would be caught.
        back.AnchoredPosition = BackHome;
        nav.UIScreenNavAddictional = holder.GameObject;
        nav.Session = Tessel.Game.Progress.PersistantData.Get();
        return new Bar(nav, allowed, selection, next.GameObject, back);
    }

    static UIScreenNav.STAGE_STATES Look(GameObject stage)
    {
        var shown = Icons.Where(i => stage.Transform.Find(i)!.GameObject.ActiveSelf).ToList();
        // Exactly one icon may be active; two at once or none fails here, before any look is
        // compared. The last case below can therefore only be CompleteIcon.
        Assert.Single(shown);
        return shown[0] switch
        {
            "DisabledIcon" => SS_DISABLED,
            "EnabledIcon" => SS_ENABLED,
            "SelectedIcon" => SS_SELECTED,
            _ => SS_COMPLETE,
        };
    }

    static Color Label(GameObject stage) => stage.Transform.Find("lblButton")!.GameObject.GetComponent<Text>()!.Color;

    /// <summary>
    /// In the third row, for example, the investigation is enabled and then shown: the briefing
    /// turns complete, the investigation selected, the diagnosis stays disabled, both bars are 532
    /// wide, and Back appears beside Next.
    /// </summary>
    public static TheoryData<string, string, UIScreenNav.STAGE_STATES[], float, float, bool, bool, float> Stages => new()
    {
        // steps before, the stage shown: looks of the three buttons, selection and allowed widths, Next, Back, Back's height
        { "", "scenario", [SS_SELECTED, SS_DISABLED, SS_DISABLED], 60, 0, true, false, 40 },
        { "investigate", "scenario", [SS_SELECTED, SS_ENABLED, SS_DISABLED], 60, 532, true, false, 40 },
        { "investigate", "investigate", [SS_COMPLETE, SS_SELECTED, SS_DISABLED], 532, 532, true, true, 40 },
        { "investigate diagnose", "investigate", [SS_COMPLETE, SS_SELECTED, SS_ENABLED], 532, 1064, true, true, 40 },
        { "investigate diagnose", "diagnose", [SS_COMPLETE, SS_COMPLETE, SS_SELECTED], 1064, 1064, false, true, UIScreenNav.DIAGNOSE_BACK_Y },
        { "investigate diagnose diagnose", "scenario", [SS_SELECTED, SS_ENABLED, SS_ENABLED], 60, 1064, true, false, 40 },
        // A stage not yet enabled cannot be shown: the bar stays as the briefing left it.
        { "", "investigate", [SS_SELECTED, SS_DISABLED, SS_DISABLED], 60, 0, true, false, 40 },
        { "investigate", "diagnose", [SS_SELECTED, SS_ENABLED, SS_DISABLED], 60, 532, true, false, 40 },
    };

    /// <summary>
    /// Starts at the briefing, plays the steps before, shows the stage asked for and compares the
    /// whole bar. The show methods report nothing here, so a refused stage is recognised by the bar
    /// keeping its earlier state.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stages))]
    public void EachStage_ShowsItsLooks_BarWidths_AndNextAndBack(string before, string shown, UIScreenNav.STAGE_STATES[] looks,
        float selection, float allowed, bool next, bool back, float backY)
    {
        var bar = Build();
        bar.Nav.SetScenarioActive();
        // The first mention of a stage enables it without a pulse; a second "diagnose" falls to
        // the last branch and shows the diagnosis. "investigate diagnose diagnose" thus enables
        // both and visits the diagnosis before the stage under test. Only "diagnose" may be
        // repeated in a row of data, because that branch ignores the word.
        foreach (var step in before.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "investigate" && !bar.Nav.IsInvestigateEnabled()) bar.Nav.SetInvestigateEnabled(false);
            else if (step == "diagnose" && !bar.Nav.IsDiagnoseEnabled()) bar.Nav.SetDiagnoseEnabled(false);
            else bar.Nav.SetDiagnoseActive();
        }
        if (shown == "scenario") bar.Nav.SetScenarioActive();
        else if (shown == "investigate") bar.Nav.SetInvestigateActive();
        else bar.Nav.SetDiagnoseActive();

        Assert.Equal(looks, new[] { Look(bar.Nav.ScenarioStage!), Look(bar.Nav.InvestigateStage!), Look(bar.Nav.DiagnoseStage!) });
        Assert.Equal(selection, bar.Selection.Rect.Width);
        Assert.Equal(allowed, bar.Allowed.Rect.Width);
        Assert.Equal(next, bar.Next.ActiveSelf);
        Assert.Equal(back, bar.Back.GameObject.ActiveSelf);
        // Only the height may change with the stage; the horizontal place stays at BackHome.X.
        Assert.Equal(new Vector2(BackHome.X, backY), bar.Back.AnchoredPosition);
        foreach (var (stage, look) in new[] { bar.Nav.ScenarioStage!, bar.Nav.InvestigateStage!, bar.Nav.DiagnoseStage! }.Zip(looks))
            Assert.Equal(look == SS_SELECTED ? Color.White : Color.FromBytes(146, 146, 146), Label(stage));
    }

    /// <summary>
    /// Leaves out the opening SetScenarioActive call, so Back's own place has to be known without
    /// it. A bar that noted the place only on showing the briefing would move Back elsewhere here.
    /// </summary>
    [Fact]
    public void ABarThatNeverShowedTheBriefing_StillKeepsBackAtItsOwnPlace()
    {
        var bar = Build();
        bar.Nav.SetInvestigateEnabled(false);
        bar.Nav.SetInvestigateActive();
        Assert.Equal(BackHome, bar.Back.AnchoredPosition);
        Assert.True(bar.Back.GameObject.ActiveSelf);
        bar.Nav.SetScenarioActive();
        Assert.Equal(BackHome, bar.Back.AnchoredPosition);
    }

    /// <summary>
    /// The argument of SetInvestigateEnabled decides whether the pulse is shown, and showing the
    /// stage ends it. The second enabling call works on a stage that is already enabled and still
    /// starts the pulse.
    /// </summary>
    [Fact]
    public void EnablingAStage_PulsesItsButton_OnlyWhenAsked_AndShowsTheNextAndBackHolder()
    {
        var bar = Build();
        var pulse = Rect("Pulse", bar.Nav.InvestigateStage!.Transform).GameObject;
        pulse.SetActive(false);
        bar.Nav.InvestigateEnabledPulseAnim = pulse.AddComponent<Tessel.Game.Visuals.AnimationPlayer2D>();
        // Hidden beforehand, so that finding the holder active later proves that enabling a stage
        // showed it.
        bar.Nav.UIScreenNavAddictional!.SetActive(false);

        bar.Nav.SetInvestigateEnabled(false);
        Assert.False(pulse.ActiveSelf);
        Assert.True(bar.Nav.UIScreenNavAddictional.ActiveSelf);
        bar.Nav.SetInvestigateEnabled(true);
        Assert.True(pulse.ActiveSelf);
        bar.Nav.SetInvestigateActive();
        Assert.False(pulse.ActiveSelf);
    }
}
