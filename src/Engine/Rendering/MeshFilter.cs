namespace Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    Mesh? mesh;
    bool owned;

    /// <summary>The mesh, as shared with whoever else uses it.</summary>
    public Mesh? SharedMesh { get => mesh; set { mesh = value; owned = false; } }

    /// <summary>This filter's own copy of the mesh, made on first read, so editing it leaves the shared one alone.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (mesh is null || owned) return mesh;
            mesh = Copy(mesh);
            owned = true;
            return mesh;
        }
        set { mesh = value; owned = value is not null; }
    }

    /// <summary>A deep copy of a mesh's attributes and sub-meshes, named "NAME (Instance)".</summary>
    internal static Mesh Copy(Mesh source)
    {
        var copy = new Mesh(source.Name + " (Instance)") { Vertices = (System.Numerics.Vector3[])source.Vertices.Clone() };
        copy.Normals = (System.Numerics.Vector3[])source.Normals.Clone();
        copy.Tangents = (System.Numerics.Vector4[])source.Tangents.Clone();
        copy.Uv = (System.Numerics.Vector2[])source.Uv.Clone();
        copy.Uv2 = (System.Numerics.Vector2[])source.Uv2.Clone();
        copy.Colors = source.Colors is { } colors ? (Color[])colors.Clone() : null;
        copy.SubMeshCount = source.SubMeshCount;
        for (int i = 0; i < source.SubMeshCount; i++) copy.SetTriangles((int[])source.GetTriangles(i).Clone(), i);
        copy.Bounds = source.Bounds;
        return copy;
    }
}
