using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Events;
using Framework;
using Framework.Content;
using Framework.Console;
using Framework.Sound;
using Tessel.Game.Content;
using Framework.Analytics;
using Framework.Tutorial;
using Tessel.Game.Tutorial;
using Tessel.Game.Visuals;
using Tessel.Game.Tools.Analytics;

namespace Tessel.Game.Investigation;

/// <summary>
/// The one controller of the game scene: builds the plant sample of the current scenario (one part per template,
/// dressed by its symptom tracker, all hidden), keeps which part is inspected and swaps parts with a short slide,
/// shows and hides the sample for the dialogs, turns touches into turning, panning and zooming, times the context
/// menu and runs the inspection actions.
/// </summary>
/// <remarks>
/// The input handling is in GameManager.Camera.cs, the context menu in GameManager.ContextMenu.cs, the stream test
/// in GameManager.Inspection.cs, the console commands in GameManager.Commands.cs. The camera sits on a fixed line
/// through the spawn point and only slides along it to zoom; turning and panning move the part.
/// </remarks>
public sealed partial class GameManager : Behaviour
{
    public enum MouseButton
    {
        Left = 0,
        Right = 1,
    }

    /// <summary>How long a finger may rest before lifting for the touch to count as a tap.</summary>
    public const float TAP_MAX_DURATION = 0.5f;

    /// <summary>Shared with the diagnosis screen; the controller never sets it.</summary>
    public static bool DiagModeActive = false;

    public TutorialStateList? TutorialStates;
    /// <summary>The plant-part selector; it reads <see cref="PlantParts"/> itself.</summary>
    public Behaviour? PlantPartsUI;
    public IGameDialogs? DialogManager;
    public EventSystem? EventSystem;
    bool mouseOverUI;
    Vector2 touchBeginPos;
    ActionState actionState = ActionState.None;
    InputManager? inputManager;
    /// <summary>Where the inspected part is placed; the camera looks along its line.</summary>
    public Transform? SpawnPoint;
    Vector3 panTarget;
    Vector3 lockedCameraDir;
    Vector3 originPos;
    float cameraZoom, cameraZoomTarget;
    GameObject? rotationTarget;
    public InteractiveObject? InspectionObject;
    public float RotationSpeed = 2f;
    public float RotationLerp = 30f;
    public Vector3 RotateStartWorldPos;
    public float ZoomSpeed = 0.001f;
    public float ZoomLerp = 30f;
    public float GlobalLerpMult = 1f;
    public float PanSpeed = 0.1f;
    public float PanLerp = 40f;
    public Vector3 PanStartWorldSpace;
    public float MaxCameraDistance = 1f;
    public float MinCameraDistance = 0.1f;
    public float ZoomToScreenRatio = 620f;
    /// <summary>How far the outgoing part slides aside when parts are swapped.</summary>
    public float TransitionPanDistance = 0.65f;
    public Vector2 rotationAxis = Vector2.Zero;
    ProceduralMaterialGenerator? materialGenerator;
    IProceduralTexture? proceduralTexture;
    int m_selectedPlantPartIndex = -1;
    /// <summary>The sample's parts in the order of the scenario's template names.</summary>
    public List<InteractiveObject> PlantParts = new();
#pragma warning disable CS0169 // part of the controller's configured shape; no behaviour reads it
    bool loadingPlantPart;
#pragma warning restore CS0169
    bool pendingContextMenuOpen, pendingContextMenuPreOpen;
    Vector2 touchStartPos;
    float touchStartTime;
    bool contextMenuCanOpen;
    float contextMenuOpenStartTime;
    Vector2 contextMenuOpenPosition;
    InteractiveHotSpot? contextMenuContext;
    public InteractionContextMenu? GameContextMenu;
    public float ContextMenuOpenDelay = 0.9f;
    public float ContextMenuPreOpenDelay = 0.4f;
    public float ContextMenuCancelDistance = 12f;
    public float ContextMenuOpenCancelDistance = 48f;
    public ResourceReference? MusicResource;
    bool enablePositionTween = true;
    public string BacteriaStreamJarPrefab = "";
    public string BacteriaStreamEffectPrefab = "";
    public ResourceReference? BacteriaStreamSound, CutSound, SwapPlantPartSound;
    GameObject? bacteriaStreamJar;
    CameraMode cameraMode = CameraMode.Normal;

    bool tutorialSubscribed;

    /// <summary>The tutorial the scene reacts to and gates by.</summary>
    public TutorialManager Tutorial => TutorialManager.Get();

    /// <summary>The play being built: its scenario, tier, tutorial flags and player; none builds nothing.</summary>
    public IScenarioSession? Session;

    /// <summary>The analytics platform's predefined names of the level-start event and of its level parameter.</summary>
    public const string LEVEL_START_EVENT = "level_start", LEVEL_PARAMETER = "level";

    /// <summary>Where the level start is reported; when unset, the analytics service's client (which reports nothing until the app gives it one).</summary>
    public IAnalyticsClient? Analytics;

    IAnalyticsClient AnalyticsClient => Analytics ?? (ServicesContainer.HasInstance ? AnalyticsService.Get().Client : noAnalytics);
    static readonly IAnalyticsClient noAnalytics = new NoAnalyticsClient();

    /// <summary>The index of the inspected part in <see cref="PlantParts"/>, −1 before the first selection.</summary>
    public int SelectedPlantPartIndex => m_selectedPlantPartIndex;

    public CameraMode CameraMode => cameraMode;
    public ActionState ActionState => actionState;
    public float CameraZoom => cameraZoom;
    public float CameraZoomTarget => cameraZoomTarget;
    public Vector3 PanTarget => panTarget;
    /// <summary>The empty object whose rotation is the view rotation the inspected part eases towards.</summary>
    public Transform? ViewRotation => rotationTarget?.Transform;
    /// <summary>The jar of the stream test once it has been placed.</summary>
    public GameObject? BacteriaStreamJar => bacteriaStreamJar;
    /// <summary>Whether the next lifted finger would open the context menu.</summary>
    public bool ContextMenuCanOpen => contextMenuCanOpen;

    protected override void Awake()
    {
        Tutorial.OnStateChanged += Tutorial_OnStateChanged;
        tutorialSubscribed = true;
        CommandConsole.Get().AddScopeBindings(this);
    }

    protected override void Start()
    {
        actionState = ActionState.None;
        inputManager = GetComponent<InputManager>();
        rotationTarget = new GameObject("RotationTarget");
        var camera = Camera.Main;
        lockedCameraDir = camera?.Transform.Forward ?? Vector3.UnitZ;
        // The camera starts where the scene put it; zooming eases from there.
        if (camera is not null) cameraZoom = cameraZoomTarget = Vector3.Distance(camera.Transform.Position, SpawnPosition);
        materialGenerator = GetComponent<ProceduralMaterialGenerator>();
        proceduralTexture = camera?.GetComponent<IProceduralTexture>();
        BuildScenario();
        DialogManager?.GotoDlgScenario();
    }

    protected override void OnDestroy()
    {
        // During shutdown the tutorial service may already be gone: asking for it would make it again.
        if (tutorialSubscribed && TutorialManager.Find() is { } tutorial) tutorial.OnStateChanged -= Tutorial_OnStateChanged;
        tutorialSubscribed = false;
        if (rotationTarget is not null) Destroy(rotationTarget);
    }

    Vector3 SpawnPosition => SpawnPoint?.Position ?? Vector3.Zero;

    // ---- building the sample ------------------------------------------------------------------------------------

    /// <summary>Builds one hidden part per template name of the current scenario, dressed with that part's share of the issues.</summary>
    public void BuildScenario()
    {
        Logger.LogEvent("== BUILD SCENARIO ==");
        var data = Session;
        if (data is null)
        {
            Logger.LogError("The scene controller has no play to build: no session was given");
            return;
        }
        var scenario = data.GetCurrentScenario();
        if (scenario is null)
        {
            scenario = data.GetDefaultScenario();
            if (scenario is null)
            {
                Logger.LogError("There is no scenario to build: the content has no scenario groups with scenarios");
                return;
            }
            data.BeginScenario(scenario, false);
        }

        var group = data.GetScenarioGroupForScenario(scenario);
        if (group is null) Logger.LogError("Scenario " + scenario.ID + " is in no scenario group");
        AnalyticsLevelStart((group?.Name ?? "").ToLowerInvariant(), scenario.ID);
        LearningRecorder.Get().LevelStarted(scenario.ID, "Scenario " + scenario.ID + (scenario.PlantInfo is { } plant ? " (" + plant.Name + ")" : ""), group?.Name ?? "", scenario.SessionID);

        Logger.Log("HasPlayedTutorial: " + (data.HasPlayedTutorial ? "True" : "False")
            + ", ShouldPlayTutorial: " + (data.ShouldPlayTutorial ? "True" : "False"));
        if (!ReferenceEquals(scenario, data.GameData.TutorialScenario) || (data.HasPlayedTutorial && !data.ShouldPlayTutorial))
            Tutorial.EndTutorial();
        else Tutorial.StartTutorial(TutorialStates);

        var partIssues = new Dictionary<string, List<PlantPartIssueData>>(StringComparer.Ordinal);
        foreach (var name in scenario.PlantPartsPrefabNames) partIssues.TryAdd(name, new List<PlantPartIssueData>());
        foreach (var issue in scenario.Issues)
            foreach (var partIssue in issue.PartIssues)
                if (partIssues.TryGetValue(partIssue.PlantPartPrefabStr, out var list)) list.Add(partIssue);

        foreach (var name in scenario.PlantPartsPrefabNames)
        {
            var template = ResourceManager.LoadPrefab(name);
            // The loader has said what is missing; the sample is built from the parts that exist.
            if (template is null) continue;
            AddPlantPart(template, partIssues[name], scenario);
        }
        if (PlantParts.Count == 0) Logger.LogError("Scenario " + scenario.ID + " has no plant part that could be built");
    }

    /// <summary>Creates one part from a template, dresses it with its part issues and hides it.</summary>
    public void AddPlantPart(Template template, List<PlantPartIssueData> partIssues) =>
        AddPlantPart(template, partIssues, Session?.GetCurrentScenario());

    void AddPlantPart(Template template, List<PlantPartIssueData> partIssues, ScenarioData? scenario)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(partIssues);
        var part = template.Instantiate();
        var interactive = part.GetComponent<InteractiveObject>();
        var tracker = part.GetComponent<SymptomManager>();
        if (interactive is null || tracker is null)
        {
            Logger.LogError("Plant part template " + template.Name + " has no " + (interactive is null ? "InteractiveObject" : "SymptomManager") + ": it is left out");
            Destroy(part);
            return;
        }
        if (!HasTouchableCollider(part))
            Logger.LogError("Plant part " + template.Name + " has no collider on the plant body or hot-spot layers: it cannot be touched");

        tracker.CurrentScenario = scenario;
        tracker.SetIssues(partIssues.Count > 0 ? partIssues : null);

        if (partIssues.Count > 0 && partIssues[0].BaseMaterials is { Length: > 0 } baseMaterials)
        {
            interactive.ProceduralMaterials.Clear();
            foreach (var record in baseMaterials)
                interactive.ProceduralMaterials.Add(materialGenerator?.GenerateMaterial(record) ?? new CustomProceduralMaterial(record));
        }

        part.SetActive(false);
        PlantParts.Add(interactive);
    }

    static bool HasTouchableCollider(GameObject part)
    {
        foreach (var collider in part.GetComponentsInChildren<Engine.Physics.Collider>(includeInactive: true))
            if (collider.GameObject.Layer is HOT_SPOT_LAYER or PLANT_BODY_LAYER) return true;
        return false;
    }

    // ---- choosing the inspected part ----------------------------------------------------------------------------

    /// <summary>The plant-part selector's request; ignored during the stream test and for the part already chosen.</summary>
    public void OnSelectPlantPartIndex(int index)
    {
        if (!SwapTo(index)) return;
        LearningRecorder.Get().PartSwitched(PartName(PlantParts[index]));
        if (Tutorial.IsState(TutorialState.STATE_CHANGE_SAMPLE)) Tutorial.GotoNextState();
    }

    /// <summary>Swaps parts as the selector does, for a look back at a finished play: the play's record and the tutorial are left alone.</summary>
    public void ShowPlantPart(int index) => SwapTo(index);

    bool SwapTo(int index)
    {
        if (cameraMode == CameraMode.BacteriaStreaming || index == m_selectedPlantPartIndex) return false;
        if ((uint)index >= (uint)PlantParts.Count)
        {
            Logger.LogError("There is no plant part " + index + "; the sample has " + PlantParts.Count);
            return false;
        }
        m_selectedPlantPartIndex = index;
        PlaySound(SwapPlantPartSound);
        StartRoutine(SetSelectedPlantPart(PlantParts[index]));
        return true;
    }

    /// <summary>Slides the current part out and the new one in from the side as the view settles on it.</summary>
    IEnumerator SetSelectedPlantPart(InteractiveObject part)
    {
        if (GameContextMenu is { IsOpen: true } menu) menu.Close(true);
        contextMenuCanOpen = false;
        if (ReferenceEquals(part, InspectionObject))
        {
            Debug.Log("SetSelectPlantPart parts are the same, break");
            yield break;
        }
        DialogManager?.ClearSelectedHotSpot();
        panTarget -= new Vector3(TransitionPanDistance, 0, 0);
        cameraZoomTarget = 0.6f;
        if (rotationTarget is not null) rotationTarget.Transform.Rotation = Quaternion.Identity;
        yield return new WaitForSeconds(0.5f);

        enablePositionTween = false;
        InspectionObject?.GameObject.SetActive(false);
        InspectionObject = part;
        originPos = SpawnPosition;
        part.GameObject.SetActive(true);
        if (proceduralTexture is not null)
        {
            proceduralTexture.SetBaseMaterials(part.ProceduralMaterials);
            proceduralTexture.SetDecalRenderers(part.GameObject);
            proceduralTexture.Rebuild();
        }
        part.Transform.Position = SpawnPosition + new Vector3(0.5f, 0, 0);
        ResetCamera();
        yield return new WaitForSeconds(0.25f);

        enablePositionTween = true;
    }

    /// <summary>Shows the inspected part, or selects the first part when none is; hands the view to the learner.</summary>
    public void ShowPlant()
    {
        if (InspectionObject is not null) InspectionObject.GameObject.SetActive(true);
        else if (PlantParts.Count > 0) OnSelectPlantPartIndex(0);
        SetCameraMode(CameraMode.Normal);
    }

    /// <summary>Hides the inspected part, if any, and takes the view from the learner.</summary>
    public void HidePlant()
    {
        if (InspectionObject is null) return;
        InspectionObject.GameObject.SetActive(false);
        SetCameraMode(CameraMode.Disabled);
    }

    public void SetCameraMode(CameraMode mode) => cameraMode = mode;

    // ---- reporting and the tutorial -----------------------------------------------------------------------------

    /// <summary>Reports the level start: whether the player is anonymous, the tier in lower case, the scenario id.</summary>
    public void AnalyticsLevelStart(string difficult, int levelId)
    {
        AnalyticsClient.LogEvent(LEVEL_START_EVENT,
            ("is_demo", string.IsNullOrEmpty(Session?.PlayerName) ? 1 : 0),
            ("difficult", difficult),
            (LEVEL_PARAMETER, levelId));
    }

    void Tutorial_OnStateChanged()
    {
        if (!Tutorial.IsActive || TutorialStates is null) return;
        if (Tutorial.IsState(TutorialState.STATE_CONTEXT_MENU))
            SetCamera(TutorialStates.Orientation, TutorialStates.ZoomTarget, TutorialStates.PanTarget);
        else if (Tutorial.IsState(TutorialState.STATE_GOTO_INV)) DialogManager?.EnableInvestigateButton();
        else if (Tutorial.IsState(TutorialState.STATE_GOTO_DIAGNOSIS)) DialogManager?.EnableDiagnoseButton();
    }

    static void PlaySound(ResourceReference? sound)
    {
        if (sound is not null && sound.ReferencePath.Length > 0) SoundService.Get().PlaySound(sound);
    }

    // ---- per frame ------------------------------------------------------------------------------------------------

    /// <summary>While a touch is down, a menu waits to open, or the part or camera still eases towards its target.</summary>
    protected override bool NeedsFrames =>
        InspectionObject is { } part && (pendingContextMenuOpen || pendingContextMenuPreOpen || middlePanning
            || (inputManager is { } input && input.NumTouches > 0) || (enablePositionTween && !Settled(part.Transform)));

    protected override void Update()
    {
        if (InspectionObject is null) return;
        HandleInput();
        UpdateDelayedContextMenu();
    }

    protected override void LateUpdate()
    {
        if (InspectionObject is null || !enablePositionTween) return;
        EaseTowardsTargets(InspectionObject.Transform);
    }
}
