/*
 * Checks a particle system's emission, motion and ageing, and the quads it is drawn as. The System
 * helper builds a seeded system on a new object, and the tests advance it by calling Simulate with
 * exact times. Particle positions are not read from the system but recovered from its draw calls
 * through CaptureDraws. The drawing test steps the host instead, so its frame adds a little age
 * that the expected ranges allow for.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using static Engine.Tests.Rendering.RenderFixtures;

namespace Engine.Tests.Rendering;

public class ParticleSystemTests
{
    static ParticleSystem System(Vector3 position, Vector3 forward)
    {
        var go = new GameObject("puff");
        go.Transform.Position = position;
        go.Transform.Forward = forward;
        var system = go.AddComponent<ParticleSystem>();
        system.Material = TestMaterial("particles", queue: 3000);
        // A fixed seed makes the random directions repeat from run to run, so the cone checks give
        // a stable result.
        system.SetSeed(3);
        return system;
    }

    [Fact]
    public void Emit_StopsAtMaxParticles_AndParticlesDieAtTheEndOfTheirLife()
    {
        using var host = new HeadlessHost();
        var system = System(Vector3.Zero, Vector3.UnitY);
        system.MaxParticles = 30;
        system.Lifetime = 0.5f;

        system.Emit(20);
        // 20 + 20 asks for 40 particles; the 10 beyond the limit are dropped without an exception.
        system.Emit(20);
        Assert.Equal(30, system.ParticleCount);

        system.Simulate(0.49f);
        Assert.Equal(30, system.ParticleCount);
        // The age is now 0.49 + 0.02 = 0.51, past the lifetime of 0.5.
        system.Simulate(0.02f);
        Assert.Equal(0, system.ParticleCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => system.Emit(-1));
    }

    /// <summary>
    /// The spread is measured from the forward axis to the edge of the cone: 0 is a single line and
    /// 180 takes in every direction.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(180f)]
    public void Particles_LeaveWithinTheCone_AtTheStartSpeed_AndFall(float spread)
    {
        using var host = new HeadlessHost();
        var origin = new Vector3(1, 2, 3);
        var system = System(origin, Vector3.UnitX);
        system.SpreadAngle = spread;
        system.StartSpeed = 2;
        // Without gravity the paths are straight, so each displacement is speed times time, 2 ×
        // 0.5 = 1, whatever the direction.
        system.Gravity = Vector3.Zero;
        system.Emit(100);
        system.Simulate(0.5f);

        var moved = ParticleOffsets(system, origin);
        Assert.All(moved, d =>
        {
            Assert.Equal(1f, d.Length(), 3);
            // Rounding can push the dot product just past 1, where Acos returns NaN and the
            // comparison below would fail.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(d), Vector3.UnitX), -1, 1)) * MathEx.Rad2Deg;
            Assert.True(angle <= spread + 0.01f, $"{angle}° outside a {spread}° cone");
        });
        // An angle limit alone would pass if the particles all left along the axis. Needing more
        // than 10 different heights shows that they scatter; a spread of 0 is left out because it
        // has one direction.
        if (spread >= 30) Assert.True(moved.Select(d => MathF.Round(d.Y, 2)).Distinct().Count() > 10, "the cone is not filled");

        // Turned on with the particles already in flight, so gravity has to act in each Simulate
        // and not only at emission.
        system.Gravity = new Vector3(0, -10, 0);
        var before = system.Center;
        system.Simulate(0.1f);
        Assert.True(system.Center.Y < before.Y);
    }

    /// <summary>Each particle's displacement from the origin, read from the quads it is drawn as.</summary>
    static List<Vector3> ParticleOffsets(ParticleSystem system, Vector3 origin)
    {
        using var capture = new CaptureDraws();
        return capture.Quads(system).Select(q => q.Centre - origin).ToList();
    }

    [Fact]
    public void Particles_AreDrawnAsCameraFacingQuads_ThatShrinkAndFadeOverTheirLife()
    {
        using var host = new HeadlessHost();
        var camera = Camera("eye", new Vector3(0, 0, -10));
        camera.Transform.LookAt(Vector3.Zero);
        var system = System(Vector3.Zero, Vector3.UnitY);
        // With no speed and no gravity the particles stay at the origin, so the spread of the
        // vertices is the quad's size alone.
        system.StartSpeed = 0;
        system.Gravity = Vector3.Zero;
        system.StartSize = 0.2f;
        system.EndSize = 0.1f;
        system.StartColor = Color.White;
        system.EndColor = new Color(1, 0, 0, 0);
        system.Lifetime = 1;
        system.Emit(4);
        system.Simulate(0.5f);

        host.Step();

        var r = Assert.Single(host.Renderer.Immediates);
        // 4 particles × 6 vertices, two triangles per quad, make 24 in a single draw.
        Assert.Equal(("particles", 24), (r.MaterialName, r.Vertices.Length));
        // Seen along +Z: every corner has the same depth, and each quad is 0.15 across at half its life
        // (a step of the host's frame has aged it a little more).
        Assert.All(r.Vertices, v => Assert.Equal(0f, v.Position.Z, 5));
        float side = r.Vertices.Take(6).Max(v => v.Position.X) - r.Vertices.Take(6).Min(v => v.Position.X);
        // Halfway from 0.2 to 0.1 is 0.15. The extra frame can only shrink it, hence the range
        // lies below that value.
        Assert.InRange(side, 0.14f, 0.15f);
        var c = r.Vertices[0].Color;
        Assert.Equal(255, c.R);
        // Green and alpha fall from 1 to 0, so half a life gives about 127 of 255, and a little
        // less after the extra frame. Red is 1 at both ends and stays at 255.
        Assert.InRange(c.G, 115, 128);
        Assert.InRange(c.A, 115, 128);
    }

    /// <summary>Draws a system through a throw-away camera into a recording backend and groups its vertices by quad.</summary>
    sealed class CaptureDraws : IDisposable
    {
        readonly RecordingRenderer recorder = new();
        /// <summary>
        /// Remembered so that Dispose can put back the backend in use when the capture was created.
        /// </summary>
        readonly IRenderBackend? previous = Graphics.Backend;

        public List<(Vector3 Centre, float Side)> Quads(ParticleSystem system)
        {
            var pass = new CameraPass(null, null, Matrix4x4.Identity, Matrix4x4.Identity, Vector3.Zero, default);
            recorder.BeginCamera(pass);
            system.Draw(recorder, pass, system.Material!);
            recorder.EndCamera();
            var vertices = recorder.Immediates.Single().Vertices;
            var quads = new List<(Vector3, float)>();
            for (int i = 0; i < vertices.Length; i += 6)
            {
                var quad = vertices.AsSpan(i, 6).ToArray();
                // Vertices 0 and 2 are taken as opposite corners, so their midpoint is the
                // particle's position. This depends on the vertex order in which the system writes
                // its quads.
                var centre = (quad[0].Position + quad[2].Position) / 2;
                quads.Add((centre, quad.Max(v => v.Position.X) - quad.Min(v => v.Position.X)));
            }
            return quads;
        }

        public void Dispose() => Graphics.Backend = previous;
    }
}
