using Engine;
using Framework.Content;
using Tessel.Game.Localization;

namespace Tessel.Game.Content;

/// <summary>What the content check found, errors first in file order.</summary>
public sealed class ContentCheckReport(List<ContentProblem> problems)
{
    public IReadOnlyList<ContentProblem> Problems { get; } = problems;

    public int ErrorCount { get; } = problems.Count(p => p.Severity == ContentSeverity.Error);

    public int WarningCount { get; } = problems.Count(p => p.Severity == ContentSeverity.Warning);

    /// <summary>No errors: the game can start on this content.</summary>
    public bool Passed => ErrorCount == 0;
}

/// <summary>
/// Checks a content folder the way the game will use it: it loads, every reference resolves, the scenario rules
/// hold, every localization key is in the table and every resource path and template exists.
/// </summary>
/// <remarks>Missing art (pictures, meshes, materials, templates) is a warning unless <see cref="MissingArtIsError"/>:
/// art is made separately and may land after the content that names it.</remarks>
public sealed class ContentCheck
{
    /// <summary>The localization table, relative to the content folder.</summary>
    public const string LocalizationTableFile = "Text/Localization.txt";

    /// <summary>Where resource paths and templates are looked for.</summary>
    public IResourceProvider Resources { get; init; } = new EngineResourceProvider();

    public bool MissingArtIsError { get; init; }

    /// <summary>
    /// What a plant part template builds, by template name (null for a name no template has); given by the app that
    /// registers the templates. With it, a missing template and every name a part issue gives that the part lacks
    /// are errors; without it, templates are only looked up as art.
    /// </summary>
    public Func<string, PlantPartShape?>? PlantParts { get; init; }

    public ContentCheckReport Run(string contentRoot)
    {
        var load = ContentLoader.Load(contentRoot);
        var checker = new Checker(this, load.Partial, Path.GetFullPath(contentRoot));
        checker.Problems.AddRange(load.Problems);
        checker.CheckAll();
        checker.Problems.AddRange(TutorialScriptCheck.Check(contentRoot, Resources, MissingArtIsError));
        var sorted = checker.Problems
            .OrderBy(p => p.Severity)
            .ThenBy(p => p.At.File, StringComparer.Ordinal)
            .ThenBy(p => p.At.Line)
            .ToList();
        return new ContentCheckReport(sorted);
    }

    sealed class Checker(ContentCheck options, ContentLibrary content, string root)
    {
        public readonly List<ContentProblem> Problems = new();

        SourceLocation At(object record, string field) => content.LocationOf(record, field) ?? new SourceLocation("?", 0);

        void Error(SourceLocation at, string message) => Problems.Add(new ContentProblem(ContentSeverity.Error, at, message));

        void Warn(SourceLocation at, string message) => Problems.Add(new ContentProblem(ContentSeverity.Warning, at, message));

        void MissingArt(SourceLocation at, string message) =>
            Problems.Add(new ContentProblem(options.MissingArtIsError ? ContentSeverity.Error : ContentSeverity.Warning, at, message));

        static string F(string property) => ContentLoader.FieldName(property);

        // A root file that did not load is already reported; rules over its empty stand-in would only add noise.
        bool Loaded(object root) => content.LocationOf(root) is not null;

        public void CheckAll()
        {
            if (Loaded(content.GameData)) CheckRoot();
            foreach (var scenario in content.All<ScenarioData>()) CheckScenario(scenario);
            foreach (var issue in content.All<PlantIssueData>().Concat(InlineIssues()).Distinct(ReferenceEqualityComparer.Instance).Cast<PlantIssueData>())
                CheckIssue(issue);
            CheckCatalogues();
            CheckLocalizationKeys();
            CheckResources();
        }

        IEnumerable<PlantIssueData> InlineIssues() => content.All<ScenarioData>().SelectMany(s => s.Issues);

        void CheckRoot()
        {
            var game = content.GameData;
            if (game.ScenarioGroups.Length == 0)
                Error(At(game, nameof(GameData.ScenarioGroups)), "scenarioGroups: the game needs at least one skill tier");
            if (game.DemoScenarioGroup is null)
                Error(At(game, nameof(GameData.DemoScenarioGroup)), "demoScenarioGroup: the game needs the tier offered before an access code is entered");
            if (game.TutorialScenario is null)
                Error(At(game, nameof(GameData.TutorialScenario)), "tutorialScenario: the game needs the scenario played as the tutorial");

            bool InPlay(ScenarioData s) => game.ScenarioGroups.Any(g => g.HasScenario(s));
            if (game.TutorialScenario is { } tutorial && !InPlay(tutorial))
                Error(At(game, nameof(GameData.TutorialScenario)),
                    $"tutorialScenario: scenario {tutorial.ID} is in no group of scenarioGroups; the investigation scene reads the name of its group");
            if (game.DemoScenarioGroup is { } demo)
                foreach (var s in demo.Scenarios)
                    if (!InPlay(s))
                        Error(At(demo, nameof(ScenarioGroup.Scenarios)),
                            $"scenarios: scenario {s.ID} of the demonstration tier is in no group of game.yaml's scenarioGroups; the investigation scene reads the name of its group");

            foreach (var s in content.All<ScenarioData>())
                if (!InPlay(s) && !ReferenceEquals(s, game.TutorialScenario) && game.DemoScenarioGroup?.HasScenario(s) != true)
                    Warn(content.LocationOf(s)!.Value, $"scenario {s.ID} is in no group of game.yaml's scenarioGroups, so it cannot be played");
            foreach (var g in content.All<ScenarioGroup>())
                if (Array.IndexOf(game.ScenarioGroups, g) < 0 && !ReferenceEquals(g, game.DemoScenarioGroup))
                    Warn(content.LocationOf(g)!.Value, $"group {g.ID} is not in game.yaml, so its scenarios are not offered");
        }

        void CheckScenario(ScenarioData scenario)
        {
            if (scenario.Issues.Count == 0)
                Error(At(scenario, nameof(ScenarioData.Issues)), "issues: a scenario needs at least one issue; scoring and the feedback screen read the first");
            // A plant that was named but not found is reported by the loader already.
            if (scenario.PlantInfo is null && !content.WasGiven(scenario, nameof(ScenarioData.PlantInfo)))
                Error(At(scenario, nameof(ScenarioData.PlantInfo)), "plantInfo: a scenario needs its plant; the plant's name goes into the level results");
            if (scenario.PlantPartsPrefabNames.Count == 0)
                Error(At(scenario, nameof(ScenarioData.PlantPartsPrefabNames)), "plantPartsPrefabNames: a scenario needs at least one plant part");

            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var use in content.TemplateNames)
            {
                if (!ReferenceEquals(use.Owner, scenario)) continue;
                if (!seen.Add(use.Name))
                    Error(use.At, $"{F(use.Field)}: '{use.Name}' is listed twice; each plant part of a sample appears once");
                else if (options.PlantParts is { } describe)
                {
                    var shape = describe(use.Name);
                    if (shape is null) Error(use.At, $"{F(use.Field)}: no plant part template is named '{use.Name}'");
                    else if (!shape.IsPlantPart) Error(use.At, $"{F(use.Field)}: the template '{use.Name}' is not a plant part (it needs an InteractiveObject and a SymptomManager)");
                    else
                    {
                        if (!shape.Touchable) Error(use.At, $"{F(use.Field)}: nothing of '{use.Name}' has a collider on the hot-spot or plant-body layer, so it cannot be touched");
                        foreach (var hotSpot in shape.HotSpotsWithoutCollider)
                            Error(use.At, $"{F(use.Field)}: the hot spot '{hotSpot}' of '{use.Name}' has no collider, so it cannot be touched");
                        shapes[use.Name] = shape;
                    }
                }
                else if (options.Resources.GetResource(use.Name, typeof(Template)) is null)
                    MissingArt(use.At, $"{F(use.Field)}: no plant part template is named '{use.Name}'");
            }

            var shown = new HashSet<SymptomType>();
            foreach (var issue in scenario.Issues)
                foreach (var part in issue.PartIssues)
                {
                    if (scenario.PlantPartsPrefabNames.Contains(part.PlantPartPrefabStr))
                    {
                        shown.UnionWith(part.GetAllSymptoms());
                        if (shapes.TryGetValue(part.PlantPartPrefabStr, out var shape)) CheckNames(part, shape);
                    }
                    else
                        Error(At(part, nameof(PlantPartIssueData.PlantPartPrefabStr)),
                            $"plantPartPrefabStr: '{part.PlantPartPrefabStr}' is not a plant part of scenario {scenario.ID} ({string.Join(", ", scenario.PlantPartsPrefabNames)}), so this record would be ignored");
                }

            if (scenario.Issues.Count > 0)
            {
                var primary = scenario.Issues[0];
                foreach (var symptom in primary.PrimaryCauseSymptoms)
                    if (!shown.Contains(symptom))
                        Error(At(primary, nameof(PlantIssueData.PrimaryCauseSymptoms)),
                            $"primaryCauseSymptoms: {symptom} is shown at no hot spot of scenario {scenario.ID}, so no learner can find it");
            }
        }

        // The shapes of the templates of the scenario being checked, by template name.
        readonly Dictionary<string, PlantPartShape> shapes = new(StringComparer.Ordinal);

        /// <summary>Every child a part issue names must be in its template, with what the record needs of it.</summary>
        void CheckNames(PlantPartIssueData part, PlantPartShape shape)
        {
            string template = part.PlantPartPrefabStr;
            foreach (var record in part.MeshHotSpots)
            {
                if (!shape.Descendants.Contains(record.MeshName))
                    Error(At(record, nameof(MeshHotSpotInfo.MeshName)), $"meshName: '{template}' has no child named '{record.MeshName}'");
                else if (!shape.HotSpots.Contains(record.MeshName))
                    Error(At(record, nameof(MeshHotSpotInfo.MeshName)), $"meshName: '{record.MeshName}' of '{template}' is not a hot spot");
            }
            foreach (var record in part.MeshReplacements)
                if (!shape.DirectChildren.Contains(record.MeshName))
                    Error(At(record, nameof(MeshReplacementInfo.MeshName)), $"meshName: '{template}' has no direct child '{record.MeshName}' that draws a mesh");
            foreach (var record in part.MeshVisibility)
                if (!shape.Renderers.Contains(record.MeshName))
                    Error(At(record, nameof(MeshVisibilityInfo.MeshName)), $"meshName: '{template}' has no child '{record.MeshName}' that draws");
            foreach (var record in part.MaterialReplacements)
                if (!shape.Renderers.Contains(record.MeshName))
                    Error(At(record, nameof(MaterialReplacementInfo.MeshName)), $"meshName: '{template}' has no child '{record.MeshName}' that draws");
        }

        void CheckIssue(PlantIssueData issue)
        {
            if (issue.PrimaryCauseSymptoms.Length == 0)
                Error(At(issue, nameof(PlantIssueData.PrimaryCauseSymptoms)),
                    "primaryCauseSymptoms: an issue needs the symptoms that prove its cause; the symptom association score divides by their count");

            if (Loaded(content.Causes))
            {
                var offered = content.Causes.Causes.Select(c => c.Cause).ToHashSet();
                if (!offered.Contains(issue.PrimaryCause))
                    Error(At(issue, nameof(PlantIssueData.PrimaryCause)),
                        $"primaryCause: {issue.PrimaryCause} is not on the cause board (catalogue/causes.yaml), so no learner can choose it");
                foreach (var secondary in issue.SecondaryCauses)
                    if (!offered.Contains(secondary.Cause))
                        Error(At(issue, nameof(PlantIssueData.SecondaryCauses)),
                            $"secondaryCauses: {secondary.Cause} is not on the cause board (catalogue/causes.yaml)");
            }

            foreach (var part in issue.PartIssues)
                foreach (var decal in part.TextureDecals)
                    if (decal.MinAmount < 0 || decal.MinAmount > decal.MaxAmount)
                        Error(At(decal, nameof(TextureDecalInfo.MinAmount)),
                            $"minAmount: {decal.MinAmount} with maxAmount {decal.MaxAmount}; the count is drawn from minAmount up to maxAmount, so 0 <= minAmount <= maxAmount");
        }

        void CheckCatalogues()
        {
            var symptoms = content.Symptoms;
            if (!Loaded(symptoms)) return;
            var listed = new HashSet<SymptomType>();
            foreach (var entry in symptoms.Symptoms)
                if (!listed.Add(entry.SymptomType))
                    Warn(content.LocationOf(entry)!.Value, $"symptomType: {entry.SymptomType} is listed twice; the first entry is used");
            foreach (var type in Enum.GetValues<SymptomType>())
                if (!listed.Contains(type))
                    Error(At(symptoms, nameof(SymptomData.Symptoms)), $"symptoms: {type} has no entry; hot spots can offer every symptom");

            var causes = new HashSet<PlantIssueCause>();
            foreach (var entry in content.Causes.Causes)
                if (!causes.Add(entry.Cause))
                    Error(content.LocationOf(entry)!.Value, $"cause: {entry.Cause} is on the cause board twice");
        }

        void CheckLocalizationKeys()
        {
            var keys = ReadTableKeys();
            if (keys is null) return;
            foreach (var use in content.LocalizationKeys)
            {
                if (use.Name.Length == 0) Error(use.At, $"{F(use.Field)}: no localization key is given");
                else if (!keys.Contains(use.Name)) Error(use.At, $"{F(use.Field)}: the localization key '{use.Name}' is not in {LocalizationTableFile}");
            }
        }

        HashSet<string>? ReadTableKeys()
        {
            var file = Path.Combine(root, LocalizationTableFile);
            var at = new SourceLocation(LocalizationTableFile, 0);
            if (!File.Exists(file))
            {
                Error(at, "missing: the localization table that every text key of the content must be in");
                return null;
            }
            try
            {
                var table = CSVParser.Parse(File.ReadAllText(file));
                return table.Rows.Select(r => r[0]).ToHashSet(StringComparer.Ordinal);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Error(at, "cannot read the localization table: " + e.Message);
                return null;
            }
        }

        void CheckResources()
        {
            foreach (var use in content.ResourcePaths)
            {
                if (!IsInsideContent(use.Name))
                    Error(use.At, $"{F(use.Field)}: '{use.Name}' must be a path inside the content folder");
                // Asked as any type: a path counts as present when any file or generated asset is there.
                else if (options.Resources.GetResource(use.Name, typeof(object)) is null)
                    MissingArt(use.At, $"{F(use.Field)}: nothing is at the resource path '{use.Name}'");
            }
        }

        static bool IsInsideContent(string path)
        {
            var p = path.Replace('\\', '/');
            return !p.StartsWith('/') && !Path.IsPathRooted(p) && !p.Split('/').Contains("..");
        }
    }
}
