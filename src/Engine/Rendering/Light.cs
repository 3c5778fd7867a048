using System.Numerics;

namespace Engine.Rendering;

/// <summary>A directional light shining along its object's forward (+Z). Cameras shade with the brightest enabled one.</summary>
public sealed class Light : Behaviour
{
    static readonly List<Light> enabledLights = new();

    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Enabled lights on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Light> AllLights => enabledLights;

    protected internal override void OnEnable() => enabledLights.Add(this);
    protected internal override void OnDisable() => enabledLights.Remove(this);

    internal static void ResetAll() => enabledLights.Clear();
}

/// <summary>Scene-wide lighting settings.</summary>
public static class RenderSettings
{
    static readonly Color DefaultAmbient = new(0.25f, 0.27f, 0.3f);

    /// <summary>Light reaching every surface from all around, added to the directional light.</summary>
    public static Color AmbientLight { get; set; } = DefaultAmbient;

    /// <summary>The ambient light and the brightest enabled light, as cameras shade with them.</summary>
    public static SceneLighting CurrentLighting()
    {
        Light? best = null;
        float brightest = -1;
        // By index: enumerating through the read-only interface would box an enumerator every frame.
        var lights = Light.AllLights;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            float b = light.Intensity * (light.Color.R + light.Color.G + light.Color.B);
            if (b > brightest) { brightest = b; best = light; }
        }
        if (best is null) return new SceneLighting(Vector3.Zero, Color.Black, AmbientLight);
        var c = best.Color;
        float k = best.Intensity;
        return new SceneLighting(-best.Transform.Forward, new Color(c.R * k, c.G * k, c.B * k, 1), AmbientLight);
    }

    internal static void Reset() => AmbientLight = DefaultAmbient;
}
