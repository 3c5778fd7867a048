/*
 * Exercises the gesture hint panel on a headless host, with fake resources in place of shipped
 * content. The constructor builds the panel, its labels, the tick and a two-entry catalogue, then
 * steps once; the tests play or stop hints and look at the result after a number of steps.
 * TypedSteps follows the typing frame by frame and is shared by the tests that need the text
 * complete. Static settings that tests change, such as the pause flag, the audio backend and the
 * read-aloud preference, are put back afterwards.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Platform;
using Engine.UI;
using Framework.Content;
using Framework.Tutorial;
using Tessel.Game.Localization;
using Tessel.Game.Tests.Framework;
using Tessel.Game.Tests.Localization;
using Tessel.Game.Tutorial;
using Tessel.Game.Visuals;
using static Framework.Tutorial.E_GESTURE_HINT_TYPES;

namespace Tessel.Game.Tests.Tutorial;

/// <summary>The hint panel: which hint it shows, how its text types itself out, its hand and its tick.</summary>
public sealed class UIGestureHintsTests : IDisposable
{
    /// <summary>
    /// The T_ text holds a tag to test rich-text typing; the P_ text is plain.
    /// </summary>
    const string Table = "key\teng\n" +
        "T_TITLE\tTurn it\n" +
        "T_TEXT\tA <b>bold</b> move\n" +
        "P_TITLE\tPinch\n" +
        "P_TEXT\tSpread two fingers\n";

    /// <summary>
    /// The data folder is created before the host and disposed after it, so the host's whole life
    /// falls within the folder's.
    /// </summary>
    readonly DataFolder data = new();
    readonly FrameworkHost fw = new();
    readonly UIGestureHints hints;
    readonly Text text;
    int handsMade;

    public UIGestureHintsTests()
    {
        new FakeResourceProvider()
            .With(LocalizationManager.DEFAULT_LANGUAGE_RESOURCE, new TextAsset("DefaultLanguage", "eng\n"))
            .With(LocalizationManager.BUILT_IN_TABLE, new TextAsset("Localization", Table))
            .With("sounds/typing", AudioClip.Create("typing", new float[10], 1, 22050))
            .Install();
        var hand = new Template("Hand", () =>
        {
            // Counts each hand built from the template, so tests can tell a new hand from a reused
            // one and see when none was made.
            handsMade++;
            var go = new GameObject("Hand", new RectTransform());
            go.AddComponent<AnimationPlayer2D>();
            return go;
        });
        var root = new GameObject("Hints", new RectTransform());
        var panel = new GameObject("Panel", new RectTransform());
        panel.Transform.SetParent(root.Transform, false);
        var title = new GameObject("Title", new RectTransform()).AddComponent<Text>();
        title.Transform.SetParent(panel.Transform, false);
        text = new GameObject("Text", new RectTransform()).AddComponent<Text>();
        text.Transform.SetParent(panel.Transform, false);
        text.RectTransform.SizeDelta = new Vector2(2000, 200);
        var tick = new GameObject("Tick", new RectTransform());
        // Tick and panel start hidden, so finding either active later is the work of the hints
        // component.
        tick.SetActive(false);
        panel.SetActive(false);
        hints = root.AddComponent<UIGestureHints>();
        hints.HintPanel = panel;
        hints.HintPanelTitle = title;
        hints.HintPanelText = text;
        hints.Tick = tick;
        hints.SoundTyping = new ResourceReference("sounds/typing");
        hints.GestureHintsData = new GestureHintData
        {
            GestureHints =
            [
                new(INV_ROTATE_SAMPLE, "T_TITLE", "T_TEXT", hand, playTick: true, hideOnComplete: true),
                new(INV_ZOOM_INOUT_SAMPLE, "P_TITLE", "P_TEXT", hand, playTick: true, hideOnComplete: false),
            ],
        };
        // The first step comes only after the references are assigned, so whatever the component
        // does on its first frame finds them set.
        fw.Host.Step(1);
    }

    public void Dispose()
    {
        GlobalAnimationController.PauseAllAnimations = false;
        fw.Dispose();
        data.Dispose();
    }

    IEnumerable<string> Logged() => fw.Lines.Select(l => RichText.Strip(l.Text));

    /// <summary>What the text label shows after each typing step, from the first character to the last.</summary>
    List<string> TypedSteps()
    {
        var seen = new List<string>();
        // Stops once the label shows the full typing text; the cap of 400 frames ends the loop if
        // typing never finishes. Only changes are recorded, so a typing step that leaves the label
        // as it was adds no entry.
        for (int i = 0; i < 400 && (seen.Count == 0 || seen[^1] != hints.TypingText); i++)
        {
            fw.Host.Step(1);
            if (text.Value.Length > 0 && (seen.Count == 0 || seen[^1] != text.Value)) seen.Add(text.Value);
        }
        return seen;
    }

    [Fact]
    public void AHint_ShowsItsTitleInUpperCase_TypesItsText_AndKeepsTheRichTextValidAtEveryStep()
    {
        hints.PlayGestureHint("INV_ROTATE_SAMPLE");

        Assert.True(hints.HintPanel!.ActiveSelf);
        Assert.Equal("TURN IT", hints.HintPanelTitle!.Value);
        Assert.Equal("", text.Value);
        // 55 steps stay just under the 60 that make up the one-second delay.
        fw.Host.Step(55);
        // Nothing is typed before the delay of one second.
        Assert.Equal("", text.Value);
        var steps = TypedSteps();

        Assert.Equal("A", steps[0]);
        // The opening tag comes whole with its first letter's step, and the partial word is closed at once.
        Assert.Equal("A <b></b>", steps[2]);
        Assert.Equal("A <b>b</b>", steps[3]);
        Assert.Equal("A <b>bo</b>", steps[4]);
        Assert.Equal("A <b>bold</b>", steps[6]);
        // The closing tag is a typing step too, but the label already showed the word closed, so
        // it adds no entry. The space therefore comes right after index 6.
        Assert.Equal("A <b>bold</b> ", steps[7]);
        Assert.Equal("A <b>bold</b> move", steps[^1]);
    }

    [Theory]
    [InlineData(true, "TURN IT. A bold move")]
    [InlineData(false, "")]
    public void AShownHint_IsReadAloud_OnlyWhenTheLearnerAskedForIt(bool readAloud, string spoken)
    {
        // The global:: prefix is needed because inside Tessel.Game.Tests the bare name Framework
        // binds to Tessel.Game.Tests.Framework. The preference is static, hence the reset in the
        // finally block.
        global::Framework.UserPreferences.ReadAloud = readAloud;
        try
        {
            hints.PlayGestureHint("INV_ROTATE_SAMPLE");
            TypedSteps();
            // Without espeak-ng on the machine nothing can be read: the hint still shows.
            if (readAloud && !global::Framework.Sound.ReadAloud.Get().IsAvailable("eng")) return;
            // The expected speech is the upper-case title, a full stop and the text without its
            // tags.
            Assert.Equal(spoken, global::Framework.Sound.ReadAloud.Get().LastSpoken);
        }
        finally { global::Framework.UserPreferences.ReadAloud = false; }
    }

    [Fact]
    public void TheTypingSound_PlaysOnEveryThirdStep_AndATagCountsAsOne()
    {
        var played = new List<string>();
        var before = AudioOutput.Backend;
        // The backend is shared by the whole process, so the previous one is kept and restored
        // even when the test throws.
        AudioOutput.Backend = new CountingAudio(played);
        try
        {
            hints.PlayGestureHint(INV_ROTATE_SAMPLE);
            fw.Host.Step(60);
            TypedSteps();
        }
        finally { AudioOutput.Backend = before; }

        // "A <b>bold</b> move": A, space, <b>, b, o, l, d, </b>, space, m, o, v, e = 13 steps; sounds on 1, 4, 7, 10, 13.
        Assert.Equal(5, played.Count(p => p == "typing"));
    }

    [Fact]
    public void WhileAnimationsArePaused_TypingHalts_AndResumesAfter()
    {
        hints.PlayGestureHint(INV_ZOOM_INOUT_SAMPLE);
        // Six steps past the one-second delay, so typing has only just begun. Stopping much later
        // could find the text complete, and the halt below would prove nothing.
        fw.Host.Step(66);
        string halted = text.Value;
        Assert.NotEqual("", halted);

        GlobalAnimationController.PauseAllAnimations = true;
        fw.Host.Step(30);
        Assert.Equal(halted, text.Value);
        GlobalAnimationController.PauseAllAnimations = false;
        fw.Host.Step(60);

        Assert.Equal("Spread two fingers", text.Value);
    }

    [Fact]
    public void ASecondHint_WhileShown_ReplacesTextAndHand_WithoutASecondHand()
    {
        hints.PlayGestureHint(INV_ROTATE_SAMPLE);
        // Taken before the second hint replaces it, since PlayingHand then refers to the new hand.
        var first = hints.PlayingHand;
        hints.PlayGestureHint(INV_ZOOM_INOUT_SAMPLE);
        fw.Host.Step(2);

        Assert.Equal("PINCH", hints.HintPanelTitle!.Value);
        // Two hands are made in all, one per hint; what must not happen is that both stay alive
        // under the hints object.
        Assert.Equal(2, handsMade);
        Assert.True(first!.IsDestroyed || !first.ActiveSelf);
        Assert.Single(hints.GameObject.Transform.Children, c => c.Name == "Hand" && c.GameObject is { IsDestroyed: false });
    }

    [Fact]
    public void Stopping_TakesTheHandAway_ThenTicks_OrHidesThePanel_AsTheHintSays()
    {
        hints.PlayGestureHint(INV_ZOOM_INOUT_SAMPLE);
        hints.StopGestureHint();
        fw.Host.Step(2);
        Assert.Null(hints.PlayingHand);
        // This entry has hideOnComplete false, so the panel stays up together with the tick.
        Assert.True(hints.Tick!.ActiveSelf);
        Assert.True(hints.HintPanel!.ActiveSelf);

        hints.PlayGestureHint(INV_ROTATE_SAMPLE);
        hints.StopGestureHint();
        fw.Host.Step(2);
        Assert.Null(hints.PlayingHand);
        // This entry has hideOnComplete true, so the panel goes although playTick is set as well.
        Assert.False(hints.HintPanel.ActiveSelf);
        Assert.Equal(NONE, hints.ShowingType);
    }

    /// <summary>
    /// The text "20" is a case of its own because Enum.Parse accepts numbers, and the panel must
    /// refuse it. FEEDBACK_OUTRO parses as a hint type but has no catalogue entry, so it shows
    /// nothing and logs no parse error.
    /// </summary>
    [Theory]
    [InlineData("INV_NO_SUCH_HINT", true)]
    [InlineData("20", true)]
    [InlineData("FEEDBACK_OUTRO", false)]
    public void ANameThatIsNoHint_OrAHintNotInTheCatalogue_ShowsNothing(string name, bool parseError)
    {
        hints.PlayGestureHint(name);
        // Stopping with no current hint has to be harmless.
        hints.StopGestureHint();

        Assert.False(hints.HintPanel!.ActiveSelf);
        Assert.Null(hints.CurrentHint);
        Assert.Equal(0, handsMade);
        // Contains compares whole lines here, so the logged message must match exactly, and for
        // the last case must be absent.
        Assert.Equal(parseError, Logged().Contains($"Error: Exception: Failed to parse '{name}' to enum type E_GESTURE_HINT_TYPES."));
    }

    [Fact]
    public void TheHand_IsPlacedAtTheStepsReferencePlusItsOffsets_TurnedByItsRotation()
    {
        var reference = new GameObject("Button", new RectTransform());
        reference.Transform.Position = new Vector3(300, 200, 0);
        // The hand takes its place from the current tutorial step, so the step has to be started
        // before the hint is played. Expected position: 300 + 10 = 310 and 200 - 20 = 180.
        TutorialSteps.Start(new TutorialStateData { State = TutorialState.STATE_RESET_CAMERA, ReferenceTransform = reference.Transform, OffsetX = 10, OffsetY = -20, OffsetRotation = 45 });

        hints.PlayGestureHint(INV_ROTATE_SAMPLE);

        var hand = hints.PlayingHand!.Transform;
        Assert.Equal(new Vector3(310, 180, 0), hand.Position);
        Assert.Equal(45, hand.EulerAngles.Z, 2);
    }

    /// <summary>
    /// Records clip names instead of making sound. Play returns the new length of the list, so
    /// voice numbers run 1, 2, 3 and do not repeat.
    /// </summary>
    sealed class CountingAudio(List<string> played) : IAudioBackend
    {
        public bool Available => true;
        public int Play(AudioClip clip, float volume, bool loop) { played.Add(clip.Name); return played.Count; }
        public void Pause(int voice) { }
        public void Resume(int voice) { }
        public void Stop(int voice) { }
        public bool IsPlaying(int voice) => false;
        public void SetVolume(int voice, float volume) { }
        public void SetMasterVolume(float volume) { }
        public void Update() { }
    }
}
