namespace Tessel.Game.Content;

/// <summary>The inspection actions a hot spot can offer in the context menu.</summary>
public enum HotSpotActionType
{
    CloseUpPhoto = 0,
    Symptom = 1,
    /// <summary>Never assigned; no menu item is made for it.</summary>
    LeafCurl = 2,
    CutSample = 3,
    BacterialStream = 4,
    CloseUpLens = 5,
}
