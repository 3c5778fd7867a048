using System.Numerics;
using Engine.Rendering;

namespace Tessel.App.Art;

/// <summary>
/// How one sub-mesh's pieces (its connected parts: leaflets, fruit, a stem's skin) lie in its second texture-coordinate
/// set, where symptoms are composed: a grid of cells, one piece in each, a little inset so no cell bleeds into the
/// next; pieces that never carry a decal share the last cell. A piece keeps its own first-set layout in its cell,
/// squeezed by <see cref="Repeat"/>, so the base shader can show the painted texture in every cell.
/// </summary>
public readonly record struct DecalAtlas(int TilesU, int TilesV, Vector2 Repeat, float Inset)
{
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Mesh, object> layouts = new();

    /// <summary>The layout <see cref="Lay"/> gave the mesh, if any.</summary>
    public static DecalAtlas? Of(Mesh mesh) => layouts.TryGetValue(mesh, out var layout) ? (DecalAtlas)layout : null;

    /// <summary>
    /// Lays out the pieces of <paramref name="subMesh"/> (in the order they were built) in the mesh's second set and
    /// returns the mesh; the other sub-meshes' vertices get (0, 0). <paramref name="own"/> says which pieces get a cell
    /// of their own (all when null); <paramref name="sharedCell"/> keeps the shared cell even when every piece has its
    /// own, so meshes cut from one another (a stem and its halves) get the same layout. The first set's whole-number
    /// extent is the repeat kept in each cell.
    /// </summary>
    public static Mesh Lay(Mesh mesh, int subMesh = 0, Func<int, bool>? own = null, bool sharedCell = false, float inset = 0.02f)
    {
        var triangles = mesh.GetTriangles(subMesh);
        var extent = Vector2.Zero;
        foreach (int i in triangles) extent = Vector2.Max(extent, mesh.Uv[i]);
        var repeat = new Vector2(MathF.Max(1, MathF.Ceiling(extent.X - 1e-4f)), MathF.Max(1, MathF.Ceiling(extent.Y - 1e-4f)));
        var pieces = Pieces(mesh.VertexCount, triangles, out int pieceCount);
        var cell = new int[pieceCount];
        int owned = 0;
        bool shared = sharedCell;
        for (int p = 0; p < pieceCount; p++)
        {
            if (own?.Invoke(p) ?? true) cell[p] = owned++;
            else { cell[p] = -1; shared = true; }
        }
        int cells = Math.Max(1, owned + (shared ? 1 : 0));
        int tilesU = (int)MathF.Ceiling(MathF.Sqrt(cells));
        int tilesV = (cells + tilesU - 1) / tilesU;
        for (int p = 0; p < pieceCount; p++) if (cell[p] < 0) cell[p] = cells - 1;

        var uv = mesh.Uv;
        var uv2 = new Vector2[mesh.VertexCount];
        var size = new Vector2(1f / tilesU, 1f / tilesV);
        for (int v = 0; v < uv2.Length; v++)
        {
            if (pieces[v] < 0) continue;
            int c = cell[pieces[v]];
            var origin = new Vector2(c % tilesU, c / tilesU) * size;
            var local = Vector2.Clamp(uv[v] / repeat, Vector2.Zero, Vector2.One);
            uv2[v] = origin + size * (new Vector2(inset) + local * (1 - 2 * inset));
        }
        mesh.Uv2 = uv2;
        layouts.AddOrUpdate(mesh, new DecalAtlas(tilesU, tilesV, repeat, inset));
        return mesh;
    }

    /// <summary>Gives the base material the layout, so it draws the painted texture into every cell.</summary>
    public void ApplyTo(Material baseMaterial)
    {
        baseMaterial.SetFloat("_TilesU", TilesU);
        baseMaterial.SetFloat("_TilesV", TilesV);
        baseMaterial.SetFloat("_Inset", Inset);
        baseMaterial.SetFloat("_RepeatU", Repeat.X);
        baseMaterial.SetFloat("_RepeatV", Repeat.Y);
    }

    /// <summary>The piece of every vertex of the triangles (−1 for vertices they do not use), numbered by first vertex.</summary>
    static int[] Pieces(int vertexCount, int[] triangles, out int count)
    {
        var parent = new int[vertexCount];
        for (int i = 0; i < vertexCount; i++) parent[i] = i;
        int Find(int i)
        {
            while (parent[i] != i) i = parent[i] = parent[parent[i]];
            return i;
        }
        var used = new bool[vertexCount];
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = Find(triangles[t]), b = Find(triangles[t + 1]), c = Find(triangles[t + 2]);
            used[triangles[t]] = used[triangles[t + 1]] = used[triangles[t + 2]] = true;
            // The smaller root wins, so pieces are numbered in the order they were built.
            int root = Math.Min(a, Math.Min(b, c));
            parent[a] = parent[b] = parent[c] = root;
        }
        var piece = new int[vertexCount];
        var number = new Dictionary<int, int>();
        for (int v = 0; v < vertexCount; v++)
        {
            if (!used[v]) { piece[v] = -1; continue; }
            int root = Find(v);
            if (!number.TryGetValue(root, out int n)) number[root] = n = number.Count;
            piece[v] = n;
        }
        count = number.Count;
        return piece;
    }
}
