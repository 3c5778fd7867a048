/*
 * Holds a fixed lookup from the kind of view a hot spot offers to the symptoms that can plausibly
 * appear there. The table is built once, when the static field is initialized, and is read-only at
 * both levels, so every reader shares the same lists. Each member of SymptomGroupType has its own
 * entry of six or eight symptoms, and a symptom may stand in several of them.
 */
using System.Collections.ObjectModel;

namespace Tessel.Game.Content;

/// <summary>The plausible symptoms of each kind of view, from which hot spots draw their distractors.</summary>
/// <remarks>The order of each list is part of the table: hot spots draw from it by position.</remarks>
public static class SymptomGroups
{
    /// <summary>
    /// Looking up a group that has no entry through the indexer throws, so a new SymptomGroupType
    /// member needs a list in Build as well.
    /// </summary>
    public static readonly IReadOnlyDictionary<SymptomGroupType, IReadOnlyList<SymptomType>> Groups = Build();

    static IReadOnlyDictionary<SymptomGroupType, IReadOnlyList<SymptomType>> Build()
    {
        // The wrapper does not copy the array, but the array is created by the call itself, so no
        // other code holds a reference through which to change it.
        static IReadOnlyList<SymptomType> Of(params SymptomType[] symptoms) => Array.AsReadOnly(symptoms);
        // The indexer form of initializer lets a repeated key silently replace the earlier list
        // instead of throwing, so keep one entry per group. Reordering a list changes which
        // symptom a given position yields: position 0 of LeafBunch is Galls.
        return new ReadOnlyDictionary<SymptomGroupType, IReadOnlyList<SymptomType>>(new Dictionary<SymptomGroupType, IReadOnlyList<SymptomType>>
        {
            [SymptomGroupType.LeafBunch] = Of(SymptomType.Galls, SymptomType.Chewed, SymptomType.Distorted, SymptomType.Wilted,
                SymptomType.WitchesBroom, SymptomType.Yellowed, SymptomType.LittleLeaf, SymptomType.Spot),
            [SymptomGroupType.Leaf] = Of(SymptomType.Galls, SymptomType.Chewed, SymptomType.Distorted, SymptomType.SurfaceGrowth,
                SymptomType.Mosaic, SymptomType.Spot, SymptomType.Drying, SymptomType.Yellowed),
            [SymptomGroupType.LeafHandLens] = Of(SymptomType.FruitingBodies, SymptomType.InsectSeen, SymptomType.SurfaceGrowth,
                SymptomType.Frass, SymptomType.Pustules, SymptomType.Drying, SymptomType.Yellowed, SymptomType.Ooze),
            [SymptomGroupType.FruitOuter] = Of(SymptomType.BoreHoles, SymptomType.Frass, SymptomType.Mottled, SymptomType.Rot,
                SymptomType.Spot, SymptomType.SurfaceGrowth, SymptomType.ReducedSize, SymptomType.Distorted),
            [SymptomGroupType.FruitOuterHandLens] = Of(SymptomType.FruitingBodies, SymptomType.InsectSeen, SymptomType.SurfaceGrowth,
                SymptomType.Frass, SymptomType.Ooze, SymptomType.Scarring),
            [SymptomGroupType.FruitInner] = Of(SymptomType.InsectSeen, SymptomType.AbnormalColor, SymptomType.Rot,
                SymptomType.Chewed, SymptomType.Frass, SymptomType.Distorted),
            [SymptomGroupType.StemOuter] = Of(SymptomType.BoreHoles, SymptomType.Frass, SymptomType.InsectSeen, SymptomType.Leison,
                SymptomType.SurfaceGrowth, SymptomType.FruitingBodies, SymptomType.Distorted, SymptomType.Ooze),
            [SymptomGroupType.StemOuterHandLens] = Of(SymptomType.InsectSeen, SymptomType.Ooze, SymptomType.FruitingBodies,
                SymptomType.Frass, SymptomType.SurfaceGrowth, SymptomType.Galls),
            [SymptomGroupType.StemInner] = Of(SymptomType.InsectSeen, SymptomType.Ooze, SymptomType.BoreHoles,
                SymptomType.Staining, SymptomType.Chewed, SymptomType.Frass),
            [SymptomGroupType.Roots] = Of(SymptomType.Galls, SymptomType.Rot, SymptomType.Chewed, SymptomType.Distorted,
                SymptomType.Leison, SymptomType.ReducedSize, SymptomType.FruitingBodies, SymptomType.InsectSeen),
        });
    }
}
