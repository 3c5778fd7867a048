namespace Tessel.Game.Investigation;

/// <summary>The classes an offered symptom falls in once the learner is done: tagged or not, and right, acceptable or wrong.</summary>
public enum SymptomScoreState
{
    SelectedCorrect = 0,
    NotSelectedCorrect = 1,
    SelectedSecondary = 2,
    NotSelectedSecondary = 3,
    SelectedIncorrect = 4,
    NotSelected = 5,
}
