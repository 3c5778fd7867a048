using Engine.UI.Controls;
using Framework.Content;
using Framework.Sound;
using Framework.UI;
using Tessel.Game.Progress;
using Tessel.Game.Visuals;

namespace Tessel.Game.Screens;

/// <summary>The congratulation after the very last level: a bloom and a sound the first time it shows, and the way back to the menu.</summary>
public sealed class DialogFinalScreen : GameDialog
{
    public GameDialogManager? GameDialogManager;
    public AnimationPlayer2D? RadialBloomAnimPlayer;
    public string RadialBloomOnShowLabel = "OnShow";
    public ResourceReference? CongratsSound;
    public Button? BtnMainMenu;

    bool shown;

    protected override void Awake() => BtnMainMenu?.OnClick.AddListener(BtnMainMenu_CLICK);

    protected override void OnDestroy() => BtnMainMenu?.OnClick.RemoveListener(BtnMainMenu_CLICK);

    public override void OnOpen()
    {
        if (shown) return;
        shown = true;
        RadialBloomAnimPlayer?.GotoAndPlay(RadialBloomOnShowLabel);
        if (CongratsSound is { ReferencePath.Length: > 0 } sound) SoundService.Get().PlaySound(sound);
    }

    public void BtnMainMenu_CLICK() => GameDialogManager?.LoadMain(MainMenuState.Menu);
}
