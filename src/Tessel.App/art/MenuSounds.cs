using Engine.Audio;
using Engine.Platform;

namespace Tessel.App.Art;

/// <summary>
/// The sounds every screen shares, synthesised in the voice of the others (soft sines, short decays): a wooden tick
/// for a button, a lighter one for a key typed, and the menu's music, a calm loop of plucked notes over a pad.
/// </summary>
public static class MenuSounds
{
    public const string Click = "sounds/ui/click";
    public const string Typing = "sounds/ui/typing";
    public const string Music = "sounds/music/menu";
    const int Rate = 22050;

    /// <summary>The music's tempo and length: eight bars of four beats.</summary>
    public const float BeatsPerMinute = 84;
    public const int Beats = 32;
    static float BeatSeconds => 60f / BeatsPerMinute;

    public static void Register()
    {
        if (Resources.IsGenerated(Click, typeof(AudioClip))) return;
        Resources.RegisterGenerated(Click, typeof(AudioClip), () => Tick("click", 0.07f, 1650, 0.34f));
        Resources.RegisterGenerated(Typing, typeof(AudioClip), () => Tick("typing", 0.04f, 2600, 0.16f));
        Resources.RegisterGenerated(Music, typeof(AudioClip), () => AudioClip.Create("menu-music", MusicSamples(), 1, Rate));
    }

    // A knock: a falling sine that dies in a few milliseconds, with a breath of noise at its start.
    static AudioClip Tick(string name, float seconds, float frequency, float level)
    {
        var random = new Random(name.Length * 7919);
        var samples = new float[(int)(seconds * Rate)];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)Rate;
            float tone = MathF.Sin(MathF.Tau * frequency * t * (1 - 2.5f * t)) * MathF.Exp(-t * 90);
            float noise = (float)(random.NextDouble() * 2 - 1) * MathF.Exp(-t * 600);
            samples[i] = level * (0.8f * tone + 0.3f * noise) * MathF.Min(1, t * 4000);
        }
        return AudioClip.Create(name, samples, 1, Rate);
    }

    // C, A minor, F and G, two bars each; the melody keeps to the major pentatonic, so nothing clashes.
    static readonly int[][] Chords = [[48, 52, 55], [45, 48, 52], [41, 45, 48], [43, 47, 50]];
    // Two bars of eighth notes per chord, -1 a rest: a tune that rises, turns and settles back.
    static readonly int[] Melody =
    [
        72, -1, 76, 79, -1, 76, 74, -1,   72, -1, 69, -1, 72, 74, -1, -1,
        69, -1, 72, 76, -1, 74, 72, -1,   69, -1, 67, -1, 69, 72, -1, -1,
        65, -1, 69, 72, -1, 74, 72, -1,   69, -1, 72, -1, 74, 76, -1, -1,
        67, -1, 71, 74, -1, 72, 71, -1,   67, -1, 74, -1, 72, -1, -1, -1,
    ];

    static float Hz(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    /// <summary>
    /// The loop, mixed note by note into one buffer; a note that rings past the end wraps round to the start, so the
    /// loop has no seam. Sines step by rotation, not by <see cref="MathF.Sin"/> per sample: the whole loop is made in milliseconds.
    /// </summary>
    static float[] MusicSamples()
    {
        float beat = BeatSeconds;
        int length = (int)MathF.Round(Beats * beat * Rate);
        var mix = new float[length];
        for (int c = 0; c < Chords.Length; c++)
        {
            float start = c * 8 * beat;
            foreach (var note in Chords[c])
            {
                // The pad: each chord swells in and fades into the next.
                Voice(mix, start, 8 * beat + 1.2f, Hz(note), 0.045f, attack: 0.9f, decay: 0.35f, overtone: 0.12f);
            }
            for (int b = 0; b < 8; b += 2)
                Voice(mix, start + b * beat, 1.6f, Hz(Chords[c][0] - 12), 0.11f, attack: 0.02f, decay: 2.4f, overtone: 0.2f);
        }
        for (int i = 0; i < Melody.Length; i++)
            if (Melody[i] >= 0)
                Voice(mix, i * beat / 2, 1.4f, Hz(Melody[i]), 0.075f, attack: 0.004f, decay: 3.2f, overtone: 0.35f);
        return mix;
    }

    /// <summary>Adds one note: a sine and its octave, rising over <paramref name="attack"/> seconds and dying exponentially.</summary>
    static void Voice(float[] mix, float start, float seconds, float frequency, float level, float attack, float decay, float overtone)
    {
        int first = (int)(start * Rate), count = (int)(seconds * Rate);
        // Rotating unit vectors give sin(wt) and sin(2wt) with a multiply and an add per sample.
        float step = MathF.Tau * frequency / Rate;
        float c1 = MathF.Cos(step), s1 = MathF.Sin(step), c2 = MathF.Cos(2 * step), s2 = MathF.Sin(2 * step);
        float x1 = 1, y1 = 0, x2 = 1, y2 = 0;
        float fall = MathF.Exp(-decay / Rate), envelope = 1;
        int rise = Math.Max(1, (int)(attack * Rate));
        // The last fiftieth of a second fades to nothing, so a note cut short does not click.
        int tail = Rate / 50;
        for (int i = 0; i < count; i++)
        {
            float gain = envelope * Math.Min(1f, i / (float)rise) * Math.Min(1f, (count - i) / (float)tail);
            mix[(first + i) % mix.Length] += level * gain * (y1 + overtone * y2);
            (x1, y1) = (x1 * c1 - y1 * s1, x1 * s1 + y1 * c1);
            (x2, y2) = (x2 * c2 - y2 * s2, x2 * s2 + y2 * c2);
            envelope *= fall;
            if ((i & 4095) == 4095)
            {
                // Rounding would slowly change the vectors' length over a long note.
                float n1 = 1 / MathF.Sqrt(x1 * x1 + y1 * y1), n2 = 1 / MathF.Sqrt(x2 * x2 + y2 * y2);
                (x1, y1, x2, y2) = (x1 * n1, y1 * n1, x2 * n2, y2 * n2);
            }
        }
    }
}
