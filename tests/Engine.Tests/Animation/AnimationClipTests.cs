/*
 * Checks that AnimationClip carries curve values to the objects below a root: transforms found by
 * path, component members and the active flag. A test builds the root/Arm/Hand tree with Rig,
 * names each target by path and property in SetCurve, then calls SampleAnimation with a time in
 * seconds and reads the objects back. Malformed names fail in SetCurve, while well-formed names
 * that match nothing come to light when sampling. Glow is the component the curves aim at; the
 * player and animator tests use it too, to count events.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using static Tessel.TestSupport.Approx;

namespace Engine.Tests.Animation;

/// <summary>A component with members of each kind a curve can drive.</summary>
public sealed class Glow : Behaviour
{
    public float Intensity { get; set; }
    public Vector2 Offset { get; set; }
    public Color Tint { get; set; } = Color.White;
    public bool Lit { get; set; }
    public float Level;
    public string Label { get; set; } = "";
    public int Calls;
    public float LastParameter;

    public void Pulse() => Calls++;
    public void PulseWith(float value) { Calls++; LastParameter = value; }
}

public class AnimationClipTests
{
    /// <summary>
    /// Curve paths are relative to root and leave its name out: "Arm" is the child, "Arm/Hand" the
    /// grandchild. Renaming an object here unbinds its curves.
    /// </summary>
    static (GameObject root, Transform arm, Transform hand) Rig()
    {
        var root = new GameObject("root");
        var arm = new GameObject("Arm").Transform;
        arm.SetParent(root.Transform, false);
        var hand = new GameObject("Hand").Transform;
        hand.SetParent(arm, false);
        return (root, arm, hand);
    }

    [Fact]
    public void SampleAnimation_DrivesTransformsAlongPaths()
    {
        using var host = new HeadlessHost();
        var (root, arm, hand) = Rig();
        // Only y gets a position curve below, so x 7 and z 9 must survive the sampling.
        hand.LocalPosition = new Vector3(7, 8, 9);
        var clip = new AnimationClip("pose");
        clip.SetCurve("", "localPosition.x", AnimationCurve.Linear(0, 0, 2, 10));
        clip.SetCurve("Arm", "localEulerAngles.y", AnimationCurve.Linear(0, 0, 2, 90));
        clip.SetCurve("Arm/Hand", "localScale.z", AnimationCurve.Linear(0, 1, 2, 3));
        clip.SetCurve("Arm/Hand", "localPosition.y", AnimationCurve.Constant(0, 2, -1));
        // A quarter turn about y as raw quaternion components: normalised after sampling.
        float s = MathF.Sqrt(0.5f);
        clip.SetCurve("Arm/Hand", "localRotation.y", AnimationCurve.Linear(0, 0, 2, s));
        clip.SetCurve("Arm/Hand", "localRotation.w", AnimationCurve.Linear(0, 1, 2, s));
        Assert.Equal(2f, clip.Length);

        clip.SampleAnimation(root, 1);
        Near(new Vector3(5, 0, 0), root.Transform.LocalPosition);
        Near(Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4)), arm.Forward);
        Near(new Vector3(1, 1, 2), hand.LocalScale);
        Near(new Vector3(7, -1, 9), hand.LocalPosition);
        // At time 1 the raw parts are y 0.354 and w 0.854, a length of 0.924. Dividing by it gives
        // w 0.924, the cosine of π/8, so the full angle is π/4.
        var q = hand.LocalRotation;
        Assert.Equal(1f, q.Length(), 5);
        Assert.Equal(MathF.PI / 4, 2 * MathF.Acos(q.W), 3);

        clip.SampleAnimation(root, 5); // clamped to the end
        Near(new Vector3(10, 0, 0), root.Transform.LocalPosition);
        Near(Vector3.UnitX, arm.Forward);
    }

    [Fact]
    public void SampleAnimation_DrivesComponentMembersAndActivity()
    {
        using var host = new HeadlessHost();
        var (root, arm, _) = Rig();
        var glow = arm.GameObject.AddComponent<Glow>();
        var clip = new AnimationClip();
        clip.SetCurve("Arm", "Glow.Intensity", AnimationCurve.Linear(0, 0, 1, 4));
        clip.SetCurve("Arm", "Glow.Offset.y", AnimationCurve.Linear(0, 0, 1, -2));
        clip.SetCurve("Arm", "Glow.Tint.a", AnimationCurve.Linear(0, 1, 1, 0));
        clip.SetCurve("Arm", "Glow.Lit", AnimationCurve.Linear(0, 0, 1, 1));
        clip.SetCurve("Arm", "Glow.Level", AnimationCurve.Linear(0, 10, 1, 20));
        clip.SetCurve("Arm", "Behaviour.Enabled", AnimationCurve.Constant(0, 1, 1));
        // The infinite tangent makes a step: the value stays 1 until 0.5 s and is 0 from there on,
        // so Hand is active at 0.25 and inactive at 0.75.
        clip.SetCurve("Arm/Hand", "GameObject.Active", new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.5f, 0, float.PositiveInfinity, float.PositiveInfinity)));

        // Three quarters along, Level is 10 + 0.75 · 10 = 17.5. Lit gets 0.75 here and 0.25
        // further down, which must read as true and false.
        clip.SampleAnimation(root, 0.75f);
        Assert.Equal(3f, glow.Intensity, 5);
        Assert.Equal(new Vector2(0, -1.5f), glow.Offset);
        Assert.Equal(0.25f, glow.Tint.A, 5);
        Assert.Equal(1f, glow.Tint.R);
        Assert.True(glow.Lit);
        Assert.Equal(17.5f, glow.Level, 5);
        Assert.False(arm.Find("Hand")!.GameObject.ActiveSelf);

        clip.SampleAnimation(root, 0.25f);
        Assert.True(arm.Find("Hand")!.GameObject.ActiveSelf);
        Assert.False(glow.Lit);
    }

    /// <summary>
    /// Refused from the text alone, before any object is known: a bad axis, an unknown transform
    /// property, a missing axis, a component without a member, one part too many, and an empty
    /// name.
    /// </summary>
    [Theory]
    [InlineData("localPosition.q")]
    [InlineData("position.x")]
    [InlineData("localScale")]
    [InlineData("Glow")]
    [InlineData("Glow.Offset.q")]
    [InlineData("Glow.Tint.r.g")]
    [InlineData("")]
    public void SetCurve_RefusesPropertiesItCannotName(string property) =>
        Assert.Throws<ArgumentException>(() => new AnimationClip().SetCurve("", property, AnimationCurve.Constant(0, 1, 0)));

    [Fact]
    public void UnboundMembers_AreReportedAndSkipped_WhileTheRestAnimates()
    {
        using var host = new HeadlessHost();
        var (root, arm, _) = Rig();
        var glow = arm.GameObject.AddComponent<Glow>();
        var warnings = new List<string>();
        void Listen(LogChannel channel, string text) { if (channel == LogChannel.Warning) warnings.Add(text); }
        Debug.MessageLogged += Listen;
        try
        {
            var clip = new AnimationClip("partial");
            clip.SetCurve("Arm", "Glow.Missing", AnimationCurve.Constant(0, 1, 1));
            clip.SetCurve("Arm", "Glow.Label", AnimationCurve.Constant(0, 1, 1));
            clip.SetCurve("Arm", "Glow.Offset", AnimationCurve.Constant(0, 1, 1));
            clip.SetCurve("Arm", "Light.Range", AnimationCurve.Constant(0, 1, 1));
            clip.SetCurve("Nowhere", "localPosition.x", AnimationCurve.Constant(0, 1, 1));
            clip.SetCurve("Arm", "Glow.Intensity", AnimationCurve.Constant(0, 1, 6));
            clip.SampleAnimation(root, 0.5f);
        }
        finally { Debug.MessageLogged -= Listen; }
        Assert.Equal(6f, glow.Intensity);
        // Five of the six curves find no target, yet four warnings are expected, so do not count
        // on one warning per curve.
        Assert.Equal(4, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("Glow.Missing") && w.Contains("partial"));
    }

    [Fact]
    public void Length_IsTheLastKeyOrEventUnlessSet()
    {
        var clip = new AnimationClip();
        clip.SetCurve("", "localPosition.x", AnimationCurve.Linear(0, 0, 1.5f, 1));
        Assert.Equal(1.5f, clip.Length);
        clip.AddEvent(new AnimationEvent(2.5f, "Pulse"));
        Assert.Equal(2.5f, clip.Length);
        clip.Length = 4;
        Assert.Equal(4f, clip.Length);
        // A negative length drops the set value, and the length is worked out again as the later
        // of the last key (1.5) and the last event (2.5).
        clip.Length = -1;
        Assert.Equal(2.5f, clip.Length);
        // A null curve removes the one set for that property; with the events gone too, nothing is
        // left to measure.
        clip.SetCurve("", "localPosition.x", null);
        clip.ClearEvents();
        Assert.Equal(0f, clip.Length);
    }
}
