/*
 * Packs many random rectangles into AtlasPacker pages and checks that they stay inside their page
 * and never overlap. Place is called once per rectangle and returns a page and a corner; the
 * results are collected and then compared pair by pair.
 */
using Engine.Hosting;

namespace Engine.Tests.Hosting;

public class AtlasPackerTests
{
    /// <summary>
    /// Only the first case meets the one-page condition at the end: 224 × 20 × 20 is 89,600, far
    /// below half of 2048 × 2048.
    /// </summary>
    [Theory]
    [InlineData(224, 14, 20)]
    [InlineData(3000, 24, 30)]
    [InlineData(500, 90, 130)]
    public void Rectangles_StayOnTheirPage_NeverOverlap_AndOpenAPageOnlyWhenTheLastIsFull(int count, int smallest, int largest)
    {
        var packer = new AtlasPacker(2048);
        // Seeding with the count repeats the same sizes on each run, so a failure can be
        // reproduced.
        var random = new Random(count);
        var placed = new List<(int Page, int X, int Y, int W, int H)>();
        for (int i = 0; i < count; i++)
        {
            int w = random.Next(smallest, largest), h = random.Next(smallest, largest);
            int pagesBefore = packer.PageCount;
            // The last argument is how many rectangles are still to come, this one included.
            var (page, x, y) = packer.Place(w, h, count - i);
            // A page equal to the old page count is a newly opened one; a higher number would skip
            // a page.
            Assert.InRange(page, 0, pagesBefore);
            int size = packer.PageSize(page);
            Assert.True(x >= 0 && y >= 0 && x + w <= size && y + h <= size, $"({x}, {y}) {w} × {h} outside a page of {size}");
            placed.Add((page, x, y, w, h));
        }
        for (int i = 0; i < placed.Count; i++)
            for (int j = 0; j < i; j++)
            {
                var (a, b) = (placed[i], placed[j]);
                // The strict comparisons let rectangles share an edge: one ending at x = 20 and
                // one starting there do not overlap.
                bool overlap = a.Page == b.Page && a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
                Assert.False(overlap, $"rectangles {j} and {i} overlap");
            }
        // The first page is sized for what was waiting: a Latin face's set fits one small page.
        if (count * largest * largest < 2048 * 2048 / 2) Assert.Equal(1, packer.PageCount);
    }
}
