/*
 * Turns the tutorial script into live scene objects: interface parts made in code, and a list of
 * states whose begin and end events carry the script's commands. Build makes the message dialog
 * and the hint card first, because the steps bound afterwards capture both. Each script step is
 * checked, then tied to the object it points at, to the card's place on its screen and to its
 * commands. The card's layout passes from Hints to Steps through the static placement field, and
 * HintPlacement rewrites the very key frames that PanelTweens made. The skip button stands apart
 * and polls the tutorial manager each update.
 */
using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Framework;
using Framework.Tutorial;
using Framework.UI;
using Tessel.App.Art;
using Tessel.App.Prefabs;
using Tessel.Game.Content;
using Tessel.Game.Investigation;
using Tessel.Game.Screens;
using Tessel.Game.Tutorial;
using Tessel.Game.Visuals;
using Curve = Tessel.Game.Visuals.Animation2D.AnimationCurveType;

namespace Tessel.App.Scenes;

/// <summary>
/// The game scene's guided tutorial: the welcome and farewell message, the hint panel with its hands and tick, the
/// skip button, and the steps of content/tutorial bound to the scene's screens.
/// </summary>
/// <remarks>A step that names no real step is left out; one whose screen or hint does not exist moves straight on as it
/// begins, so that content faults never hold the learner in a gated screen. Both are logged.</remarks>
static class GameTutorial
{
    /// <summary>The hint card's place and size on the reference screen: bottom left, clear of the stage buttons.</summary>
    public const float PanelLeft = 36, PanelWidth = 860, PanelHeight = 200, PanelBottom = 36;

    /// <summary>
    /// The dialogs' screens and the manager's part strip must be set before this call. Bind and
    /// Reference read the screens while the steps are being built, and the strip is looked at once,
    /// below. A screen assigned later would be missing from the hand's targets and from the
    /// "reveal" commands.
    /// </summary>
    public static void Build(UiBuilder ui, UiBuilder popups, GameManager manager, GameDialogManager dialogs)
    {
        // Assigned before Steps runs, because Reference searches this dialog for steps whose
        // screen is not one of its four named cases.
        dialogs.DlgTutorial = Message(popups, manager, dialogs);
        var layer = ui.Child("Tutorial").Fill();
        var hints = Hints(layer);
        Skip(layer, dialogs);
        var script = TutorialScript.Load(Resources.ContentRoot);
        foreach (var problem in script.Problems) Logger.LogError("Tutorial content: " + problem);
        // Set after the script is loaded but before any step can begin, so a "hint" command has
        // its catalogue to look in.
        hints.GestureHintsData = Catalogue(script);
        manager.TutorialStates = Steps(ui.GameObject, script, hints, manager, dialogs);

        // The part strip is only for the steps that change part and those after them.
        if (manager.PlantPartsUI is { } strip)
        {
            // A canvas group the strip already has is kept, so it does not end up with two.
            if (strip.GetComponent<CanvasGroup>() is null) strip.GameObject.AddComponent<CanvasGroup>();
            var group = strip.GameObject.AddComponent<TutorialGroup>();
            group.InteractableStates.AddRange([TutorialState.STATE_CHANGE_SAMPLE, TutorialState.STATE_CONTEXT_MENU_SELECT_CUT,
                TutorialState.STATE_TAG_SYMPTOMS_IN_STEM, TutorialState.STATE_GOTO_DIAGNOSIS, TutorialState.STATE_FREE_PLAY]);
        }
    }

    /// <summary>
    /// Rows run down the 620-high panel: hand 28 to 128, title 132 to 202, text 214 to 474, button
    /// 496 to 584, which leaves 36 beneath. Title and text start empty, and the dialog receives
    /// references to both labels so that they can be filled later.
    /// </summary>
    static DialogTutorial Message(UiBuilder popups, GameManager manager, GameDialogManager dialogs)
    {
        const float width = 1100, height = 620;
        var (root, panel) = popups.Modal("DlgTutorial", width, height);
        var dialog = root.Add<DialogTutorial>();
        dialog.GameManager = manager;
        dialog.GameDialogManager = dialogs;
        dialog.ModalDialog = panel.GameObject;
        panel.Image("Hand", Color.White, HandArt.Hand(HandArt.Pose.Point, 160), raycastTarget: false).At(width / 2 - 50, 28, 100, 100);
        dialog.ModalDialogTitle = panel.Label("Title", "", 48, Palette.Text, TextAnchor.MiddleCenter, FontStyle.Bold).At(56, 132, width - 112, 70).Shrinkable().Get<Text>();
        dialog.ModalDialogText = panel.Label("Text", "", 30, Palette.TextMuted, TextAnchor.UpperCenter).At(72, 214, width - 144, 260).Shrinkable().Get<Text>();
        dialog.BtnClose = panel.LocButton("BtnClose", "TUTORIAL_CONTINUE", Palette.Action, Palette.Text, 32).At((width - 360) / 2, height - 124, 360, 88).Get<Button>();
        MenuWidgets.ModalTweens(root, panel);
        return dialog;
    }

    /// <summary>
    /// The order matters here. The card is placed before PanelTweens, which reads its position as
    /// the resting place, and the track that comes back is needed for the placement. The starting
    /// top is 1080 - 36 - 200 = 844, the same as the "investigation" entry in HintPlacement.
    /// </summary>
    static UIGestureHints Hints(UiBuilder layer)
    {
        var hints = layer.Add<UIGestureHints>();
        hints.SoundTyping = new Framework.Content.ResourceReference(TutorialSounds.Typing);
        hints.m_CompleteSoundResourceRef = new Framework.Content.ResourceReference(TutorialSounds.Done);

        // The card never takes the pointer: what the hand points at may lie under it.
        var panel = layer.Child("HintPanel").At(PanelLeft, 1080 - PanelBottom - PanelHeight, PanelWidth, PanelHeight);
        var group = panel.Add<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var card = panel.Panel("Card", Palette.Panel.WithAlpha(0.96f), radius: 22, elevation: 12).Fill();
        card.Image("Accent", Palette.LeafLight, UiSprites.Rounded(4), raycastTarget: false).At(0, 24, 8, PanelHeight - 48);
        hints.HintPanelTitle = card.Label("Title", "", 28, Palette.LeafLight, style: FontStyle.Bold).At(36, 18, PanelWidth - 72, 40).Shrinkable().Get<Text>();
        var text = card.Label("Text", "", 28, Palette.Text, TextAnchor.UpperLeft).At(36, 64, PanelWidth - 72, PanelHeight - 80);
        text.Get<Text>().RaycastTarget = false;
        hints.HintPanelText = text.Get<Text>();
        hints.HintPanel = panel.GameObject;
        var track = PanelTweens(panel, hints);
        panel.GameObject.SetActive(false);
        // The accent is looked up by the name it was given above. If the two names differ, the
        // lookup yields null and building the scene fails here.
        placement = new HintPlacement(panel.Rect, hints.HintPanelTitle.RectTransform, text.Rect, card.GameObject.Transform.Find("Accent")!.GetComponent<RectTransform>()!, track);

        var tick = layer.Image("Tick", Color.White, HandArt.Tick(128), raycastTarget: false).Center(96, 96);
        TickPop(tick);
        tick.GameObject.SetActive(false);
        hints.Tick = tick.GameObject;
        return hints;
    }

    /// <summary>
    /// Set by Hints and read by Steps, so Hints has to run first. Another Build replaces it, while
    /// steps bound earlier keep the card they captured.
    /// </summary>
    static HintPlacement? placement;

    /// <summary>"TweenIn" slides the card up a little as it fades in, "TweenOut" the reverse; their ends tell the hints.</summary>
    static AnimationTrack PanelTweens(UiBuilder panel, UIGestureHints hints)
    {
        // One player holds both movements on a single time line: frames 0 to 10 bring the card in,
        // 11 to 19 take it out. With PlayOnLoad and Loop off, it waits to be started at one of the
        // two labels.
        var player = panel.Add<AnimationPlayer2D>();
        player.PlayOnLoad = false;
        player.Loop = false;
        var home = panel.Rect.AnchoredPosition;
        // Anchored positions grow upwards, so -30 is 30 units below the resting place.
        var low = home + new Vector2(0, -30);
        // The four key frames must stay in this order, as HintPlacement.Place addresses them by
        // index: 0 and 3 are the low position, 1 and 2 the resting one.
        var track = new AnimationTrack { Transform = panel.Rect };
        track.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = 0, Label = UIGestureHints.TWEEN_IN, Position = low, Alpha = 0, Curve = Curve.EaseOutQuad });
        // Stopping here keeps the card on view; without the stop, play would run on into the way
        // out that starts at frame 11.
        var shown = new AnimationKeyFrame { FrameIndex = 10, Position = home, Alpha = 1, StopOnFrame = true };
        shown.OnTrigger.AddListener(hints.OnShowHintComplete);
        track.KeyFrames.Add(shown);
        track.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = 11, Label = UIGestureHints.TWEEN_OUT, Position = home, Alpha = 1, Curve = Curve.EaseOutQuad });
        var hidden = new AnimationKeyFrame { FrameIndex = 19, Position = low, Alpha = 0, StopOnFrame = true };
        hidden.OnTrigger.AddListener(hints.OnHideHintComplete);
        track.KeyFrames.Add(hidden);
        player.AnimationTracks.Add(track);
        return track;
    }

    /// <summary>The tick pops in with a little overshoot, stays a moment and fades.</summary>
    static void TickPop(UiBuilder tick)
    {
        // Growth takes frames 0 to 9, from 0.3 to full size. The tick then holds until frame 40
        // and fades by frame 52 while swelling to 1.1. The hold is a pair of equal key frames, so
        // moving the one at 40 changes how long the tick stays.
        var player = tick.Add<AnimationPlayer2D>();
        player.PlayOnLoad = false;
        player.Loop = false;
        var track = new AnimationTrack { Transform = tick.Rect };
        track.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = 0, Scale = new Vector2(0.3f), Alpha = 0, Curve = Curve.EaseOutElastic });
        track.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = 9, Scale = Vector2.One, Alpha = 1, Curve = Curve.Linear });
        track.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = 40, Scale = Vector2.One, Alpha = 1, Curve = Curve.EaseOutQuad });
        track.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = 52, Scale = new Vector2(1.1f), Alpha = 0, StopOnFrame = true });
        player.AnimationTracks.Add(track);
    }

    /// <summary>A small button at the top right, there only while the tutorial runs.</summary>
    static void Skip(UiBuilder layer, GameDialogManager dialogs)
    {
        // The left edge is 1920 - 36 - 300 = 1584, which leaves the same 36 margin on the right as
        // the hint card has on the left.
        var button = layer.LocButton("BtnSkipTutorial", "TUTORIAL_SKIP", MenuWidgets.Secondary, Palette.Text, 26, dialogs.Btn_SkipTutorial)
            .At(1920 - 36 - 300, 30, 300, 72);
        button.Add<ShowWhileTutorial>();
    }

    /// <summary>
    /// Turns script hints into the data the hint panel plays from. An unknown type drops the hint
    /// altogether, whereas an unknown hand costs it just the hand, so its title and text still
    /// reach the learner.
    /// </summary>
    static GestureHintData Catalogue(TutorialScript script)
    {
        var hints = new List<GestureHintData.GestureHint>();
        foreach (var hint in script.Hints)
        {
            if (!Enum.TryParse<E_GESTURE_HINT_TYPES>(hint.Type, out var type))
            {
                Logger.LogError("Tutorial content: " + TutorialScript.HintsFile + ":" + hint.Line + ": '" + hint.Type + "' is not a hint type; it is left out");
                continue;
            }
            Template? hand = null;
            // An empty name means that no hand is wanted and passes without a log entry. The
            // template is looked up inside the condition, so the error appears for a name that was
            // given but not found.
            if (hint.Hand.Length > 0 && (hand = Templates.Find(hint.Hand)) is null)
                Logger.LogError("Tutorial content: " + TutorialScript.HintsFile + ":" + hint.Line + ": no hand template '" + hint.Hand + "'; the hint shows none");
            hints.Add(new GestureHintData.GestureHint(type, hint.Title, hint.Text, hand, hint.PlayTick, hint.HideOnComplete));
        }
        return new GestureHintData { GestureHints = [.. hints] };
    }

    /// <summary>
    /// Makes one state for each script step whose name is valid, in script order. Commands and
    /// targets are resolved now rather than when the step begins, so most content errors show up in
    /// the log as the scene is built.
    /// </summary>
    static TutorialStateList Steps(GameObject ui, TutorialScript script, UIGestureHints hints, GameManager manager, GameDialogManager dialogs)
    {
        var list = new GameObject("TutorialStates").AddComponent<TutorialStateList>();
        list.StartStateIndex = script.StartStateIndex;
        list.Orientation = script.Orientation;
        list.ZoomTarget = script.ZoomTarget;
        list.PanTarget = script.PanTarget;
        foreach (var step in script.Steps)
        {
            // Enum.TryParse also accepts numbers, so "3" would pass as a state. The digit test
            // turns such names away. An empty name already fails the parse.
            if (!Enum.TryParse<TutorialState>(step.State, out var state) || char.IsAsciiDigit(step.State.FirstOrDefault()))
            {
                Logger.LogError("Tutorial content: " + TutorialScript.StepsFile + ":" + step.Line + ": '" + step.State + "' is not a tutorial step; it is left out");
                continue;
            }
            var data = new TutorialStateData { State = state, Duration = step.Duration, OffsetX = step.OffsetX, OffsetY = step.OffsetY, OffsetRotation = step.OffsetRotation };
            string? fault = Fault(step, script);
            // A faulty step keeps its place in the list but gets no target, card placement or
            // commands; its one listener logs the fault and moves on.
            if (fault is not null)
            {
                // Moving on is better than a learner held in a screen that waits for a step nobody explains.
                data.OnStateBegin.AddListener(() =>
                {
                    Logger.LogError("Tutorial content: " + TutorialScript.StepsFile + ":" + step.Line + ": " + fault + "; the step is passed over");
                    // The state is checked again so that the tutorial moves on from this step
                    // alone, and not from another one it may have reached meanwhile.
                    if (TutorialManager.Get().IsState(state)) TutorialManager.Get().GotoNextState();
                });
                list.TutorialStates.Add(data);
                continue;
            }
            data.ReferenceTransform = Reference(ui, dialogs, step);
            // Added ahead of the step's own commands, so that listeners run in order move the card
            // before a "hint" command shows it.
            if (placement is { } place) data.OnStateBegin.AddListener(() => place.Place(step.Screen));
            // Bind returns null for a command it does not know. That command is dropped and the
            // rest of the step still works.
            foreach (var command in step.Begin) if (Bind(command, hints, dialogs) is { } action) data.OnStateBegin.AddListener(action);
            foreach (var command in step.End) if (Bind(command, hints, dialogs) is { } action) data.OnStateEnd.AddListener(action);
            // Lets a step end when the learner picks a particular tool. The subscription is not
            // removed when the step ends, so the handler tests both the tool and the current
            // state: the same tool chosen during another step changes nothing.
            if (step.AdvanceOn.Length > 0 && Enum.TryParse<HotSpotActionType>(step.AdvanceOn, out var tool))
                manager.ActionChosen += chosen =>
                {
                    if (chosen == tool && TutorialManager.Get().IsState(state)) TutorialManager.Get().GotoNextState();
                };
            list.TutorialStates.Add(data);
        }
        return list;
    }

    /// <summary>Why the step cannot be shown as written, or null.</summary>
    static string? Fault(TutorialStepInfo step, TutorialScript script)
    {
        // The screen is checked first, then the commands of both lists, and the first fault found
        // is the one reported.
        if (!TutorialScript.Screens.Contains(step.Screen)) return "no screen is named '" + step.Screen + "'";
        foreach (var command in step.Begin.Concat(step.End))
        {
            var (verb, argument) = TutorialScript.Command(command);
            // A hint needs an entry in the script and a name that is a real hint type. The second
            // test matters because Catalogue leaves out entries whose type does not parse, so the
            // entry alone would not prove that the hint can be played.
            if (verb == "hint" && (script.Hint(argument) is null || !Enum.TryParse<E_GESTURE_HINT_TYPES>(argument, out _)))
                return "no hint '" + argument + "' is in " + TutorialScript.HintsFile;
        }
        return null;
    }

    /// <summary>
    /// Splits the command into verb and argument and returns the action to run later, or null after
    /// logging. "hint" carries its argument into the action, while "message" and the two hide
    /// commands ignore theirs.
    /// </summary>
    static Action? Bind(string command, UIGestureHints hints, GameDialogManager dialogs)
    {
        var (verb, argument) = TutorialScript.Command(command);
        // Null when the briefing screen is missing or of another type. Both "reveal" cases then
        // fall through to the default and are logged as unknown commands.
        var briefing = dialogs.DlgScenario as DialogScenario;
        Action? action = verb switch
        {
            "hint" => () => hints.PlayGestureHint(argument),
            "stopHint" => hints.StopGestureHint,
            "hideHint" => hints.HideHint,
            "message" => dialogs.GotoDlgTutorial,
            "reveal" when argument == "previousCrop" && briefing is not null => briefing.TweenInPreviousCrop,
            "reveal" when argument == "yieldLoss" && briefing is not null => briefing.TweenInCurrentYieldLoss,
            _ => null,
        };
        if (action is null) Logger.LogError("Tutorial content: '" + command + "' is not a command; it is left out");
        return action;
    }

    /// <summary>The object named by the step's "at" ("Parent/Child" narrows the search), looked for on the step's screen first, then anywhere in the game's UI.</summary>
    static Transform? Reference(GameObject ui, GameDialogManager dialogs, TutorialStepInfo step)
    {
        // A step with no "at" has no target by design, so nothing is logged.
        if (step.At.Length == 0) return null;
        GameDialog? screen = step.Screen switch
        {
            "briefing" => dialogs.DlgScenario,
            "investigation" => dialogs.DlgInvestigation,
            "diagnosis" => dialogs.DlgCauseElimination,
            "feedback" => dialogs.DlgFeedback,
            _ => dialogs.DlgTutorial,
        };
        // The step's own screen comes first because the same object name may occur on several
        // screens. A missing screen gives null, and the search goes on through the whole
        // interface.
        var found = Find(screen?.Transform, step.At) ?? Find(ui.Transform, step.At);
        if (found is null) Logger.LogError("Tutorial content: " + TutorialScript.StepsFile + ":" + step.Line + ": no object '" + step.At + "' on the " + step.Screen + " screen; the hand is shown where the panel puts it");
        return found;
    }

    /// <summary>
    /// Follows the path one name at a time, and each match becomes the root for the next. For
    /// "Card/Title" it finds Card, then a Title at some depth below it. It does not go back to try
    /// a second Card if the first has no Title.
    /// </summary>
    static Transform? Find(Transform? root, string path)
    {
        var at = root;
        foreach (var name in path.Split('/'))
        {
            if (at is null) return null;
            // The current object may itself bear the name, so a path can start with the screen's
            // own root.
            at = at.Name == name ? at : Framework.TransformExtensions.FindRecursive(at, name);
        }
        return at;
    }
}

/// <summary>Shows its object only while the tutorial runs (the tutorial's end raises no notice, so it looks each frame).</summary>
sealed class ShowWhileTutorial : Behaviour
{
    CanvasGroup? group;

    protected override void Awake() => group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    protected override bool NeedsFrames => false;

    /// <summary>
    /// Hides through the canvas group and leaves the object active, so this check can go on running
    /// and bring the button back. A missing manager counts as a tutorial that is not running.
    /// </summary>
    protected override void Update()
    {
        bool on = TutorialManager.Find() is { IsActive: true };
        group!.Alpha = on ? 1 : 0;
        group.Interactable = group.BlocksRaycasts = on;
    }
}

/// <summary>
/// Where the hint card sits on each screen, in reference units: clear of what that screen's steps point at. The
/// investigation's bottom left, the briefing's strip under its cards, the board's heading, the feedback's top left.
/// </summary>
sealed class HintPlacement(RectTransform panel, RectTransform title, RectTransform text, RectTransform accent, AnimationTrack tween)
{
    /// <summary>
    /// Top is measured down from the screen's upper edge, and Place negates it. As an example, the
    /// briefing's card runs from 926 to 1066 on a screen 1080 high.
    /// </summary>
    static readonly Dictionary<string, (float Left, float Top, float Width, float Height)> places = new()
    {
        ["investigation"] = (36, 844, 860, 200),
        ["briefing"] = (36, 926, 1480, 140),
        ["diagnosis"] = (36, 146, 1300, 124),
        ["feedback"] = (36, 24, 470, 330),
    };

    /// <summary>
    /// Resizes the card and its contents, then moves the animation with it. A screen without an
    /// entry leaves the card where the last step put it.
    /// </summary>
    public void Place(string screen)
    {
        if (!places.TryGetValue(screen, out var at)) return;
        panel.SizeDelta = new Vector2(at.Width, at.Height);
        var home = new Vector2(at.Left, -at.Top);
        panel.AnchoredPosition = home;
        title.SizeDelta = new Vector2(at.Width - 72, 40);
        // The text starts 58 down and is 72 shorter than the card, which leaves 14 below it: at
        // height 124 it ends at 110. The side margins are 36 each.
        text.SizeDelta = new Vector2(at.Width - 72, at.Height - 72);
        text.AnchoredPosition = new Vector2(36, -58);
        accent.SizeDelta = new Vector2(8, at.Height - 48);
        var low = home + new Vector2(0, -30);
        // The tween sets the card's position itself, so without these four lines the next showing
        // would carry the card back to the previous screen's place.
        tween.KeyFrames[0].Position = low;
        tween.KeyFrames[1].Position = home;
        tween.KeyFrames[2].Position = home;
        tween.KeyFrames[3].Position = low;
    }
}
