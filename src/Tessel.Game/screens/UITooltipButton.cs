using Engine;
using Engine.UI;
using Engine.UI.Controls;

namespace Tessel.Game.Screens;

/// <summary>A button that opens a pop-up titled with <see cref="TooltipText"/> and showing <see cref="ToolTipSprite"/>.</summary>
public class UITooltipButton : Behaviour
{
    /// <summary>The localization key of the pop-up's title.</summary>
    public string TooltipText = "";
    public Sprite? ToolTipSprite;
    public UITooltip? Tooltip;

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(Show);

    protected override void OnDestroy() => GetComponent<Button>()?.OnClick.RemoveListener(Show);

    protected override bool NeedsFrames => false;

    public virtual void Show()
    {
        if (Tooltip is null) return;
        Tooltip.SetText(TooltipText);
        Tooltip.SetIcon(ToolTipSprite);
        Tooltip.Show();
        Tessel.Game.Tools.Analytics.LearningRecorder.Get().TooltipOpened(TooltipText);
    }
}
