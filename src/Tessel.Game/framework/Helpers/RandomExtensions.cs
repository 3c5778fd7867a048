namespace Framework;

/// <summary>Uniform random values for the game.</summary>
public static class RandomExtensions
{
    static Random source = Random.Shared;

    /// <summary>The generator behind <see cref="Range"/>; tests and replays may set a seeded one.</summary>
    public static Random Source
    {
        get => source;
        set => source = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>A float in [min, max).</summary>
    public static float Range(float min, float max) => (max - min) * source.NextSingle() + min;

    internal static void ResetForTests() => source = Random.Shared;
}
