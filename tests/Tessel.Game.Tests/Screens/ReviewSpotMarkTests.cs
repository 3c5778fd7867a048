/*
 * Checks how ReviewSpot.Mark reduces a list of symptom marks to one. Below a find, a secondary
 * mark outranks an optional one, and a list that is empty or holds just optional marks gives
 * NothingNeeded.
 */
using Tessel.Game.Content;
using Tessel.Game.Screens;
using static Tessel.Game.Screens.ReviewMark;

namespace Tessel.Game.Tests.Screens;

/// <summary>A spot's marker carries the worst of its symptoms' marks: a wrong tag before a miss before a find.</summary>
public sealed class ReviewSpotMarkTests
{
    [Theory]
    [InlineData(SpotMark.Right, new[] { Found })]
    [InlineData(SpotMark.Right, new[] { Found, Optional })]
    [InlineData(SpotMark.Right, new[] { Found, Secondary })]
    [InlineData(SpotMark.Missed, new[] { Found, Missed })]
    [InlineData(SpotMark.Missed, new[] { Missed, Secondary })]
    [InlineData(SpotMark.Wrong, new[] { Found, Wrong })]
    [InlineData(SpotMark.Wrong, new[] { Missed, Wrong })]
    [InlineData(SpotMark.Secondary, new[] { Secondary, Optional })]
    [InlineData(SpotMark.NothingNeeded, new[] { Optional })]
    [InlineData(SpotMark.NothingNeeded, new ReviewMark[0])]
    public void ASpot_IsMarkedByTheWorstOfItsSymptoms(SpotMark expected, ReviewMark[] marks)
    {
        // The index gives each symptom its own type, counting from 1: { Found, Wrong } becomes
        // types 1 and 2.
        var symptoms = marks.Select((m, i) => new ReviewSymptom((SymptomType)(i + 1), m)).ToList();
        Assert.Equal(expected, new ReviewSpot(PlantPartType.Leaf, 1, symptoms).Mark);
    }
}
