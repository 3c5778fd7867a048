/*
 * Checks axis-aligned box arithmetic on its own, with no host or scene. Both tests start from one
 * cube of side 2 centred on the origin, so its faces lie at ±1 and the expected numbers can be
 * worked by hand. One casts rays at it; the other transforms it, then grows a box by a point and
 * by another box.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Physics;

public class BoundsTests
{
    static readonly Bounds Unit = new(Vector3.Zero, new Vector3(2, 2, 2));

    [Theory]
    [InlineData("straight in", -5, 0, 0, 1, 0, 0, true, 4)]
    [InlineData("from inside", 0.5f, 0, 0, 0, 1, 0, true, 0)]
    [InlineData("box behind", 5, 0, 0, 1, 0, 0, false, 0)]
    [InlineData("passes beside", -5, 2, 0, 1, 0, 0, false, 0)]
    [InlineData("along a face plane", -5, 1, 0, 1, 0, 0, true, 4)]
    [InlineData("diagonal", -3, -3, 0, 1, 1, 0, true, 2.828427f)]
    public void IntersectRay_GivesTheEntryDistance(string what, float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float distance)
    {
        // In the diagonal row, (−3, −3) to the edge at (−1, −1) is 2√2 = 2.828427: a true length,
        // although (1, 1, 0) is not a unit vector. Misses must report 0.
        Assert.Equal(hits, Unit.IntersectRay(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out var d));
        Assert.True(MathF.Abs(distance - d) < 1e-4f, $"{what}: {d}");
    }

    [Fact]
    public void Transformed_EnclosesTheTurnedBox_AndEncapsulateGrowsIt()
    {
        var m = Matrix4x4.CreateScale(1, 2, 1) * Matrix4x4.CreateRotationZ(MathF.PI / 4) * Matrix4x4.CreateTranslation(10, 0, 0);
        var turned = Unit.Transformed(m);
        Assert.Equal(10f, turned.Center.X, 5);
        // A 2 × 4 box turned 45° spans (2 + 4) / √2 in x and y.
        Assert.Equal(6 / MathF.Sqrt(2), turned.Size.X, 4);
        Assert.Equal(6 / MathF.Sqrt(2), turned.Size.Y, 4);
        Assert.Equal(2f, turned.Size.Z, 5);

        var b = Unit;
        b.Encapsulate(new Vector3(3, 0, 0));
        b.Encapsulate(new Bounds(new Vector3(0, -4, 0), Vector3.One));
        // The added box spans y from −4.5 to −3.5 and so sets Min.Y; the point sets only Max.X.
        Assert.Equal(new Vector3(-1, -4.5f, -1), b.Min);
        Assert.Equal(new Vector3(3, 1, 1), b.Max);
        Assert.True(b.Contains(new Vector3(3, 1, 1)));
        Assert.False(b.Contains(new Vector3(3.01f, 0, 0)));
    }
}
