using System.Numerics;
using Engine;
using Engine.UI;
using Tessel.App.Art;
using Tessel.Game.Visuals;
using Curve = Tessel.Game.Visuals.Animation2D.AnimationCurveType;

namespace Tessel.App.Prefabs;

/// <summary>
/// The tutorial's animated hands, one template per gesture: a drag to the right or upwards, a tap, a two-finger
/// drag, a pinch, and a press held before dragging. Each root sits where the gesture is made (the fingertip's
/// touch); its looping player moves the hand and the touch rings in reference-screen units.
/// </summary>
public static class HandPrefabs
{
    public const string Swipe = "Hands/Swipe", SwipeUp = "Hands/SwipeUp", Tap = "Hands/Tap", TwoFingerSwipe = "Hands/TwoFingerSwipe",
        Pinch = "Hands/Pinch", HoldAndDrag = "Hands/HoldAndDrag";

    /// <summary>The hand's size on the 1920 × 1080 reference screen, and the pixels it is drawn at (crisp up to 1.5 × that).</summary>
    public const float HandSize = 170, RingSize = 64;
    const int HandPixels = 256, RingPixels = 96;

    public static void Register()
    {
        Templates.Register(Swipe, () => Drag(Swipe, new Vector2(300, 0), two: false));
        Templates.Register(SwipeUp, () => Drag(SwipeUp, new Vector2(0, 220), two: false));
        Templates.Register(TwoFingerSwipe, () => Drag(TwoFingerSwipe, new Vector2(300, 0), two: true));
        Templates.Register(Tap, BuildTap);
        Templates.Register(Pinch, BuildPinch);
        Templates.Register(HoldAndDrag, BuildHoldAndDrag);
    }

    static (GameObject Root, AnimationPlayer2D Player) Root(string name)
    {
        var root = new GameObject(name, new RectTransform());
        var rect = (RectTransform)root.Transform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = Vector2.Zero;
        var player = root.AddComponent<AnimationPlayer2D>();
        player.PlayOnLoad = false;
        player.Loop = true;
        return (root, player);
    }

    static RectTransform Picture(GameObject parent, string name, Sprite sprite, float size, Vector2 pivot)
    {
        var go = new GameObject(name, new RectTransform());
        go.Transform.SetParent(parent.Transform, false);
        var rect = (RectTransform)go.Transform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = pivot;
        rect.SizeDelta = new Vector2(size, size);
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return rect;
    }

    static RectTransform Ring(GameObject parent, string name) => Picture(parent, name, HandArt.TouchRing(RingPixels), RingSize, new Vector2(0.5f, 0.5f));

    static AnimationTrack Track(RectTransform rect, params (int Frame, Vector2 Position, float Scale, float Alpha, Curve Curve)[] keys)
    {
        var track = new AnimationTrack { Transform = rect };
        foreach (var k in keys)
            track.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = k.Frame, Position = k.Position, Scale = new Vector2(k.Scale), Alpha = k.Alpha, Curve = k.Curve });
        return track;
    }

    const Curve Ease = Curve.EaseOutQuad, InOut = Curve.EaseOutQuad, Linear = Curve.Linear;

    /// <summary>Press, slide by <paramref name="by"/>, lift, come back: one finger, or two side by side.</summary>
    static GameObject Drag(string name, Vector2 by, bool two)
    {
        var (root, player) = Root(name);
        var from = -by / 2;
        var to = by / 2;
        var tips = two ? new[] { new Vector2(-26, 4), new Vector2(30, 0) } : new[] { Vector2.Zero };
        foreach (var (tip, i) in tips.Select((t, i) => (t, i)))
        {
            var ring = Ring(root, "Touch" + (i + 1));
            player.AnimationTracks.Add(Track(ring,
                (0, from + tip, 0.4f, 0, Linear), (12, from + tip, 0.4f, 0, Ease), (16, from + tip, 1f, 0.95f, InOut),
                (44, to + tip, 1f, 0.95f, Ease), (50, to + tip, 1.3f, 0, Linear), (64, to + tip, 1.3f, 0, Linear)));
        }
        var hand = Picture(root, "Hand", HandArt.Hand(two ? HandArt.Pose.TwoFingers : HandArt.Pose.Point, HandPixels), HandSize,
            two ? HandArt.TwoTips : HandArt.Tip);
        var lifted = new Vector2(14, 18);
        player.AnimationTracks.Add(Track(hand,
            (0, from + lifted, 1.06f, 0, Ease), (8, from + lifted, 1.06f, 1, Ease), (14, from, 0.96f, 1, InOut),
            (44, to, 0.96f, 1, Ease), (50, to + lifted, 1.06f, 1, Ease), (58, to + lifted, 1.06f, 0, Linear), (64, from + lifted, 1.06f, 0, Linear)));
        return root;
    }

    /// <summary>Lift, press with a ring spreading from the fingertip, lift again.</summary>
    static GameObject BuildTap()
    {
        var (root, player) = Root(Tap);
        var ring = Ring(root, "Touch1");
        player.AnimationTracks.Add(Track(ring, (0, Vector2.Zero, 0.3f, 0, Linear), (12, Vector2.Zero, 0.3f, 0, Linear), (13, Vector2.Zero, 0.5f, 1, Ease),
            (30, Vector2.Zero, 1.6f, 0, Linear), (48, Vector2.Zero, 1.6f, 0, Linear)));
        var hand = Picture(root, "Hand", HandArt.Hand(HandArt.Pose.Point, HandPixels), HandSize, HandArt.Tip);
        var lifted = new Vector2(16, 26);
        player.AnimationTracks.Add(Track(hand, (0, lifted, 1.06f, 1, InOut), (12, Vector2.Zero, 0.95f, 1, Ease), (16, Vector2.Zero, 0.95f, 1, Ease),
            (28, lifted, 1.06f, 1, InOut), (48, lifted, 1.06f, 1, Linear)));
        return root;
    }

    /// <summary>Thumb and finger close together on the screen, spread apart, and close again; a ring under each tip.</summary>
    static GameObject BuildPinch()
    {
        var (root, player) = Root(Pinch);
        // Where the two tips of the open and the closed pose lie, from the drawing's centre, in reference units.
        float unit = HandSize / 2;
        Vector2 Tip(float x, float y) => new Vector2(x, y) * unit;
        var openIndex = Tip(-0.1f, 0.85f) + new Vector2(0, 0);
        var openThumb = Tip(-0.79f, -0.08f);
        var closedIndex = Tip(-0.24f, 0.52f);
        var closedThumb = Tip(-0.37f, 0.36f);
        foreach (var (name, closed, open) in new[] { ("Touch1", closedIndex, openIndex), ("Touch2", closedThumb, openThumb) })
        {
            var ring = Ring(root, name);
            player.AnimationTracks.Add(Track(ring, (0, closed, 0.8f, 0.9f, InOut), (10, closed, 0.8f, 0.9f, InOut), (30, open, 0.8f, 0.9f, InOut),
                (42, open, 0.8f, 0.9f, InOut), (62, closed, 0.8f, 0.9f, Linear), (72, closed, 0.8f, 0.9f, Linear)));
        }
        var closedHand = Picture(root, "HandClosed", HandArt.Hand(HandArt.Pose.PinchClosed, HandPixels), HandSize, new Vector2(0.5f, 0.5f));
        var openHand = Picture(root, "HandOpen", HandArt.Hand(HandArt.Pose.PinchOpen, HandPixels), HandSize, new Vector2(0.5f, 0.5f));
        player.AnimationTracks.Add(Track(closedHand, (0, Vector2.Zero, 1, 1, InOut), (10, Vector2.Zero, 1, 1, InOut), (22, Vector2.Zero, 1, 0, InOut),
            (50, Vector2.Zero, 1, 0, InOut), (62, Vector2.Zero, 1, 1, Linear), (72, Vector2.Zero, 1, 1, Linear)));
        player.AnimationTracks.Add(Track(openHand, (0, Vector2.Zero, 1, 0, InOut), (18, Vector2.Zero, 1, 0, InOut), (30, Vector2.Zero, 1, 1, InOut),
            (42, Vector2.Zero, 1, 1, InOut), (54, Vector2.Zero, 1, 0, Linear), (72, Vector2.Zero, 1, 0, Linear)));
        return root;
    }

    /// <summary>Press and hold while a ring closes in on the fingertip, then drag to the right (turn the root to aim it) and let go.</summary>
    static GameObject BuildHoldAndDrag()
    {
        var (root, player) = Root(HoldAndDrag);
        var to = new Vector2(320, 0);
        var ring = Ring(root, "Touch1");
        player.AnimationTracks.Add(Track(ring, (0, Vector2.Zero, 1.8f, 0, Linear), (8, Vector2.Zero, 1.8f, 0, Ease), (10, Vector2.Zero, 1.8f, 0.6f, Ease),
            (26, Vector2.Zero, 1f, 1, InOut), (56, to, 1f, 1, Ease), (62, to, 1.3f, 0, Linear), (80, to, 1.3f, 0, Linear)));
        var hand = Picture(root, "Hand", HandArt.Hand(HandArt.Pose.Point, HandPixels), HandSize, HandArt.Tip);
        var lifted = new Vector2(14, 18);
        player.AnimationTracks.Add(Track(hand, (0, lifted, 1.06f, 0, Ease), (6, lifted, 1.06f, 1, Ease), (10, Vector2.Zero, 0.96f, 1, Ease),
            (26, Vector2.Zero, 0.96f, 1, InOut), (56, to, 0.96f, 1, Ease), (62, to + lifted, 1.06f, 1, Ease), (72, to + lifted, 1.06f, 0, Linear),
            (80, lifted, 1.06f, 0, Linear)));
        return root;
    }
}
