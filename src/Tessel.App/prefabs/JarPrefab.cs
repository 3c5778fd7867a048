using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Tessel.App.Art;
using Tessel.Game.Investigation;

namespace Tessel.App.Prefabs;

/// <summary>
/// The stream test's glass of clear water ("Investigation/BacteriaStreamJar"), its origin a little below the water
/// line so the cut end it rises onto dips in; and the ooze ("Investigation/BacteriaStreamEffect"): milky threads
/// that stream down from a cut end when bacteria block the vessels.
/// </summary>
public static class JarPrefab
{
    public const string Name = "Investigation/BacteriaStreamJar";
    public const string StreamEffectName = "Investigation/BacteriaStreamEffect";
    /// <summary>The water line above the jar's origin, the rim above that, and the bottom below it.</summary>
    public const float WaterLine = 0.03f, Rim = 0.05f, Bottom = -0.085f, Radius = 0.042f;
    /// <summary>How long the ooze takes to reach its full length.</summary>
    public const float OozeSeconds = 3f;
    public const float ThreadLength = 0.075f;

    static readonly Lazy<Mesh> glass = new(() =>
    {
        var wall = new MeshData().Lathe(v =>
        {
            float y = Bottom + (Rim - Bottom) * v;
            // Rounded at the foot, a lip at the top.
            float r = Radius * (1 - 0.12f * MathF.Pow(1 - ArtMath.Smooth(0, 0.12f, v), 2)) + 0.002f * ArtMath.Smooth(0.94f, 1f, v);
            return (r, y);
        }, 28, 10, colour: (u, v) => new Color(1, 1, 1, 0.16f + 0.22f * ArtMath.Smooth(0.9f, 1f, v)));
        var foot = new MeshData().Lathe(v => (Radius * 0.88f * (1 - v), Bottom), 28, 1, colour: (u, v) => new Color(1, 1, 1, 0.3f));
        wall.Append(foot, Matrix4x4.Identity);
        return wall.ToMesh("Jar glass");
    });

    static readonly Lazy<Mesh> water = new(() =>
    {
        var body = new MeshData().Lathe(v => (Radius * 0.965f * (1 - 0.1f * MathF.Pow(1 - ArtMath.Smooth(0, 0.12f, v), 2)), Bottom + 0.003f + (WaterLine - Bottom - 0.003f) * v),
            28, 6, colour: (u, v) => new Color(1, 1, 1, 0.5f + 0.3f * (1 - v)));
        var surface = new MeshData().Lathe(v => (Radius * 0.965f * (1 - v), WaterLine), 28, 2, colour: (u, v) => new Color(1, 1, 1, 0.7f));
        body.Append(surface, Matrix4x4.Identity);
        return body.ToMesh("Jar water");
    });

    /// <summary>Makes the jar's and the ooze's meshes, if not yet (any thread).</summary>
    public static void Prepare() => _ = (glass.Value, water.Value, fullStream.Value, halfStream.Value);

    static readonly Lazy<Material> glassMaterial = new(() => PlantMaterials.Clear("Jar glass", new Color(0.9f, 0.97f, 0.96f, 1f), specular: 0.9f, shininess: 80f, rim: 0.35f));
    static readonly Lazy<Material> waterMaterial = new(() => PlantMaterials.Clear("Jar water", new Color(0.72f, 0.86f, 0.9f, 0.32f), specular: 0.7f, shininess: 90f, rim: 0.2f));
    // Milky and matt: unlit, so the threads stay white whichever way they face, as they show against clear water.
    static readonly Lazy<Material> oozeMaterial = new(() =>
    {
        var m = new Material(Shader.Find("Unlit") ?? throw new InvalidOperationException("The Unlit shader is missing from content/shaders."))
        {
            // Drawn after the water and glass around it, which would otherwise wash the threads out.
            Name = "Bacterial ooze", Color = new Color(0.98f, 0.97f, 0.93f, 1f), RenderQueue = Shader.TransparentQueue + 100,
        };
        m.SetFloat("_Blend", (float)BlendPreset.Alpha);
        m.SetFloat("_ZWrite", 0);
        m.SetFloat("_Cull", (float)CullMode.Off);
        return m;
    });

    static readonly Lazy<Mesh> fullStream = new(() => Threads(12, 0.007f, 11));
    static readonly Lazy<Mesh> halfStream = new(() => Threads(7, 0.005f, 23));

    public static void Register()
    {
        Templates.Register(Name, BuildJar);
        Templates.Register(StreamEffectName, BuildEffect);
    }

    public static Template StreamEffect => Templates.Find(StreamEffectName) ?? Templates.Register(StreamEffectName, BuildEffect);

    static GameObject BuildJar()
    {
        var jar = new GameObject("BacteriaStreamJar");
        var waterObject = new GameObject("Water");
        waterObject.Transform.SetParent(jar.Transform, false);
        waterObject.AddComponent<MeshFilter>().SharedMesh = water.Value;
        waterObject.AddComponent<MeshRenderer>().SharedMaterial = waterMaterial.Value;
        var glassObject = new GameObject("Glass");
        glassObject.Transform.SetParent(jar.Transform, false);
        glassObject.AddComponent<MeshFilter>().SharedMesh = glass.Value;
        glassObject.AddComponent<MeshRenderer>().SharedMaterial = glassMaterial.Value;
        return jar;
    }

    static GameObject BuildEffect()
    {
        var root = new GameObject("BacteriaStream");
        var effect = root.AddComponent<BacteriaStream>();
        effect.FullStream = Stream(root, "FullStream", fullStream.Value);
        effect.HalfStream1 = Stream(root, "HalfStream1", halfStream.Value);
        effect.HalfStream2 = Stream(root, "HalfStream2", halfStream.Value);
        return root;
    }

    static GameObject Stream(GameObject parent, string name, Mesh mesh)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = oozeMaterial.Value;
        go.SetActive(false);
        return go;
    }

    /// <summary>Milky threads leaving a cut end and sinking as they spread and thin out, from y = 0 downwards.</summary>
    static Mesh Threads(int count, float spread, int seed)
    {
        var mesh = new MeshData();
        for (int i = 0; i < count; i++)
        {
            float angle = i * MathF.Tau / count + ArtMath.Hash(i, seed) * 0.6f;
            float reach = spread * (0.4f + 0.6f * ArtMath.Hash(i, seed + 1));
            float length = ThreadLength * (0.7f + 0.3f * ArtMath.Hash(i, seed + 2));
            float phase = ArtMath.Hash(i, seed + 3) * 6;
            Vector3 Path(float t) => new(
                MathF.Cos(angle) * reach * t * (1 + t) + 0.002f * MathF.Sin(t * 9 + phase),
                -length * t,
                MathF.Sin(angle) * reach * t * (1 + t) + 0.002f * MathF.Cos(t * 7 + phase));
            mesh.Tube(Path, (t, _) => 0.0007f * (1 - 0.6f * t) + 0.0002f, 12, 4,
                colour: (u, v) => new Color(1, 1, 1, 0.9f * (1 - 0.8f * v)), up: Vector3.UnitX);
            // A milky haze round each thread as the bacteria spread into the water.
            mesh.Tube(Path, (t, _) => 0.0012f + 0.0022f * t, 10, 5,
                colour: (u, v) => new Color(1, 1, 1, 0.22f * MathF.Sin(MathF.PI * v)), up: Vector3.UnitX);
        }
        return mesh.ToMesh("Ooze threads");
    }

    /// <summary>
    /// Streams ooze from a socket of a part: the effect under the socket, hidden, and the socket's clip "Ooze" that
    /// shows it and lets it grow down over <see cref="OozeSeconds"/>.
    /// </summary>
    public static GameObject AddOozeTo(GameObject socket)
    {
        var effect = StreamEffect.Instantiate(socket.Transform);
        effect.Name = "Ooze";
        effect.GetComponent<BacteriaStream>()!.SetStreamSockets([socket]);
        var full = effect.GetComponent<BacteriaStream>()!.FullStream!;
        full.Transform.LocalPosition = Vector3.Zero;
        full.SetActive(false);

        var clip = new AnimationClip("Ooze") { WrapMode = Engine.Animation.WrapMode.ClampForever };
        clip.SetCurve("Ooze/FullStream", "GameObject.Active", AnimationCurve.Constant(0, OozeSeconds, 1));
        clip.SetCurve("Ooze/FullStream", "localScale.y", AnimationCurve.EaseInOut(0, 0.02f, OozeSeconds, 1));
        clip.SetCurve("Ooze/FullStream", "localScale.x", AnimationCurve.EaseInOut(0, 0.6f, OozeSeconds, 1));
        clip.SetCurve("Ooze/FullStream", "localScale.z", AnimationCurve.EaseInOut(0, 0.6f, OozeSeconds, 1));
        var player = socket.AddComponent<Animation>();
        player.PlayAutomatically = false;
        player.Clip = clip;
        player.AddClip(clip, clip.Name);
        return effect;
    }
}
