using Engine.Audio;
using Engine.Platform;

namespace Tessel.App.Art;

/// <summary>The feedback screen's sounds, synthesised: a rising chord for a pass, a soft falling pair for a fail,
/// a whoosh as a star flies in and a bright knock as it lands.</summary>
public static class FeedbackSounds
{
    public const string Success = "sounds/feedback/success";
    public const string Fail = "sounds/feedback/fail";
    public const string StarFlyIn = "sounds/feedback/star-fly-in";
    public const string StarSlam = "sounds/feedback/star-slam";
    const int Rate = 22050;

    public static void Register()
    {
        Resources.RegisterGenerated(Success, typeof(AudioClip), () => Make("success", 1.1f, (t, _, _) => Notes(t, [523.25f, 659.25f, 783.99f, 1046.5f], 0.12f)));
        Resources.RegisterGenerated(Fail, typeof(AudioClip), () => Make("fail", 0.9f, (t, _, _) => Notes(t, [392f, 311.13f], 0.28f)));
        Resources.RegisterGenerated(StarFlyIn, typeof(AudioClip), () =>
        {
            float low = 0;
            return Make("star-fly-in", 0.22f, (t, length, random) =>
            {
                low += 0.3f * ((float)(random.NextDouble() * 2 - 1) - low);
                return MathF.Sin(MathF.PI * t / length) * low * 0.5f;
            });
        });
        Resources.RegisterGenerated(StarSlam, typeof(AudioClip), () => Make("star-slam", 0.3f, (t, _, _) =>
            MathF.Exp(-t * 18) * (0.45f * MathF.Sin(MathF.Tau * 1320 * t) + 0.25f * MathF.Sin(MathF.Tau * 220 * t))));
    }

    static AudioClip Make(string name, float seconds, Func<float, float, Random, float> sample)
    {
        var random = new Random(name.Length * 104729);
        var samples = new float[(int)(seconds * Rate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(sample(i / (float)Rate, seconds, random), -1, 1);
        return AudioClip.Create(name, samples, 1, Rate);
    }

    // Each note starts a step after the last and rings on, softly, with a little of its octave.
    static float Notes(float t, float[] frequencies, float step)
    {
        float sum = 0;
        for (int k = 0; k < frequencies.Length; k++)
        {
            float dt = t - k * step;
            if (dt < 0) continue;
            float envelope = MathF.Exp(-dt * 4.5f) * MathF.Min(1, dt * 200);
            sum += envelope * (MathF.Sin(MathF.Tau * frequencies[k] * dt) + 0.25f * MathF.Sin(MathF.Tau * 2 * frequencies[k] * dt));
        }
        return 0.22f * sum;
    }
}
