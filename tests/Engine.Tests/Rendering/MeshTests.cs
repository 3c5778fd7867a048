/*
 * Checks the mesh's editing rules and the data it derives from its vertices and triangles. Two
 * tables of edits run against a fresh Quad: refused edits must leave the version and counts alone,
 * and accepted ones must raise the version. The remaining tests work out normals, tangents,
 * sub-mesh ranges and bounds by hand on small shapes. Quad's winding and uv layout decide the
 * expected signs, so changing it alters several results.
 */
using System.Numerics;
using Engine.Rendering;
using static Tessel.TestSupport.Approx;

namespace Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>A unit quad in the XY plane facing −Z (clockwise as seen from −Z), with u along +X.</summary>
    static Mesh Quad()
    {
        var m = new Mesh("quad")
        {
            Vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)],
        };
        m.Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        m.Triangles = [0, 1, 2, 0, 2, 3];
        return m;
    }

    /// <summary>
    /// Quad has 4 vertices and 2 triangles, so valid indices run from 0 to 3 and 4 is the first one
    /// too large. Cutting to 3 vertices fails because the second triangle uses vertex 3.
    /// </summary>
    public static TheoryData<string, Action<Mesh>> InvalidEdits => new()
    {
        { "normals of the wrong length", m => m.Normals = new Vector3[3] },
        { "uv of the wrong length", m => m.Uv = new Vector2[5] },
        { "colors of the wrong length", m => m.Colors = new Color[1] },
        { "indices not a whole triangle", m => m.Triangles = [0, 1] },
        { "index past the vertices", m => m.Triangles = [0, 1, 4] },
        { "negative index", m => m.SetTriangles([0, -1, 2], 0) },
        { "sub-mesh out of range", m => m.SetTriangles([0, 1, 2], 1) },
        { "shrinking below a used vertex", m => m.Vertices = new Vector3[3] },
        { "no sub-mesh at all", m => m.SubMeshCount = 0 },
    };

    [Theory]
    [MemberData(nameof(InvalidEdits))]
    public void InvalidEdits_AreRefusedAndLeaveTheMeshAsItWas(string what, Action<Mesh> edit)
    {
        var mesh = Quad();
        var version = mesh.Version;
        var ex = Record.Exception(() => edit(mesh));
        // Types derived from ArgumentException pass as well, so an edit may throw the out-of-range
        // kind.
        Assert.True(ex is ArgumentException, $"{what}: expected an ArgumentException, got {ex?.GetType().Name ?? "none"}");
        // An unchanged version and unchanged counts mean the edit was checked before anything was
        // stored.
        Assert.Equal(version, mesh.Version);
        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal(2, mesh.TriangleCount);
    }

    /// <summary>
    /// The first edit assigns the same positions back and still has to raise the version: a mesh
    /// counts assignments and does not compare contents.
    /// </summary>
    public static TheoryData<string, Action<Mesh>> Edits => new()
    {
        { "vertices", m => m.Vertices = m.Vertices },
        { "normals", m => m.RecalculateNormals() },
        { "uv", m => m.Uv = new Vector2[4] },
        { "uv2", m => m.Uv2 = new Vector2[4] },
        { "colors", m => m.Colors = new Color[4] },
        { "triangles", m => m.Triangles = [0, 1, 2] },
        { "sub-mesh", m => { m.SubMeshCount = 2; m.SetTriangles([0, 2, 3], 1); } },
        { "bounds", m => m.Bounds = new Bounds(Vector3.Zero, Vector3.One) },
        { "clear", m => m.Clear() },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void EveryEdit_MovesTheVersionOn(string what, Action<Mesh> edit)
    {
        var mesh = Quad();
        var version = mesh.Version;
        edit(mesh);
        Assert.True(mesh.Version > version, what);
    }

    [Fact]
    public void RecalculateNormals_FollowsClockwiseWindingAndWeighsFacesByArea()
    {
        var quad = Quad();
        quad.RecalculateNormals();
        foreach (var n in quad.Normals) Near(-Vector3.UnitZ, n, Fine);

        // Vertex 0 is shared by a big face with normal −Z (area 2) and a small one with normal +Y (area 0.5).
        var mesh = new Mesh { Vertices = [Vector3.Zero, new(0, 2, 0), new(2, 0, 0), new(0, 0, 1), new(1, 0, 0)] };
        mesh.Triangles = [0, 1, 2, 0, 3, 4];
        mesh.RecalculateNormals();
        // The face normals are summed by area, (0, 0, -2) + (0, 0.5, 0), and then normalised.
        // Equal weights would give a normal halfway between the faces, (0, 1, -1) normalised.
        Near(Vector3.Normalize(new Vector3(0, 0.5f, -2)), mesh.Normals[0], Fine);
        // Vertex 1 belongs to the big face alone and vertex 3 to the small one alone, so each
        // keeps its face's normal.
        Near(-Vector3.UnitZ, mesh.Normals[1], Fine);
        Near(Vector3.UnitY, mesh.Normals[3], Fine);
    }

    [Fact]
    public void RecalculateTangents_PointAlongIncreasingU()
    {
        var quad = Quad();
        // Normals come first because the sign in w depends on them.
        quad.RecalculateNormals();
        quad.RecalculateTangents();
        foreach (var t in quad.Tangents)
        {
            Near(Vector3.UnitX, new Vector3(t.X, t.Y, t.Z), Fine);
            // cross(n, t) is −Y while v grows along +Y, so w is −1.
            Assert.Equal(-1f, t.W);
        }
        // A mesh with positions alone has no normals, uv or triangles to derive a tangent from,
        // and this is refused with an exception.
        Assert.Throws<InvalidOperationException>(() => new Mesh { Vertices = [Vector3.Zero] }.RecalculateTangents());
    }

    [Fact]
    public void SubMeshes_ConcatenateIntoTrianglesInOrder()
    {
        var mesh = Quad();
        // The count must be raised first, since SetTriangles refuses a sub-mesh index that does
        // not exist yet.
        mesh.SubMeshCount = 2;
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([0, 2, 3], 1);
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.Triangles);
        // Sub-mesh 0 holds 3 indices, so sub-mesh 1 starts at 3 in the joined list.
        Assert.Equal(3, mesh.GetIndexStart(1));
        Assert.Equal(3, mesh.GetIndexCount(1));
        Assert.Equal([0, 2, 3], mesh.GetTriangles(1));
        Assert.Equal(2, mesh.TriangleCount);

        // Assigning the whole list folds the mesh back into a single sub-mesh.
        mesh.Triangles = [0, 1, 2];
        Assert.Equal(1, mesh.SubMeshCount);
    }

    [Fact]
    public void Vertices_KeepBoundsCurrent_AndANewCountDropsStaleAttributes()
    {
        var mesh = Quad();
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), mesh.Bounds.Center);
        Assert.Equal(new Vector3(1, 1, 0), mesh.Bounds.Size);

        // Going from 4 to 5 vertices grows the box to take in (-3, 2, 5) and drops the uv, whose
        // length no longer fits. The triangles stay, as their indices are still in range.
        mesh.Vertices = [.. mesh.Vertices, new Vector3(-3, 2, 5)];
        Assert.Equal(new Vector3(-3, 0, 0), mesh.Bounds.Min);
        Assert.Equal(new Vector3(1, 2, 5), mesh.Bounds.Max);
        Assert.Empty(mesh.Uv);
        Assert.Equal(2, mesh.TriangleCount);

        mesh.Clear();
        Assert.Equal(0, mesh.VertexCount);
        Assert.Equal(0, mesh.TriangleCount);
        // A cleared mesh keeps one empty sub-mesh, in line with the rule that a count of 0 is
        // refused.
        Assert.Equal(1, mesh.SubMeshCount);
        Assert.Null(mesh.Colors);
    }
}
