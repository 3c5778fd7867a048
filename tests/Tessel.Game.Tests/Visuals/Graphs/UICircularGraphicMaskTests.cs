/*
 * Checks that UICircularGraphicMask limits hits on a square element to the circle inscribed in it.
 * Each case builds a button with an Image and the mask, then asks both about the same screen
 * point, so the image's own raycast must follow the mask's answer.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tessel.Game.Visuals;

namespace Tessel.Game.Tests.Visuals.Graphs;

public class UICircularGraphicMaskTests
{
    /// <summary>
    /// The centre is (250, 250) and the radius 50. (290, 290) is 40·√2 ≈ 56.6 away and misses;
    /// (215, 215) is 35·√2 ≈ 49.5 away and hits.
    /// </summary>
    [Theory]
    [InlineData(250, 250, true)]
    [InlineData(299, 250, true)]
    [InlineData(250, 201, true)]
    [InlineData(301, 250, false)]
    [InlineData(290, 290, false)]   // inside the rectangle's corner, outside the circle
    [InlineData(215, 215, true)]
    public void Hits_OnlyInsideTheCircleOfTheElementsWidth(float x, float y, bool hit)
    {
        using var fx = new GraphFixture();
        // A 100 × 100 button with its pivot at the bottom-left corner, placed at (200, 200) on screen.
        var rt = new RectTransform();
        var go = new GameObject("Round button", rt);
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(100, 100);
        rt.LocalPosition = new Vector3(200, 200, 0);
        var image = go.AddComponent<Image>();
        var mask = go.AddComponent<UICircularGraphicMask>();

        Assert.Equal(hit, mask.IsRaycastLocationValid(new Vector2(x, y)));
        Assert.Equal(hit, image.Raycast(new Vector2(x, y)));
    }
}
