using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Engine.UI.Controls;
using Tessel.Game.Content;
using Framework.Tutorial;

namespace Tessel.Game.Investigation;

/// <summary>
/// One tool of the radial menu: its icon flies out from the menu's centre to its place while fading in, and it
/// can be chosen only once it has arrived.
/// </summary>
public sealed class UIContextMenuItem : Behaviour
{
    public HotSpotActionType ActionType;
    public Image? ImgIcon;
    /// <summary>Seconds of the fly-out.</summary>
    public float TargetLerpDuration = 0.5f;
    public float InteractDelay = 0.25f;
    InteractionContextMenu? m_contextMenu;
    Vector2 m_targetPos;
    bool m_bTweenInComplete;
#pragma warning disable CS0169 // part of the item's configured shape; no behaviour reads them
    bool m_bInteractDelayLapsed;
    float m_InteractDelayTimer;
#pragma warning restore CS0169
    Image? image;
    Button? button;
    CanvasGroup? canvasGroup;

    /// <summary>The fly-out has finished and the item can be chosen.</summary>
    public bool IsTweenInComplete => m_bTweenInComplete;

    /// <summary>Where the item ends up, in the menu's units.</summary>
    public Vector2 TargetPos => m_targetPos;

    public Button? Button => button;

    protected override void Awake()
    {
        image = GetComponent<Image>();
        button = GetComponent<Button>();
        canvasGroup = GetComponent<CanvasGroup>();
        button?.OnClick.AddListener(OnSelect);
    }

    /// <summary>The action, its icon, and the icon shown while the item is hovered or pressed.</summary>
    public void SetData(HotSpotActionType actionType, Sprite? iconSprite, Sprite? iconSpriteOver)
    {
        ActionType = actionType;
        var icon = ImgIcon ?? image;
        if (icon is not null) icon.Sprite = iconSprite;
        if (button is not null) button.SpriteState = button.SpriteState with { Highlighted = iconSpriteOver, Pressed = iconSpriteOver };
    }

    public void SetTargetPos(Vector2 pos) => m_targetPos = pos;

    public void SetContextMenu(InteractionContextMenu menu) => m_contextMenu = menu;

    public void TweenIn() => StartRoutine(TweenInRoutine());

    IEnumerator TweenInRoutine()
    {
        if (canvasGroup is not null) canvasGroup.Interactable = false;
        float startAlpha = image?.Color.A ?? 1f;
        float began = Time.TimeSinceStart, seconds = Tessel.Game.Visuals.GlobalAnimationController.MotionSeconds(TargetLerpDuration);
        var start = Transform.LocalPosition;
        var target = new Vector3(m_targetPos, 0);
        while (true)
        {
            float t = seconds > 0 ? MathF.Min(1f, (Time.TimeSinceStart - began) / seconds) : 1f;
            if (image is not null) image.Color = image.Color.WithAlpha(startAlpha + (1 - startAlpha) * t);
            var p = start + (target - start) * t;
            Transform.LocalPosition = new Vector3(p.X, p.Y, 0);
            if (t >= 1f) break;
            yield return null;
        }
        if (canvasGroup is not null) canvasGroup.Interactable = true;
        m_bTweenInComplete = true;
    }

    /// <summary>The item's button was pressed: chooses it, once it has flown out.</summary>
    public void OnSelect()
    {
        if (!m_bTweenInComplete || m_contextMenu is null) return;
        var tutorial = m_contextMenu.Tutorial;
        if (tutorial.IsState(TutorialState.STATE_CONTEXT_MENU_SELECT_TAG) || tutorial.IsState(TutorialState.STATE_CONTEXT_MENU_SELECT_CAMERA))
            tutorial.GotoNextState();
        m_contextMenu.OnSelectItem(this);
    }
}
