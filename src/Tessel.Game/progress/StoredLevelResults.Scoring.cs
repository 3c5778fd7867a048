using System.Globalization;
using Framework;
using Tessel.Game.Content;
using Tessel.Game.Investigation;

namespace Tessel.Game.Progress;

public sealed partial class StoredLevelResults
{
    /// <summary>
    /// Scores a finished play from the symptom summaries of every plant part, then, with a profile, notes whether
    /// its earlier record for the level was passed and updates its high scores (which may clear <see cref="IsHighscore"/>).
    /// </summary>
    /// <remarks>The play must already be ended (end time and totals fixed). The scenario's first issue is the primary one.</remarks>
    /// <exception cref="ArgumentException">The play has no scenario, or the scenario has no issues.</exception>
    public static StoredLevelResults ScoreFinishedPlay(LevelPlayResults play, IReadOnlyList<SymptomStatusInfo> partSummaries,
        PlayerProfile? profile, out bool passedBefore)
    {
        var record = FromFinishedPlay(play, partSummaries);
        passedBefore = false;
        if (profile is not null)
        {
            passedBefore = profile.GetLevelInfo(play.Scenario!).IsPassed;
            profile.UpdateHighscores(record);
        }
        return record;
    }

    /// <summary>Builds and scores the record of a finished play, without touching any profile.</summary>
    public static StoredLevelResults FromFinishedPlay(LevelPlayResults play, IReadOnlyList<SymptomStatusInfo> partSummaries)
    {
        ArgumentNullException.ThrowIfNull(play);
        ArgumentNullException.ThrowIfNull(partSummaries);
        var scenario = play.Scenario ?? throw new ArgumentException("The play has no scenario to score against.", nameof(play));
        if (scenario.Issues.Count == 0) throw new ArgumentException($"Scenario {scenario.ID} has no issues, so it cannot be scored.", nameof(play));
        var primary = scenario.Issues[0];

        var record = new StoredLevelResults
        {
            scenario = scenario,
            IsHighscore = true,
            IsComplete = true,
            LevelID = scenario.ID,
            SessienID = scenario.SessionID,
            StartTime = play.StartTime,
            EndTime = play.EndTime,
            InvTime = (int)play.TotalInvTime,
            DiagTime = (int)play.TotalDiagTime,
            LevelMajorCause = primary.PrimaryCause.ToString(),
            SelectedMajorCause = play.SelectedMajorCause.ToString(),
        };
        if (scenario.PlantInfo is null) Logger.LogError("Scenario does not have a plantInfo");
        else record.PlantName = scenario.PlantInfo.Name;

        int groups = 0, found = 0, correct = 0, possible = 0, wrong = 0;
        foreach (var part in partSummaries)
        {
            groups += part.NumSymptomGroups;
            found += part.NumFoundSymptomGroups;
            correct += part.GetSymptomDescriptionAbilityCorrect();
            possible += part.GetMaxDescriptionAbilityCount();
            wrong += part.IncorrectAnswers.Count;
        }
        record.m_foundIssue = found;
        record.m_totalIssues = groups;
        record.m_invSymptomScore = 0f;
        record.m_invSymptomCounter = 0;
        record.m_correctSymptomDescriptors = correct;
        record.m_totalSymptomDescriptors = possible;
        record.m_totalPrimaryCauseSymptoms = primary.PrimaryCauseSymptoms.Length;
        record.m_incorrectSymptomDescriptors = wrong;

        // With nothing to find the ratios have no value; 0 rather than NaN, which would be sent and shown.
        if (groups == 0 || possible == 0) Logger.LogWarning($"Scenario {scenario.ID} has nothing to find (groups {groups}, descriptions {possible}); the investigation accuracies are 0");
        record.InvSymptomIdentAcc = groups == 0 ? 0f : (float)found / groups;
        float description = correct - SymptomStatusInfo.INCORRECT_SYMPTOM_DESC_PENALTY * wrong;
        record.InvSymptomDescAbility = possible == 0 ? 0f : MathF.Max(0f, description / possible);

        record.DiagCauseAcc = play.SelectedMajorCause == primary.PrimaryCause ? 1f : 0f;
        record.DiagSymptomAssocAcc = record.CalculateSymtpomAssocScorePercent(play, primary);

        float total = record.GetTotalScorePercent();
        record.Stars = ScoreWeightings.GetStarsFromPercent(total);
        Logger.LogInfo("Percent: " + total.ToString(CultureInfo.InvariantCulture));
        Logger.LogInfo("Stars: " + record.Stars.ToString(CultureInfo.InvariantCulture));
        return record;
    }

    /// <summary>Primary-cause symptoms linked to the chosen cause, less half a point per wrong link, over the primary-cause symptoms; never below 0.</summary>
    /// <remarks>0 when the chosen cause is wrong. Secondary symptoms linked are neither credited nor penalised.</remarks>
    float CalculateSymtpomAssocScorePercent(LevelPlayResults play, PlantIssueData primary)
    {
        Logger.LogEvent("CalculateSymtpomAssocScorePercent");
        if (play.SelectedMajorCause != primary.PrimaryCause)
        {
            Logger.LogInfo("Primary cause incorrect");
            m_correctlyLinkedSymptoms = 0;
            m_incorrectSelectedSymptoms = 0;
            return 0f;
        }
        Logger.LogInfo("Primary cause correct");

        var secondary = primary.GetSecondarySymptoms();
        int correct = 0, incorrect = 0;
        if (play.SymptomLinks.TryGetValue(play.SelectedMajorCause, out var linked))
        {
            foreach (var symptom in linked)
            {
                if (Array.IndexOf(primary.PrimaryCauseSymptoms, symptom) >= 0)
                {
                    correct++;
                    Logger.LogInfo("Correct symptom: " + symptom);
                }
                else if (secondary.Contains(symptom)) Logger.LogInfo("Optional symptom: " + symptom);
                else
                {
                    incorrect++;
                    Logger.LogInfo("Incorrect symptom: " + symptom);
                }
            }
        }

        int required = primary.PrimaryCauseSymptoms.Length;
        var penalty = SymptomStatusInfo.INCORRECT_SYMPTOM_DESC_PENALTY;
        Logger.LogInfo("Correct: " + correct.ToString(CultureInfo.InvariantCulture) + "/" + required.ToString(CultureInfo.InvariantCulture));
        Logger.LogInfo("Subtract: " + incorrect.ToString(CultureInfo.InvariantCulture) + "*" + penalty.ToString(CultureInfo.InvariantCulture));
        float x = correct - penalty * incorrect;
        float result = x <= 0f ? 0f : x / required;
        Logger.LogInfo("Final score: " + result.ToString(CultureInfo.InvariantCulture));

        m_correctlyLinkedSymptoms = correct;
        m_incorrectSelectedSymptoms = incorrect;
        return result;
    }
}
