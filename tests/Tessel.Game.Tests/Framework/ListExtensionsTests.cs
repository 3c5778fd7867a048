/*
 * Checks the in-place shuffle for lost items, reachable orders, tiny lists and repeatability from
 * a seed. Only the last test replaces the shared random source, and it resets it afterwards.
 */
using Framework;

namespace Tessel.Game.Tests.Framework;

public class ListExtensionsTests
{
    [Fact]
    public void Shuffle_KeepsEveryItem()
    {
        var list = Enumerable.Range(0, 50).ToList();

        list.Shuffle();

        Assert.Equal(Enumerable.Range(0, 50), list.Order());
    }

    [Fact]
    public void Shuffle_ReachesEveryOrderOfThreeItems()
    {
        var seen = new HashSet<string>();
        // Stops early once all six orders have been seen. With even odds, missing one in 600 tries
        // is practically impossible.
        for (int i = 0; i < 600 && seen.Count < 6; i++)
        {
            var list = new List<char> { 'a', 'b', 'c' };
            list.Shuffle();
            seen.Add(new string(list.ToArray()));
        }

        Assert.Equal(new[] { "abc", "acb", "bac", "bca", "cab", "cba" }, seen.Order());
    }

    [Fact]
    public void Shuffle_LeavesEmptyAndSingleItemListsAlone()
    {
        var empty = new List<int>();
        var single = new[] { 9 };

        empty.Shuffle();
        single.Shuffle();

        Assert.Empty(empty);
        Assert.Equal(new[] { 9 }, single);
    }

    [Fact]
    public void Shuffle_FromASeededSource_RepeatsItsOrder()
    {
        // Installs a fresh source on each call, so equal seeds start from the same state instead
        // of continuing an earlier sequence.
        List<int> Shuffled(int seed)
        {
            RandomExtensions.Source = new Random(seed);
            var list = Enumerable.Range(0, 20).ToList();
            list.Shuffle();
            return list;
        }
        try
        {
            Assert.Equal(Shuffled(7), Shuffled(7));
            Assert.NotEqual(Shuffled(7), Shuffled(8));
        }
        finally { RandomExtensions.ResetForTests(); }
    }
}
