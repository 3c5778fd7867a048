using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The triangles a graphic is made of, in its rectangle's local space (canvas units, pivot at the origin).
/// Filled by <see cref="Graphic"/>'s <c>OnPopulateMesh</c> and kept until the graphic changes again.
/// </summary>
public sealed class VertexHelper
{
    UIVertex[] vertices = new UIVertex[16];
    int[] indices = new int[24];

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    /// <summary>Triangles added so far.</summary>
    public int TriangleCount => IndexCount / 3;

    public ReadOnlySpan<UIVertex> Vertices => vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, IndexCount);

    /// <summary>Empties the mesh, keeping its buffers.</summary>
    public void Clear() { VertexCount = 0; IndexCount = 0; }

    /// <summary>Adds a corner; returns its index for <see cref="AddTriangle"/>.</summary>
    /// <param name="uv">Texture coordinate, origin at the texture's bottom-left.</param>
    public int AddVert(Vector2 position, Color32 color, Vector2 uv)
    {
        if (VertexCount == vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[VertexCount] = new UIVertex(position, color, uv);
        return VertexCount++;
    }

    public int AddVert(Vector2 position, Color32 color) => AddVert(position, color, Vector2.Zero);

    public int AddVert(UIVertex vertex) => AddVert(vertex.Position, vertex.Color, vertex.UV);

    /// <summary>Adds a triangle by the indices of three corners already added.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        if ((uint)a >= VertexCount || (uint)b >= VertexCount || (uint)c >= VertexCount)
            throw new ArgumentOutOfRangeException(nameof(a), $"A triangle ({a}, {b}, {c}) names a corner that was not added ({VertexCount} are).");
        if (IndexCount + 3 > indices.Length) Array.Resize(ref indices, indices.Length * 2);
        indices[IndexCount++] = a;
        indices[IndexCount++] = b;
        indices[IndexCount++] = c;
    }

    /// <summary>Adds an axis-aligned quad with the UV rectangle stretched over it.</summary>
    public void AddQuad(Rect position, Rect uv, Color32 color)
    {
        int i = AddVert(new(position.XMin, position.YMin), color, new(uv.XMin, uv.YMin));
        AddVert(new(position.XMin, position.YMax), color, new(uv.XMin, uv.YMax));
        AddVert(new(position.XMax, position.YMax), color, new(uv.XMax, uv.YMax));
        AddVert(new(position.XMax, position.YMin), color, new(uv.XMax, uv.YMin));
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }

    /// <summary>The corner at an index, for effects that rewrite the mesh.</summary>
    public UIVertex GetVert(int index) => (uint)index < VertexCount ? vertices[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetVert(int index, UIVertex vertex)
    {
        if ((uint)index >= VertexCount) throw new ArgumentOutOfRangeException(nameof(index));
        vertices[index] = vertex;
    }

    internal Span<UIVertex> WritableVertices => vertices.AsSpan(0, VertexCount);
    internal Span<int> WritableIndices => indices.AsSpan(0, IndexCount);
}
