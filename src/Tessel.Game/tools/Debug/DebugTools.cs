using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Tessel.Game.Investigation;

namespace Tessel.Game.Tools;

/// <summary>
/// The investigation's debug overlay, beside the scene controller: a volume on every boxed hot spot while enabled, and lines
/// over the view naming the scenario's issues, the investigation par time, and per plant part its active hot spots, the symptom
/// groups found, and each symptom green when answered right, red otherwise, with the wrong answers after it in red.
/// </summary>
/// <remarks>Console "setdiag true" enables it. The lines are made once per frame while shown: a debugging aid, not steady play.</remarks>
public sealed class DebugTools : OverlayBehaviour
{
    public const float SCALE = 0.75f, TOP = 65, LINE = 16, INDENT = 30, PART_GAP = 5, LEFT = 10, FONT_SIZE = 14;
    public static readonly Color Plain = new(0.95f, 0.95f, 0.9f), Right = new(0.35f, 0.9f, 0.4f), Wrong = new(1f, 0.35f, 0.3f);

    /// <summary>The template of the volume placed on each hot spot's box.</summary>
    public Template? DebugVolumePrefab;
    public GameManager? Manager;
    readonly List<GameObject> debugVolumes = new();
    readonly List<(string Text, Vector2 Position, Color Color)> lines = new();

    public IReadOnlyList<GameObject> DebugVolumes => debugVolumes;

    /// <summary>Window pixels per overlay unit: three quarters, of a 540-line screen, so the lines stay legible in larger windows.</summary>
    public static float Unit => SCALE * MathF.Max(1f, Screen.Height / 540f);

    /// <summary>The lines of the last frame drawn: text, top-left position in window pixels, colour.</summary>
    public IReadOnlyList<(string Text, Vector2 Position, Color Color)> Lines => lines;

    protected override void Awake()
    {
        Manager ??= GetComponent<GameManager>();
        if (Manager is not null) Manager.DebugTools = this;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (Manager is null || DebugVolumePrefab is null) return;
        foreach (var part in Manager.PlantParts)
            foreach (var hotSpot in part.GameObject.GetComponentsInChildren<InteractiveHotSpot>(includeInactive: true))
            {
                if (hotSpot.GetComponent<BoxCollider>() is not { } box) continue;
                var volume = DebugVolumePrefab.Instantiate();
                volume.Transform.SetParent(box.Transform, false);
                volume.Transform.LocalPosition = box.Center;
                volume.Transform.LocalRotation = Quaternion.Identity;
                volume.Transform.LocalScale = box.Size;
                debugVolumes.Add(volume);
            }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        foreach (var volume in debugVolumes) Destroy(volume);
        debugVolumes.Clear();
        lines.Clear();
    }

    /// <summary>The overlay's lines for the scene as it is now.</summary>
    public void BuildLines()
    {
        lines.Clear();
        float y = TOP;
        void Add(string text, float indent, Color color)
        {
            lines.Add((text, new Vector2((LEFT + indent) * Unit, y * Unit), color));
            y += LINE;
        }
        var scenario = Manager?.Session?.GetCurrentScenario();
        if (scenario is not null)
        {
            foreach (var issue in scenario.Issues) Add("Issue: " + issue.Name + "(" + issue.PrimaryCause + ")", 0, Plain);
            Add("InvParTime: " + scenario.InvestigationTimePar.ToString(CultureInfo.InvariantCulture), 0, Plain);
        }
        if (Manager is null) return;
        foreach (var part in Manager.PlantParts)
        {
            var tracker = part.SymptomManager;
            Add(part.Name + " hs: " + (tracker?.GetAllHotSpots().Count ?? 0).ToString(CultureInfo.InvariantCulture), 0, Plain);
            if (tracker is not null)
            {
                var status = tracker.GenerateSymptomStatusInfo();
                Add("Groups: " + status.NumFoundSymptomGroups.ToString(CultureInfo.InvariantCulture) + "/" +
                    status.NumSymptomGroups.ToString(CultureInfo.InvariantCulture), 0, Plain);
                foreach (var (symptom, right) in status.CorrectAnswerTable) Add(symptom.ToString(), INDENT, right ? Right : Wrong);
                foreach (var symptom in status.IncorrectAnswers) Add(symptom.ToString(), INDENT, Wrong);
            }
            y += PART_GAP;
        }
    }

    public override void Draw(IGraphicsBackend graphics)
    {
        BuildLines();
        if (lines.Count == 0) return;
        float unit = Unit, size = FONT_SIZE * unit, width = 0;
        foreach (var line in lines) width = MathF.Max(width, line.Position.X + graphics.MeasureText(line.Text, size).X);
        var last = lines[^1].Position.Y + LINE * unit;
        // A dark backdrop keeps the lines legible over a bright sample.
        graphics.FillRect(new Rect(0, TOP * unit - 6, width + 12, last - TOP * unit + 12), new Color(0, 0, 0, 0.55f));
        foreach (var (text, position, color) in lines) graphics.DrawText(text, position, size, color);
    }
}
