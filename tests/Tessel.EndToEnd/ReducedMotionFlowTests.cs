/*
 * Times each motion twice in one world and compares the frame counts. WorldFor brings the game to
 * where the motion can start, Start sets it off and returns a probe for its end, and Frames steps
 * the host until the probe says yes. The motion's name ties these together: one without a case of
 * its own in Start runs as the briefing count. Because the world is reused, Start must leave
 * nothing from the first run that would end the second early.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Framework;
using Tessel.Game.Content;
using Tessel.Game.Screens;

namespace Tessel.EndToEnd;

/// <summary>
/// The motions the game times by hand, each started in the game scene on the headless host and counted in frames
/// until it ends, without and with reduced motion: with it, every one ends in about a quarter of the frames.
/// </summary>
public sealed class ReducedMotionFlowTests
{
    public static TheoryData<string> Motions() => new() { "token", "tray item", "radial menu", "feedback tint", "briefing count" };

    /// <summary>Starts the motion in the world; the answer tells whether it has ended.</summary>
    static Func<bool> Start(BoardWorld world, string motion)
    {
        switch (motion)
        {
            case "token":
            {
                var token = world.Token(PlantIssueCause.Bacteria);
                bool done = false;
                var at = ((RectTransform)token.Transform).AnchoredPosition;
                // The target is relative to where the token stands now, so the second run travels
                // another 120 units instead of none.
                token.TweenTo(new Vector3(at + new Vector2(120, 0), 0), () => done = true);
                return () => done;
            }
            case "tray item":
            {
                var item = world.Tray.SymptomGroups.SelectMany(g => g.Items).First(i => i.GameObject.ActiveInHierarchy);
                item.TweenTo(((RectTransform)item.Transform).AnchoredPosition + new Vector2(0, 80), 0.5f);
                return () => !item.IsTweening;
            }
            case "radial menu":
            {
                var menu = world.Manager.GameContextMenu!;
                // The second run finds the menu left open by the first, so it is closed and given
                // 60 frames before it opens again.
                if (menu.IsOpen)
                {
                    menu.Close(wasCancel: true);
                    world.Host.Step(60);
                }
                var spot = world.Manager.PlantParts[0].SymptomManager!.GetAllHotSpots()[0];
                world.Manager.OpenContextMenu(new Vector2(Screen.Width / 2f, Screen.Height / 2f), spot);
                // All is true for an empty list, so without the count check the motion would seem
                // over before any item exists.
                return () => menu.MenuItems.Count > 0 && menu.MenuItems.All(i => i.IsTweenInComplete);
            }
            case "feedback tint":
            {
                var feedback = (DialogFeedback)world.Dialogs.CurrentStage!;
                // Back to the untinted colour first: the first run left a final tint here, which
                // would end the second run at once.
                feedback.Background!.Color = feedback.TintDefaultBG;
                feedback.ShowFX();
                var image = feedback.Background;
                static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 1e-3f;
                // Either tint counts as the end, so the probe does not depend on whether the
                // diagnosis passed.
                return () => Near(image.Color, feedback.TintCompleteBG) || Near(image.Color, feedback.TintFailBG);
            }
            default:
            {
                var briefing = Component.FindObjectOfType<DialogScenario>(includeInactive: true)!;
                // A new label for each run, so a "100" left by the first cannot end the second.
                var label = new GameObject("Count", new RectTransform()).AddComponent<Text>();
                briefing.UICountTo(label, "{0}", 0, 100, 1);
                return () => label.Value == "100";
            }
        }
    }

    static BoardWorld WorldFor(string motion)
    {
        var world = new BoardWorld(open: motion is "token" or "tray item" or "feedback tint");
        if (motion is "radial menu" or "briefing count")
        {
            // The briefing's own counts are over by then.
            Assert.True(world.Host.StepUntil(world.Dialogs.UIScreenNav!.IsInvestigateEnabled, 900));
            world.Host.Step(60);
        }
        if (motion == "radial menu")
        {
            world.Dialogs.GotoDlgInvestigation();
            world.Host.Step(60);
        }
        if (motion == "feedback tint")
        {
            // Start casts the current stage to the feedback dialog, so a diagnosis is placed and
            // submitted here, with frames after each step for the game to catch up.
            world.Board.PlaceInMajorSlot(PlantIssueCause.Bacteria);
            world.Host.Step(10);
            world.Submit();
            world.Host.Step(120);
        }
        return world;
    }

    static int Frames(BoardWorld world, string motion)
    {
        var done = Start(world, motion);
        // The probe is asked after a step, so the smallest count is 1; the cap of 600 turns a
        // motion that never ends into a failure.
        for (int frames = 1; frames <= 600; frames++)
        {
            world.Host.Step();
            if (done()) return frames;
        }
        throw new Xunit.Sdk.XunitException(motion + " never ended");
    }

    [Theory]
    [MemberData(nameof(Motions))]
    public void EveryMotionTimedByHand_EndsInAboutAQuarter_WithReducedMotion(string motion)
    {
        using var world = WorldFor(motion);
        // The preference is static, so it is switched off even when an assert throws, or later
        // tests would run with reduced motion.
        try
        {
            int normal = Frames(world, motion);
            world.Host.Step(30);
            UserPreferences.ReducedMotion = true;
            int reduced = Frames(world, motion);
            Assert.True(normal >= 6, $"{motion}: {normal} frames is too short to tell");
            // The limit is about a third, looser than the expected quarter, and the 2 absorbs
            // rounding to whole frames: with 30 normal frames, 10 pass (30 <= 32) and 11 fail
            // (33).
            Assert.True(reduced * 3 <= normal + 2, $"{motion}: {reduced} frames with reduced motion against {normal} without");
        }
        finally { UserPreferences.ReducedMotion = false; }
    }
}
