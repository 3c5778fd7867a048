using Engine.Audio;
using Engine.Platform;
using Tessel.App.Art;

namespace Tessel.EndToEnd;

/// <summary>The synthesised sounds: each is heard, none clips, and the menu's music is a quiet loop without a seam.</summary>
public sealed class SoundArtTests
{
    // Each test registers again: a headless host ending elsewhere forgets what was generated.
    public SoundArtTests()
    {
        MenuSounds.Register();
        InvestigationSounds.Register();
        FeedbackSounds.Register();
        BoardSounds.Register();
    }

    public static TheoryData<string> Sounds => new(
        MenuSounds.Click, MenuSounds.Typing, MenuSounds.Music,
        InvestigationSounds.Cut, InvestigationSounds.Stream, InvestigationSounds.Swap,
        FeedbackSounds.Success, FeedbackSounds.Fail, FeedbackSounds.StarFlyIn, FeedbackSounds.StarSlam,
        BoardSounds.Trash, BoardSounds.Associate, BoardSounds.Drop, BoardSounds.SelectedMajor);

    [Theory]
    [MemberData(nameof(Sounds))]
    public void EachSound_IsHeard_AndStaysWithinFullScale(string path)
    {
        var clip = Resources.Load<AudioClip>(path)!;
        Assert.NotNull(clip);
        float peak = 0;
        double energy = 0;
        foreach (var s in clip.Samples)
        {
            Assert.True(float.IsFinite(s), path + ": a sample is not a number");
            peak = MathF.Max(peak, MathF.Abs(s));
            energy += s * s;
        }
        double rms = Math.Sqrt(energy / clip.Samples.Length);
        Assert.InRange(peak, 0.05f, 0.95f);
        Assert.True(rms > 0.004, $"{path}: near silence (RMS {rms:F4})");
        // A sound that starts or ends on a jump is heard as a click.
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.05f && MathF.Abs(clip.Samples[^1]) < 0.05f, path + ": starts or ends on a jump");
    }

    [Fact]
    public void TheMenuMusic_IsAQuietEightBarLoop_WithoutASeam()
    {
        var music = Resources.Load<AudioClip>(MenuSounds.Music)!;
        Assert.Equal(MenuSounds.Beats * 60 / MenuSounds.BeatsPerMinute, music.Length, 2);
        var s = music.Samples;
        Assert.True(s.Max(MathF.Abs) < 0.6f, "the music is loud enough to tire");
        // Round the loop the step from the last sample to the first is no bigger than the steps within it.
        float largestStep = 0;
        for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, "the loop jumps where it wraps round");
    }
}
