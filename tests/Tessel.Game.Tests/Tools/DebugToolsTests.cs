/*
 * Tests the debugging aids: the analytics panel, the frame rate display and the texture viewer.
 * Each test creates a FrameworkHost, adds the component to a new object and steps the host so that
 * it starts, updates and draws. Results are read from the component's own state, from a recording
 * analytics client, or from the draw commands of the latest frame.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Framework.Analytics;
using Tessel.Game.Tests.Framework;
using Tessel.Game.Tests.Investigation;
using Tessel.Game.Tools;

namespace Tessel.Game.Tests.Tools;

public class DebugToolsTests
{
    /// <summary>
    /// Reports a missing dependency and ignores all other calls, so the panel can be tested in the
    /// state where analytics never becomes ready.
    /// </summary>
    sealed class UnavailableAnalytics : IAnalyticsClient
    {
        public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.UnavailableMissing);
        public void SetAnalyticsCollectionEnabled(bool enabled) { }
        public void SetUserProperty(string name, string value) { }
        public void SetUserId(string userId) { }
        public void SetSessionTimeoutDuration(TimeSpan timeout) { }
        public void LogEvent(string name, params (string Name, object Value)[] parameters) { }
    }

    static AnalyticsHandler Panel(IAnalyticsClient client)
    {
        var panel = new GameObject("AnalyticsHandler").AddComponent<AnalyticsHandler>();
        // Set before the caller steps the host, so that the panel checks and initialises this
        // client.
        panel.Client = client;
        return panel;
    }

    /// <summary>
    /// Five events are expected: three from direct calls, one from the click and one from
    /// AnalyticsLevelUp. Only the last two add to the panel's log, after the two lines written
    /// while it initialised.
    /// </summary>
    [Fact]
    public void AnalyticsPanel_SendsTheLevelAndLanguageEvents_AndItsSampleButtonsLogThenSend()
    {
        using var fw = new FrameworkHost();
        var client = new InvestigationScene.RecordingAnalytics();
        var panel = Panel(client);
        fw.Host.Step(2);
        Assert.True(panel.analyticsInitialized);
        Assert.False(panel.UIEnabled);
        panel.AnalyticsLevelStart(true, "skill_beginner", 101);
        panel.AnalyticsLevelEnd(false, "skill_beginner", 101, "passed");
        panel.AnalyticsLanguage("swa");
        panel.EnableUI();
        fw.Host.Step();

        // A click on the third button, in window pixels from the top-left; the mouse counts from the bottom-left.
        var button = AnalyticsHandler.ButtonRect(2);
        fw.Host.Input.Click(fw.Host.Input.NextFrame, button.X + 10, Screen.Height - (button.Y + 10));
        fw.Host.Step(3);
        panel.AnalyticsLevelUp();

        Assert.Equal(["level_start", "level_end", "language", "post_score", "level_up"], client.Events.Select(e => e.Name));
        // The demo flag true is sent as the number 1, and the parameters keep this order.
        Assert.Equal([("is_demo", (object)1), ("difficult", "skill_beginner"), ("level", 101)], client.Events[0].Parameters);
        Assert.Equal(("status", (object)"passed"), client.Events[1].Parameters[^1]);
        Assert.Equal([("code", (object)"swa")], client.Events[2].Parameters);
        Assert.Equal([("score", (object)42)], client.Events[3].Parameters);
        Assert.Equal("Enabling data collection.\nSet user properties.\nLogging a post-score event.\nLogging a level up event.\n", panel.logText);
        Assert.Contains(fw.Host.Graphics.Commands, c => c.Kind == DrawKind.Text && c.Text == "Log Score");
    }

    /// <summary>
    /// Each line is 10 characters with its line break, so the loop adds 20,000. The log has to stay
    /// within kMaxLogSize and still begin with "line ", which a cut in the middle of a line would
    /// break.
    /// </summary>
    [Fact]
    public void AnalyticsPanel_KeepsTheLastCharactersOfItsLog_DroppingWholeLines_AndNamesAMissingDependency()
    {
        using var fw = new FrameworkHost();
        var panel = Panel(new UnavailableAnalytics());
        fw.Host.Step(2);
        panel.EnableUI();
        for (int i = 0; i < 2000; i++) panel.DebugLog("line " + i.ToString("D4"));
        fw.Host.Step();

        Assert.True(panel.logText.Length <= AnalyticsHandler.kMaxLogSize);
        Assert.StartsWith("line ", panel.logText);
        Assert.EndsWith("line 1999\n", panel.logText);
        Assert.False(panel.analyticsInitialized);
        Assert.Contains(fw.Host.Graphics.Commands, c => c.Kind == DrawKind.Text && c.Text == "Current dependency status: UnavailableMissing");
        // Without the dependency the panel draws the status text in place of its sample buttons.
        Assert.DoesNotContain(fw.Host.Graphics.Commands, c => c.Kind == DrawKind.Text && c.Text == "Log Login");
    }

    /// <summary>
    /// Presses Escape and listens for the application's Quitting event.
    /// </summary>
    [Fact]
    public void AnalyticsPanel_EscapeEndsTheApplication()
    {
        using var fw = new FrameworkHost();
        Panel(new InvestigationScene.RecordingAnalytics());
        fw.Host.Step();
        bool quit = false;
        void Quitting() => quit = true;
        Engine.Platform.Application.Quitting += Quitting;
        try
        {
            fw.Host.Input.Tap(fw.Host.Input.NextFrame, Key.Escape);
            // The handler sits on a static event, so it is removed even if a step throws;
            // otherwise it would outlive this test.
            fw.Host.Step(2);
        }
        finally { Engine.Platform.Application.Quitting -= Quitting; }

        Assert.True(quit);
    }

    [Fact]
    public void FpsDisplay_ShowsTheAverageEachInterval_AndWithoutATextFieldSaysSoAndStops()
    {
        using var fw = new FrameworkHost();
        var label = new GameObject("Fps", new RectTransform()).AddComponent<Text>();
        var fps = label.GameObject.AddComponent<FpsDisplay>();
        fps.FPSText = label;
        var lonely = new GameObject("Lonely").AddComponent<FpsDisplay>();

        // A fixed step of 0.02 seconds makes the average exactly 50, and 26 steps cover 0.52
        // seconds, enough for an interval to end and the label to be written.
        fw.Host.FrameStep = 1f / 50;
        fw.Host.Step(26);

        Assert.Equal("50.00 FPS", label.Value);
        // The display without a text field logs the message and disables itself, while the other
        // one keeps working.
        Assert.False(lonely.Enabled);
        Assert.Contains(fw.Lines, l => l.Text.Contains("FpsDisplay needs a UI Text reference!"));
    }

    [Fact]
    public void TextureView_DrawsItsTextureIn512PixelsAtTheTopLeft_WithItsOwnCopyOfTheMaterial()
    {
        using var fw = new FrameworkHost();
        var view = new GameObject("TextureView").AddComponent<DebugTextureView>();
        var material = new Material(Shader.Parse("Viewer", "@queue 2000\n@pass P0\n@vertex\nvoid main() {}\n@fragment\nvoid main() {}\n"));
        view.DrawMat = material;
        fw.Host.Step();
        // With a material but no texture nothing is drawn, so the single draw found later is due
        // to the texture.
        Assert.DoesNotContain(fw.Host.Graphics.Commands, c => c.Kind == DrawKind.Triangles);

        view.TheTexture = new Texture2D(8, 8, "baked");
        fw.Host.Step();

        var draw = Assert.Single(fw.Host.Graphics.Commands, c => c.Kind == DrawKind.Triangles);
        Assert.Same(view.TheTexture, draw.Texture);
        Assert.NotNull(draw.Material);
        // The view draws with a copy, so whatever it sets for drawing does not change the material
        // it was given.
        Assert.NotSame(material, draw.Material);
        // The smallest and largest coordinates give the drawn rectangle without relying on the
        // order of its vertices.
        var corners = fw.Host.Graphics.VerticesOf(draw).ToArray().Select(v => v.Position).ToList();
        Assert.Equal(new Vector2(0, 0), new Vector2(corners.Min(p => p.X), corners.Min(p => p.Y)));
        Assert.Equal(new Vector2(512, 512), new Vector2(corners.Max(p => p.X), corners.Max(p => p.Y)));
    }
}
