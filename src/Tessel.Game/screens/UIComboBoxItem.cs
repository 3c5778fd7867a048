using Engine;
using Engine.UI;
using Tessel.Game.Localization;

namespace Tessel.Game.Screens;

/// <summary>One row of a combo box's pop-up list: the row's data and the label that shows it.</summary>
public sealed class UIComboBoxItem : Behaviour
{
    object? data;
    UIComboBox? comboBox;

    /// <summary>The label that shows the row's text when the row has no localized label.</summary>
    public Text? Text;

    public object? Data => data;
    public UIComboBox? ComboBox => comboBox;

    /// <summary>Shows the row: with a localized label its key becomes the row's text in upper case, else the label shows the text.</summary>
    public void SetData(UIComboBox box, object? rowData)
    {
        comboBox = box;
        data = rowData;
        UIComboBox.Show(GameObject, Text, rowData);
    }
}

/// <summary>Marks the combo box that lists the languages.</summary>
public sealed class UIComboBoxLanguages : Behaviour { }
