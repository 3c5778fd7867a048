/*
 * Supplies the dialog tests with a small working copy of the investigation screens. The
 * constructor installs fake resources, builds and wires the dialogs inside one World.Build scope
 * and then steps the host once, so tests start from dialogs that have already woken. A test makes
 * a spot with HotSpot, opens it with OpenSymptoms, acts on the boxes and calls Close, which also
 * runs the frames that follow the click. Boxes and details line share one symptom catalogue, and
 * all objects live on the host that Dispose releases.
 */
using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.UI;
using Engine.UI.Controls;
using Tessel.Game.Content;
using Tessel.Game.Investigation;
using Tessel.Game.Screens;
using Tessel.Game.Tests.Framework;
using Tessel.Game.Tests.Localization;
using Tessel.Game.Visuals;
using static Tessel.Game.Localization.LocalizationManager;

namespace Tessel.Game.Tests.Screens;

/// <summary>
/// The investigation's dialogs on a headless host: the game's dialog manager with the stage bar, the investigation
/// stage with its details label, the tagging dialog with eight tick boxes, and hot spots made to order. Symptom
/// names come from a two-language table (English and French).
/// </summary>
sealed class InvestigationDialogs : IDisposable
{
    readonly DataFolder data = new();

    public InvestigationDialogs()
    {
        Fw = new FrameworkHost();
        // The table is tab-separated, with a key column and then one column per language. The
        // marker template builds a new object each time it is used, so hot spots do not share a
        // marker.
        new FakeResourceProvider()
            .With(BUILT_IN_TABLE, new TextAsset("Localization",
                "key\teng\tfre\nSYMPTOM_WILTED\tWilted\tFlétri\nSYMPTOM_OOZE\tOoze\tExsudat\nSYMPTOM_FRUITING_BODIES\tFruiting bodies\tFructifications\n"))
            .With(DEFAULT_LANGUAGE_RESOURCE, new TextAsset("DefaultLanguage", "eng"))
            .With(InteractiveHotSpot.MARKER_RESOURCE, new Template("Marker", () => { var m = new GameObject("Marker"); m.AddComponent<SymptomMarker>(); return m; }))
            .Install();

        // Everything is created and cross-referenced within this scope, and the host steps only
        // after it has ended, so no frame runs on half-wired dialogs.
        using (World.Build())
        {
            var canvas = new GameObject("Canvas", new RectTransform());
            canvas.AddComponent<Canvas>();
            var root = new GameObject("Dialogs", new RectTransform());
            root.Transform.SetParent(canvas.Transform, false);
            Manager = root.AddComponent<GameDialogManager>();
            Nav = new GameObject("Nav", new RectTransform()).AddComponent<UIScreenNav>();
            Manager.UIScreenNav = Nav;

            Investigation = Child<DialogInvestigation>(root, "Investigation");
            var label = new GameObject("Label", new RectTransform());
            label.Transform.SetParent(Investigation.Transform, false);
            var line = new GameObject("Line", new RectTransform());
            line.Transform.SetParent(label.Transform, false);
            Line = line.AddComponent<SymptomDetailsLine>();
            Line.SymptomData = Catalogue;
            var list = new GameObject("List", new RectTransform());
            list.Transform.SetParent(label.Transform, false);
            ((RectTransform)list.Transform).SizeDelta = new Vector2(400, 300);
            ListText = list.AddComponent<Text>();
            Line.SymptomsListGOB = list;
            Investigation.DetailsLine = Line;
            Manager.DlgInvestigation = Investigation;

            Symptom = Child<DialogSymptom>(root, "Symptom");
            Symptom.GameDialogManager = Manager;
            Symptom.SymptomCheckboxes = new SymptomCheckbox[HotSpotInfo.MAX_SYMPTOMS];
            // Makes as many boxes as a hot spot can have symptoms, so each offered symptom finds
            // one and the spare ones can be hidden.
            for (int i = 0; i < HotSpotInfo.MAX_SYMPTOMS; i++) Symptom.SymptomCheckboxes[i] = Box(Symptom.GameObject, i);
            Manager.DlgSymptom = Symptom;

            Lens = Child<DialogCloseUp>(root, "Lens");
            Lens.GameDialogManager = Manager;
            Lens.IsLens = true;
            var badge = new GameObject("Badge", new RectTransform());
            badge.Transform.SetParent(Lens.Transform, false);
            Badge = badge.AddComponent<AnimationPlayer2D>();
            // Keeps the badge still until a dialog starts it, so a playing badge in a test means
            // that a tag has changed.
            Badge.PlayOnLoad = false;
            // One track holds both tweens: frames 0 to 4 fade alpha from 0 to 1, and frames 5 to 9
            // fade it back to 0. The stop on frame 4 keeps the tween-in from running straight on
            // into the tween-out at frame 5.
            var track = new AnimationTrack { Transform = (RectTransform)badge.Transform };
            track.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = 0, Label = "TweenIn", Alpha = 0 });
            track.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = 4, Alpha = 1, StopOnFrame = true });
            track.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = 5, Label = "TweenOut", Alpha = 1 });
            track.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = 9, Alpha = 0, StopOnFrame = true });
            Badge.AnimationTracks.Add(track);
            Lens.TagGOB = badge;
            Manager.DlgCloseUp = Lens;
        }
        Host.Step();
    }

    public FrameworkHost Fw { get; }
    public Engine.Hosting.HeadlessHost Host => Fw.Host;
    public GameDialogManager Manager { get; }
    public UIScreenNav Nav { get; }
    public DialogInvestigation Investigation { get; }
    public SymptomDetailsLine Line { get; }
    public Text ListText { get; }
    public DialogSymptom Symptom { get; }
    /// <summary>The hand-lens view, without a camera, with a badge whose tween-in and tween-out are four frames each.</summary>
    public DialogCloseUp Lens { get; }
    public AnimationPlayer2D Badge { get; }

    /// <summary>
    /// The two colour blocks differ only in their normal colour, which is enough for a test to tell
    /// from a button whether its box is ticked.
    /// </summary>
    public static readonly ColorBlock Normal = ColorBlock.Default with { Normal = new Color(0.2f, 0.3f, 0.2f) };
    public static readonly ColorBlock Ticked = ColorBlock.Default with { Normal = new Color(0.3f, 0.6f, 0.3f) };

    /// <summary>
    /// FruitingBodies is left out although the language table has a text for it, which lets tests
    /// reach the fallback to the enumerator's name.
    /// </summary>
    public SymptomData Catalogue { get; } = new()
    {
        Symptoms =
        [
            new PlantSymptomInfo { SymptomType = SymptomType.Wilted, Name = "SYMPTOM_WILTED" },
            new PlantSymptomInfo { SymptomType = SymptomType.Ooze, Name = "SYMPTOM_OOZE" },
        ],
    };

    static T Child<T>(GameObject parent, string name) where T : Component, new()
    {
        var go = new GameObject(name, new RectTransform());
        go.Transform.SetParent(parent.Transform, false);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// The box component is added after the image, button, caption and tick it works with. The tick
    /// is a bare object, since tests read only whether it is active.
    /// </summary>
    SymptomCheckbox Box(GameObject parent, int index)
    {
        var go = new GameObject("Box" + index, new RectTransform());
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<Image>();
        go.AddComponent<Button>();
        var caption = new GameObject("Caption", new RectTransform());
        caption.Transform.SetParent(go.Transform, false);
        ((RectTransform)caption.Transform).SizeDelta = new Vector2(300, 40);
        // An off-white that differs from the pure white of a ticked caption, so a test can see
        // which of the two is in use.
        caption.AddComponent<Text>().Color = new Color(0.9f, 0.9f, 0.8f);
        var tick = new GameObject("Tick", new RectTransform());
        tick.Transform.SetParent(go.Transform, false);
        var box = go.AddComponent<SymptomCheckbox>();
        box.NormalColors = Normal;
        box.SelectedColors = Ticked;
        box.SymptomData = Catalogue;
        box.TickMark = tick;
        return box;
    }

    /// <summary>A hot spot offering the symptoms given, in that display order, none tagged.</summary>
    public InteractiveHotSpot HotSpot(params SymptomType[] offered)
    {
        var go = new GameObject("HotSpot");
        var spot = go.AddComponent<InteractiveHotSpot>();
        foreach (var symptom in offered)
        {
            // A symptom needs both entries: Symptoms holds whether it is tagged, and SymptomOrder
            // decides which box shows it.
            spot.Info.Symptoms.Add(symptom, false);
            spot.Info.SymptomOrder.Add(symptom);
        }
        return spot;
    }

    /// <summary>Opens the tagging dialog over the investigation stage for a hot spot, as the manager does.</summary>
    public void OpenSymptoms(InteractiveHotSpot spot)
    {
        // The stage is pushed only when no dialog is open, so reopening a spot within a test does
        // not stack a second investigation.
        if (Manager.CurrentDialog is null) Manager.PushDialog(Investigation);
        Manager.GotoDlgSymptom(spot);
        Host.Step();
    }

    /// <summary>
    /// Clicks the close button and then runs twenty frames, so that any closing animation has time
    /// to finish before the test looks at the result. It also serves for closes that are refused,
    /// because it does not check that the dialog went away.
    /// </summary>
    public void Close()
    {
        Symptom.BtnClose_CLICK();
        Host.Step(20);
    }

    public void Dispose()
    {
        // The host goes before the data folder, in the reverse order of their creation.
        Fw.Dispose();
        data.Dispose();
    }
}
