/*
 * Checks how nested canvas groups combine alpha, interactable and raycast settings for a graphic
 * beneath them, and how raycasts respect filters and masks. Three tests use the same chain of
 * outer group, inner group and leaf image, change flags on the groups and query the leaf; the mask
 * test builds its own pair. Every test creates the headless host before any object and disposes it
 * at the end.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;
using static Engine.Tests.UI.UiFixture;

namespace Engine.Tests.UI;

public class CanvasGroupTests
{
    sealed class Chain
    {
        public required CanvasGroup Outer, Inner;
        public required Image Leaf;
    }

    static Chain Build()
    {
        var root = Canvas(mode: ScaleMode.ConstantPixelSize).Transform;
        var outer = Rect(root, "outer", new Vector2(400, 400));
        var inner = Rect(outer, "inner", new Vector2(200, 200));
        var leaf = Rect(inner, "leaf", new Vector2(100, 100));
        return new Chain { Outer = Add<CanvasGroup>(outer), Inner = Add<CanvasGroup>(inner), Leaf = Add<Image>(leaf) };
    }

    [Fact]
    public void Alphas_MultiplyUpToAGroupThatIgnoresItsParents()
    {
        using var host = new HeadlessHost();
        var c = Build();
        c.Outer.Alpha = 0.5f;
        c.Inner.Alpha = 0.4f;
        // The leaf has no group of its own, so the result is the product of its two ancestors: 0.5
        // × 0.4 = 0.2.
        Assert.Equal(0.2f, CanvasGroup.GroupAlpha(c.Leaf.GameObject), 4);

        c.Inner.IgnoreParentGroups = true;
        Assert.Equal(0.4f, CanvasGroup.GroupAlpha(c.Leaf.GameObject), 4);

        // A disabled group drops out with its ignore flag as well as its alpha, so the outer group
        // counts again and 0.5 is left.
        c.Inner.Enabled = false;
        Assert.Equal(0.5f, CanvasGroup.GroupAlpha(c.Leaf.GameObject), 4);
    }

    [Theory]
    [InlineData(true, true, false, true)]
    [InlineData(false, true, false, false)]
    [InlineData(true, false, false, false)]
    // The inner group ignores the outer one, so only its own flag counts.
    [InlineData(false, true, true, true)]
    [InlineData(true, false, true, false)]
    public void Interactable_NeedsEveryGoverningGroupToAllowIt(bool outer, bool inner, bool innerIgnoresParents, bool expected)
    {
        using var host = new HeadlessHost();
        var c = Build();
        c.Outer.Interactable = outer;
        c.Inner.Interactable = inner;
        c.Inner.IgnoreParentGroups = innerIgnoresParents;
        Assert.Equal(expected, CanvasGroup.IsInteractable(c.Leaf.GameObject));

        c.Outer.BlocksRaycasts = outer;
        c.Inner.BlocksRaycasts = inner;
        Assert.Equal(expected, CanvasGroup.AllowsRaycasts(c.Leaf.GameObject));
        // The point is the leaf's centre, so the rectangle test passes and the group flags alone
        // decide.
        Assert.Equal(expected, c.Leaf.Raycast(new Vector2(640, 360)));
    }

    sealed class LeftHalfOnly : Behaviour, ICanvasRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 screenPoint) => screenPoint.X < 640;
    }

    [Fact]
    public void Raycast_HitsInsideTheRectangleWhereEveryFilterAbove()
    {
        using var host = new HeadlessHost();
        var c = Build();
        c.Outer.GameObject.AddComponent<LeftHalfOnly>();

        // The leaf is 100 wide around x 640 and so covers 590 to 690. 600 passes both checks, 680
        // is inside but refused by the filter on the outer group, and 560 passes the filter but is
        // outside.
        Assert.True(c.Leaf.Raycast(new Vector2(600, 360)));
        Assert.False(c.Leaf.Raycast(new Vector2(680, 360)));
        Assert.False(c.Leaf.Raycast(new Vector2(560, 360)));

        c.Leaf.RaycastTarget = false;
        Assert.False(c.Leaf.Raycast(new Vector2(600, 360)));
    }

    [Fact]
    public void Raycast_MissesOutsideAnEnclosingMask()
    {
        using var host = new HeadlessHost();
        var root = Canvas(mode: ScaleMode.ConstantPixelSize).Transform;
        var viewport = Rect(root, "viewport", new Vector2(100, 100));
        Add<RectMask2D>(viewport);
        var content = Add<Image>(Rect(viewport, "content", new Vector2(300, 100)));

        // The content spans x 490 to 790 and the viewport only 590 to 690, so 740 is on the image
        // and still misses.
        Assert.True(content.Raycast(new Vector2(640, 360)));
        Assert.False(content.Raycast(new Vector2(740, 360)));
    }
}
