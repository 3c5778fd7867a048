/*
 * Checks scenarios and issues for mistakes that would keep a sample from being built, touched or
 * won, and adds a problem to the report for each instead of stopping. CheckAll runs CheckScenario
 * on each scenario and CheckIssue once on each issue object, so rules that depend on a scenario's
 * parts sit in the first and rules an issue can break by itself, or against the cause board, in
 * the second. CheckScenario must run CheckTemplates before it looks at the part issues, because
 * that call fills the shapes that CheckNames and CollectReachable depend on. Without a PlantParts
 * function no shapes are recorded, and names inside templates go unchecked.
 */
using Engine;

namespace Tessel.Game.Content;

public sealed partial class ContentCheck
{
    /// <summary>The rules of one scenario and its issues: what makes a sample, what a learner can reach, and whether it can be won.</summary>
    sealed partial class Checker
    {
        // The shapes of the templates of the scenario being checked, by template name.
        readonly Dictionary<string, PlantPartShape> shapes = new(StringComparer.Ordinal);

        /// <summary>
        /// Nothing returns early here: an empty list is reported and the later loops simply find
        /// nothing to do, so one run shows as many problems as it can.
        /// </summary>
        void CheckScenario(ScenarioData scenario)
        {
            if (scenario.Issues.Count == 0)
                Error(At(scenario, nameof(ScenarioData.Issues)), "issues: a scenario needs at least one issue; scoring and the feedback screen read the first",
                    "list the issue ids: 'issues: [my-issue]', the one to diagnose first");
            // A plant that was named but not found is reported by the loader already.
            if (scenario.PlantInfo is null && !content.WasGiven(scenario, nameof(ScenarioData.PlantInfo)))
                Error(At(scenario, nameof(ScenarioData.PlantInfo)), "plantInfo: a scenario needs its plant; the plant's name goes into the level results",
                    "add 'plantInfo: ' with the id of a plant in plants/, such as tomato");
            if (scenario.PlantPartsPrefabNames.Count == 0)
                Error(At(scenario, nameof(ScenarioData.PlantPartsPrefabNames)), "plantPartsPrefabNames: a scenario needs at least one plant part",
                    "list the parts of the sample: 'plantPartsPrefabNames: [PlantParts/TomatoLeaves, PlantParts/TomatoStem]'");
            CheckScale(scenario);
            // This has to come before the loop over the issues, which reads the shapes recorded
            // here. Shapes stay in the dictionary from one scenario to the next, so a lookup is
            // made only after the part's name has been found in the current scenario's own list.
            CheckTemplates(scenario);

            // Two sets keep certainty apart: the first holds symptoms shown in every play, the
            // second those that depend on a decal count that may come out as 0. Both gather from
            // all issues of the scenario, so a symptom shown by a later issue also counts as
            // findable for the first.
            var reachable = new HashSet<SymptomType>();
            var sometimes = new HashSet<SymptomType>();
            foreach (var issue in scenario.Issues)
                foreach (var part in issue.PartIssues)
                {
                    // A record for a part outside the sample is skipped after the error, so its
                    // symptoms do not make the scenario look winnable.
                    if (!scenario.PlantPartsPrefabNames.Contains(part.PlantPartPrefabStr))
                    {
                        Error(At(part, nameof(PlantPartIssueData.PlantPartPrefabStr)),
                            $"plantPartPrefabStr: '{part.PlantPartPrefabStr}' is not a plant part of scenario {scenario.ID} ({string.Join(", ", scenario.PlantPartsPrefabNames)}), so this record would be ignored",
                            $"use one of the scenario's parts, or add '{part.PlantPartPrefabStr}' to its plantPartsPrefabNames");
                        continue;
                    }
                    // The shape is null when no PlantParts function was given or when
                    // CheckTemplates rejected the template. Name checks are then left out and
                    // CollectReachable accepts every name, so one bad template does not also
                    // produce a row of false "cannot be found" errors.
                    shapes.TryGetValue(part.PlantPartPrefabStr, out var shape);
                    if (shape is not null) CheckNames(part, shape);
                    CollectReachable(part, shape, reachable, sometimes);
                }

            if (scenario.Issues.Count > 0)
            {
                // Winning is judged on the first issue alone. A symptom in neither set is an
                // error, one found only in the uncertain set is a warning, and one in both sets
                // passes, since a certain place to find it is enough.
                var primary = scenario.Issues[0];
                // Distinct keeps a symptom that is listed twice from being reported twice here;
                // CheckIssue reports the repeat itself.
                foreach (var symptom in primary.PrimaryCauseSymptoms.Distinct())
                    if (!reachable.Contains(symptom) && !sometimes.Contains(symptom))
                        Error(At(primary, nameof(PlantIssueData.PrimaryCauseSymptoms)),
                            $"primaryCauseSymptoms: {symptom} is shown at no hot spot of scenario {scenario.ID}, so no learner can find it and the scenario cannot be won",
                            $"add {symptom} to the symptomTypes of a hot spot or decal of this issue on one of the scenario's parts, or take it out of primaryCauseSymptoms");
                    else if (!reachable.Contains(symptom))
                        Warn(At(primary, nameof(PlantIssueData.PrimaryCauseSymptoms)),
                            $"primaryCauseSymptoms: {symptom} is shown only by decals whose count may be 0, so some plays of scenario {scenario.ID} cannot be won",
                            "give that decal a minAmount of 1 or more");
            }
        }

        /// <summary>A points scale or par time of 0 or less leaves nothing to earn, or a time score that cannot be computed.</summary>
        void CheckScale(ScenarioData scenario)
        {
            // The three numbers share one test, so 0 and negative values fail and 1 passes. The
            // field name is carried with each value so that the problem points at the right line
            // of the content file.
            foreach (var (field, value, example) in new[]
            {
                (nameof(ScenarioData.Score), scenario.Score, "2500"),
                (nameof(ScenarioData.InvestigationTimePar), scenario.InvestigationTimePar, "120"),
                (nameof(ScenarioData.DiagnosisTimePar), scenario.DiagnosisTimePar, "90"),
            })
                if (value <= 0)
                    Error(At(scenario, field), $"{F(field)}: {value} must be more than 0, or no play of scenario {scenario.ID} can earn points or stars",
                        $"write a positive whole number ({F(field)}: {example}), or delete the line to keep the default");
        }

        /// <summary>
        /// Tests each part template the scenario names and records the shape of the usable ones.
        /// With a PlantParts function an unknown template is an error; without one the name is only
        /// looked up as a resource, where a miss is a warning and no shape is recorded.
        /// </summary>
        void CheckTemplates(ScenarioData scenario)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            // The loader's list of uses is read instead of the scenario's own list of names,
            // because each use carries the place in the file where that entry stands.
            foreach (var use in content.TemplateNames)
            {
                // Ownership is compared by object identity, so uses that belong to another
                // scenario or record are passed over.
                if (!ReferenceEquals(use.Owner, scenario)) continue;
                // A repeated name stops at this error, so the template's other problems are
                // reported for its first entry only. The comparison is ordinal: names that differ
                // in case count as two.
                if (!seen.Add(use.Name))
                    Error(use.At, $"{F(use.Field)}: '{use.Name}' is listed twice; each plant part of a sample appears once", "delete the second entry");
                else if (options.PlantParts is { } describe)
                {
                    var shape = describe(use.Name);
                    const string templates = "use a template name from the table in content/README.md";
                    if (shape is null) Error(use.At, $"{F(use.Field)}: no plant part template is named '{use.Name}'", templates);
                    else if (!shape.IsPlantPart) Error(use.At, $"{F(use.Field)}: the template '{use.Name}' is not a plant part (it needs an InteractiveObject and a SymptomManager)", templates);
                    else
                    {
                        // From here on the errors do not stop the shape from being recorded. A
                        // template that cannot be touched still has known children, so the names
                        // given in part issues can be checked in the same run.
                        if (!shape.Touchable) Error(use.At, $"{F(use.Field)}: nothing of '{use.Name}' has a collider on the hot-spot or plant-body layer, so it cannot be touched",
                            "give the template's hot spots or body a collider on layer 8 or 9 where the app builds it");
                        foreach (var hotSpot in shape.HotSpotsWithoutCollider)
                            Error(use.At, $"{F(use.Field)}: the hot spot '{hotSpot}' of '{use.Name}' has no collider, so it cannot be touched",
                                "give the hot spot a collider where the app builds the template");
                        shapes[use.Name] = shape;
                    }
                }
                else if (options.Resources.GetResource(use.Name, typeof(Template)) is null)
                    Warn(use.At, $"{F(use.Field)}: no plant part template is named '{use.Name}'", "use a template name from the table in content/README.md");
            }
        }

        /// <summary>
        /// The symptoms a learner can tag on this part: those of hot spots the template has, and of decals that are
        /// placed; <paramref name="sometimes"/> gets those of decals whose count may be 0.
        /// </summary>
        void CollectReachable(PlantPartIssueData part, PlantPartShape? shape, HashSet<SymptomType> always, HashSet<SymptomType> sometimes)
        {
            // Only the actual symptoms are collected; secondary ones do not count towards winning.
            // A hot spot the template lacks is passed over without a word here, because CheckNames
            // reports it.
            foreach (var record in part.MeshHotSpots)
                if (shape is null || shape.HotSpots.Contains(record.MeshName))
                    always.UnionWith(record.SymptomTypes);
            foreach (var decal in part.TextureDecals)
            {
                // The location is tested only when the shape gives a set of decal locations. An
                // empty set rejects every location, and the advice then turns to mesh hot spots.
                if (shape?.DecalLocations is { } locations && !locations.Contains(decal.Location))
                {
                    Error(At(decal, nameof(TextureDecalInfo.Location)),
                        $"location: '{part.PlantPartPrefabStr}' has no {decal.Location} decal spots, so these decals are never placed and their symptoms cannot be found",
                        locations.Count > 0 ? $"use location: {string.Join(" or ", locations)}" : "show these symptoms with a meshHotSpots record instead: this part has no decal spots");
                    continue;
                }
                if (decal.MinAmount < 0 || decal.MinAmount > decal.MaxAmount) continue; // reported with the issue
                // The count is drawn from minAmount up to, not including, maxAmount; equal bounds give exactly that number.
                int most = decal.MinAmount == decal.MaxAmount ? decal.MinAmount : decal.MaxAmount - 1;
                // Worked through: 0 and 3 draw 0 to 2, so the symptoms go to the uncertain set; 0
                // and 1 can only draw 0, so they go to neither; 1 and 1 always give one decal, so
                // they are certain.
                if (decal.MinAmount >= 1) always.UnionWith(decal.SymptomTypes);
                else if (most >= 1) sometimes.UnionWith(decal.SymptomTypes);
            }
        }

        /// <summary>Every child a part issue names must be in its template, with what the record needs of it.</summary>
        void CheckNames(PlantPartIssueData part, PlantPartShape shape)
        {
            string template = part.PlantPartPrefabStr;
            // Sorting the names gives the same advice text on every run, whatever order the set
            // yields them in.
            string Children(IEnumerable<string> names) => $"use one of {string.Join(", ", names.Order(StringComparer.Ordinal))}";
            foreach (var record in part.MeshHotSpots)
            {
                // Two tests give two messages: the child may not exist at all, or may exist
                // without being a hot spot. Either way the advice lists the hot spots, the only
                // names that would pass both.
                if (!shape.Descendants.Contains(record.MeshName))
                    Error(At(record, nameof(MeshHotSpotInfo.MeshName)), $"meshName: '{template}' has no child named '{record.MeshName}', so its symptoms cannot be found",
                        Children(shape.HotSpots));
                else if (!shape.HotSpots.Contains(record.MeshName))
                    Error(At(record, nameof(MeshHotSpotInfo.MeshName)), $"meshName: '{record.MeshName}' of '{template}' is not a hot spot, so its symptoms cannot be found",
                        Children(shape.HotSpots));
            }
            // A replacement is looked up among the direct children only, while visibility and
            // material records below may name anything in the template's set of renderers.
            foreach (var record in part.MeshReplacements)
                if (!shape.DirectChildren.Contains(record.MeshName))
                    Error(At(record, nameof(MeshReplacementInfo.MeshName)), $"meshName: '{template}' has no direct child '{record.MeshName}' that draws a mesh",
                        Children(shape.DirectChildren));
            foreach (var record in part.MeshVisibility)
                if (!shape.Renderers.Contains(record.MeshName))
                    Error(At(record, nameof(MeshVisibilityInfo.MeshName)), $"meshName: '{template}' has no child '{record.MeshName}' that draws", Children(shape.Renderers));
            foreach (var record in part.MaterialReplacements)
                if (!shape.Renderers.Contains(record.MeshName))
                    Error(At(record, nameof(MaterialReplacementInfo.MeshName)), $"meshName: '{template}' has no child '{record.MeshName}' that draws", Children(shape.Renderers));
        }

        /// <summary>
        /// Holds the rules that need no scenario and no template shape, so an issue shared by
        /// several scenarios is reported once and an issue in no scenario is checked too.
        /// </summary>
        void CheckIssue(PlantIssueData issue)
        {
            if (issue.PrimaryCauseSymptoms.Length == 0)
                Error(At(issue, nameof(PlantIssueData.PrimaryCauseSymptoms)),
                    "primaryCauseSymptoms: an issue needs the symptoms that prove its cause; the symptom association score divides by their count",
                    "list the symptoms that prove the cause: 'primaryCauseSymptoms: [Wilted, Staining]'");
            foreach (var twice in Repeated(issue.PrimaryCauseSymptoms))
                Error(At(issue, nameof(PlantIssueData.PrimaryCauseSymptoms)),
                    $"primaryCauseSymptoms: {twice} is listed twice; it can be linked to the cause once, so the symptom association score never reaches 100 %",
                    "delete the second entry");

            // If the cause catalogue did not load, the set of offered causes would be empty and
            // every issue would be blamed for it, so the board rules are skipped.
            if (Loaded(content.Causes))
            {
                var offered = content.Causes.Causes.Select(c => c.Cause).ToHashSet();
                const string board = "add the cause to catalogue/causes.yaml, or choose one the board offers";
                if (!offered.Contains(issue.PrimaryCause))
                    Error(At(issue, nameof(PlantIssueData.PrimaryCause)),
                        $"primaryCause: {issue.PrimaryCause} is not on the cause board (catalogue/causes.yaml), so no learner can choose it and the scenario cannot be won", board);
                foreach (var secondary in issue.SecondaryCauses)
                    if (!offered.Contains(secondary.Cause))
                        Error(At(issue, nameof(PlantIssueData.SecondaryCauses)),
                            $"secondaryCauses: {secondary.Cause} is not on the cause board (catalogue/causes.yaml)", board);
            }
            // This comparison needs nothing from the catalogue, so it stands outside the test
            // above and runs even when the catalogue failed to load.
            foreach (var secondary in issue.SecondaryCauses)
                if (secondary.Cause == issue.PrimaryCause)
                    Warn(At(issue, nameof(PlantIssueData.SecondaryCauses)),
                        $"secondaryCauses: {secondary.Cause} is the primary cause too; the board cannot take one cause as both",
                        "delete it from secondaryCauses, or name the other cause present");

            foreach (var part in issue.PartIssues)
            {
                foreach (var decal in part.TextureDecals)
                {
                    // Bad bounds are caught first, so the next test can rely on 0 <= minAmount <=
                    // maxAmount. There, a minAmount of 0 with a maxAmount of 0 or 1 can only give
                    // 0 decals, which is an error only if the decal carries symptoms.
                    if (decal.MinAmount < 0 || decal.MinAmount > decal.MaxAmount)
                        Error(At(decal, nameof(TextureDecalInfo.MinAmount)),
                            $"minAmount: {decal.MinAmount} with maxAmount {decal.MaxAmount}; the count is drawn from minAmount up to maxAmount, so 0 <= minAmount <= maxAmount",
                            "make minAmount the smaller: 'minAmount: 3' and 'maxAmount: 6' give 3 to 5 spots");
                    else if (decal.MaxAmount <= 1 && decal.MinAmount == 0 && (decal.SymptomTypes.Length > 0 || decal.SecondarySymptomTypes.Length > 0))
                        Error(At(decal, nameof(TextureDecalInfo.MaxAmount)),
                            $"maxAmount: {decal.MaxAmount} with minAmount 0 places no decal, so its symptoms cannot be found",
                            "the count is drawn from minAmount up to, not including, maxAmount: for one spot write 'minAmount: 1' and 'maxAmount: 1'");
                    CheckAnswers(decal, decal.SymptomTypes, decal.SecondarySymptomTypes, nameof(TextureDecalInfo.SymptomTypes));
                }
                foreach (var record in part.MeshHotSpots)
                    CheckAnswers(record, record.SymptomTypes, record.SecondarySymptomTypes, nameof(MeshHotSpotInfo.SymptomTypes));
            }
        }

        /// <summary>A hot spot offers each symptom once: a repeat would be dropped with an error in the log.</summary>
        void CheckAnswers(object record, SymptomType[] actual, SymptomType[] secondary, string field)
        {
            // Each list is searched for repeats by itself; a symptom that stands once in each list
            // is left to the next loop.
            foreach (var twice in Repeated(actual).Concat(Repeated(secondary)))
                Warn(At(record, field), $"{F(field)}: {twice} is listed twice at this hot spot", "delete the second entry");
            // Intersect yields each shared symptom once. The property name is spelled the same on
            // decals and mesh hot spots, so this one nameof finds the line for both kinds of
            // record.
            foreach (var both in actual.Intersect(secondary))
                Warn(At(record, nameof(MeshHotSpotInfo.SecondarySymptomTypes)),
                    $"secondarySymptomTypes: {both} is an actual symptom here too, so it counts as one; a symptom is either required or acceptable",
                    $"delete {both} from one of the two lists");
        }

        /// <summary>
        /// Yields each repeated value once, however often it occurs: A, B, A, A gives just A.
        /// CheckRoot uses it too, for scenario ids within a group.
        /// </summary>
        static IEnumerable<T> Repeated<T>(IEnumerable<T> values) where T : notnull =>
            values.GroupBy(v => v).Where(g => g.Count() > 1).Select(g => g.Key);
    }
}
