using Engine;
using Framework;

namespace Tessel.Game.Visuals;

/// <summary>Plays one named <see cref="AnimationSequence"/> at a time, starting each tween once its delay has passed.</summary>
/// <remarks>Stands still while <see cref="GlobalAnimationController.PauseAllAnimations"/> is set. Only <see cref="Play"/> sorts; frames allocate nothing.</remarks>
public sealed class AnimationSequencePlayer : Behaviour
{
    float elapsedTime;
    bool isPlaying;
    AnimationSequence? currentSequence;
    readonly Queue<AnimationTween> queuedTweens = new();
    readonly List<AnimationTween> currentTweens = new();
    readonly List<AnimationTween> sorted = new();
    // Bumped by every Play, so a completion handler that starts another sequence ends the current frame's walk.
    int playCount;

    /// <summary>The sequences this player can start by name.</summary>
    public List<AnimationSequence> Sequences { get; set; } = new();
    /// <summary>Played before the first frame when <see cref="PlayOnLoad"/> is set.</summary>
    public AnimationSequence? DefaultSequence { get; set; }
    public bool PlayOnLoad { get; set; }

    public bool IsPlaying => isPlaying;
    public AnimationSequence? CurrentSequence => currentSequence;
    /// <summary>Seconds since the current sequence started.</summary>
    public float ElapsedTime => elapsedTime;

    protected override void Start()
    {
        if (PlayOnLoad && DefaultSequence is not null) Play(DefaultSequence.Name);
    }

    /// <summary>The first listed sequence of that name, or null.</summary>
    public AnimationSequence? GetSequence(string name)
    {
        foreach (var sequence in Sequences)
            if (sequence is not null && sequence.Name == name) return sequence;
        return null;
    }

    /// <summary>Starts the named sequence from the beginning, dropping any playing; an unknown name is logged and changes nothing.</summary>
    public void Play(string name)
    {
        var sequence = GetSequence(name);
        if (sequence is null)
        {
            Logger.LogError("Could not find sequence: " + name);
            return;
        }

        playCount++;
        elapsedTime = 0f;
        currentSequence = sequence;
        isPlaying = true;

        sorted.Clear();
        sorted.AddRange(sequence.Tweens);
        SortByDelay(sorted);

        currentTweens.Clear();
        queuedTweens.Clear();
        foreach (var tween in sorted)
        {
            queuedTweens.Enqueue(tween);
            tween.OnQueue();
        }
        sorted.Clear();
    }

    // Stable, so tweens with one delay start in the order they are listed.
    static void SortByDelay(List<AnimationTween> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var tween = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Delay > tween.Delay)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = tween;
        }
    }

    /// <summary>Stops playing: no further tween starts or updates.</summary>
    public void OnSequenceComplete() => isPlaying = false;

    protected override bool NeedsFrames => isPlaying && !GlobalAnimationController.PauseAllAnimations;

    protected override void Update()
    {
        if (GlobalAnimationController.PauseAllAnimations || !isPlaying) return;

        elapsedTime += GlobalAnimationController.DeltaTime;
        int play = playCount;

        while (queuedTweens.Count > 0 && queuedTweens.Peek().Delay <= elapsedTime)
        {
            var tween = queuedTweens.Dequeue();
            currentTweens.Add(tween);
            tween.Start();
            if (play != playCount) return;
        }

        for (int i = 0; i < currentTweens.Count;)
        {
            bool done = currentTweens[i].Update();
            if (play != playCount || !isPlaying) return;
            if (done) currentTweens.RemoveAt(i);
            else i++;
        }

        if (queuedTweens.Count == 0 && currentTweens.Count == 0) OnSequenceComplete();
    }
}
