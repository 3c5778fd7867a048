using Engine.Audio;
using Engine.Platform;

namespace Tessel.App.Art;

/// <summary>The tutorial's sounds, synthesised: a soft key click while a hint types itself, a rising two-note chime when a step is done.</summary>
public static class TutorialSounds
{
    public const string Typing = "sounds/tutorial/typing";
    public const string Done = "sounds/tutorial/done";
    const int Rate = 22050;

    public static void Register()
    {
        Resources.RegisterGenerated(Typing, typeof(AudioClip), () => Make("typing", 0.05f, TypingSample));
        Resources.RegisterGenerated(Done, typeof(AudioClip), () => Make("done", 0.6f, DoneSample));
    }

    static AudioClip Make(string name, float seconds, Func<float, float, Random, float> sample)
    {
        var random = new Random(name.Length * 7919);
        var samples = new float[(int)(seconds * Rate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(sample(i / (float)Rate, seconds, random), -1, 1);
        return AudioClip.Create(name, samples, 1, Rate);
    }

    // A short, muffled tick of noise over a low knock: quiet enough to repeat every few letters.
    static float TypingSample(float t, float length, Random random)
    {
        float envelope = MathF.Exp(-t * 140) * (1 - MathF.Exp(-t * 3000));
        float noise = (float)(random.NextDouble() * 2 - 1);
        return envelope * (0.12f * noise + 0.1f * MathF.Sin(MathF.Tau * 420 * t));
    }

    // Two bell-like notes a fifth apart (G5 then D6), each with a soft octave overtone.
    static float DoneSample(float t, float length, Random random)
    {
        float Note(float start, float f)
        {
            float dt = t - start;
            if (dt < 0) return 0;
            float envelope = MathF.Exp(-dt * 7) * (1 - MathF.Exp(-dt * 400));
            return envelope * (MathF.Sin(MathF.Tau * f * dt) + 0.3f * MathF.Sin(MathF.Tau * 2 * f * dt));
        }
        return 0.22f * (Note(0, 784f) + Note(0.12f, 1175f));
    }
}
