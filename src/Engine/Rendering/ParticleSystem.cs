using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A burst of small camera-facing quads: <see cref="Emit"/> sends particles from the object's position along its
/// forward (+Z) within a cone; they fall with <see cref="Gravity"/>, and size and colour move from start to end
/// values over each particle's life. Particles live in world space once emitted.
/// </summary>
/// <remarks>Simulation and drawing allocate nothing; the buffers are made when <see cref="MaxParticles"/> changes.</remarks>
public sealed class ParticleSystem : Behaviour
{
    struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
    }

    static readonly List<ParticleSystem> enabledSystems = new();
    Particle[] particles = [];
    ImmediateVertex[] quads = [];
    int alive;
    int maxParticles = 200;
    Random random = new(1);

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 1f;
    /// <summary>Speed at emission, in world units per second.</summary>
    public float StartSpeed { get; set; } = 1.5f;
    /// <summary>Half-angle in degrees of the cone around forward that particles leave in (0: straight ahead, 180: all around).</summary>
    public float SpreadAngle { get; set; } = 30f;
    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0, -3f, 0);
    /// <summary>Side of a particle's quad in world units at birth and at death.</summary>
    public float StartSize { get; set; } = 0.05f;
    public float EndSize { get; set; } = 0.01f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    /// <summary>Particles beyond this count are not emitted.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            maxParticles = value;
            alive = Math.Min(alive, value);
        }
    }

    /// <summary>The material particles are drawn with; "Particles/Soft" if not set.</summary>
    public Material? Material { get; set; }

    public int ParticleCount => alive;

    /// <summary>Makes emission repeatable.</summary>
    public void SetSeed(int seed) => random = new Random(seed);

    /// <summary>The average position of the living particles (the object's position when there are none).</summary>
    public Vector3 Center
    {
        get
        {
            if (alive == 0) return Transform.Position;
            var sum = Vector3.Zero;
            for (int i = 0; i < alive; i++) sum += particles[i].Position;
            return sum / alive;
        }
    }

    /// <summary>Emits up to <paramref name="count"/> particles now (fewer when <see cref="MaxParticles"/> are alive).</summary>
    public void Emit(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        EnsureBuffers();
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        float cosSpread = MathF.Cos(Math.Clamp(SpreadAngle, 0, 180) * MathEx.Deg2Rad);
        for (int n = 0; n < count && alive < maxParticles; n++)
        {
            // Uniform over the cone's cap: cos θ uniform between cos(spread) and 1.
            float cos = 1 - random.NextSingle() * (1 - cosSpread);
            float sin = MathF.Sqrt(MathF.Max(0, 1 - cos * cos));
            float phi = random.NextSingle() * MathF.Tau;
            var local = new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos);
            particles[alive++] = new Particle
            {
                Position = origin,
                Velocity = Vector3.Transform(local, rotation) * StartSpeed,
                Lifetime = MathF.Max(Lifetime, 1e-3f),
            };
        }
    }

    /// <summary>Removes every particle.</summary>
    public void Clear() => alive = 0;

    protected internal override void Awake()
    {
        Material ??= Shader.Find("Particles/Soft") is { } shader ? new Material(shader) : null;
        EnsureBuffers();
    }

    protected internal override void OnEnable() => enabledSystems.Add(this);
    protected internal override void OnDisable() => enabledSystems.Remove(this);

    protected internal override bool NeedsFrames => alive > 0;

    protected internal override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances every particle by <paramref name="seconds"/>, dropping those whose life is over.</summary>
    public void Simulate(float seconds)
    {
        var gravity = Gravity;
        for (int i = 0; i < alive;)
        {
            ref var p = ref particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--alive];
                continue;
            }
            p.Velocity += gravity * seconds;
            p.Position += p.Velocity * seconds;
            i++;
        }
    }

    internal static IReadOnlyList<ParticleSystem> EnabledSystems => enabledSystems;

    internal static void ResetAll() => enabledSystems.Clear();

    /// <summary>Draws the living particles as quads facing the camera of <paramref name="pass"/>.</summary>
    internal void Draw(IRenderBackend backend, in CameraPass pass, Material material)
    {
        if (alive == 0) return;
        EnsureBuffers();
        // The view's rows hold the camera's axes in world space.
        var view = pass.View;
        var right = new Vector3(view.M11, view.M21, view.M31);
        var up = new Vector3(view.M12, view.M22, view.M32);
        int v = 0;
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref particles[i];
            float t = p.Age / p.Lifetime;
            float half = 0.5f * (StartSize + (EndSize - StartSize) * t);
            Color32 color = Color.Lerp(StartColor, EndColor, t);
            var r = right * half;
            var u = up * half;
            var c0 = new ImmediateVertex(p.Position - r - u, new(0, 0), new(0, 0), color);
            var c1 = new ImmediateVertex(p.Position + r - u, new(1, 0), new(1, 0), color);
            var c2 = new ImmediateVertex(p.Position + r + u, new(1, 1), new(1, 1), color);
            var c3 = new ImmediateVertex(p.Position - r + u, new(0, 1), new(0, 1), color);
            quads[v++] = c0; quads[v++] = c1; quads[v++] = c2;
            quads[v++] = c2; quads[v++] = c3; quads[v++] = c0;
        }
        var matrix = pass.View * pass.Projection;
        for (int p = 0; p < material.PassCount; p++)
            backend.DrawImmediate(pass.Target, material, p, matrix, quads.AsSpan(0, v));
    }

    void EnsureBuffers()
    {
        if (particles.Length == maxParticles) return;
        Array.Resize(ref particles, maxParticles);
        quads = new ImmediateVertex[maxParticles * 6];
    }
}
