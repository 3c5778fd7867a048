using Engine;
using Framework.Content;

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
/// hold, every scenario can be won, every localization key is in the table in every language and every resource
/// path and template exists. Every problem says where it is and how to put it right.
/// </summary>
/// <remarks>Missing art (pictures, meshes, materials, templates) is a warning unless <see cref="Strict"/>:
/// art is made separately and may land after the content that names it.</remarks>
public sealed partial class ContentCheck
{
    /// <summary>The localization table, relative to the content folder.</summary>
    public const string LocalizationTableFile = "Text/Localization.txt";

    /// <summary>The languages every text must have, as the table's columns name them.</summary>
    public static readonly string[] Languages = ["eng", "fre", "spa", "chi", "swa"];

    /// <summary>Where resource paths and templates are looked for.</summary>
    public IResourceProvider Resources { get; init; } = new EngineResourceProvider();

    /// <summary>Every warning counts as an error: what ships must pass this way.</summary>
    public bool Strict { get; init; }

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
        checker.Problems.AddRange(TutorialScriptCheck.Check(contentRoot, Resources, missingArtIsError: false));
        var sorted = checker.Problems
            .Select(p => Strict && p.Severity == ContentSeverity.Warning ? p with { Severity = ContentSeverity.Error } : p)
            .OrderBy(p => p.Severity)
            .ThenBy(p => p.At.File, StringComparer.Ordinal)
            .ThenBy(p => p.At.Line)
            .ToList();
        return new ContentCheckReport(sorted);
    }

    sealed partial class Checker(ContentCheck options, ContentLibrary content, string root)
    {
        public readonly List<ContentProblem> Problems = new();

        SourceLocation At(object record, string field) => content.LocationOf(record, field) ?? new SourceLocation("?", 0);

        void Error(SourceLocation at, string message, string fix) => Problems.Add(new ContentProblem(ContentSeverity.Error, at, message, fix));

        void Warn(SourceLocation at, string message, string fix) => Problems.Add(new ContentProblem(ContentSeverity.Warning, at, message, fix));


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
                Error(At(game, nameof(GameData.ScenarioGroups)), "scenarioGroups: the game needs at least one skill tier",
                    "list the ids of the groups in groups/, in order of play: 'scenarioGroups: [1, 2, 3]'");
            if (game.DemoScenarioGroup is null)
                Error(At(game, nameof(GameData.DemoScenarioGroup)), "demoScenarioGroup: the game needs the tier offered before an access code is entered",
                    "add 'demoScenarioGroup: ' with the id of a group, usually the first");
            if (game.TutorialScenario is null)
                Error(At(game, nameof(GameData.TutorialScenario)), "tutorialScenario: the game needs the scenario played as the tutorial",
                    "add 'tutorialScenario: ' with the id of a scenario");

            bool InPlay(ScenarioData s) => game.ScenarioGroups.Any(g => g.HasScenario(s));
            if (game.TutorialScenario is { } tutorial && !InPlay(tutorial))
                Error(At(game, nameof(GameData.TutorialScenario)),
                    $"tutorialScenario: scenario {tutorial.ID} is in no group of scenarioGroups; the investigation scene reads the name of its group",
                    $"add {tutorial.ID} to the scenarios of a group listed in scenarioGroups");
            if (game.DemoScenarioGroup is { } demo)
                foreach (var s in demo.Scenarios)
                    if (!InPlay(s))
                        Error(At(demo, nameof(ScenarioGroup.Scenarios)),
                            $"scenarios: scenario {s.ID} of the demonstration tier is in no group of game.yaml's scenarioGroups; the investigation scene reads the name of its group",
                            $"add {s.ID} to a group listed in scenarioGroups as well, or use one of those groups as the demonstration tier");

            foreach (var s in content.All<ScenarioData>())
                if (!InPlay(s) && !ReferenceEquals(s, game.TutorialScenario) && game.DemoScenarioGroup?.HasScenario(s) != true)
                    Warn(content.LocationOf(s)!.Value, $"scenario {s.ID} is in no group of game.yaml's scenarioGroups, so it cannot be played",
                        $"add {s.ID} to the scenarios of a group in groups/, at the place it is to be played");
            // A level listed twice shows twice in the tier's list and would open itself.
            foreach (var g in content.All<ScenarioGroup>())
                foreach (var twice in Repeated(g.Scenarios.Where(s => s is not null).Select(s => s.ID)))
                    Error(At(g, nameof(ScenarioGroup.Scenarios)), $"scenarios: scenario {twice} is listed twice in this tier",
                        "delete the second entry");
            foreach (var g in content.All<ScenarioGroup>())
                if (Array.IndexOf(game.ScenarioGroups, g) < 0 && !ReferenceEquals(g, game.DemoScenarioGroup))
                    Warn(content.LocationOf(g)!.Value, $"group {g.ID} is not in game.yaml, so its scenarios are not offered",
                        $"add {g.ID} to scenarioGroups in game.yaml, or delete the group");
        }

        void CheckCatalogues()
        {
            var symptoms = content.Symptoms;
            if (!Loaded(symptoms)) return;
            var listed = new HashSet<SymptomType>();
            foreach (var entry in symptoms.Symptoms)
                if (!listed.Add(entry.SymptomType))
                    Warn(content.LocationOf(entry)!.Value, $"symptomType: {entry.SymptomType} is listed twice; the first entry is used",
                        "delete the second entry");
            foreach (var type in Enum.GetValues<SymptomType>())
                if (!listed.Contains(type))
                    Error(At(symptoms, nameof(SymptomData.Symptoms)), $"symptoms: {type} has no entry; hot spots can offer every symptom",
                        $"add an entry '- symptomType: {type}' with its name (a localization key) and icon");

            var causes = new HashSet<PlantIssueCause>();
            foreach (var entry in content.Causes.Causes)
                if (!causes.Add(entry.Cause))
                    Error(content.LocationOf(entry)!.Value, $"cause: {entry.Cause} is on the cause board twice", "delete one of the two entries");
        }

        void CheckResources()
        {
            foreach (var use in content.ResourcePaths)
            {
                if (!IsInsideContent(use.Name))
                    Error(use.At, $"{F(use.Field)}: '{use.Name}' must be a path inside the content folder",
                        "write the path relative to content/, without a leading '/' and without '..', such as images/weather/hot");
                // Asked as any type: a path counts as present when any file or generated asset is there.
                else if (options.Resources.GetResource(use.Name, typeof(object)) is null)
                    Warn(use.At, $"{F(use.Field)}: nothing is at the resource path '{use.Name}'",
                        "correct the path to one the game makes (content/README.md lists them) or add the file under content/ at that path");
            }
        }

        static bool IsInsideContent(string path)
        {
            var p = path.Replace('\\', '/');
            return !p.StartsWith('/') && !Path.IsPathRooted(p) && !p.Split('/').Contains("..");
        }
    }
}
