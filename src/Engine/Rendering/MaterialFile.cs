using System.Globalization;
using System.Numerics;
using Engine.Platform;

namespace Engine.Rendering;

/// <summary>
/// Materials written as small text files (<c>.mat</c>) in the content folder, so content can name a material by
/// path. One setting per line; blank lines and lines starting with <c>//</c> are ignored:
/// <code>
/// shader UI/Grayscale        the shader (required, first)
/// queue 3000                 render queue (optional)
/// _Amount 1                  a float property
/// _Color 1 0.5 0.5 1         a colour or vector property: three or four numbers
/// _MainTex images/leaf       a texture property: a resource path
/// </code>
/// </summary>
public static class MaterialFile
{
    public const string Extension = ".mat";

    /// <summary>Reads a material file's text; throws <see cref="FormatException"/> naming the line that is wrong.</summary>
    public static Material Parse(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(text);
        Material? material = null;
        int lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
            var parts = line.Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            if (material is null)
            {
                if (parts[0] != "shader" || parts.Length != 2) throw Fail(lineNumber, "the first setting must be 'shader NAME'");
                var shader = Shader.Find(parts[1]) ?? throw Fail(lineNumber, $"there is no shader '{parts[1]}'");
                material = new Material(shader) { Name = name };
                continue;
            }
            if (parts[0] == "queue")
            {
                if (parts.Length != 2 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int queue))
                    throw Fail(lineNumber, "'queue' takes one whole number");
                material.RenderQueue = queue;
                continue;
            }
            var property = material.Shader.FindProperty(parts[0]) ?? throw Fail(lineNumber, $"shader '{material.Shader.Name}' has no property '{parts[0]}'");
            var values = parts.AsSpan(1);
            switch (property.Type)
            {
                case ShaderPropertyType.Texture:
                    if (values.Length != 1) throw Fail(lineNumber, $"'{property.Name}' takes one resource path");
                    material.SetTexture(property.Name, Resources.Load<Texture2D>(values[0]) ?? throw Fail(lineNumber, $"no texture at '{values[0]}'"));
                    break;
                case ShaderPropertyType.Float:
                    if (values.Length != 1) throw Fail(lineNumber, $"'{property.Name}' takes one number");
                    material.SetFloat(property.Name, Number(values[0], lineNumber));
                    break;
                default:
                    if (values.Length is not (3 or 4)) throw Fail(lineNumber, $"'{property.Name}' takes three or four numbers");
                    var v = new Vector4(Number(values[0], lineNumber), Number(values[1], lineNumber), Number(values[2], lineNumber),
                        values.Length == 4 ? Number(values[3], lineNumber) : 1);
                    material.SetVector(property.Name, v);
                    break;
            }
        }
        return material ?? throw Fail(lineNumber, "the file names no shader");
    }

    static float Number(string text, int line) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f) ? f : throw Fail(line, $"'{text}' is not a number");

    static FormatException Fail(int line, string message) => new($"line {line}: {message}");
}
