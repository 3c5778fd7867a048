using Engine;
using Tessel.Game.Visuals;

namespace Tessel.Game.Screens;

/// <summary>
/// A two-state switch: its knob moves with the animation label of each position, and <see cref="OnToggle"/>
/// is raised when the position changes. A disabled switch keeps its position.
/// </summary>
public sealed class UIToggleSwitch : Behaviour
{
    public sealed class ToggleEvent : GameEvent { }

    /// <summary>The animation label that moves the knob to the off position.</summary>
    public string LabelTweenToOption1 = "ToOption1";
    /// <summary>The animation label that moves the knob to the on position.</summary>
    public string LabelTweenToOption2 = "ToOption2";
    public ToggleEvent OnToggle { get; } = new();

    AnimationPlayer2D? animationPlayer;
    bool bIsToggled;

    /// <summary>The position: true is on. Setting it while disabled, or to the current value, does nothing.</summary>
    public bool IsToggled
    {
        get => bIsToggled;
        set
        {
            if (!Enabled || value == bIsToggled) return;
            bIsToggled = value;
            PlayAnimForCurrent();
            OnToggle.Invoke();
        }
    }

    protected override void Awake() => animationPlayer = GetComponent<AnimationPlayer2D>();

    protected override void Start() => PlayAnimForCurrent();

    public void Toggle() => IsToggled = !bIsToggled;

    /// <summary>Sets the position without raising <see cref="OnToggle"/>, for showing a stored choice.</summary>
    public void SetWithoutNotify(bool on)
    {
        if (on == bIsToggled) return;
        bIsToggled = on;
        PlayAnimForCurrent();
    }

    public void PlayAnimForCurrent()
    {
        var label = bIsToggled ? LabelTweenToOption2 : LabelTweenToOption1;
        if (animationPlayer is not null && animationPlayer.GetFrameLabels().ContainsKey(label)) animationPlayer.GotoAndPlay(label);
    }
}
