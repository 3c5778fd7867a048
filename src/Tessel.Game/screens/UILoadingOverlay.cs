using System.Collections;
using Engine;
using Tessel.Game.Progress;
using Tessel.Game.Visuals;

namespace Tessel.Game.Screens;

/// <summary>
/// Changes scenes behind a black screen: fades in ("FadeIn"), loads the scene asynchronously, fades out
/// ("FadeOut") and destroys the object above it, which survives the load meanwhile.
/// </summary>
/// <remarks>The ends of the two segments call <see cref="OnFadeInComplete"/> and <see cref="OnFadeOutComplete"/>;
/// without an animation player, or a segment, the step completes at once.</remarks>
public sealed class UILoadingOverlay : Behaviour, ILoadingOverlay
{
    public const string FADE_IN_LABEL = "FadeIn";
    public const string FADE_OUT_LABEL = "FadeOut";

    AnimationPlayer2D? animPlayer;
    bool hasStartedLoading;

    /// <summary>The name of the scene to load.</summary>
    public string levelToLoad = "";

    /// <summary>The object that survives the load and is destroyed at the end: the parent, or this object at the root.</summary>
    GameObject Holder => Transform.Parent?.GameObject ?? GameObject;

    protected override void Awake()
    {
        animPlayer = GetComponent<AnimationPlayer2D>();
        DontDestroyOnLoad(Holder);
    }

    protected override void OnEnable() => SceneManager.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => SceneManager.SceneLoaded -= OnSceneLoaded;

    protected override void Start() => BeginFadeIn();

    /// <summary>Names the scene to load once the screen is black.</summary>
    public void BeginLoad(string levelName) => levelToLoad = levelName ?? throw new ArgumentNullException(nameof(levelName));

    public void BeginFadeIn()
    {
        Debug.Log("BeginFadeIn");
        if (!Play(FADE_IN_LABEL)) OnFadeInComplete();
    }

    public void OnFadeInComplete()
    {
        Debug.Log("BeginFadeIn Complete");
        if (hasStartedLoading) return;
        hasStartedLoading = true;
        if (!SceneManager.IsRegistered(levelToLoad))
        {
            // An unknown scene would leave the learner behind a black screen for good.
            Debug.LogError("Loading overlay: no scene named '" + levelToLoad + "'");
            StartRoutine(FadeOutNextFrame());
            return;
        }
        SceneManager.LoadSceneAsync(levelToLoad);
    }

    // Called from the end of "FadeIn", where the player's own stop would cancel a segment started at once.
    IEnumerator FadeOutNextFrame()
    {
        yield return null;
        BeginFadeOut();
    }

    void OnSceneLoaded(Scene scene)
    {
        Debug.Log("Level Loaded:" + scene.Name);
        BeginFadeOut();
    }

    public void BeginFadeOut()
    {
        Debug.Log("BeginFadeOut");
        if (!Play(FADE_OUT_LABEL)) OnFadeOutComplete();
    }

    public void OnFadeOutComplete()
    {
        Debug.Log("BeginFadeOut Complete");
        Destroy(Holder);
    }

    bool Play(string label)
    {
        if (animPlayer is not { Enabled: true } || !animPlayer.GetFrameLabels().ContainsKey(label)) return false;
        animPlayer.GotoAndPlay(label);
        return true;
    }
}
