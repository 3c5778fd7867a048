/*
 * Turns textures and a few shading numbers into materials for two shaders: leaves have their own,
 * while solid and see-through surfaces share the other, the see-through kind changing its queue,
 * blending, depth writing and culling. Each call looks the shader up by name and builds a new
 * material, so a caller that wants to share one must keep it.
 */
using Engine;
using Engine.Rendering;

namespace Tessel.App.Art;

/// <summary>The plant shaders' materials, made from generated textures.</summary>
static class PlantMaterials
{
    /// <summary>
    /// Stops here with the shader's name, so no material is built on a null shader.
    /// </summary>
    static Shader Find(string name) => Shader.Find(name) ?? throw new InvalidOperationException($"The shader '{name}' is missing from content/shaders.");

    /// <summary>A two-sided leaf: the upper face <paramref name="top"/>, the lower <paramref name="bottom"/>.</summary>
    public static Material Leaf(string name, Texture top, Texture bottom, float translucency = 0.45f, float specular = 0.12f, float shininess = 18f)
    {
        var m = new Material(Find("Plant/Leaf")) { Name = name, MainTexture = top };
        m.SetTexture("_BackTex", bottom);
        m.SetFloat("_Translucency", translucency);
        m.SetFloat("_Specular", specular);
        m.SetFloat("_Shininess", shininess);
        return m;
    }

    /// <summary>A stem, fruit or root surface.</summary>
    public static Material Surface(string name, Texture texture, float specular = 0.15f, float shininess = 24f, float rim = 0.15f, bool twoSided = false)
    {
        var m = new Material(Find("Plant/Surface")) { Name = name, MainTexture = texture };
        m.SetFloat("_Specular", specular);
        m.SetFloat("_Shininess", shininess);
        m.SetFloat("_Rim", rim);
        // Otherwise _Cull is left unset and the shader's own default decides.
        if (twoSided) m.SetFloat("_Cull", (float)CullMode.Off);
        return m;
    }

    /// <summary>A see-through surface (glass, water, ooze), drawn after the opaque ones.</summary>
    public static Material Clear(string name, Color color, float specular = 0.6f, float shininess = 60f, float rim = 0.25f, Texture? texture = null)
    {
        var m = new Material(Find("Plant/Surface")) { Name = name, Color = color, RenderQueue = Shader.TransparentQueue };
        if (texture is not null) m.MainTexture = texture;
        m.SetFloat("_Blend", (float)BlendPreset.Alpha);
        // Without depth writes the surface cannot hide what is drawn after it, such as its own far
        // side or another clear surface behind.
        m.SetFloat("_ZWrite", 0);
        m.SetFloat("_Cull", (float)CullMode.Off);
        m.SetFloat("_Specular", specular);
        m.SetFloat("_Shininess", shininess);
        m.SetFloat("_Rim", rim);
        return m;
    }
}
