using Engine.Platform;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Sprites by resource path: a sprite registered under the path, else one made once from the texture there (whole
/// texture, pivot at its centre, named after the file); and every sprite of a folder, in name order.
/// </summary>
public static class Sprites
{
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture2D, Sprite> fromTexture = new();

    /// <summary>The sprite at <paramref name="path"/>, or null when neither a sprite nor a texture is there.</summary>
    public static Sprite? Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Resources.Load<Sprite>(path) is { } sprite) return sprite;
        var texture = Resources.Load<Texture2D>(path);
        if (texture is null) return null;
        return fromTexture.GetValue(texture, t => Sprite.Create(t, default, NameOf(path)));
    }

    /// <summary>The sprites directly in a folder (registered sprites and textures), ordered by name; empty when there are none.</summary>
    public static List<Sprite> LoadAll(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var names = new SortedSet<string>(StringComparer.Ordinal);
        names.UnionWith(Resources.ListNames(folder, typeof(Sprite)));
        names.UnionWith(Resources.ListNames(folder, typeof(Texture2D)));
        var sprites = new List<Sprite>(names.Count);
        foreach (var name in names)
            if (Load(name) is { } sprite) sprites.Add(sprite);
        return sprites;
    }

    static string NameOf(string path)
    {
        var p = path.Replace('\\', '/').TrimEnd('/');
        return p[(p.LastIndexOf('/') + 1)..];
    }
}
