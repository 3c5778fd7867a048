namespace Tessel.Game.Content;

/// <summary>A crop grown on the field before; each name is also the localization key of its text.</summary>
public enum PreviousCropHistory
{
    PREV_CROP_NONE = 0,
    PREV_CROP_MAIZE = 1,
    PREV_CROP_TOMATO = 2,
    PREV_CROP_CABBAGE = 3,
    PREV_CROP_CASSAVA = 4,
    PREV_CROP_CUCUMBER = 5,
    PREV_CROP_POTATO = 6,
}
