using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Framework;
using Tessel.Game.Content;
using Tessel.Game.Visuals;

namespace Tessel.Game.Investigation;

/// <summary>
/// Stamps the symptom decals of the spots below it into one layer of a plant part's composed texture: each active
/// spot of its colour type casts its ray onto the surface meshes, the stamp lands at the texture coordinate hit,
/// and the spot's touch box is laid on the surface there.
/// </summary>
/// <remarks>
/// A surface mesh with a second texture-coordinate set is stamped in that set (an atlas in which every organ has its
/// own piece, while the first set may repeat one painted texture over many leaflets). A stamp is cut to the piece of
/// the atlas it lands on, so a spot near a leaflet's edge never shows on the leaflet next to it in the atlas.
/// </remarks>
public sealed class BakedDecalRenderer : Behaviour, IDecalRenderer
{
    public const float DECAL_COLLISION_HEIGHT = 0.005f;
    /// <summary>The physics layer of the surface meshes that report texture coordinates.</summary>
    public const int SURFACE_LAYER = 11;

    /// <summary>The layer it stamps into.</summary>
    public RenderTexture? Output;
    /// <summary>The stamping material; its main texture is set to each decal image.</summary>
    public Material? Material;
    /// <summary>The surface whose bounds size the touch boxes.</summary>
    public Renderer? SurfaceMesh;
    /// <summary>Only spots of this type are stamped by this renderer.</summary>
    public TextureDecalType ColorType;

    static readonly ConditionalWeakTable<Mesh, Islands> islandsByMesh = new();

    public void Render(Vector2 scaleRatio, CustomProceduralMaterial proceduralMaterial)
    {
        ArgumentNullException.ThrowIfNull(proceduralMaterial);
        float m = 0;
        bool sizeBoxes = SurfaceMesh is not null;
        if (SurfaceMesh is not null)
        {
            var e = SurfaceMesh.Bounds.Extents;
            m = MathF.Max(e.X, e.Z);
        }

        foreach (var spot in GetComponentsInChildren<BakedDecalProjector>())
        {
            if (!spot.Enabled || spot.ColorType != ColorType) continue;
            if (!Physics.Raycast(spot.ProjectionRay, out var hit, spot.ProjectionDistance, 1 << SURFACE_LAYER)) continue;

            var (position, island) = StampPlace(hit);
            if (spot.HitTransform is { } anchor) anchor.LocalPosition = new Vector3(0, 0, hit.Distance - 0.001f);
            if (spot.GetComponent<BoxCollider>() is { } box)
            {
                if (sizeBoxes) box.Size = new Vector3(spot.Size * m, spot.Size * m, DECAL_COLLISION_HEIGHT);
                box.Center = new Vector3(0, 0, hit.Distance - box.Size.Z / 2);
            }

            if (spot.Side != DecalSpotSide.Both && spot.Side != proceduralMaterial.Side) continue;
            if (Material is null || Output is null)
            {
                Logger.LogError("Decal renderer " + Name + " has no " + (Material is null ? "stamping material" : "output layer") + ": " + spot.Name + " is not stamped");
                continue;
            }
            if (proceduralMaterial.Side != DecalSpotSide.Both)
            {
                var image = proceduralMaterial.Side == DecalSpotSide.Bottom ? spot.TextureBottom : spot.TextureTop;
                if (image is null || image.Width < 1 || image.Height < 1)
                {
                    // A missing image would stamp a blank square: the part shows without this decal.
                    Logger.LogError("Decal spot " + spot.Name + " has no " + (image is null ? "" : "usable ") + proceduralMaterial.Side.ToString().ToLowerInvariant() + " image to stamp");
                    continue;
                }
                Material.MainTexture = image;
            }

            float rotation = spot.Transform.LocalEulerAngles.Y;
            var size = new Vector2(spot.Size, spot.Size);
            if (island is { } rect) ProceduralContentManager.DrawMaterialToTexture2(Material, Output, position, size, rotation, scaleRatio, rect);
            else ProceduralContentManager.DrawMaterialToTexture2(false, Material, Output, position, size, rotation, scaleRatio);
        }
    }

    /// <summary>Where a hit is stamped, and the piece of the atlas it may cover (none for a mesh without a second set).</summary>
    static (Vector2 Position, Rect? Island) StampPlace(in RaycastHit hit)
    {
        if (hit.Collider is not MeshCollider { SharedMesh: { } mesh } || hit.TriangleIndex < 0 || mesh.Uv2.Length != mesh.VertexCount)
            return (hit.TextureCoord, null);
        var islands = islandsByMesh.GetValue(mesh, m => new Islands(m));
        return (hit.TextureCoord2, islands.Of(mesh, hit.TriangleIndex));
    }

    /// <summary>The bounds, in the second texture-coordinate set, of each connected piece of a mesh, by triangle.</summary>
    sealed class Islands
    {
        int version = -1;
        Rect[] byTriangle = [];

        public Islands(Mesh mesh) => Build(mesh);

        public Rect Of(Mesh mesh, int triangle)
        {
            if (version != mesh.Version) Build(mesh);
            return (uint)triangle < (uint)byTriangle.Length ? byTriangle[triangle] : new Rect(0, 0, 1, 1);
        }

        void Build(Mesh mesh)
        {
            version = mesh.Version;
            var indices = mesh.Triangles;
            var uv = mesh.Uv2;
            int n = mesh.VertexCount;
            var parent = new int[n];
            for (int i = 0; i < n; i++) parent[i] = i;
            int Find(int i)
            {
                while (parent[i] != i) i = parent[i] = parent[parent[i]];
                return i;
            }
            for (int t = 0; t + 2 < indices.Length; t += 3)
            {
                int a = Find(indices[t]);
                parent[Find(indices[t + 1])] = a;
                parent[Find(indices[t + 2])] = a;
            }
            var min = new Dictionary<int, Vector2>();
            var max = new Dictionary<int, Vector2>();
            for (int i = 0; i < n; i++)
            {
                int root = Find(i);
                min[root] = min.TryGetValue(root, out var lo) ? Vector2.Min(lo, uv[i]) : uv[i];
                max[root] = max.TryGetValue(root, out var hi) ? Vector2.Max(hi, uv[i]) : uv[i];
            }
            byTriangle = new Rect[indices.Length / 3];
            for (int t = 0; t < byTriangle.Length; t++)
            {
                int root = Find(indices[3 * t]);
                byTriangle[t] = Rect.MinMax(min[root].X, min[root].Y, max[root].X, max[root].Y);
            }
        }
    }
}
