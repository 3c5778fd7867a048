using Engine.Audio;
using Engine.Platform;

namespace Tessel.App.Art;

/// <summary>The diagnosis board's sounds, synthesised: a papery crumple into the bin, a bright double chime for a link, a soft tap as a token lands, a warm rising chord for the most likely cause.</summary>
public static class BoardSounds
{
    public const string Trash = "sounds/board/trash";
    public const string Associate = "sounds/board/associate";
    public const string Drop = "sounds/board/drop";
    public const string SelectedMajor = "sounds/board/selected-major";
    const int Rate = 22050;

    public static void Register()
    {
        Resources.RegisterGenerated(Trash, typeof(AudioClip), () => Make("trash", 0.32f, TrashSample));
        Resources.RegisterGenerated(Associate, typeof(AudioClip), () => Make("associate", 0.3f, AssociateSample));
        Resources.RegisterGenerated(Drop, typeof(AudioClip), () => Make("drop", 0.12f, DropSample));
        Resources.RegisterGenerated(SelectedMajor, typeof(AudioClip), () => Make("selected-major", 0.5f, MajorSample));
    }

    static AudioClip Make(string name, float seconds, Func<float, float, Random, float> sample)
    {
        var random = new Random(name.Length * 7919);
        var samples = new float[(int)(seconds * Rate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(sample(i / (float)Rate, seconds, random), -1, 1);
        return AudioClip.Create(name, samples, 1, Rate);
    }

    // Crackles of noise in quick bursts, fading: paper balled up and let fall.
    static float TrashSample(float t, float length, Random random)
    {
        float bursts = 0.5f + 0.5f * MathF.Sin(MathF.Tau * 38 * t) * MathF.Sin(MathF.Tau * 11 * t);
        float envelope = MathF.Exp(-t * 9) * (1 - MathF.Exp(-t * 400));
        return envelope * bursts * (float)(random.NextDouble() * 2 - 1) * 0.5f;
    }

    // Two short bell tones a fifth apart.
    static float AssociateSample(float t, float length, Random random)
    {
        float a = MathF.Sin(MathF.Tau * 880 * t) * MathF.Exp(-t * 18);
        float dt = t - 0.08f;
        float b = dt < 0 ? 0 : MathF.Sin(MathF.Tau * 1320 * dt) * MathF.Exp(-dt * 16);
        return 0.3f * (a + b);
    }

    // A damped low knock.
    static float DropSample(float t, float length, Random random) =>
        0.45f * MathF.Sin(MathF.Tau * (220 - 600 * t) * t) * MathF.Exp(-t * 45);

    // A major triad whose notes come in one after another.
    static float MajorSample(float t, float length, Random random)
    {
        float s = 0;
        float[] notes = [523.25f, 659.25f, 783.99f];
        for (int i = 0; i < notes.Length; i++)
        {
            float dt = t - i * 0.06f;
            if (dt > 0) s += MathF.Sin(MathF.Tau * notes[i] * dt) * MathF.Exp(-dt * 6) * MathF.Min(1, dt * 200);
        }
        return 0.18f * s * MathF.Min(1, (length - t) * 20);
    }
}
