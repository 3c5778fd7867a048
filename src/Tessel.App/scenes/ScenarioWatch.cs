using Engine;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Framework;
using Tessel.Game.Content;
using Tessel.Game.Localization;
using Tessel.Game.Progress;

namespace Tessel.App.Scenes;

/// <summary>
/// For authors (<c>--scenario ... --watch</c>): looks at the files of the scenario being played (its own, its
/// issues', its plant's and the localization table) twice a second; when one changes, the content is checked and,
/// if it passes, loaded and the game scene rebuilt on the edited scenario in the same window. Content that does
/// not pass leaves the scene as it was and shows the check's problems over it, and in the log.
/// </summary>
public sealed class ScenarioWatch : Behaviour
{
    public const float PollSeconds = 0.5f;
    /// <summary>How many problems the panel lists; the log has them all.</summary>
    public const int ShownProblems = 5;

    /// <summary>The files of the scenario as last loaded, relative to the content folder; kept across rebuilds so a broken edit still has them watched.</summary>
    static HashSet<string> watched = new(StringComparer.Ordinal);
    static Dictionary<string, (long Length, DateTime Written)> stamps = new(StringComparer.Ordinal);

    /// <summary>The scenario being watched.</summary>
    public int ScenarioId { get; set; }

    /// <summary>The problems the last edit was refused for; empty after a good one.</summary>
    public IReadOnlyList<ContentProblem> Problems { get; private set; } = [];

    /// <summary>How many times the scene has been rebuilt on an edit, over the whole run.</summary>
    public static int Reloads { get; private set; }

    GameObject? panel;
    float nextPoll;

    protected override bool NeedsFrames => false;

    /// <summary>Adds the watch to the game scene being built when the settings ask for it.</summary>
    public static void AddIfAsked(Settings settings)
    {
        if (!settings.GetBool("watch") || GameStartOptions.ScenarioId(settings) is not { } id) return;
        var watch = new GameObject("ScenarioWatch").AddComponent<ScenarioWatch>();
        watch.ScenarioId = id;
    }

    protected override void Start()
    {
        var load = ContentLoader.Load(Resources.ContentRoot);
        if (load.Content is { } content) Remember(content);
        stamps = Stamp();
        nextPoll = Time.RealTimeSinceStart + PollSeconds;
    }

    protected override void Update()
    {
        float now = Time.RealTimeSinceStart;
        if (now >= nextPoll)
        {
            nextPoll = now + PollSeconds;
            var current = Stamp();
            if (!SameStamps(current, stamps))
            {
                stamps = current;
                Reload();
            }
        }
        FrameDemand.RequestAt(nextPoll);
    }

    void Reload()
    {
        var root = Resources.ContentRoot;
        Logger.LogInfo("Content changed; checking scenario " + ScenarioId);
        // Missing art only warns and never stops a reload; looking it up would make every picture the game draws.
        var report = new ContentCheck { Resources = new EveryResource() }.Run(root);
        var load = report.Passed ? ContentLoader.Load(root) : null;
        var table = report.Passed ? ReadTable(root) : null;
        if (load?.Content is not { } content || table is null)
        {
            var errors = report.Problems.Where(p => p.Severity == ContentSeverity.Error).ToList();
            if (errors.Count == 0) errors.Add(new ContentProblem(ContentSeverity.Error, new SourceLocation(ContentCheck.LocalizationTableFile, 0), "cannot read the localization table", "save it again"));
            foreach (var problem in errors) Logger.LogError($"Content: {problem}; fix: {problem.Fix}");
            Show(errors);
            return;
        }

        var scenario = Find(content);
        if (scenario is null)
        {
            var gone = new ContentProblem(ContentSeverity.Error, new SourceLocation(watched.FirstOrDefault(f => f.StartsWith("scenarios/", StringComparison.Ordinal)) ?? "scenarios", 0),
                $"scenario {ScenarioId} is no longer in the content", "give the scenario back its id, or start again with --scenario and its file");
            Logger.LogError($"Content: {gone}; fix: {gone.Fix}");
            Show([gone]);
            return;
        }
        content.Publish();
        PersistantData.Get().GameData = content.GameData;
        LocalizationManager.Get().ReplaceTable(table);
        Remember(content, scenario);
        Reloads++;
        Logger.LogInfo($"Content reloaded; scenario {scenario.ID} begins again");
        SceneManager.LoadScene(GameScene.Name);
    }

    ScenarioData? Find(ContentLibrary content) => content.All<ScenarioData>().FirstOrDefault(s => s.ID == ScenarioId);

    void Remember(ContentLibrary content, ScenarioData? scenario = null)
    {
        scenario ??= Find(content);
        if (scenario is null) return;
        var files = new HashSet<string>(StringComparer.Ordinal) { ContentCheck.LocalizationTableFile };
        void Add(object? asset)
        {
            if (asset is not null && content.LocationOf(asset) is { } at) files.Add(at.File);
        }
        Add(scenario);
        Add(scenario.PlantInfo);
        foreach (var issue in scenario.Issues) Add(issue);
        watched = files;
    }

    static Dictionary<string, (long, DateTime)> Stamp()
    {
        var result = new Dictionary<string, (long, DateTime)>(StringComparer.Ordinal);
        foreach (var file in watched)
        {
            var info = new FileInfo(Path.Combine(Resources.ContentRoot, file));
            result[file] = info.Exists ? (info.Length, info.LastWriteTimeUtc) : (-1, DateTime.MinValue);
        }
        return result;
    }

    static bool SameStamps(Dictionary<string, (long, DateTime)> a, Dictionary<string, (long, DateTime)> b) =>
        a.Count == b.Count && a.All(kv => b.TryGetValue(kv.Key, out var other) && other == kv.Value);

    static CSVData? ReadTable(string root)
    {
        try
        {
            return CSVParser.Parse(File.ReadAllText(Path.Combine(root, ContentCheck.LocalizationTableFile)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Logger.LogError("Content: cannot read the localization table: " + e.Message);
            return null;
        }
    }

    /// <summary>The panel over the scene: what is wrong, where, and how to fix it; replaced on each refused edit.</summary>
    void Show(List<ContentProblem> problems)
    {
        Problems = problems;
        if (panel is not null) Destroy(panel);
        var ui = UiBuilder.Screen("ScenarioWatchUI", sortingOrder: 50);
        panel = ui.GameObject;
        int shown = Math.Min(problems.Count, ShownProblems);
        // Room for a message of two lines and its fix below it.
        const float row = 128;
        var card = ui.Stage().Panel("ContentErrors", Palette.Panel).At(160, 40, 1600, 136 + row * shown + (problems.Count > shown ? 48 : 0));
        // Two lines of room: the longer languages wrap.
        card.Label("Title", LocalizationManager.Get().GetString("AUTHORING_WATCH_ERRORS"), 30, Palette.Soil, TextAnchor.UpperLeft, FontStyle.Bold).At(40, 22, 1520, 84);
        for (int i = 0; i < shown; i++)
        {
            var p = problems[i];
            card.Label("Problem" + i, $"{p.At}: {p.Message}\n    fix: {p.Fix}", 24, Palette.Text, TextAnchor.UpperLeft).At(40, 116 + row * i, 1520, row - 6);
        }
        if (problems.Count > shown)
            card.Label("More", LocalizationManager.Get().GetString("AUTHORING_WATCH_MORE"), 24, Palette.TextMuted).At(40, 116 + row * shown, 1520, 40);
        FrameDemand.Request();
    }

    sealed class EveryResource : Framework.Content.IResourceProvider
    {
        public object? GetResource(string name, Type type) => this;
    }
}
