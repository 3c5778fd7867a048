namespace Framework;

/// <summary>In-place list operations.</summary>
public static class ListExtensions
{
    /// <summary>Shuffles in place (Fisher–Yates from the end) with a fresh generator.</summary>
    /// <remarks>The fresh generator's seed is drawn from <see cref="RandomExtensions.Source"/>, not the clock, so lists
    /// shuffled in the same tick do not share an order, and a run with a seeded source replays the same orders.</remarks>
    public static void Shuffle<T>(this IList<T> list)
    {
        var random = new Random(RandomExtensions.Source.Next());
        for (int n = list.Count; n > 1; n--)
        {
            int k = random.Next(n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }
}
