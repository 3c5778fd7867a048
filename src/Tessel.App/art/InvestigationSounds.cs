using Engine.Audio;
using Engine.Platform;

namespace Tessel.App.Art;

/// <summary>The investigation's sounds, synthesised: a knife's snip, water bubbling in the jar, a soft swish between parts.</summary>
public static class InvestigationSounds
{
    public const string Cut = "sounds/investigation/cut";
    public const string Stream = "sounds/investigation/stream";
    public const string Swap = "sounds/investigation/swap";
    const int Rate = 22050;

    public static void Register()
    {
        Resources.RegisterGenerated(Cut, typeof(AudioClip), () => Make("cut", 0.18f, CutSample));
        Resources.RegisterGenerated(Stream, typeof(AudioClip), () => Make("stream", 1.6f, StreamSample));
        Resources.RegisterGenerated(Swap, typeof(AudioClip), () =>
        {
            float low = 0;
            return Make("swap", 0.35f, (t, length, random) => SwapSample(t, length, random, ref low));
        });
    }

    static AudioClip Make(string name, float seconds, Func<float, float, Random, float> sample)
    {
        var random = new Random(name.Length * 7919);
        var samples = new float[(int)(seconds * Rate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(sample(i / (float)Rate, seconds, random), -1, 1);
        return AudioClip.Create(name, samples, 1, Rate);
    }

    // A bright noise burst that dies away fast, over a short falling tone: a blade through a stem.
    static float CutSample(float t, float length, Random random)
    {
        float envelope = MathF.Exp(-t * 28) * (1 - MathF.Exp(-t * 900));
        float noise = (float)(random.NextDouble() * 2 - 1);
        float tone = MathF.Sin(MathF.Tau * (1800 - 4000 * t) * t);
        return envelope * (0.55f * noise + 0.25f * tone);
    }

    // Bubbles: short rising chirps at random moments over a quiet hiss.
    static float StreamSample(float t, float length, Random random)
    {
        float fade = MathF.Min(1, t * 6) * MathF.Min(1, (length - t) * 3);
        float bubbles = 0;
        for (int k = 0; k < 9; k++)
        {
            float start = 0.1f + k * 0.16f + 0.05f * MathF.Sin(k * 3.1f);
            float dt = t - start;
            if (dt < 0 || dt > 0.06f) continue;
            float f = 500 + 140 * k % 400 + 9000 * dt;
            bubbles += MathF.Sin(MathF.Tau * f * dt) * MathF.Exp(-dt * 60);
        }
        float hiss = (float)(random.NextDouble() * 2 - 1) * 0.03f;
        return fade * (0.35f * bubbles + hiss);
    }

    // Low-passed noise that swells and fades: air moving as the sample slides aside.
    static float SwapSample(float t, float length, Random random, ref float low)
    {
        float envelope = MathF.Sin(MathF.PI * t / length);
        low += 0.12f * ((float)(random.NextDouble() * 2 - 1) - low);
        return envelope * envelope * low * 0.9f;
    }
}
