using Engine.UI;

namespace Tessel.Game.Visuals;

/// <summary>A sprite sequence a key frame flips through until the next key frame.</summary>
public sealed class AnimationFrames
{
    public List<Sprite> Frames { get; set; } = new();

    /// <summary>The sprite at ⌊count × percent⌋ wrapped into the list, so percent 1 shows the first sprite again; null when empty.</summary>
    public Sprite? SampleFrames(float percent)
    {
        int count = Frames.Count;
        if (count == 0) return null;
        int index = (int)MathF.Floor(count * percent) % count;
        // Curves may leave 0..1 a little; a negative remainder would index out of the list.
        if (index < 0) index += count;
        return Frames[index];
    }
}
