using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UI.Events;
using Framework.UI;
using Tessel.Game.Investigation;

namespace Tessel.Game.Screens;

/// <summary>
/// The investigation without a pointer: Left and Right step through the shown part's places (the part itself when
/// it offers a tool, then each of its hot spots on show), marked by the focus frame; Enter or Space opens the radial
/// menu there. In the open menu the arrow keys step through its tools, Enter uses the one in focus, Escape closes it.
/// </summary>
public sealed class InvestigationKeys : Behaviour
{
    public GameManager? GameManager;
    /// <summary>The stage whose focus the keys need: with a pop-up above it they are the pop-up's.</summary>
    public Dialog? Stage;
    /// <summary>A small rectangle on the game's canvas that is moved over the place in focus, for the focus frame to surround.</summary>
    public RectTransform? Cursor;

    readonly List<InteractiveHotSpot?> places = new();
    int place = -1, tool = -1;
    InteractiveObject? placesOf;
    bool menuByKeys;

    protected override bool NeedsFrames => place >= 0;

    /// <summary>The hot spot in focus; null for the part itself or when nothing is.</summary>
    public InteractiveHotSpot? FocusedHotSpot => place >= 0 && place < places.Count ? places[place] : null;

    /// <summary>Whether a place of the part is in focus.</summary>
    public bool HasPlace => place >= 0;

    protected override void Update()
    {
        var menu = GameManager?.GameContextMenu;
        if (GameManager is null || Stage is not { HasFocus: true })
        {
            // A pop-up above has the keys; the place in focus waits for the stage's return.
            HideCursor();
            return;
        }
        if (menu is { IsOpen: true })
        {
            MenuKeys(menu);
            return;
        }
        if (menuByKeys)
        {
            // The tool has run or the menu was closed: back to the place it was opened at.
            menuByKeys = false;
            tool = -1;
            if (place >= 0) ShowPlace();
            // The Enter that chose the tool must not open the menu again.
            return;
        }
        if (placesOf is not null && placesOf != GameManager.InspectionObject) Forget();

        int step = UserInput.GetKeyDown(Key.Right) ? 1 : UserInput.GetKeyDown(Key.Left) ? -1 : 0;
        if (step != 0)
        {
            CollectPlaces();
            if (places.Count == 0) return;
            place = place < 0 ? (step > 0 ? 0 : places.Count - 1) : ((place + step) % places.Count + places.Count) % places.Count;
            // The keys now point into the sample: Enter is theirs, not a button's selected before.
            EventSystem.Current?.SetSelectedGameObject(null);
            ShowPlace();
            return;
        }
        // Tab or the pointer chose a control: Enter is the control's until the arrows come back to the sample.
        if (EventSystem.Current?.CurrentSelectedGameObject is not null) HideCursor();
        else if (place >= 0 && (UserInput.GetKeyDown(Key.Enter) || UserInput.GetKeyDown(Key.Space))) OpenMenu();
        else if (place >= 0) ShowPlace();
    }

    void CollectPlaces()
    {
        var part = GameManager!.InspectionObject;
        var keep = FocusedHotSpot;
        bool keepPart = place >= 0 && keep is null;
        places.Clear();
        placesOf = part;
        if (part is null) return;
        if (part.ActionTypes.Count > 0) places.Add(null);
        if (part.SymptomManager is { } tracker)
            foreach (var hotSpot in tracker.GetAllHotSpots())
                if (hotSpot.GameObject.ActiveInHierarchy) places.Add(hotSpot);
        // A cut may have added spots: stay on the place in focus.
        place = keep is not null ? places.IndexOf(keep) : keepPart && places.Count > 0 && places[0] is null ? 0 : -1;
    }

    /// <summary>Where the place lies on screen, in pixels from the bottom left.</summary>
    Vector3 ScreenPoint(InteractiveHotSpot? hotSpot)
    {
        var camera = Camera.Main;
        var anchor = hotSpot?.GetTransform() ?? GameManager?.InspectionObject?.Transform;
        if (camera is null || anchor is null) return new Vector3(Screen.Width / 2f, Screen.Height / 2f, 1);
        var p = camera.WorldToScreenPoint(anchor.Position);
        return new Vector3(Math.Clamp(p.X, 0, Screen.Width), Math.Clamp(p.Y, 0, Screen.Height), p.Z);
    }

    void ShowPlace()
    {
        if (Cursor is null) return;
        var p = ScreenPoint(FocusedHotSpot);
        Cursor.Position = new Vector3(p.X, p.Y, 0);
        if (!Cursor.GameObject.ActiveSelf) Cursor.GameObject.SetActive(true);
        KeyboardFocus.Place = Cursor;
    }

    void OpenMenu()
    {
        var p = ScreenPoint(FocusedHotSpot);
        // The menu takes positions from the top, as touches come.
        GameManager!.OpenContextMenu(new Vector2(p.X, Screen.Height - p.Y), FocusedHotSpot);
        menuByKeys = true;
        tool = -1;
    }

    void MenuKeys(InteractionContextMenu menu)
    {
        var items = menu.MenuItems;
        if (UserInput.GetKeyDown(Key.Escape))
        {
            menu.Close(wasCancel: true);
            return;
        }
        int step = UserInput.GetKeyDown(Key.Right) || UserInput.GetKeyDown(Key.Down) ? 1
            : UserInput.GetKeyDown(Key.Left) || UserInput.GetKeyDown(Key.Up) ? -1 : 0;
        if (items.Count == 0) return;
        // A menu the pointer opened takes the keys' focus only once an arrow is pressed.
        if (tool < 0 && !menuByKeys && step == 0) return;
        if (tool < 0 || step != 0)
        {
            tool = tool < 0 ? 0 : ((tool + step) % items.Count + items.Count) % items.Count;
            if (items[tool].Button is { } button) KeyboardFocus.Select(button);
        }
    }

    protected override void OnDisable() => Forget();

    void Forget()
    {
        place = -1;
        tool = -1;
        menuByKeys = false;
        places.Clear();
        placesOf = null;
        HideCursor();
    }

    void HideCursor()
    {
        if (Cursor is not null && KeyboardFocus.Place == Cursor) KeyboardFocus.Place = null;
        if (Cursor is { GameObject.ActiveSelf: true }) Cursor.GameObject.SetActive(false);
    }
}
