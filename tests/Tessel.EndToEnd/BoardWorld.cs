using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.UI;
using Tessel.App;
using Tessel.Game.Content;
using Tessel.Game.Diagnosis;
using Tessel.Game.Investigation;
using Tessel.Game.Progress;
using Tessel.Game.Screens;

namespace Tessel.EndToEnd;

/// <summary>
/// The game scene with the shipped content on the headless host at 1280 × 720, its symptoms tagged and the
/// diagnosis board open; drags and clicks go through the scripted mouse and the event system, and every sound
/// played is recorded by name.
/// </summary>
sealed class BoardWorld : IDisposable
{
    readonly string data = Directory.CreateTempSubdirectory("tessel-board-").FullName;
    readonly IAudioBackend audioBefore;
    readonly bool echo;

    public BoardWorld(Action<ScenarioData>? adjust = null, bool tag = true, bool open = true, Action<CauseData>? causes = null, Action? beforeScene = null, int scenario = 101)
    {
        Host = new HeadlessHost(1280, 720);
        ResetGame();
        echo = Debug.EchoToConsole;
        Debug.EchoToConsole = false;
        Debug.MessageLogged += Record;
        audioBefore = AudioOutput.Backend;
        AudioOutput.Backend = Sounds;
        var settings = Settings.Load(["--scenario", scenario.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data], new Dictionary<string, string?>());
        AppStartup.Configure(settings);
        if (adjust is not null && PersistantData.Get().GetScenarioById(scenario) is { } played) adjust(played);
        _ = PersistantData.Get().GameData;
        if (causes is not null) causes(Framework.Content.ResourceManager.Get().Load<CauseData>(ContentLibrary.CauseDataResourcePath)!);
        beforeScene?.Invoke();
        Host.LoadScene(Tessel.App.Scenes.GameScene.Name);
        Host.Step(60);
        Manager = Component.FindObjectOfType<GameManager>()!;
        Board = Component.FindObjectOfType<DialogCauseElimination>(includeInactive: true)!;
        Dialogs = Component.FindObjectOfType<GameDialogManager>()!;
        if (tag) foreach (var part in Manager.PlantParts) part.SymptomManager!.TagAllSymptoms();
        if (open) Open();
    }

    public HeadlessHost Host { get; }
    public GameManager Manager { get; }
    public DialogCauseElimination Board { get; }
    public RecordingAudio Sounds { get; } = new();
    public GameDialogManager Dialogs { get; }
    public bool HeaderShown => Dialogs.UITopHeader!.GameObject.ActiveSelf;
    public bool NavShown => Dialogs.UIScreenNav!.GameObject.ActiveSelf;
    public List<string> Log { get; } = new();
    public LevelPlayResults Results => PersistantData.Get().LevelResults!;
    public CauseElimSymptomTray Tray => Board.SymptomTray!;
    public UIDropMe Bin => Component.FindObjectOfType<UIDropMe>(includeInactive: true)!;

    void Record(LogChannel channel, string text) { lock (Log) Log.Add((channel == LogChannel.Error ? "[error] " : "") + RichText.Strip(text)); }

    public IEnumerable<string> Errors { get { lock (Log) return Log.Where(l => l.StartsWith("[error]", StringComparison.Ordinal) || l.StartsWith("Error: ", StringComparison.Ordinal)).ToList(); } }

    /// <summary>Opens the board as the stage bar's Diagnose button does.</summary>
    public void Open()
    {
        Dialogs.UIScreenNav!.SetDiagnoseEnabled(true);
        Dialogs.GotoCauseElimination();
        Host.Step(40);
        Assert.Same(Board, Dialogs.CurrentStage);
    }

    /// <summary>From the briefing, through Next, to the investigation; then each hot spot's tagging dialog, its boxes ticked by click; then on to the board.</summary>
    public void Investigate(Func<InteractiveHotSpot, IEnumerable<SymptomType>> tags)
    {
        Assert.True(Host.StepUntil(Dialogs.UIScreenNav!.IsInvestigateEnabled, 600), "the briefing did not open the investigation");
        Click(Find("GUIButtonStage_Next").Transform);
        Host.Step(90);
        Assert.IsType<DialogInvestigation>(Dialogs.CurrentStage);
        foreach (var part in Manager.PlantParts)
            foreach (var hotSpot in part.SymptomManager!.GetAllHotSpots())
            {
                // The radial menu as a tap on the spot opens it, which counts the spot as looked at; its tag tool is clicked.
                var chosen = tags(hotSpot).ToList();
                var menu = Manager.GameContextMenu!;
                menu.Open(hotSpot);
                Host.Step(32);
                if (chosen.Count == 0)
                {
                    menu.Close(wasCancel: true);
                    Host.Step(20);
                    continue;
                }
                var tool = Assert.Single(menu.MenuItems, i => i.ActionType == HotSpotActionType.Symptom);
                Click(new System.Numerics.Vector2(tool.Transform.Position.X, tool.Transform.Position.Y));
                Host.Step(20);
                var tagging = Assert.IsType<DialogSymptom>(Dialogs.CurrentDialog);
                foreach (var symptom in chosen)
                {
                    Click(Assert.Single(tagging.SymptomCheckboxes, b => b.GameObject.ActiveSelf && b.Symptom == symptom).Transform);
                    Host.Step(4);
                }
                Click(Find("BtnClose").Transform);
                Host.Step(20);
            }
        Click(Find("GUIButtonStage_Next").Transform);
        Host.Step(40);
        Assert.Same(Board, Dialogs.CurrentStage);
    }

    public DialogFeedback Submit()
    {
        Click(Board.BtnDone!);
        var feedback = Assert.IsType<DialogFeedback>(Dialogs.CurrentStage);
        Assert.True(Host.StepUntil(() => feedback.LevelResults is not null, 600), "the feedback did not score the play");
        Host.Step(60);
        return feedback;
    }

    /// <summary>Where the bin lies while its panel is out: a drag of a token slides it out, so drags to the bin aim there.</summary>
    public Vector2 OpenBin()
    {
        Board.SlidePanel!.SlideIn();
        Host.Step(20);
        return At(Bin);
    }

    public UICauseEliminate Token(PlantIssueCause cause) => Board.CauseItems.Single(t => t.Cause == cause);

    public UICauseEliminationSlot Slot(int index) => Board.CauseSlots[index];

    /// <summary>The middle of a UI element in screen pixels.</summary>
    public static Vector2 At(Component c)
    {
        var r = ((RectTransform)c.Transform).WorldRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>Drags with the left button from one point to another and lets every tween finish.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 12, int settle = 20)
    {
        Host.Input.Drag(Host.Input.NextFrame, from, to, frames);
        Host.Step(frames + 2 + settle);
    }

    public void Drag(Component from, Component to) => Drag(At(from), At(to));

    public void Click(Vector2 at)
    {
        Host.Input.Click(Host.Input.NextFrame, at.X, at.Y);
        Host.Step(4);
    }

    public void Click(Component c) => Click(At(c));

    /// <summary>The shown object named <paramref name="name"/> (the stage bar's and dialogs' buttons).</summary>
    public GameObject Find(string name) =>
        Component.FindObjectsOfType<RectTransform>().Select(t => t.GameObject).FirstOrDefault(g => g.Name == name && g.ActiveInHierarchy)
        ?? throw new InvalidOperationException($"no shown object named '{name}'");

    /// <summary>The tray item of a symptom in the group of the part at <paramref name="group"/>.</summary>
    public SymptomTrayItem Item(SymptomType symptom) => Tray.SymptomGroups.SelectMany(g => g.Items).First(i => i.TrayGroup!.HasAnySymptoms && i.SymptomType == symptom);

    /// <summary>Tags <paramref name="count"/> more symptoms on the first hot spot of the part at <paramref name="part"/>, beyond what it shows.</summary>
    public void TagExtra(int part, int count, SymptomType[]? skip = null)
    {
        var info = Manager.PlantParts[part].SymptomManager!.GetAllHotSpots()[0].Info;
        foreach (var s in Enum.GetValues<SymptomType>().Where(s => !info.Symptoms.ContainsKey(s) && !(skip ?? []).Contains(s)).Take(count)) info.Symptoms[s] = true;
    }

    /// <summary>Expands the group of a symptom by a tap on it (folding another part's group first), then drags the symptom onto a token.</summary>
    public void LinkByDrag(SymptomType symptom, UICauseEliminate token)
    {
        var item = Item(symptom);
        // Another part's group spread out hides this one: fold it first, as a player taps the collapse button.
        if (Tray.CurrentExpandedGroup is { } open && !ReferenceEquals(open, item.TrayGroup))
        {
            Click(Tray.BtnCollapse!);
            Host.Step(40);
        }
        if (!item.TrayGroup!.IsExpanded && item.TrayGroup.Items.Count > 1)
        {
            Click(item);
            Host.Step(30);
        }
        Drag(At(item), At(token));
    }

    public static void ResetGame()
    {
        Framework.ServicesContainer.ResetForTests();
        Framework.Logger.ResetForTests();
        PersistantData.ShouldPlayTutorial = false;
    }

    public void Dispose()
    {
        Debug.MessageLogged -= Record;
        Debug.EchoToConsole = echo;
        Host.Dispose();
        AudioOutput.Backend = audioBefore;
        ResetGame();
        Engine.Platform.Application.ReachabilityOverride = null;
        Directory.Delete(data, recursive: true);
    }
}

/// <summary>A silent audio backend that keeps the name of every clip started.</summary>
sealed class RecordingAudio : IAudioBackend
{
    readonly SilentAudioBackend silent = new();
    public List<string> Played { get; } = new();
    public bool Available => false;
    public int Play(AudioClip clip, float volume, bool loop) { Played.Add(clip.Name); return silent.Play(clip, volume, loop); }
    public void Pause(int voice) => silent.Pause(voice);
    public void Resume(int voice) => silent.Resume(voice);
    public void Stop(int voice) => silent.Stop(voice);
    public bool IsPlaying(int voice) => silent.IsPlaying(voice);
    public void SetVolume(int voice, float volume) { }
    public void SetMasterVolume(float volume) { }
    public void Update() => silent.Update();
}
