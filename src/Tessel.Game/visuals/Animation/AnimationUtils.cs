using System.Collections;
using Engine;

namespace Tessel.Game.Visuals;

/// <summary>Steps for timed sequences that honour the global animation pause.</summary>
public static class AnimationUtils
{
    /// <summary>A routine step that ends once <paramref name="amount"/> seconds of unpaused time have passed.</summary>
    /// <example><code>yield return AnimationUtils.WaitForSeconds(0.5f);</code></example>
    public static IEnumerator WaitForSeconds(float amount)
    {
        float accumulator = 0f;
        while (accumulator < amount)
        {
            accumulator += GlobalAnimationController.DeltaTime;
            yield return null;
        }
    }
}
