using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Hosting;

/// <summary>
/// Hands 2D triangles to GL as whole arrays: a call's vertices and indices go up in one upload and draw with one
/// draw call per run of one texture, through raylib's default shader and in order with raylib's own batch.
/// </summary>
/// <remarks>
/// rlgl's immediate mode costs several native calls per vertex. Each upload of a frame takes a buffer of its own, so
/// refilling one never waits for the software rasteriser to finish drawing what it held earlier in the frame.
/// </remarks>
internal sealed unsafe class VertexBatches : IDisposable
{
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    // rlgl draws 16-bit indices.
    const int MostVertices = 65536;

    [StructLayout(LayoutKind.Sequential)]
    struct Vertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public uint Color;
    }

    sealed class Slot
    {
        public uint Vao, Vbo, Ebo;
        public int VertexCapacity, IndexCapacity;
    }

    readonly List<Slot> slots = new();
    int nextSlot;
    Vertex[] vertices = new Vertex[1024];
    ushort[] indices = new ushort[1536];
    // Runs of one texture: where each starts in the index array.
    readonly List<(uint Texture, int Start)> runs = new();
    int vertexCount, indexCount;

    /// <summary>Draw calls made since the last <see cref="BeginFrame"/>.</summary>
    public int DrawCalls { get; private set; }

    public void BeginFrame()
    {
        nextSlot = 0;
        DrawCalls = 0;
    }

    /// <summary>Room for <paramref name="vertexNeed"/> more vertices in the current upload, drawing what is pending when full.</summary>
    void Reserve(int vertexNeed, int indexNeed)
    {
        if (vertexCount + vertexNeed > MostVertices) Flush();
        if (vertices.Length < vertexCount + vertexNeed) Array.Resize(ref vertices, Math.Max(vertexCount + vertexNeed, vertices.Length * 2));
        if (indices.Length < indexCount + indexNeed) Array.Resize(ref indices, Math.Max(indexCount + indexNeed, indices.Length * 2));
    }

    void UseTexture(uint texture)
    {
        if (runs.Count == 0 || runs[^1].Texture != texture) runs.Add((texture, indexCount));
    }

    /// <summary>Adds indexed triangles; each is turned to face the viewer (GL culls the others), as raylib's own shapes do.</summary>
    public void AddTriangles(uint texture, ReadOnlySpan<Engine.Rendering.UIVertex> source, ReadOnlySpan<int> sourceIndices)
    {
        int usable = sourceIndices.Length - sourceIndices.Length % 3;
        if (usable == 0 || source.IsEmpty) return;
        if (source.Length > MostVertices)
        {
            // Too many corners for one 16-bit draw: each triangle brings its own.
            for (int i = 0; i < usable; i += 3)
            {
                Span<int> one = [0, 1, 2];
                Span<Engine.Rendering.UIVertex> corners = [At(source, sourceIndices[i]), At(source, sourceIndices[i + 1]), At(source, sourceIndices[i + 2])];
                AddTriangles(texture, corners, one);
            }
            return;
        }
        Reserve(source.Length, usable);
        UseTexture(texture);
        int first = vertexCount;
        for (int i = 0; i < source.Length; i++)
        {
            var v = source[i];
            vertices[first + i] = new Vertex { Position = new Vector3(v.Position, 0), Uv = v.UV, Color = Pack(v.Color.R, v.Color.G, v.Color.B, v.Color.A) };
        }
        vertexCount += source.Length;
        for (int i = 0; i < usable; i += 3)
        {
            int a = Index(sourceIndices[i], source.Length), b = Index(sourceIndices[i + 1], source.Length), c = Index(sourceIndices[i + 2], source.Length);
            var pa = source[a].Position; var pb = source[b].Position; var pc = source[c].Position;
            float cross = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
            if (cross > 0) (b, c) = (c, b);
            indices[indexCount++] = (ushort)(first + a);
            indices[indexCount++] = (ushort)(first + b);
            indices[indexCount++] = (ushort)(first + c);
        }
    }

    /// <summary>Adds a textured rectangle the way raylib draws a texture's source rectangle into a destination.</summary>
    public void AddQuad(uint texture, int textureWidth, int textureHeight, Rectangle source, Rectangle dest, byte r, byte g, byte b, byte a)
    {
        Reserve(4, 6);
        UseTexture(texture);
        float w = textureWidth, h = textureHeight;
        float u0 = source.X / w, v0 = source.Y / h, u1 = (source.X + source.Width) / w, v1 = (source.Y + source.Height) / h;
        float x0 = dest.X, y0 = dest.Y, x1 = dest.X + dest.Width, y1 = dest.Y + dest.Height;
        uint color = Pack(r, g, b, a);
        int first = vertexCount;
        vertices[first] = new Vertex { Position = new Vector3(x0, y0, 0), Uv = new Vector2(u0, v0), Color = color };
        vertices[first + 1] = new Vertex { Position = new Vector3(x0, y1, 0), Uv = new Vector2(u0, v1), Color = color };
        vertices[first + 2] = new Vertex { Position = new Vector3(x1, y1, 0), Uv = new Vector2(u1, v1), Color = color };
        vertices[first + 3] = new Vertex { Position = new Vector3(x1, y0, 0), Uv = new Vector2(u1, v0), Color = color };
        vertexCount += 4;
        // The corner order of raylib's quads: top-left, bottom-left, bottom-right, top-right.
        indices[indexCount++] = (ushort)first;
        indices[indexCount++] = (ushort)(first + 1);
        indices[indexCount++] = (ushort)(first + 2);
        indices[indexCount++] = (ushort)first;
        indices[indexCount++] = (ushort)(first + 2);
        indices[indexCount++] = (ushort)(first + 3);
    }

    /// <summary>Draws everything added since the last flush, after what raylib holds in its own batch.</summary>
    public void Flush()
    {
        if (indexCount == 0) { Clear(); return; }
        Rlgl.DrawRenderBatchActive();
        var slot = Take(vertexCount, indexCount);
        Rlgl.EnableVertexArray(slot.Vao);
        fixed (Vertex* v = vertices) Rlgl.UpdateVertexBuffer(slot.Vbo, v, vertexCount * sizeof(Vertex), 0);
        fixed (ushort* i = indices) Rlgl.UpdateVertexBufferElements(slot.Ebo, i, indexCount * sizeof(ushort), 0);
        uint shader = Rlgl.GetShaderIdDefault();
        int* locations = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        Rlgl.SetUniformMatrix(locations[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var white = Vector4.One;
        if (locations[(int)ShaderLocationIndex.ColorDiffuse] >= 0) Rlgl.SetUniform(locations[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int unit = 0;
        Rlgl.SetUniform(locations[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        for (int r = 0; r < runs.Count; r++)
        {
            int end = r + 1 < runs.Count ? runs[r + 1].Start : indexCount;
            Rlgl.EnableTexture(runs[r].Texture);
            Rlgl.DrawVertexArrayElements(runs[r].Start, end - runs[r].Start, null);
            DrawCalls++;
        }
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Clear();
    }

    void Clear()
    {
        runs.Clear();
        vertexCount = indexCount = 0;
    }

    Slot Take(int vertexNeed, int indexNeed)
    {
        if (nextSlot == slots.Count) slots.Add(new Slot());
        var slot = slots[nextSlot++];
        if (slot.VertexCapacity < vertexNeed || slot.IndexCapacity < indexNeed)
        {
            Unload(slot);
            slot.VertexCapacity = Math.Max(256, (int)BitOperations.RoundUpToPowerOf2((uint)vertexNeed));
            slot.IndexCapacity = Math.Max(384, (int)BitOperations.RoundUpToPowerOf2((uint)indexNeed));
            slot.Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(slot.Vao);
            int stride = sizeof(Vertex);
            slot.Vbo = Rlgl.LoadVertexBuffer(null, slot.VertexCapacity * stride, true);
            // The default shader's attribute locations: position 0, texture coordinate 1, colour 3.
            Attribute(0, 3, GlFloat, false, stride, 0);
            Attribute(1, 2, GlFloat, false, stride, 12);
            Attribute(3, 4, GlUnsignedByte, true, stride, 20);
            slot.Ebo = Rlgl.LoadVertexBufferElement(null, slot.IndexCapacity * sizeof(ushort), true);
            Rlgl.DisableVertexArray();
        }
        return slot;
    }

    static void Attribute(uint index, int components, int type, bool normalized, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(index, components, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute(index);
    }

    static int Index(int index, int count) => (uint)index < (uint)count ? index : 0;

    static Engine.Rendering.UIVertex At(ReadOnlySpan<Engine.Rendering.UIVertex> source, int index) => source[Index(index, source.Length)];

    static uint Pack(byte r, byte g, byte b, byte a) => r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;

    static void Unload(Slot slot)
    {
        if (slot.Vao == 0) return;
        Rlgl.UnloadVertexArray(slot.Vao);
        Rlgl.UnloadVertexBuffer(slot.Vbo);
        Rlgl.UnloadVertexBuffer(slot.Ebo);
        slot.Vao = slot.Vbo = slot.Ebo = 0;
    }

    public void Dispose()
    {
        foreach (var slot in slots) Unload(slot);
        slots.Clear();
    }
}
