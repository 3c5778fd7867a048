using System.Numerics;

namespace Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    /// <summary>World position of the hit.</summary>
    public Vector3 Point;
    /// <summary>Unit world normal of the surface, on the side the ray came from.</summary>
    public Vector3 Normal;
    /// <summary>World distance from the ray's origin.</summary>
    public float Distance;
    public Collider? Collider;
    /// <summary>Texture coordinate (first set) at the hit; mesh colliders only, else zero.</summary>
    public Vector2 TextureCoord;
    /// <summary>Texture coordinate (second set) at the hit; mesh colliders only, else zero.</summary>
    public Vector2 TextureCoord2;
    /// <summary>Index of the hit triangle in the mesh's triangle list (all sub-meshes), or −1.</summary>
    public int TriangleIndex;
    /// <summary>Weights of the hit triangle's three corners, in index order; zero for non-mesh colliders.</summary>
    public Vector3 BarycentricCoordinate;

    public readonly Transform? Transform => Collider?.Transform;
    public readonly GameObject? GameObject => Collider?.GameObject;

    public override readonly string ToString() => $"RaycastHit({Collider}, point {Point}, distance {Distance})";
}
