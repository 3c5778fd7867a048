using Framework;
using Framework.Content;

namespace Tessel.Game.Content;

/// <summary>
/// One hot spot's answer record: the offered choices, the right and acceptable answers, and what the learner tagged.
/// </summary>
/// <remarks>Filled once when the level is built; afterwards only the tag values and <see cref="HasInvestigated"/> change.</remarks>
public sealed class HotSpotInfo
{
    /// <summary>The number of choices a hot spot is filled up to.</summary>
    public const int MAX_SYMPTOMS = 8;

    /// <summary>Hot spots sharing a name count as one group for scoring.</summary>
    public string GroupName { get; set; } = "Default";

    /// <summary>The close-up picture, set only when it resolves; null for none.</summary>
    public ResourceReference? CloseUpImage { get; set; }

    public bool CloseUpUsesLens { get; set; }

    /// <summary>The actions offered, in menu order.</summary>
    public List<HotSpotActionType> ActionTypes { get; } = new();

    /// <summary>The offered choices in the order they were added; true where the learner tagged the symptom.</summary>
    public OrderedDictionary<SymptomType, bool> Symptoms { get; } = new();

    /// <summary>The offered choices in display order.</summary>
    public List<SymptomType> SymptomOrder { get; } = new();

    /// <summary>The learner has opened the context menu here.</summary>
    public bool HasInvestigated { get; set; }

    /// <summary>The right answers; null until <see cref="PopulateSymptoms"/> runs.</summary>
    public List<SymptomType>? ActualSymptoms { get; private set; }

    /// <summary>Answers neither required nor penalised; null until <see cref="PopulateSymptoms"/> runs.</summary>
    public List<SymptomType>? SecondarySymptoms { get; private set; }

    /// <summary>
    /// Offers every actual and secondary symptom, fills up with distinct distractors drawn from the group to
    /// <see cref="MAX_SYMPTOMS"/> where the group allows, and shuffles the display order.
    /// </summary>
    public void PopulateSymptoms(SymptomGroupType symptomGroup, IEnumerable<SymptomType> actualSymptoms, IEnumerable<SymptomType> secondarySymptoms)
    {
        ArgumentNullException.ThrowIfNull(actualSymptoms);
        ArgumentNullException.ThrowIfNull(secondarySymptoms);
        ActualSymptoms = new List<SymptomType>(actualSymptoms);
        SecondarySymptoms = new List<SymptomType>(secondarySymptoms);

        foreach (var symptom in ActualSymptoms) Offer(symptom);
        foreach (var symptom in SecondarySymptoms) Offer(symptom);

        var candidates = new List<SymptomType>(SymptomGroups.Groups[symptomGroup]);
        var random = RandomExtensions.Source;
        while (candidates.Count > 0 && Symptoms.Count < MAX_SYMPTOMS)
        {
            int pick = random.Next(candidates.Count);
            var candidate = candidates[pick];
            candidates.RemoveAt(pick);
            Symptoms.TryAdd(candidate, false);
        }

        SymptomOrder.Clear();
        foreach (var symptom in Symptoms.Keys) SymptomOrder.Add(symptom);
        SymptomOrder.Shuffle();
    }

    void Offer(SymptomType symptom)
    {
        if (!Symptoms.TryAdd(symptom, false)) Logger.LogError("Hotspot already contains the symptom: " + symptom);
    }

    /// <summary>Tagged choices that are right answers, in the order they were offered; evaluated when enumerated.</summary>
    public IEnumerable<SymptomType> CorrectAnswers
    {
        get
        {
            foreach (var (symptom, tagged) in Symptoms)
                if (tagged && ActualSymptoms is not null && ActualSymptoms.Contains(symptom)) yield return symptom;
        }
    }

    /// <summary>Tagged choices that are neither right nor acceptable answers; evaluated when enumerated.</summary>
    public IEnumerable<SymptomType> IncorrectAnswers
    {
        get
        {
            foreach (var (symptom, tagged) in Symptoms)
                if (tagged && !(ActualSymptoms?.Contains(symptom) ?? false) && !(SecondarySymptoms?.Contains(symptom) ?? false))
                    yield return symptom;
        }
    }

    /// <summary>The number of tagged choices.</summary>
    public int GetSymptomCount()
    {
        int count = 0;
        foreach (var (_, tagged) in Symptoms)
            if (tagged) count++;
        return count;
    }
}
