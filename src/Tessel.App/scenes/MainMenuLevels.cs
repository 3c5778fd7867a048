/*
 * Builds the two full-screen lists that MainMenuScene.Build puts into the menu, one for skill
 * tiers and one for levels. SkillSelect and LevelSelect each create a screen that fills the stage,
 * add the dialog component, assign the controls it needs and return it for the scene to pass to
 * UIMainMenu. The rows start empty: the dialogs receive templates made from TierButton,
 * LevelButton and LockedLevel, whose texts are blank or localised captions. Header gives both
 * screens the same back button, and Centred gives the templates a root of fixed size.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Tessel.App.Animations;
using Tessel.App.Art;
using Tessel.Game.Screens;

namespace Tessel.App.Scenes;

/// <summary>
/// The full-screen skill tier row and level list, and their button templates. The templates are drawn at
/// twice their shown size, as the screens place each button at half scale.
/// </summary>
static class MainMenuLevels
{
    public static MenuDialog_SkillSelect SkillSelect(UiBuilder stage)
    {
        TierArt.Register();
        var screen = stage.Child("SkillSelect").Fill();
        screen.Add<CanvasGroup>();
        var dialog = screen.Add<MenuDialog_SkillSelect>();
        // The title is a fixed localised text, so Header creates it and only the back button has
        // to be kept. It must be assigned before EscapePresses below reads it from the dialog.
        dialog.btnBack = Header(screen, "SKILL_SELECT_TITLE");
        var row = screen.Child("PNL_Skills").Center(0, 0, 0, -40);
        dialog.PNL_Skills = row.GameObject;
        // Passes the method itself, not a finished button, so the template is given the means to
        // build one.
        dialog.BtnSelectSkill_Prefab = new Template("BtnSelectSkill", TierButton);
        MenuFocus.EscapePresses(dialog, dialog.btnBack);
        DialogTweens.Attach(screen.GameObject);
        return dialog;
    }

    /// <summary>
    /// Builds the level list: a heading with group picture, title and completed count, and below it
    /// a view that scrolls sideways. Texts that depend on the chosen group are created empty and
    /// handed to the dialog.
    /// </summary>
    public static MenuDialog_LevelSelect LevelSelect(UiBuilder stage)
    {
        var screen = stage.Child("LevelSelect").Fill();
        screen.Add<CanvasGroup>();
        var dialog = screen.Add<MenuDialog_LevelSelect>();
        // Null leaves out the fixed title, because LblTitle below takes the same place at 300, 60
        // and needs a text that can change. It is 1300 wide instead of 1400, so it ends at 1600,
        // short of the picture that starts at 1640.
        dialog.btnBack = Header(screen, null);
        dialog.Image = screen.Image("GroupImage", Color.White, MenuArt.Landscape(), raycastTarget: false).At(1640, 48, 216, 122).Get<Image>();
        dialog.LblTitle = screen.Label("LblTitle", "", 56, Palette.Text, style: FontStyle.Bold).At(300, 60, 1300, 76).Get<Text>();
        dialog.LblCompleted = screen.Label("LblCompleted", "", 30, Palette.LeafLight, TextAnchor.MiddleLeft, FontStyle.Bold).At(302, 140, 110, 44).Get<Text>();
        screen.LocLabel("CompletedCaption", "LEVEL_SELECT_COMPLETED", 30, Palette.TextMuted).At(412, 140, 600, 44).Shrinkable();

        // The view spans the full 1920 reference width and runs from 200 to 1020, below the
        // heading. RectMask2D clips the levels that lie outside it.
        var view = screen.Child("LevelsScrollRect").At(0, 200, 1920, 820);
        view.Add<RectMask2D>();
        var scroll = view.Add<ScrollRect>();
        scroll.Vertical = false;
        // The container is centred on the view's right edge: the list places its first level left of the middle.
        var container = view.Child("PnlLevel_Container");
        // Equal anchors make SizeDelta the real size instead of an offset from the parent. With
        // the pivot in its middle, the 1920 wide container starts 960 units into the view and
        // reaches 960 past its right edge. Changing the anchor or pivot shifts the whole list.
        container.Rect.AnchorMin = container.Rect.AnchorMax = new Vector2(1, 0.5f);
        container.Rect.Pivot = new Vector2(0.5f, 0.5f);
        container.Rect.SizeDelta = new Vector2(1920, 820);
        scroll.Content = container.Rect;
        dialog.LevelsScrollRect = scroll;
        dialog.PnlLevel_Container = container.GameObject;
        // The open and locked templates are both 680 by 1280, so at half scale each takes 340 by
        // 640 and fits the view's height of 820. Keep the two sizes equal so that mixed rows line
        // up.
        dialog.PnlLevel_Prefab = new Template("PnlLevel", LevelButton);
        dialog.PnlLevelLocked_Prefab = new Template("PnlLevelLocked", LockedLevel);
        view.Add<ScrollToSelected>().Scroll = scroll;
        MenuFocus.EscapePresses(dialog, dialog.btnBack);
        DialogTweens.Attach(screen.GameObject);
        return dialog;
    }

    /// <summary>
    /// Creates the back button and, when a key is given, a localised title beside it. Only the
    /// button is returned, as the title follows its key and no dialog needs to reach it.
    /// </summary>
    static Button Header(UiBuilder screen, string? titleKey)
    {
        var back = screen.LocButton("BtnBack", "MENU_BACK", MenuWidgets.Secondary, Palette.Text, 30).At(64, 60, 200, 76).FocusRing().Get<Button>();
        if (titleKey is not null) screen.LocLabel("Title", titleKey, 56, Palette.Text, style: FontStyle.Bold).At(300, 60, 1400, 76).Shrinkable();
        return back;
    }

    /// <summary>A centred element of the given size in a container whose children are placed by their centres.</summary>
    static UiBuilder Centred(string name, float width, float height)
    {
        // The object is created with a RectTransform from the start, because the lines below set
        // its Rect at once. It has no parent yet.
        var node = UiBuilder.Of(new GameObject(name, new RectTransform()));
        // Anchors and pivot share the middle point, so SizeDelta is the exact size and a position
        // set later moves the element's centre from the centre of its parent.
        node.Rect.AnchorMin = node.Rect.AnchorMax = node.Rect.Pivot = new Vector2(0.5f, 0.5f);
        node.Rect.SizeDelta = new Vector2(width, height);
        return node;
    }

    /// <summary>
    /// Builds one tier button, 600 by 780 here and 300 by 390 as shown. The whole card is the
    /// button, unlike a level, where only the play button is pressed.
    /// </summary>
    static GameObject TierButton()
    {
        const float w = 600, h = 780;
        var root = Centred("BtnSelectSkill", w, h);
        var card = root.Panel("Card", Palette.Panel, radius: 44, elevation: 20).Fill();
        var button = root.Add<Button>();
        root.GameObject.AddComponent<Image>().Color = Color.Clear;
        // The image on the root is clear, so a tint there would not be seen; the button colours
        // the card's fill instead. The child is looked up by the name "Fill", so renaming it in
        // the panel builder breaks this line.
        button.TargetGraphic = card.GameObject.Transform.Find("Fill")!.GameObject.GetComponent<Image>();
        button.Colors = UiBuilder.ButtonColors;
        root.FocusRing(radius: 48, gap: 12);
        var tier = root.Add<UIBtnScenarioGroup>();
        tier.ImgBackground = card.Rounded("ImgBackground", Color.White, 32, raycastTarget: false).At(32, 32, w - 64, 420).Get<Image>();
        tier.ImgBackground.Sprite = MenuArt.Landscape();
        // The rounded shape's sprite has just been replaced by a picture, which is drawn in one
        // piece rather than as a stretched border and middle.
        tier.ImgBackground.Type = ImageType.Simple;
        tier.LblTitle = card.Label("LblTitle", "", 64, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold).At(40, 482, w - 80, 96).Shrinkable().Get<Text>();
        tier.LblCompletedCount = card.Label("LblCompletedCount", "", 52, Palette.LeafLight, TextAnchor.MiddleCenter).At(40, 598, w - 80, 80).Get<Text>();
        tier.ImgLocked = card.Image("ImgLocked", Palette.TextMuted, MenuArt.Lock(), raycastTarget: false).At((w - 150) / 2, 588, 150, 150).Get<Image>();
        // The lock covers 588 to 738 and the completed count 598 to 678, so they overlap and are
        // meant to show one at a time. A new button starts with the lock hidden.
        tier.ImgLocked.GameObject.SetActive(false);
        return root.GameObject;
    }

    /// <summary>
    /// Builds one playable level, 680 by 1280 before scaling: number, stars, score, a box with the
    /// figures of both phases, and the play button. UIBtnLevel receives the labels to fill and both
    /// star sprites, so it can swap them.
    /// </summary>
    static GameObject LevelButton()
    {
        const float w = 680, h = 1280;
        var root = Centred("PnlLevel", w, h);
        var card = root.Panel("Card", Palette.Panel, radius: 44, elevation: 20).Fill();
        var level = root.Add<UIBtnLevel>();
        level.ImgStarFull = MenuArt.StarFull();
        level.ImgStarEmpty = MenuArt.StarEmpty();
        level.LblLevel = card.Label("LblLevel", "", 52, Palette.TextMuted, TextAnchor.MiddleCenter, FontStyle.Bold).At(40, 44, w - 80, 64).Get<Text>();
        level.LblLevelNumBig = card.Label("LblLevelNumBig", "", 200, Palette.Text, TextAnchor.MiddleCenter, FontStyle.Bold).At(40, 100, w - 80, 240).Get<Text>();
        // Three stars of 140 make a row of 420, centred by starting 210 left of the middle: they
        // stand at 130, 270 and 410 and end at 550. ImgStars must already have room for indexes 0
        // to 2.
        for (int i = 0; i < 3; i++)
            level.ImgStars[i] = card.Image("Star" + (i + 1), Palette.Soil, MenuArt.StarEmpty(), raycastTarget: false).At(w / 2 - 210 + i * 140, 352, 140, 140).Get<Image>();
        level.LblScore = card.Label("LblScore", "", 96, Palette.Text, TextAnchor.MiddleCenter, FontStyle.Bold).At(40, 506, w - 80, 120).Get<Text>();
        card.LocLabel("PointsCaption", "LEVEL_POINTS", 42, Palette.TextMuted, TextAnchor.MiddleCenter).At(40, 620, w - 80, 52);

        // The box is 600 wide with a margin of 36. Captions end at 416, where the points column
        // starts, and the right column ends at 564 in both rows (416 + 148 and 300 + 264).
        // Positions inside are relative to the box, not the card.
        var stats = card.Rounded("Stats", Palette.Card.WithAlpha(0.6f), 28, raycastTarget: false).At(40, 700, w - 80, 340);
        stats.LocLabel("Investigation", "LEVEL_INVESTIGATION", 46, Palette.Text, style: FontStyle.Bold).At(36, 24, 380, 64).Shrinkable();
        level.LblInvPoints = stats.Label("LblInvPoints", "", 46, Palette.LeafLight, TextAnchor.MiddleRight, FontStyle.Bold).At(416, 24, 148, 64).Get<Text>();
        level.LblInvTime = stats.Label("LblInvTime", "", 42, Palette.TextMuted).At(36, 92, 240, 56).Get<Text>();
        level.LblInvSymptomsFound = stats.Label("LblInvSymptomsFound", "", 42, Palette.TextMuted, TextAnchor.MiddleRight).At(300, 92, 264, 56).Get<Text>();
        stats.LocLabel("Diagnosis", "LEVEL_DIAGNOSIS", 46, Palette.Text, style: FontStyle.Bold).At(36, 176, 380, 64).Shrinkable();
        level.LblDiagPoints = stats.Label("LblDiagPoints", "", 46, Palette.LeafLight, TextAnchor.MiddleRight, FontStyle.Bold).At(416, 176, 148, 64).Get<Text>();
        level.LblDiagTime = stats.Label("LblDiagTime", "", 42, Palette.TextMuted).At(36, 244, 240, 56).Get<Text>();

        level.BtnSelect = card.LocButton("BtnSelect", "MAIN_PLAY", Palette.Action, Palette.Text, 52).At(40, 1080, w - 80, 140).FocusRing(radius: 20, gap: 10).Get<Button>();
        return root.GameObject;
    }

    /// <summary>
    /// Stands in the list where a level is not open. It has the same size as LevelButton but a
    /// fainter card, and holds no level component and no button, so there is nothing on it to fill
    /// in or press.
    /// </summary>
    static GameObject LockedLevel()
    {
        const float w = 680, h = 1280;
        var root = Centred("PnlLevelLocked", w, h);
        var card = root.Panel("Card", Palette.Panel.WithAlpha(0.6f), radius: 44, elevation: 10).Fill();
        card.Image("Lock", Palette.TextMuted, MenuArt.Lock(), raycastTarget: false).At((w - 220) / 2, 420, 220, 220);
        card.LocLabel("Locked", "LEVEL_LOCKED", 48, Palette.TextMuted, TextAnchor.MiddleCenter, FontStyle.Bold).At(40, 680, w - 80, 72);
        return root.GameObject;
    }
}
