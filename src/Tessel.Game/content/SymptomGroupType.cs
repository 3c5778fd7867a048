namespace Tessel.Game.Content;

/// <summary>Where on the plant, and with which tool, a hot spot is looked at; picks the distractors it offers.</summary>
public enum SymptomGroupType
{
    LeafBunch = 0,
    Leaf = 1,
    LeafHandLens = 2,
    FruitOuter = 3,
    FruitOuterHandLens = 4,
    FruitInner = 5,
    StemOuter = 6,
    StemOuterHandLens = 7,
    StemInner = 8,
    Roots = 9,
}
