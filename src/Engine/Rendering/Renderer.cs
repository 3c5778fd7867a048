namespace Engine.Rendering;

/// <summary>
/// Draws a mesh with materials, one per sub-mesh (a material past the last sub-mesh draws the last one again).
/// Cameras draw the enabled renderers on active objects whose layer is in their culling mask.
/// </summary>
/// <remarks>
/// <see cref="SharedMaterials"/> are shared with whoever else uses them. Reading <see cref="Material"/> or
/// <see cref="Materials"/> first replaces each shared material by a copy of this renderer's own, named
/// "NAME (Instance)", once; later reads return the same copy.
/// </remarks>
public abstract class Renderer : Component
{
    static readonly List<Renderer> all = new();
    Material?[] materials = [];
    bool[] owned = [];

    /// <summary>Disabled renderers are not drawn.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The materials by sub-mesh, as shared; the array returned is a copy.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])materials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            materials = (Material?[])value.Clone();
            owned = new bool[materials.Length];
        }
    }

    /// <summary>The first material, as shared; setting it replaces the first slot.</summary>
    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            EnsureSlots(1);
            materials[0] = value;
            owned[0] = false;
        }
    }

    /// <summary>This renderer's own copy of the first material (made on first read); null if there is none.</summary>
    public Material? Material
    {
        get => materials.Length > 0 ? Instance(0) : null;
        set
        {
            EnsureSlots(1);
            materials[0] = value;
            owned[0] = value is not null;
        }
    }

    /// <summary>This renderer's own copies of all its materials (made on first read); the array returned is a copy.</summary>
    public Material?[] Materials
    {
        get
        {
            for (int i = 0; i < materials.Length; i++) Instance(i);
            return (Material?[])materials.Clone();
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            materials = (Material?[])value.Clone();
            owned = new bool[materials.Length];
            for (int i = 0; i < owned.Length; i++) owned[i] = materials[i] is not null;
        }
    }

    /// <summary>The box around the drawn mesh in world space (empty at the object's position without a mesh).</summary>
    public Bounds Bounds
    {
        get
        {
            var mesh = DrawnMesh;
            var local = mesh?.Bounds ?? default;
            return local.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    /// <summary>True if a camera drew this renderer in the last rendered frame.</summary>
    public bool IsVisible => renderedFrame > 0 && renderedFrame >= Time.FrameCount - 1;

    /// <summary>The mesh this renderer draws, or null for none.</summary>
    internal abstract Mesh? DrawnMesh { get; }

    internal Material?[] MaterialSlots => materials;
    internal int renderedFrame;

    /// <summary>Every awake renderer, in creation order; the render pipeline filters them each frame.</summary>
    internal static List<Renderer> All => all;

    protected internal sealed override void Awake() => all.Add(this);
    protected internal sealed override void OnDestroy() => all.Remove(this);

    internal static void ResetAll() => all.Clear();

    Material? Instance(int slot)
    {
        var m = materials[slot];
        if (m is null || owned[slot]) return m;
        var copy = new Material(m) { Name = m.Name + " (Instance)" };
        materials[slot] = copy;
        owned[slot] = true;
        return copy;
    }

    void EnsureSlots(int n)
    {
        if (materials.Length >= n) return;
        Array.Resize(ref materials, n);
        Array.Resize(ref owned, n);
    }
}
