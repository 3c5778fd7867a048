/*
 * Meshes with too many vertices for 16-bit indices are split into chunks, each with its own vertex
 * list and short indices into that list. The tests map the indices back through Rebuilt and expect
 * the original triangle list, in order.
 */
using Engine.Hosting;

namespace Engine.Tests.Rendering;

public class ShortIndexSplitTests
{
    /// <summary>The triangles a split draws, in mesh vertex numbers.</summary>
    static List<int> Rebuilt(List<RaylibRenderer.IndexChunk> chunks) =>
        chunks.SelectMany(c => c.Indices.Select(i => c.Vertices[i])).ToList();

    [Fact]
    public void AListThatFits_StaysOneChunk_NumberedInOrderOfFirstUse()
    {
        int[] triangles = [5, 2, 7, 2, 7, 9];
        var chunks = RaylibRenderer.SplitForShortIndices(triangles, 10);

        var chunk = Assert.Single(chunks);
        // Vertex 5 becomes 0, 2 becomes 1, 7 becomes 2 and 9 becomes 3; repeats reuse their
        // number.
        Assert.Equal([5, 2, 7, 9], chunk.Vertices);
        Assert.Equal(new ushort[] { 0, 1, 2, 1, 2, 3 }, chunk.Indices);
    }

    [Fact]
    public void AMeshPastSixteenBitIndices_IsCutIntoChunksOfWholeTriangles_ThatDrawTheSameTriangles()
    {
        // A strip: consecutive triangles share two vertices, 70,000 vertices in all.
        const int vertices = 70_000;
        // This makes 69,998 triangles. A first chunk filled to 65,535 vertices holds 65,533 of
        // them, leaving 4,465 for the second.
        var triangles = new int[(vertices - 2) * 3];
        for (int i = 0; i < vertices - 2; i++) { triangles[3 * i] = i; triangles[3 * i + 1] = i + 1; triangles[3 * i + 2] = i + 2; }

        var chunks = RaylibRenderer.SplitForShortIndices(triangles, vertices);

        Assert.Equal(2, chunks.Count);
        Assert.All(chunks, c => Assert.InRange(c.Vertices.Length, 1, 65_535));
        Assert.All(chunks, c => Assert.Equal(0, c.Indices.Length % 3));
        Assert.Equal(triangles, Rebuilt(chunks));
    }

    /// <summary>
    /// In the first row two triangles use vertices 0 to 3, and the third would add a fifth. The
    /// second row shows that a vertex repeated within a triangle counts once.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 0, 2, 3, 0, 3, 4 }, 4, 2)]
    [InlineData(new[] { 0, 0, 1, 1, 2, 2, 2, 3, 3 }, 3, 2)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 }, 3, 3)]
    public void SmallLimits_CutWhereTheNextTriangleWouldNotFit(int[] triangles, int limit, int expectedChunks)
    {
        var chunks = RaylibRenderer.SplitForShortIndices(triangles, 10, limit);

        Assert.Equal(expectedChunks, chunks.Count);
        Assert.All(chunks, c => Assert.True(c.Vertices.Length <= limit));
        Assert.Equal(triangles, Rebuilt(chunks));
        // A limit below three is refused even for the second row, whose triangles have only two
        // distinct vertices each.
        Assert.Throws<ArgumentOutOfRangeException>(() => RaylibRenderer.SplitForShortIndices(triangles, 10, 2));
    }
}
