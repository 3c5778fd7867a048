using Tessel.Game.Content;

namespace Tessel.Game.Investigation;

/// <summary>
/// One plant part's summary: which symptom groups were looked at, which true symptoms were found, which wrong
/// ones were tagged. A snapshot: later tags do not change it.
/// </summary>
public sealed class SymptomStatusInfo
{
    /// <summary>What each wrong tag takes off the description ability.</summary>
    public const float INCORRECT_SYMPTOM_DESC_PENALTY = 0.5f;

    readonly int numFoundSymptomGroups;
    readonly int numSymptomGroups;

    /// <summary>Builds the summary from the tracker's current state.</summary>
    public SymptomStatusInfo(SymptomManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);

        foreach (var (name, hotSpots) in manager.GetHotSpotGroups())
        {
            bool investigated = false;
            foreach (var hotSpot in hotSpots)
                if (hotSpot.Info.HasInvestigated) { investigated = true; break; }
            GroupsInvestigated.Add(name, investigated);
            if (investigated) numFoundSymptomGroups++;
        }
        numSymptomGroups = GroupsInvestigated.Count;

        foreach (var symptom in manager.GetAllSymptoms()) CorrectAnswerTable[symptom] = false;

        foreach (var hotSpot in manager.GetAllHotSpots())
        {
            var info = hotSpot.Info;
            foreach (var symptom in info.CorrectAnswers) CorrectAnswerTable[symptom] = true;
            IncorrectAnswers.AddRange(info.IncorrectAnswers);
            foreach (var (symptom, tagged) in info.Symptoms)
                if (tagged && !SelectedSymtoms.Contains(symptom)) SelectedSymtoms.Add(symptom);
        }
    }

    /// <summary>For each symptom group of the part: whether any of its hot spots was investigated.</summary>
    public OrderedDictionary<string, bool> GroupsInvestigated { get; } = new();

    /// <summary>One entry per true symptom of the part: whether it was correctly tagged at least once.</summary>
    public OrderedDictionary<SymptomType, bool> CorrectAnswerTable { get; } = new();

    /// <summary>Every wrong tag, once per hot spot at which it was made.</summary>
    public List<SymptomType> IncorrectAnswers { get; } = new();

    /// <summary>The distinct symptoms tagged anywhere on the part, in first-seen order.</summary>
    public List<SymptomType> SelectedSymtoms { get; } = new();

    public int NumFoundSymptomGroups => numFoundSymptomGroups;

    public int NumSymptomGroups => numSymptomGroups;

    /// <summary>True symptoms found less the penalty for wrong tags, never below 0.</summary>
    public float GetSymptomDescriptionAbility() =>
        MathF.Max(GetSymptomDescriptionAbilityCorrect() - INCORRECT_SYMPTOM_DESC_PENALTY * IncorrectAnswers.Count, 0f);

    /// <summary>The number of true symptoms correctly tagged.</summary>
    public int GetSymptomDescriptionAbilityCorrect()
    {
        int count = 0;
        foreach (var (_, found) in CorrectAnswerTable)
            if (found) count++;
        return count;
    }

    /// <summary>The number of true symptoms there were to find.</summary>
    public float GetMaxDescriptionAbility() => CorrectAnswerTable.Count;

    /// <summary>The number of true symptoms there were to find.</summary>
    public int GetMaxDescriptionAbilityCount() => CorrectAnswerTable.Count;
}
