using Tessel.Game.Content;
using Tessel.Game.Investigation;
using Tessel.Game.Progress;

namespace Tessel.Game.Screens;

/// <summary>How one symptom at a hot spot stands after the play.</summary>
public enum ReviewMark
{
    /// <summary>A true symptom the learner tagged.</summary>
    Found,
    /// <summary>A true symptom left untagged.</summary>
    Missed,
    /// <summary>An acceptable symptom the learner tagged: neither required nor penalised.</summary>
    Secondary,
    /// <summary>An acceptable symptom left untagged.</summary>
    Optional,
    /// <summary>A tag the spot does not show: it cost description points.</summary>
    Wrong,
}

/// <summary>How one symptom linked (or left unlinked) to the chosen cause counted.</summary>
public enum LinkMark
{
    /// <summary>A symptom of the true cause, linked to it: it earned link points.</summary>
    Counted,
    /// <summary>A symptom of the true cause that was not linked to it.</summary>
    Missing,
    /// <summary>An acceptable symptom linked: neither earned nor cost anything.</summary>
    Neutral,
    /// <summary>A symptom that does not belong to the true cause: it cost link points.</summary>
    Penalised,
    /// <summary>Linked to a wrong cause: links to it count for nothing.</summary>
    NotCounted,
}

/// <summary>How a hot spot stands as a whole, the worst of its symptoms' marks first.</summary>
public enum SpotMark
{
    /// <summary>Every true symptom found, nothing wrongly tagged.</summary>
    Right,
    /// <summary>A true symptom left untagged, nothing wrongly tagged.</summary>
    Missed,
    /// <summary>No true symptom here; an acceptable one tagged.</summary>
    Secondary,
    /// <summary>A tag the spot does not show.</summary>
    Wrong,
    /// <summary>No true symptom here and nothing tagged: nothing was needed.</summary>
    NothingNeeded,
}

public sealed record ReviewSymptom(SymptomType Symptom, ReviewMark Mark);

/// <summary>One hot spot: the part it is on, its place among that part's spots (from 1), and its symptoms.</summary>
public sealed record ReviewSpot(PlantPartType Part, int Number, IReadOnlyList<ReviewSymptom> Symptoms)
{
    /// <summary>The index of its part in the sample, −1 when unknown.</summary>
    public int PartIndex { get; init; } = -1;

    /// <summary>The hot spot on the sample, where its marker stands.</summary>
    public InteractiveHotSpot? HotSpot { get; init; }

    public SpotMark Mark
    {
        get
        {
            bool Any(ReviewMark mark)
            {
                foreach (var s in Symptoms) if (s.Mark == mark) return true;
                return false;
            }
            return Any(ReviewMark.Wrong) ? SpotMark.Wrong
                : Any(ReviewMark.Missed) ? SpotMark.Missed
                : Any(ReviewMark.Found) ? SpotMark.Right
                : Any(ReviewMark.Secondary) ? SpotMark.Secondary
                : SpotMark.NothingNeeded;
        }
    }
}

public sealed record ReviewLink(SymptomType Symptom, LinkMark Mark);

/// <summary>
/// The expert's look back at a finished play: every hot spot with its true symptoms and the learner's tags
/// marked, the links to the chosen cause as they were scored, and the scenario's explanation.
/// </summary>
public sealed class ExpertReview
{
    public IReadOnlyList<ReviewSpot> Spots { get; private init; } = [];
    public IReadOnlyList<ReviewLink> Links { get; private init; } = [];
    public PlantIssueCause RightCause { get; private init; }
    public PlantIssueCause ChosenCause { get; private init; }
    public bool CauseRight => RightCause == ChosenCause;
    /// <summary>The localization key of the expert's account; empty when the scenario has none.</summary>
    public string ExplanationKey { get; private init; } = "";

    /// <summary>Reads the hot spots' answers as they stand and the play's links; null without a scenario with an issue.</summary>
    public static ExpertReview? Of(LevelPlayResults play, IEnumerable<InteractiveObject> parts)
    {
        ArgumentNullException.ThrowIfNull(play);
        ArgumentNullException.ThrowIfNull(parts);
        if (play.Scenario is not { Issues.Count: > 0 } scenario) return null;
        var primary = scenario.Issues[0];

        var spots = new List<ReviewSpot>();
        int index = -1;
        foreach (var part in parts)
        {
            index++;
            if (part.SymptomManager is not { } tracker) continue;
            var type = part.PlantPartData?.Type ?? PlantPartType.Leaf;
            int number = 0;
            foreach (var hotSpot in tracker.GetAllHotSpots())
                spots.Add(new ReviewSpot(type, ++number, Marks(hotSpot.Info)) { PartIndex = index, HotSpot = hotSpot });
        }

        return new ExpertReview
        {
            Spots = spots,
            Links = LinkMarks(play, primary),
            RightCause = primary.PrimaryCause,
            ChosenCause = play.SelectedMajorCause,
            ExplanationKey = scenario.Explanation,
        };
    }

    /// <summary>True symptoms first, then the acceptable ones, then wrong tags, each in the spot's display order.</summary>
    static List<ReviewSymptom> Marks(HotSpotInfo info)
    {
        var actual = info.ActualSymptoms ?? [];
        var secondary = info.SecondarySymptoms ?? [];
        bool Tagged(SymptomType s) => info.Symptoms.TryGetValue(s, out var t) && t;
        var marks = new List<ReviewSymptom>();
        foreach (var s in actual) marks.Add(new(s, Tagged(s) ? ReviewMark.Found : ReviewMark.Missed));
        foreach (var s in secondary)
            if (!actual.Contains(s)) marks.Add(new(s, Tagged(s) ? ReviewMark.Secondary : ReviewMark.Optional));
        var order = info.SymptomOrder.Count > 0 ? info.SymptomOrder : info.Symptoms.Keys.ToList();
        foreach (var s in order)
            if (Tagged(s) && !actual.Contains(s) && !secondary.Contains(s)) marks.Add(new(s, ReviewMark.Wrong));
        return marks;
    }

    /// <summary>As the link score weighs them: only links to the true cause count.</summary>
    static List<ReviewLink> LinkMarks(LevelPlayResults play, PlantIssueData primary)
    {
        var linked = play.SymptomLinks.TryGetValue(play.SelectedMajorCause, out var list) ? list : [];
        var links = new List<ReviewLink>();
        if (play.SelectedMajorCause != primary.PrimaryCause)
        {
            foreach (var s in linked.Distinct()) links.Add(new(s, LinkMark.NotCounted));
            return links;
        }
        var secondary = primary.GetSecondarySymptoms();
        foreach (var s in linked.Distinct())
        {
            var mark = Array.IndexOf(primary.PrimaryCauseSymptoms, s) >= 0 ? LinkMark.Counted
                : secondary.Contains(s) ? LinkMark.Neutral : LinkMark.Penalised;
            links.Add(new(s, mark));
        }
        foreach (var s in primary.PrimaryCauseSymptoms)
            if (!linked.Contains(s)) links.Add(new(s, LinkMark.Missing));
        return links;
    }
}
