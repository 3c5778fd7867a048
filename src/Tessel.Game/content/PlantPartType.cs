namespace Tessel.Game.Content;

/// <summary>Which part of the plant a plant part object shows.</summary>
public enum PlantPartType
{
    Leaf = 0,
    Stem = 1,
    Fruit = 2,
    Roots = 3,
}

/// <summary>The kind of plant; one value, referred to by nothing.</summary>
public enum PlantType
{
    Type0 = 0,
}
