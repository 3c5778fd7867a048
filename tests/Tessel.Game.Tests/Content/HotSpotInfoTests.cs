/*
 * Checks how a hot spot builds the symptom choices offered to the player and how it sorts the
 * player's tags afterwards. PopulateSymptoms takes the actual symptoms, then the secondary ones,
 * then fills up with distractors from the symptom group, and makes a separate shuffled display
 * order. Symptoms maps a choice to whether it is tagged, and the answer sequences are worked out
 * from that map. Randomness comes from the shared RandomExtensions.Source, which tests replace
 * where the seed matters.
 */
using Engine;
using Framework;
using Tessel.Game.Content;
using Tessel.Game.Tests.Framework;
using static Tessel.Game.Content.SymptomType;

namespace Tessel.Game.Tests.Content;

public sealed class HotSpotInfoTests : IDisposable
{
    readonly FrameworkHost fw = new();

    public void Dispose() => fw.Dispose();

    /// <summary>
    /// Leaving out the secondary symptoms means an empty list, so PopulateSymptoms is never handed
    /// null here.
    /// </summary>
    static HotSpotInfo Populated(SymptomGroupType group, SymptomType[] actual, SymptomType[]? secondary = null)
    {
        var info = new HotSpotInfo();
        info.PopulateSymptoms(group, actual, secondary ?? []);
        return info;
    }

    [Fact]
    public void PopulateSymptoms_FillsAFullGroupToEightDistinctChoicesInShuffledOrder()
    {
        // Two actual symptoms leave six places, and the Leaf group has exactly six others, so any
        // seed picks the same set. Only their order varies, which is why both sides are sorted
        // before comparing.
        RandomExtensions.Source = new Random(7);
        var info = Populated(SymptomGroupType.Leaf, [Spot, Yellowed]);

        // The actual symptoms come first, then six distractors: all the rest of the Leaf group.
        Assert.Equal(HotSpotInfo.MAX_SYMPTOMS, info.Symptoms.Count);
        Assert.Equal([Spot, Yellowed], info.Symptoms.Keys.Take(2));
        Assert.Equal(new[] { Galls, Chewed, Distorted, SurfaceGrowth, Mosaic, Drying }.Order(), info.Symptoms.Keys.Skip(2).Order());
        Assert.All(info.Symptoms.Values, Assert.False);
        Assert.Equal(info.Symptoms.Keys.Order(), info.SymptomOrder.Order());
        Assert.Equal([Spot, Yellowed], info.ActualSymptoms!);
        Assert.Empty(info.SecondarySymptoms!);
    }

    /// <summary>
    /// Twenty fixed seeds make the outcome repeatable. Three actual symptoms are skipped to isolate
    /// the drawn ones, and more than one distinct result is enough to prove that a draw took place.
    /// </summary>
    [Fact]
    public void PopulateSymptoms_DrawsDistractorsAtRandom_AndShufflesTheDisplayOrder()
    {
        var firstShown = new HashSet<SymptomType>();
        var distractors = new HashSet<string>();
        for (int seed = 0; seed < 20; seed++)
        {
            RandomExtensions.Source = new Random(seed);
            var info = Populated(SymptomGroupType.LeafBunch, [Wilted, Yellowed, Spot]);
            distractors.Add(string.Join(",", info.Symptoms.Keys.Skip(3)));
            firstShown.Add(info.SymptomOrder[0]);
        }
        Assert.True(distractors.Count > 1);
        // Unshuffled, the first actual symptom would always be shown first.
        Assert.True(firstShown.Count > 1);
    }

    /// <summary>
    /// FruitInner has only six symptoms, Rot among them, so five distractors are added and the
    /// count stays below eight.
    /// </summary>
    [Fact]
    public void PopulateSymptoms_StopsAtTheSizeOfASmallGroup()
    {
        var info = Populated(SymptomGroupType.FruitInner, [Rot]);

        Assert.Equal(6, info.Symptoms.Count);
        Assert.Equal(new[] { InsectSeen, AbnormalColor, Rot, Chewed, Frass, Distorted }.Order(), info.Symptoms.Keys.Order());
    }

    /// <summary>
    /// Eight limits only the filling up: seven actual and three secondary symptoms give ten
    /// choices, none dropped and no distractor added.
    /// </summary>
    [Fact]
    public void PopulateSymptoms_OffersEveryAnswerWhenThereAreMoreThanEight()
    {
        SymptomType[] actual = [Spot, Rot, Ooze, Galls, Mosaic, Wilted, Cankers];
        var info = Populated(SymptomGroupType.Roots, actual, [Yellowed, Drying, Necrotic]);

        Assert.Equal(10, info.Symptoms.Count);
        Assert.Equal(actual.Concat([Yellowed, Drying, Necrotic]), info.Symptoms.Keys);
    }

    /// <summary>
    /// The repeated Spot is logged and not added twice, and the freed place goes to a distractor,
    /// so the count is still eight. Being actual outranks being secondary when the tag is judged.
    /// </summary>
    [Fact]
    public void PopulateSymptoms_OffersASymptomListedAsActualAndSecondaryOnce_AndCountsItCorrect()
    {
        var info = Populated(SymptomGroupType.Leaf, [Spot], [Spot]);

        Assert.Single(info.Symptoms.Keys, s => s == Spot);
        Assert.Equal(8, info.Symptoms.Count);
        Assert.Contains(fw.Lines, l => l.Text.Contains("Error: Hotspot already contains the symptom: Spot"));

        info.Symptoms[Spot] = true;
        Assert.Equal([Spot], info.CorrectAnswers);
        Assert.Empty(info.IncorrectAnswers);
    }

    [Fact]
    public void Answers_SortTagsIntoCorrectSecondaryAndIncorrect_WhenEnumerated()
    {
        var info = Populated(SymptomGroupType.Leaf, [Spot, Yellowed], [Mosaic]);
        // Both sequences are taken before anything is tagged and read afterwards, so they must be
        // evaluated lazily and not copied at this point.
        var correct = info.CorrectAnswers;
        var incorrect = info.IncorrectAnswers;

        info.Symptoms[Spot] = true;    // actual
        info.Symptoms[Galls] = true;   // distractor
        info.Symptoms[Mosaic] = true;  // secondary: neither rewarded nor penalised

        Assert.Equal([Spot], correct);
        Assert.Equal([Galls], incorrect);
        Assert.Equal(3, info.GetSymptomCount());
    }

    /// <summary>
    /// ActualSymptoms stays null until PopulateSymptoms runs, and CorrectAnswers must cope with
    /// that by being empty.
    /// </summary>
    [Fact]
    public void ANewHotSpot_HasTheDefaultGroupAndNoChoices()
    {
        var info = new HotSpotInfo();

        Assert.Equal("Default", info.GroupName);
        Assert.Empty(info.Symptoms);
        Assert.Null(info.ActualSymptoms);
        Assert.Empty(info.CorrectAnswers);
        Assert.Equal(0, info.GetSymptomCount());
    }
}
