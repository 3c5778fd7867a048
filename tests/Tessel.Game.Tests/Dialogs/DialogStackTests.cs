/*
 * Checks the dialog stack: which dialog is visible, focused and interactable after each push, pop
 * or replacement, and in what order the hooks run. Menu builds a manager over recording dialogs
 * that all write to one call list, so order can be compared across dialogs. The later tests attach
 * animators or frame players, because closing may have to wait for a tween's completion call.
 * Those tests step the host to let time pass, while the plain stack tests assert without stepping.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Platform;
using Engine.UI;
using Framework.UI;
using Tessel.Game.Localization;
using Tessel.Game.Tests.Framework;
using Tessel.Game.Tests.Localization;
using Tessel.Game.Visuals;

namespace Tessel.Game.Tests.Dialogs;

public sealed class DialogStackTests : IDisposable
{
    readonly DataFolder data = new();
    readonly FrameworkHost fw = new();
    readonly List<string> calls = new();

    /// <summary>
    /// Field initialisers run before this body, so the host has already reset the services when the
    /// provider is installed. In the other order the reset would come after the installation.
    /// </summary>
    public DialogStackTests() =>
        new FakeResourceProvider()
            .With(LocalizationManager.BUILT_IN_TABLE, new TextAsset("Localization", "key\teng\tfre\nLEVEL\tLevel\tNiveau\n"))
            .With(LocalizationManager.DEFAULT_LANGUAGE_RESOURCE, new TextAsset("DefaultLanguage", "eng"))
            .Install();

    public void Dispose()
    {
        fw.Dispose();
        data.Dispose();
    }

    /// <summary>Writes each hook into the shared call list, so tests can check the exact order.</summary>
    sealed class RecordingDialog : Dialog
    {
        public List<string> Calls = new();
        /// <summary>
        /// The call is recorded before the base runs, so the list shows the order in which hooks
        /// are entered, even if the base method triggers further hooks.
        /// </summary>
        public override void OnGainFocus() { Calls.Add(Name + ".GainFocus"); base.OnGainFocus(); }
        public override void OnLoseFocus() { Calls.Add(Name + ".LoseFocus"); base.OnLoseFocus(); }
        public override void OnOpen() => Calls.Add(Name + ".Open");
        public override void OnClose() => Calls.Add(Name + ".Close");
    }

    /// <summary>A manager with the named dialogs as children, each with a canvas group, built as a scene recipe builds.</summary>
    (DialogManager Manager, RecordingDialog[] Dialogs) Menu(params string[] names)
    {
        using (World.Build())
        {
            var root = new GameObject("Menu", new RectTransform());
            var dialogs = new RecordingDialog[names.Length];
            for (int i = 0; i < names.Length; i++)
            {
                var go = new GameObject(names[i], new RectTransform());
                go.Transform.SetParent(root.Transform);
                go.AddComponent<CanvasGroup>();
                dialogs[i] = go.AddComponent<RecordingDialog>();
                // Replaces the dialog's own list with the test's shared one; otherwise calls from
                // different dialogs could not be ordered against each other.
                dialogs[i].Calls = calls;
            }
            // The manager is added after the dialogs are attached, since creating it hides the
            // dialogs found below it.
            return (root.AddComponent<DialogManager>(), dialogs);
        }
    }

    static bool Interactable(Dialog d) => d.GetComponent<CanvasGroup>()!.Interactable;

    /// <summary>
    /// The nested dialog sits under a plain object that has no dialog, so the search must go deeper
    /// than direct children. The root carries both a dialog and the manager and must stay active.
    /// </summary>
    [Fact]
    public void CreatingAManager_HidesEveryDialogBelowIt_NestedOnesIncluded_ButNotItself()
    {
        GameObject root, plain, deep;
        using (World.Build())
        {
            root = new GameObject("Menu", new RectTransform());
            root.AddComponent<Dialog>();
            plain = new GameObject("Panel", new RectTransform());
            plain.Transform.SetParent(root.Transform);
            deep = new GameObject("Deep", new RectTransform());
            deep.Transform.SetParent(plain.Transform);
            deep.AddComponent<Dialog>();
            root.AddComponent<DialogManager>();
        }

        Assert.False(deep.ActiveSelf);
        Assert.True(plain.ActiveSelf);
        Assert.True(root.ActiveSelf);
    }

    [Fact]
    public void PushOverA_KeepsAVisibleButInert_AndPopGivesTheFocusBack()
    {
        var (manager, d) = Menu("A", "B");
        var (a, b) = (d[0], d[1]);

        manager.PushDialog(a);
        manager.PushDialog(b);

        Assert.Same(b, manager.CurrentDialog);
        Assert.Equal(2, manager.NumOpenDialogs);
        Assert.True(a.GameObject.ActiveSelf);
        Assert.False(a.HasFocus);
        Assert.False(Interactable(a));
        Assert.True(b.HasFocus);
        Assert.True(Interactable(b));

        manager.PopDialog();

        Assert.False(b.GameObject.ActiveSelf);
        Assert.False(b.HasFocus);
        Assert.True(a.HasFocus);
        Assert.True(Interactable(a));
        Assert.Same(a, manager.CurrentDialog);
        // A loses focus before B opens, and B is closed before A gets the focus back. A is not
        // opened a second time, because it never left the stack.
        Assert.Equal(["A.Open", "A.GainFocus", "A.LoseFocus", "B.Open", "B.GainFocus", "B.LoseFocus", "B.Close", "A.GainFocus"], calls);
    }

    [Fact]
    public void RegainingTheFocus_RefreshesTheLocalizedLabelsBelow()
    {
        var (manager, d) = Menu("A", "B");
        Text field;
        using (World.Build())
        {
            var go = new GameObject("Title", new RectTransform());
            go.Transform.SetParent(d[0].Transform);
            go.GetComponent<RectTransform>()!.SizeDelta = new Vector2(400, 60);
            field = go.AddComponent<Text>();
            go.AddComponent<LocalizeLabel>().Key = "LEVEL";
        }
        manager.PushDialog(d[0]);
        manager.PushDialog(d[1]);
        // Overwritten after both pushes, so only the pop, which gives the first dialog its focus
        // again, can bring the translated text back.
        field.Value = "stale";

        manager.PopDialog();

        Assert.Equal("Level", field.Value);
        Assert.Contains("Updating of localisation labels in dialog", fw.TextsOn(LogChannel.Info));
    }

    /// <summary>
    /// Popping comes first, while the stack is empty. The second push and the set both name the
    /// dialog already on top, so the count stays 1 and no further hook runs.
    /// </summary>
    [Fact]
    public void PushingTheTopAgainOrPoppingAnEmptyStack_ChangesNothing()
    {
        var (manager, d) = Menu("A");
        manager.PopDialog();
        manager.PushDialog(d[0]);
        manager.PushDialog(d[0]);
        manager.SetDialog(d[0]);

        Assert.Equal(1, manager.NumOpenDialogs);
        Assert.Equal(["A.Open", "A.GainFocus"], calls);
    }

    [Fact]
    public void SetDialog_ClosesTheWholeStackTopFirst_ThenOpensTheNewDialog()
    {
        var (manager, d) = Menu("A", "B", "C");
        manager.PushDialog(d[1]);
        manager.PushDialog(d[2]);
        // Drops the hooks recorded by the two pushes, leaving only what the replacement causes.
        calls.Clear();

        manager.SetDialog(d[0]);

        // Closing goes one dialog at a time from the top, so B briefly regains the focus when C
        // closes, then loses it and closes too. Code in the focus hooks must therefore cope with a
        // dialog that is about to close.
        Assert.Equal(["C.LoseFocus", "C.Close", "B.GainFocus", "B.LoseFocus", "B.Close", "A.Open", "A.GainFocus"], calls);
        Assert.False(d[1].GameObject.ActiveSelf);
        Assert.False(d[2].GameObject.ActiveSelf);
        Assert.Same(d[0], manager.CurrentDialog);
        Assert.Equal(1, manager.NumOpenDialogs);
    }

    [Fact]
    public void CloseAllDialogs_EmptiesTheStack()
    {
        var (manager, d) = Menu("A", "B");
        manager.PushDialog(d[0]);
        manager.PushDialog(d[1]);

        manager.CloseAllDialogs();

        Assert.Null(manager.CurrentDialog);
        Assert.Equal(0, manager.NumOpenDialogs);
        Assert.All(d, x => Assert.False(x.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Ways in which a dialog can lack a playable closing tween: no animation component, a disabled
    /// one, or an enabled one without the needed state or label.
    /// </summary>
    public enum Animation { None, DisabledAnimator, AnimatorWithoutTheState, DisabledPlayer, PlayerWithoutTheLabel }

    [Theory]
    [InlineData(Animation.None)]
    [InlineData(Animation.DisabledAnimator)]
    [InlineData(Animation.AnimatorWithoutTheState)]
    [InlineData(Animation.DisabledPlayer)]
    [InlineData(Animation.PlayerWithoutTheLabel)]
    public void ADialogWithNoTweenToPlay_OpensAndClosesAtOnce(Animation animation)
    {
        var (manager, d) = Menu("A");
        var go = d[0].GameObject;
        // None matches no case, so that dialog keeps no animation component at all.
        switch (animation)
        {
            case Animation.DisabledAnimator:
                go.AddComponent<Animator>().AddState("TweenOut", ClipWithEndEvent("TweenOutComplete"));
                go.GetComponent<Animator>()!.Enabled = false;
                break;
            case Animation.AnimatorWithoutTheState:
                // The clip's end event has the right method name, but its state is called Idle, so
                // it must not count as a closing tween.
                go.AddComponent<Animator>().AddState("Idle", ClipWithEndEvent("TweenOutComplete"));
                break;
            case Animation.DisabledPlayer:
                AddFadePlayer(d[0]).Enabled = false;
                break;
            case Animation.PlayerWithoutTheLabel:
                go.AddComponent<AnimationPlayer2D>().PlayOnLoad = false;
                break;
        }

        manager.PushDialog(d[0]);
        manager.PopDialog();

        // No frame is stepped after the pop, so the dialog must be hidden within the call itself.
        // The single log line shows that completion ran once, not zero or two times.
        Assert.False(go.ActiveSelf);
        Assert.Equal(["A.Open", "A.GainFocus", "A.LoseFocus", "A.Close"], calls);
        Assert.Single(fw.TextsOn(LogChannel.Info), "TweenOutComplete");
    }

    /// <summary>
    /// The event sits at 0.25 seconds, exactly the clip's length, so the named method is called
    /// only when the clip reaches its end.
    /// </summary>
    static AnimationClip ClipWithEndEvent(string method)
    {
        var clip = new AnimationClip("Tween") { Length = 0.25f };
        clip.AddEvent(new AnimationEvent(0.25f, method));
        return clip;
    }

    [Fact]
    public void AnAnimatorTween_HidesTheDialogOnlyWhenItsEndEventCalls()
    {
        var (manager, d) = Menu("A");
        var animator = d[0].GameObject.AddComponent<Animator>();
        animator.AddState("TweenIn", ClipWithEndEvent("TweenInComplete"));
        animator.AddState("TweenOut", ClipWithEndEvent("TweenOutComplete"));
        manager.PushDialog(d[0]);
        // Lets the opening clip finish first, so that the pop starts the closing clip from a
        // settled state.
        fw.Host.Step(20);

        manager.PopDialog();
        fw.Host.Step();
        // One step is too short for the quarter-second clip, so the dialog must still be active
        // here.
        Assert.True(d[0].GameObject.ActiveSelf);

        fw.Host.Step(20);
        Assert.False(d[0].GameObject.ActiveSelf);
        Assert.Single(fw.TextsOn(LogChannel.Info), "TweenOutComplete");
    }

    /// <summary>A fade in over frames 0..8 and out over 10..18 at 32 fps, each ending on a stop key frame bound to the completion.</summary>
    static AnimationPlayer2D AddFadePlayer(Dialog dialog, List<string>? completions = null)
    {
        var player = dialog.GameObject.AddComponent<AnimationPlayer2D>();
        // Loading must not start the player; the dialog starts it by label, and a test can attach
        // it without side effects.
        player.PlayOnLoad = false;
        player.Loop = false;
        var track = new AnimationTrack { Transform = dialog.GetComponent<RectTransform>() };
        var inEnd = new AnimationKeyFrame { FrameIndex = 8, StopOnFrame = true };
        var outEnd = new AnimationKeyFrame { FrameIndex = 18, StopOnFrame = true, Alpha = 0 };
        // The completion is noted before the dialog is told, and the dialog is told even when no
        // list was passed.
        inEnd.OnTrigger.AddListener(() => { completions?.Add("in"); dialog.TweenInComplete(); });
        outEnd.OnTrigger.AddListener(() => { completions?.Add("out"); dialog.TweenOutComplete(); });
        // The opening section ends at frame 8 and the closing label is at 10. The stop at 8 is
        // what keeps playback from running on into the fade out.
        track.KeyFrames.AddRange(
        [
            new AnimationKeyFrame { Label = "TweenIn", FrameIndex = 0, Alpha = 0 },
            inEnd,
            new AnimationKeyFrame { Label = "TweenOut", FrameIndex = 10 },
            outEnd,
        ]);
        player.AnimationTracks.Add(track);
        return player;
    }

    [Fact]
    public void AFrameTween_EndingOnAStopKeyFrame_CompletesExactlyOnceAndStopsThere()
    {
        var (manager, d) = Menu("A");
        var completions = new List<string>();
        var player = AddFadePlayer(d[0], completions);

        manager.PushDialog(d[0]);
        // Far more steps than the fade needs, so a second completion or a player that runs past
        // frame 8 would show up below.
        fw.Host.Step(60);

        Assert.Equal(["in"], completions);
        Assert.False(player.IsPlaying);
        Assert.Equal(8, player.CurrentFrame);
        Assert.True(Interactable(d[0]));

        manager.PopDialog();
        // Three steps into the closing fade the dialog is still visible but already refuses input,
        // before the end key frame has been reached.
        fw.Host.Step(3);
        Assert.True(d[0].GameObject.ActiveSelf);
        Assert.False(Interactable(d[0]));

        fw.Host.Step(60);
        Assert.Equal(["in", "out"], completions);
        Assert.False(d[0].GameObject.ActiveSelf);
        Assert.Single(fw.TextsOn(LogChannel.Info), "TweenOutComplete");
    }

    /// <summary>
    /// No step separates the two pushes, so A's opening fade finishes only after B has taken the
    /// focus. Its completion must not make A interactable again underneath B.
    /// </summary>
    [Fact]
    public void ATweenInEndingAfterTheDialogLostTheFocus_LeavesItInert()
    {
        var (manager, d) = Menu("A", "B");
        AddFadePlayer(d[0]);
        manager.PushDialog(d[0]);
        manager.PushDialog(d[1]);

        fw.Host.Step(60);

        Assert.True(d[0].GameObject.ActiveSelf);
        Assert.False(Interactable(d[0]));
        Assert.True(Interactable(d[1]));
    }
}
