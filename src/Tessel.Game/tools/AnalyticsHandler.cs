/*
 * Drives a manual test of an analytics client. Start begins the dependency check and Update polls
 * its task; once the check reports Available, collection is switched on and clicks on the buttons
 * begin to count. Each button method logs a line, or starts an id request that a later Update
 * reports, and passes its call to the current client. The level and language methods send events
 * without needing the panel to be shown or the check to be finished. Draw and the click test share
 * ButtonRect, so both must keep using it for clicks to land on what is seen.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Framework;
using Framework.Analytics;

namespace Tessel.Game.Tools;

/// <summary>
/// A test panel for the analytics connection: the level and language events, a column of buttons sending sample events, and an
/// on-screen log. Drawn only once <see cref="EnableUI"/> is called; while the component exists, Escape ends the application.
/// </summary>
/// <remarks>A developer's tool: the game puts it in no scene; the console's "analyticspanel" adds it to the current one.</remarks>
public sealed class AnalyticsHandler : OverlayBehaviour
{
    public const string LEVEL_START_EVENT = "level_start", LEVEL_END_EVENT = "level_end", LEVEL_PARAMETER = "level", LANGUAGE_EVENT = "language";
    public const string SAMPLE_GROUP_ID = "tessel-sample-group", SAMPLE_CHARACTER = "field-agent";
    /// <summary>
    /// Counted in characters, line feeds included, not in lines.
    /// </summary>
    public const int kMaxLogSize = 16382;
    public const float BUTTON_WIDTH = 340, BUTTON_HEIGHT = 52, GAP = 12, MARGIN = 24, FONT_SIZE = 22;

    public Vector2 controlsScrollViewVector, scrollViewVector;
    public bool UIEnabled;
    public string logText = "";
    /// <summary>
    /// Starts as unavailable, so no button can be pressed and Draw shows the status text until the
    /// check succeeds.
    /// </summary>
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    public bool analyticsInitialized;
    /// <summary>The client events go to; the analytics service's when unset.</summary>
    public IAnalyticsClient? Client;
    /// <summary>
    /// Non-null only while an answer is awaited: Update clears each task as it handles it, which
    /// reports the result once and lets NeedsFrames fall back to false.
    /// </summary>
    Task<DependencyStatus>? check;
    Task<string>? instanceId;

    /// <summary>
    /// Looked up on every use, so a Client assigned later takes effect from the next call.
    /// </summary>
    IAnalyticsClient AnalyticsClient => Client ?? AnalyticsService.Get().Client;

    /// <summary>The buttons in their order, with what each does.</summary>
    public IReadOnlyList<(string Caption, Action Press)> Buttons { get; }

    public AnalyticsHandler()
    {
        Buttons =
        [
            ("Log Login", AnalyticsLogin),
            ("Log Progress", AnalyticsProgress),
            ("Log Score", AnalyticsScore),
            ("Log Group Join", AnalyticsGroupJoin),
            ("Log Level Up", AnalyticsLevelUp),
            ("Reset Analytics Data", ResetAnalyticsData),
            ("Show Analytics Instance ID", DisplayAnalyticsInstanceId),
        ];
    }

    protected override void Start()
    {
        // The catch covers only a throw made before a task is returned; check then stays null and
        // the status stays unavailable. A task that fails later is handled in Update.
        try { check = AnalyticsClient.CheckAndFixDependenciesAsync(); }
        catch (Exception e) { DebugLog("The analytics dependency check failed: " + e.Message); }
    }

    // Clicks and keys bring their own frames; only the platform's answers are waited for.
    protected override bool NeedsFrames => check is not null || instanceId is not null;

    protected override void Update()
    {
        if (check is { IsCompleted: true })
        {
            // Result is read only after success, as it would throw for a faulted or cancelled
            // task; both of those count as UnavailableOther.
            dependencyStatus = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
            check = null;
            if (dependencyStatus == DependencyStatus.Available) InitializeAnalytics();
            else Logger.LogError("Could not resolve all analytics dependencies: " + dependencyStatus);
        }
        if (instanceId is { IsCompleted: true } done)
        {
            instanceId = null;
            // Cancellation and failure are ruled out first because reading Result would throw in
            // either case.
            if (done.IsCanceled) DebugLog("App instance ID fetch was canceled.");
            else if (done.IsFaulted) DebugLog(string.Format("Encounted an error fetching app instance ID {0}", done.Exception?.InnerException?.Message));
            else DebugLog(string.Format("App instance ID: {0}", done.Result));
        }
        if (UserInput.GetKeyDown(Key.Escape)) Application.Quit();
        if (UIEnabled && dependencyStatus == DependencyStatus.Available && UserInput.GetMouseButtonDown(0))
        {
            var mouse = UserInput.MousePosition;
            // Mouse y is measured from the bottom and button rectangles from the top, so y is
            // flipped. In a window 540 high, a click at y 500 becomes 40, inside the first
            // button's 24 to 76.
            var point = new Vector2(mouse.X, Screen.Height - mouse.Y);
            for (int i = 0; i < Buttons.Count; i++)
                if (ButtonRect(i).Contains(point)) Buttons[i].Press();
        }
    }

    void InitializeAnalytics()
    {
        DebugLog("Enabling data collection.");
        AnalyticsClient.SetAnalyticsCollectionEnabled(true);
        DebugLog("Set user properties.");
        AnalyticsClient.SetSessionTimeoutDuration(TimeSpan.FromMinutes(30));
        analyticsInitialized = true;
    }

    public void AnalyticsLevelStart(bool isDemo, string difficult, int levelId) =>
        AnalyticsClient.LogEvent(LEVEL_START_EVENT, ("is_demo", isDemo ? 1 : 0), ("difficult", difficult), (LEVEL_PARAMETER, levelId));

    public void AnalyticsLevelEnd(bool isDemo, string difficult, int levelId, string status) =>
        AnalyticsClient.LogEvent(LEVEL_END_EVENT, ("is_demo", isDemo ? 1 : 0), ("difficult", difficult), (LEVEL_PARAMETER, levelId), ("status", status));

    public void AnalyticsLanguage(string langCode) => LogLanguage(AnalyticsClient, langCode);

    /// <summary>The "language" event with the language's code, as the game sends it when the learner changes language.</summary>
    public static void LogLanguage(IAnalyticsClient client, string langCode) => client.LogEvent(LANGUAGE_EVENT, ("code", langCode));

    public void AnalyticsLogin()
    {
        DebugLog("Logging a login event.");
        AnalyticsClient.LogEvent("login");
    }

    public void AnalyticsProgress()
    {
        DebugLog("Logging a progress event.");
        // ServiceAnalyticsClient widens floats to double, so this value is stored as roughly
        // 0.400000006 rather than exactly 0.4.
        AnalyticsClient.LogEvent("progress", ("percent", 0.4f));
    }

    public void AnalyticsScore()
    {
        DebugLog("Logging a post-score event.");
        AnalyticsClient.LogEvent("post_score", ("score", 42));
    }

    public void AnalyticsGroupJoin()
    {
        DebugLog("Logging a group join event.");
        AnalyticsClient.LogEvent("join_group", ("group_id", SAMPLE_GROUP_ID));
    }

    public void AnalyticsLevelUp()
    {
        DebugLog("Logging a level up event.");
        AnalyticsClient.LogEvent("level_up", (LEVEL_PARAMETER, 5), ("character", SAMPLE_CHARACTER), ("hit_accuracy", 3.14f));
    }

    public void ResetAnalyticsData()
    {
        DebugLog("Reset analytics data.");
        AnalyticsClient.ResetAnalyticsData();
    }

    /// <summary>
    /// Even a task that is already complete is reported by the next Update, since the press comes
    /// after that frame's check of instanceId. A second press before then replaces the first
    /// request, whose answer is not shown.
    /// </summary>
    public void DisplayAnalyticsInstanceId() => instanceId = AnalyticsClient.GetAnalyticsInstanceIdAsync();

    /// <summary>Prints the line and appends it to the panel's log, dropping its oldest lines past the longest log kept.</summary>
    public void DebugLog(string text)
    {
        Logger.Log(text);
        logText += text + "\n";
        // Whole lines go from the front until the text fits. A single line longer than the limit
        // is removed too, leaving the log empty; text without a line feed is cleared at once, so
        // the loop ends.
        while (logText.Length > kMaxLogSize)
        {
            int end = logText.IndexOf('\n');
            logText = end >= 0 ? logText[(end + 1)..] : "";
        }
        scrollViewVector = new Vector2(0, float.MaxValue);
    }

    public void EnableUI() => UIEnabled = true;
    public void DisableUI() => UIEnabled = false;

    /// <summary>
    /// Buttons stack downwards 64 apart, height plus gap: index 2 starts at 24 + 2 * 64 = 152 and
    /// ends at 204.
    /// </summary>
    public static Rect ButtonRect(int index) => new(MARGIN, MARGIN + index * (BUTTON_HEIGHT + GAP), BUTTON_WIDTH, BUTTON_HEIGHT);

    public override void Draw(IGraphicsBackend graphics)
    {
        if (!UIEnabled) return;
        // The log column starts one margin right of the buttons, at 24 * 2 + 340 = 388.
        float logLeft = MARGIN * 2 + BUTTON_WIDTH;
        graphics.FillRect(new Rect(0, 0, graphics.Width, graphics.Height), new Color(0.05f, 0.08f, 0.06f, 0.85f));
        if (dependencyStatus != DependencyStatus.Available)
        {
            graphics.DrawText("One or more of the analytics platform's dependencies are missing.", new Vector2(MARGIN, MARGIN), FONT_SIZE, Color.White);
            graphics.DrawText("Current dependency status: " + dependencyStatus, new Vector2(MARGIN, MARGIN + 34), FONT_SIZE, Color.White);
        }
        else
            for (int i = 0; i < Buttons.Count; i++)
            {
                var rect = ButtonRect(i);
                graphics.FillRoundedRect(rect, 10, new Color(0.3f, 0.45f, 0.33f));
                var size = graphics.MeasureText(Buttons[i].Caption, FONT_SIZE);
                graphics.DrawText(Buttons[i].Caption, new Vector2(rect.X + (rect.Width - size.X) / 2, rect.Y + (rect.Height - size.Y) / 2), FONT_SIZE, Color.White);
            }
        // The log view shows its end: as many of the last lines as fit.
        float lineHeight = graphics.MeasureText("Ag", FONT_SIZE).Y + 4;
        // At least one line is kept, even in a window too short for it. With a height of 540 and
        // lines of 26, 492 / 26 gives 18 whole lines.
        int fit = Math.Max(1, (int)((graphics.Height - 2 * MARGIN) / lineHeight));
        // Trimming stops the final line feed from adding an empty last entry that would take up a
        // row. An empty log still yields one empty string.
        var shown = logText.TrimEnd('\n').Split('\n');
        // With 30 lines and room for 18, drawing runs from index 12 to 29; a shorter log starts at
        // 0.
        var from = Math.Max(0, shown.Length - fit);
        for (int i = from; i < shown.Length; i++)
            graphics.DrawText(shown[i], new Vector2(logLeft, MARGIN + (i - from) * lineHeight), FONT_SIZE, new Color(0.9f, 0.94f, 0.88f));
    }
}
