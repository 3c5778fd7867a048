using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;

namespace Tessel.App.Art;

/// <summary>
/// Paints textures from a function of the texture coordinate (u right, v up, both 0..1 at texel centres), rows in
/// parallel: procedural art is made once per run and the scene build must stay short.
/// </summary>
static class Paint
{
    public static Texture2D Texture(int width, int height, string name, Func<float, float, Vector4> colour,
        FilterMode filter = FilterMode.Trilinear, WrapMode wrap = WrapMode.Repeat)
    {
        var texture = new Texture2D(width, height, name) { FilterMode = filter, WrapMode = wrap };
        var pixels = texture.Pixels;
        Parallel.For(0, height, row =>
        {
            // Row 0 of a texture is its top, texture coordinate v = 1.
            float v = 1 - (row + 0.5f) / height;
            var line = MemoryMarshal.Cast<byte, Color32>(pixels.AsSpan(row * width * 4, width * 4));
            for (int x = 0; x < width; x++)
            {
                var c = colour((x + 0.5f) / width, v);
                line[x] = new Color32(Byte(c.X), Byte(c.Y), Byte(c.Z), Byte(c.W));
            }
        });
        texture.Apply();
        return texture;
    }

    static byte Byte(float f) => (byte)Math.Clamp(MathF.Round(f * 255), 0, 255);

    public static Vector4 Opaque(Vector3 c) => new(c, 1);
}
