using System.Numerics;
using Engine;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UI.Events;
using Tessel.Game.Localization;

namespace Tessel.Game.Screens;

/// <summary>
/// A drop-down list: a box showing the selected row and a pop-up list of rows made from a row template.
/// Rows are data shown by their text; the pop-up opens above everything and closes when the selection
/// moves away from the box and its rows.
/// </summary>
/// <remarks>Its children are found by name: "PopupList" (the pop-up) holding "PopupListScroll" (the rows'
/// container), "BtnOpen" (the button that opens it) and "Text" (the selected row's text). Rows are rebuilt
/// on the frame after any change.</remarks>
public sealed class UIComboBox : Behaviour
{
    /// <summary>One row of the pop-up list; carries a <see cref="UIComboBoxItem"/> and a button.</summary>
    public Template? UIComboBoxItemPrefab;
    /// <summary>Comma-separated initial rows.</summary>
    public string DefaultItems = "";

    readonly List<GameObject> itemGOs = new();
    readonly List<object> items = new();
    Transform? popupObject;
    Transform? popupItemContainer;
    Text? text;
    bool invalid;
    int selectedIndex = -1;
    bool bIsMenuOpen;
    bool bHasFocus;
    Button? btnOpen;

    /// <summary>Raised when the selection changes.</summary>
    public GameEvent SelectedIndexChanged { get; } = new();

    /// <summary>The selected row's data, or null when no row in range is selected; setting it selects the first row with that data.</summary>
    public object? SelectedItem
    {
        get => selectedIndex >= 0 && selectedIndex < items.Count ? items[selectedIndex] : null;
        set
        {
            int index = items.FindIndex(i => Equals(i, value));
            if (index >= 0) SelectedIndex = index;
        }
    }

    public int SelectedIndex
    {
        get => selectedIndex;
        set
        {
            if (value == selectedIndex) return;
            selectedIndex = value;
            invalid = true;
            OnSelectedItemChanged();
        }
    }

    public bool IsMenuOpen => bIsMenuOpen;

    /// <summary>True from opening the pop-up until it closes.</summary>
    public bool HasFocus => bHasFocus;

    /// <summary>The rows' data, in order.</summary>
    public IReadOnlyList<object> Items => items;

    /// <summary>The rows made at the last rebuild.</summary>
    public IReadOnlyList<GameObject> ItemObjects => itemGOs;

    /// <summary>The pop-up list, while it exists.</summary>
    public GameObject? PopupList => popupObject?.GameObject;

    // Rows are rebuilt on the frame after a change; otherwise the box waits for input.
    protected override bool NeedsFrames => invalid;

    protected override void Awake()
    {
        popupObject = Transform.Find("PopupList");
        if (popupObject is null)
        {
            Debug.LogError("UIComboBox has no child PopupList");
            return;
        }
        popupItemContainer = popupObject.Find("PopupListScroll");
        if (popupItemContainer is null)
        {
            Debug.LogError("UIComboBox has no child popupItemContainer");
            return;
        }
        btnOpen = Transform.Find("BtnOpen")?.GameObject.GetComponent<Button>();
        text = Transform.Find("Text")?.GameObject.GetComponent<Text>();
        btnOpen?.OnClick.AddListener(OpenMenu);

        foreach (var row in DefaultItems.Split(',')) items.Add(row);
        popupObject.GameObject.SetActive(false);
        invalid = true;
    }

    protected override void OnDestroy()
    {
        btnOpen?.OnClick.RemoveListener(OpenMenu);
        // The pop-up rides under the canvas while open; it goes with the box.
        if (bIsMenuOpen && popupObject is not null) Destroy(popupObject.GameObject);
    }

    public void AddItem(object item)
    {
        ArgumentNullException.ThrowIfNull(item);
        items.Add(item);
        Invalidate();
    }

    public void AddRange(IEnumerable<object> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        items.AddRange(rows);
        Invalidate();
    }

    public void RemoveItem(object item)
    {
        items.Remove(item);
        Invalidate();
    }

    /// <summary>Removes every row; the selected index stays, so refilling can keep the selection.</summary>
    public void Clear()
    {
        items.Clear();
        Invalidate();
    }

    /// <summary>Marks the rows for rebuilding at the next frame.</summary>
    public void Invalidate() => invalid = true;

    public void OpenMenu()
    {
        if (bIsMenuOpen)
        {
            CloseMenu();
            return;
        }
        if (popupObject is null) return;
        Invalidate();
        popupObject.GameObject.SetActive(true);
        // Under the canvas it draws above every other element of the screen.
        if (GetCanvas() is { } canvas)
        {
            popupObject.SetParent(canvas.Transform, worldPositionStays: true);
            popupObject.SetAsLastSibling();
        }
        bIsMenuOpen = true;
        bHasFocus = true;
        EventSystem.Current?.SetSelectedGameObject(GameObject);
    }

    public void CloseMenu()
    {
        if (!bIsMenuOpen) return;
        bIsMenuOpen = false;
        bHasFocus = false;
        if (popupObject is null) return;
        popupObject.GameObject.SetActive(false);
        popupObject.SetParent(Transform, worldPositionStays: true);
    }

    /// <summary>Selects the clicked row's data and closes the pop-up.</summary>
    public void OnItemClick(UIComboBoxItem row)
    {
        ArgumentNullException.ThrowIfNull(row);
        SelectedItem = row.Data;
        CloseMenu();
    }

    public void OnSelectedItemChanged() => SelectedIndexChanged.Invoke();

    /// <summary>The nearest canvas among the box's parents.</summary>
    public Canvas? GetCanvas()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } canvas) return canvas;
        return null;
    }

    protected override void Update()
    {
        if (invalid) Rebuild();
        if (bIsMenuOpen) KeepOpenWhileFocused();
    }

    void KeepOpenWhileFocused()
    {
        var selected = EventSystem.Current?.CurrentSelectedGameObject;
        if (selected is null)
        {
            CloseMenu();
            return;
        }
        var row = selected.GetComponent<UIComboBoxItem>();
        if (row is not null && row.ComboBox != this) CloseMenu();
        else if (selected.GetComponent<UIComboBox>() is { } other && other != this) CloseMenu();
    }

    void Rebuild()
    {
        invalid = false;
        foreach (var row in itemGOs) Destroy(row);
        itemGOs.Clear();

        if (SelectedItem is { } selected) Show(GameObject, text, selected, skipPopup: popupObject);
        if (popupItemContainer is null || UIComboBoxItemPrefab is null) return;

        float y = 0;
        foreach (var data in items)
        {
            var row = Instantiate(UIComboBoxItemPrefab, popupItemContainer);
            row.Transform.LocalScale = Vector3.One;
            var item = row.GetComponent<UIComboBoxItem>() ?? row.GetComponentInChildren<UIComboBoxItem>();
            item?.SetData(this, data);
            if (row.GetComponent<Button>() is { } button && item is not null) button.OnClick.AddListener(() => OnItemClick(item));
            // Rows stack from the top of the list, each as tall as the template made it.
            if (row.Transform is RectTransform rect)
            {
                rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, -y);
                y += rect.Rect.Height;
            }
            itemGOs.Add(row);
        }
    }

    /// <summary>Shows a row's text: as the key of a localized label among the object's children when there is one (upper case, spaces as '_'), else in the label given.</summary>
    internal static void Show(GameObject owner, Text? plain, object? rowData, Transform? skipPopup = null)
    {
        var shown = rowData?.ToString() ?? "";
        foreach (var label in owner.GetComponentsInChildren<LocalizeLabel>(includeInactive: true))
        {
            if (skipPopup is not null && label.Transform.IsChildOf(skipPopup)) continue;
            // Keys have no spaces: "Sri Lanka" is "SRI_LANKA".
            label.Key = shown.ToUpperInvariant().Replace(' ', '_');
            label.UpdateText();
            return;
        }
        if (plain is not null) TextSizeValidator.ValidateTextAndReturn(plain, shown);
    }
}
