using Engine;
using Engine.UI;
using Framework;
using Framework.Sound;
using Framework.UI;

namespace Tessel.Game.Visuals;

/// <summary>
/// Plays key-framed tracks of child elements on an integer frame grid: poses every track each update,
/// fires the events and sounds of the key frames it passes, stops on stop key frames, and jumps to labels.
/// </summary>
/// <remarks>
/// Events of a crossed range fire in frame order, tracks in list order within one frame. Everything
/// stands still while <see cref="GlobalAnimationController.PauseAllAnimations"/> is set.
/// </remarks>
public sealed class AnimationPlayer2D : Behaviour, IDialogAnimation
{
    float elapsedTime;
    int currentFrame;
    int lastFrame;
    bool isPlaying;
    Dictionary<string, int>? labelCache;
    // Reused on every update that crosses a frame boundary, so playback allocates nothing.
    readonly List<AnimationKeyFrame> events = new();

    /// <summary>Start playing from frame 0 before the first frame.</summary>
    public bool PlayOnLoad { get; set; } = true;
    /// <summary>Rewind to frame 0 once every track has reached its end.</summary>
    public bool Loop { get; set; } = true;
    public List<AnimationTrack> AnimationTracks { get; set; } = new();
    /// <summary>Rate of the frame grid.</summary>
    public int FramesPerSecond { get; set; } = 32;
    /// <summary>Plays on while the game is paused: controls of the pause menu's own screens must show what they are set to.</summary>
    public bool PlaysWhilePaused { get; set; }

    bool Held => GlobalAnimationController.PauseAllAnimations && !PlaysWhilePaused;

    /// <summary>Seconds per frame.</summary>
    public float FpsMult => 1f / FramesPerSecond;

    /// <summary>Seconds up to the last key frame of the longest track.</summary>
    public float Duration
    {
        get
        {
            int last = 0;
            foreach (var track in AnimationTracks) last = Math.Max(last, track.LastFrame);
            return FpsMult * last;
        }
    }

    public bool IsPlaying => isPlaying;
    /// <summary>The frame the playback time lies in.</summary>
    public int CurrentFrame => currentFrame;
    /// <summary>Seconds of playback.</summary>
    public float ElapsedTime => elapsedTime;

    protected override void Start()
    {
        foreach (var track in AnimationTracks) track.Init();
        if (PlayOnLoad) GotoAndPlay(0);
    }

    protected override bool NeedsFrames => isPlaying && !Held;

    protected override void Update()
    {
        if (Held || !isPlaying) return;

        // Held covers the pause; a player that plays on while paused still keeps the learner's pace.
        elapsedTime += GlobalAnimationController.UnpausedDeltaTime;
        currentFrame = (int)MathF.Floor(elapsedTime * FramesPerSecond);

        float fpsMult = FpsMult;
        bool finished = true;
        int end = 0;
        foreach (var track in AnimationTracks)
        {
            track.SetTime(elapsedTime, fpsMult, false);
            if (elapsedTime < fpsMult * track.LastFrame) finished = false;
            end = Math.Max(end, track.LastFrame);
        }

        if (currentFrame > lastFrame) FireEvents(lastFrame, currentFrame);

        lastFrame = currentFrame;
        if (finished && Loop && isPlaying)
        {
            // The rewind comes as the last key frame is reached, before an update passes it: fire its events now, or a loop would never report its end.
            if (end + 1 > lastFrame) FireEvents(lastFrame, end + 1);
            // A stop key frame holds the player where it stopped.
            if (isPlaying) GotoFrame(0);
        }
    }

    void FireEvents(int from, int to)
    {
        events.Clear();
        foreach (var track in AnimationTracks) track.GetEventFrames(from, to, events);
        SortByFrameStable(events);

        int stopFrame = -1;
        for (int i = 0; i < events.Count; i++)
        {
            var key = events[i];
            if (stopFrame >= 0 && key.FrameIndex > stopFrame) break;
            key.OnTrigger.Invoke();
            if (key.Sound is { ReferencePath.Length: > 0 }) SoundService.Get().PlaySound(key.Sound);
            if (key.StopOnFrame && stopFrame < 0) stopFrame = key.FrameIndex;
        }
        if (stopFrame >= 0) GotoAndStop(stopFrame);
    }

    // Insertion sort: stable, so equal frames keep track order, and free of allocation.
    static void SortByFrameStable(List<AnimationKeyFrame> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var key = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].FrameIndex > key.FrameIndex)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = key;
        }
    }

    /// <summary>Continues from the frame after the last one reached.</summary>
    public void Play() => GotoAndPlay(lastFrame + 1);

    /// <summary>Stops; the elements keep their state.</summary>
    public void Stop() => isPlaying = false;

    /// <summary>Jumps to a frame, posing every track there, without changing the playing state.</summary>
    public void GotoFrame(int frame)
    {
        currentFrame = lastFrame = frame;
        elapsedTime = frame * FpsMult;
        SetTime(elapsedTime);
    }

    public void GotoAndPlay(int frame)
    {
        GotoFrame(frame);
        isPlaying = true;
    }

    public void GotoAndStop(int frame)
    {
        GotoFrame(frame);
        isPlaying = false;
    }

    /// <summary>Jumps to a label's frame without changing the playing state; a missing label is logged and changes nothing.</summary>
    public void GotoLabel(string label)
    {
        if (GetFrameLabels().TryGetValue(label, out int frame)) GotoFrame(frame);
        else Logger.LogWarning("Could not find label: " + label);
    }

    public void GotoAndPlay(string label)
    {
        if (string.IsNullOrEmpty(label)) { Logger.LogError("Could not find label: " + label); return; }
        GotoLabel(label);
        isPlaying = true;
    }

    public void GotoAndStop(string label)
    {
        if (string.IsNullOrEmpty(label)) { Logger.LogError("Could not find label: " + label); return; }
        GotoLabel(label);
        isPlaying = false;
    }

    /// <summary>Poses every track at <paramref name="time"/> seconds.</summary>
    public void SetTime(float time)
    {
        float fpsMult = FpsMult;
        foreach (var track in AnimationTracks) track.SetTime(time, fpsMult, false);
    }

    /// <summary>Every label of every track with its frame index; built once and cached.</summary>
    /// <remarks>A label used twice is logged and the first one kept.</remarks>
    public IReadOnlyDictionary<string, int> GetFrameLabels()
    {
        if (labelCache is not null) return labelCache;
        var labels = new Dictionary<string, int>();
        foreach (var track in AnimationTracks)
        {
            foreach (var key in track.KeyFrames)
            {
                if (string.IsNullOrEmpty(key.Label)) continue;
                if (!labels.TryAdd(key.Label, key.FrameIndex))
                    Logger.LogError("Duplicate label: " + key.Label + " (" + Name + ")");
            }
        }
        return labelCache = labels;
    }

    public float GetFrameTime(int frame) => frame / (float)FramesPerSecond;

    // ---- authoring --------------------------------------------------------------------------

    public bool HasTrackFor(RectTransform element)
    {
        foreach (var track in AnimationTracks)
            if (ReferenceEquals(track.Transform, element)) return true;
        return false;
    }

    /// <summary>Adds a track for the element with one key frame of its current state.</summary>
    public AnimationTrack AddTrackFor(RectTransform element)
    {
        var track = new AnimationTrack();
        track.OnCreate(element);
        AnimationTracks.Add(track);
        labelCache = null;
        return track;
    }

    /// <summary>Forgets the cached labels, after key frames were edited.</summary>
    public void ClearLabelCache() => labelCache = null;

    public void OnComplete() { }
}
