/*
 * Sums each frame's own rate and, when the interval runs out, writes the mean and starts again.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Framework;

namespace Tessel.Game.Tools;

/// <summary>Shows the frames per second, averaged over each <see cref="updateInterval"/>, in a text field.</summary>
public sealed class FpsDisplay : Behaviour
{
    public float updateInterval = 0.5f;
    public Text? FPSText;
    float accum;
    int frames;
    float timeleft;

    protected override void Start()
    {
        if (FPSText is null)
        {
            Logger.LogInfo("FpsDisplay needs a UI Text reference!");
            Enabled = false;
            return;
        }
        timeleft = updateInterval;
    }

    protected override void Update()
    {
        // A zero delta would make the sum below infinite until the next reset.
        if (FPSText is null || Time.DeltaTime <= 0) return;
        timeleft -= Time.DeltaTime;
        // Averages rates, not time: at scale 1, frames of 0.1 s and 0.3 s give 6.67, not 5.
        accum += Time.TimeScale / Time.DeltaTime;
        frames++;
        if (timeleft > 0) return;
        FPSText.Value = string.Format(CultureInfo.InvariantCulture, "{0:F2} FPS", accum / frames);
        timeleft = updateInterval;
        accum = 0;
        frames = 0;
    }
}
