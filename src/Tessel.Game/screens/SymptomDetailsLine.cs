using System.Numerics;
using System.Text;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tessel.Game.Content;
using Tessel.Game.Investigation;
using Tessel.Game.Localization;

namespace Tessel.Game.Screens;

/// <summary>
/// The investigation's label for the selected hot spot: what is tagged there and its close-up picture, with a
/// leader line from the label to the spot on the sample that follows it as the sample moves.
/// </summary>
/// <remarks>The line's parent object is the whole label; the line starts at its own pivot.</remarks>
public sealed class SymptomDetailsLine : Behaviour
{
    /// <summary>The point on the sample the line points at; set from the hot spot.</summary>
    public Transform? WorldTransform;
    /// <summary>Moved to the point's screen position each frame; a sibling of the line.</summary>
    public RectTransform? TestMarker;
    public GameObject? SymptomsListGOB;
    public Image? CloseUpImage;
    /// <summary>Where each tagged symptom's name is looked up; without it the enumerator's name is shown.</summary>
    public SymptomData? SymptomData;

    readonly StringBuilder list = new();

    /// <summary>Whether the line is shown.</summary>
    public bool Visible => GameObject.ActiveInHierarchy;

    GameObject? Label => Transform.Parent?.GameObject;

    public void SetHotSpot(InteractiveHotSpot? hotSpot)
    {
        if (hotSpot is null)
        {
            WorldTransform = null;
            Hide();
            return;
        }
        WorldTransform = hotSpot.GetTransform();
        Show();
        UpdateLine();

        if (SymptomsListGOB?.GetComponent<Text>() is { } text)
            TextSizeValidator.ValidateTextAndReturn(text, SymptomList(hotSpot.Info, SymptomData));
        if (CloseUpImage is not null)
        {
            var sprite = hotSpot.Info.CloseUpImage?.GetResource<Sprite>();
            CloseUpImage.Sprite = sprite;
            CloseUpImage.Enabled = sprite is not null;
        }
    }

    /// <summary>Every tagged symptom of the record, one a line, each ending in a line feed.</summary>
    public static string SymptomList(HotSpotInfo info, SymptomData? catalogue)
    {
        ArgumentNullException.ThrowIfNull(info);
        var text = new StringBuilder();
        foreach (var (symptom, tagged) in info.Symptoms)
        {
            if (!tagged) continue;
            // The learner reads the name in their language; an entry missing from the catalogue still shows.
            var entry = catalogue?.GetSymptom(symptom);
            text.Append(entry is null ? DisplayName(symptom) : entry.GetLocalizedName()).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>An enumerator's name as a label shows it: upper case, "_X_" as " / ", any other "_" as a blank.</summary>
    public static string DisplayName(SymptomType symptom) =>
        symptom.ToString().ToUpperInvariant().Replace("_X_", " / ").Replace('_', ' ');

    public void Show()
    {
        if (Label is { } label && !label.ActiveSelf) label.SetActive(true);
    }

    public void Hide()
    {
        if (Label is { } label && label.ActiveSelf) label.SetActive(false);
    }

    // It follows the sample, whose own motion asks for the frames.
    protected override bool NeedsFrames => false;

    protected override void LateUpdate() => UpdateLine();

    /// <summary>Points the line from its start at the world point's place on the screen.</summary>
    public void UpdateLine()
    {
        if (WorldTransform is null || TestMarker is null || Camera.Main is not { } camera) return;
        if (Transform is not RectTransform line) return;
        var screen = camera.WorldToScreenPoint(WorldTransform.Position);
        TestMarker.Position = new Vector3(screen.X, screen.Y, 0);
        var d = TestMarker.LocalPosition - line.LocalPosition;
        line.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(d.Y, d.X));
        line.SizeDelta = new Vector2(new Vector2(d.X, d.Y).Length(), line.SizeDelta.Y);
    }
}
