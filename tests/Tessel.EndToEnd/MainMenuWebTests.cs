/*
 * Plays the menu's web calls against a loopback HTTP listener and checks which dialogs stand on
 * the stack while a call runs, fails or succeeds. The constructor points the API and manual
 * addresses at the listener. A test then sets its answers with On, opens the menu, starts a call
 * and steps the host until a callback or a dialog shows the outcome. Resetting Release before the
 * call holds the reply back, so that the state in between can be checked. Replies are written on a
 * background task while the test steps the frames.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Platform;
using Engine.UI.Controls;
using Framework;
using Framework.Web;
using Tessel.Game.Localization;
using Tessel.Game.Progress;
using Tessel.Game.Screens;
using Tessel.TestSupport;
using static Tessel.EndToEnd.MenuWorld;

namespace Tessel.EndToEnd;

/// <summary>The menu's feedback while the web service is called: the working dialog, its error face and the resend box.</summary>
public sealed class MainMenuWebTests : IDisposable
{
    readonly MenuWorld world = new();
    readonly FakeService service = new();

    public MainMenuWebTests()
    {
        // Field initializers run before this body, so MenuWorld has already reset Config and
        // reported the device offline. Set any earlier, these values would be overwritten.
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        Config.WebApiUrl = service.Url + "api/";
        Config.DigitalManualUrl = service.Url + "files/" + Config.DigitalManualFileName;
    }

    public void Dispose()
    {
        // The service goes first, which frees a request still being held. The world's disposal
        // then resets Config and the reachability override, so the constructor's changes are not
        // undone here.
        service.Dispose();
        world.Dispose();
    }

    /// <summary>Answers each path with the body set for it, after an optional hold; counts the requests per path.</summary>
    sealed class FakeService : IDisposable
    {
        readonly HttpListener listener = new();
        /// <summary>
        /// Concurrent because the test's thread writes answers while the serving task reads them;
        /// the two queues below are shared the other way round.
        /// </summary>
        readonly ConcurrentDictionary<string, (string Body, string Type)> answers = new();
        /// <summary>
        /// Paths in order of arrival, added before the hold, so a request still waiting for its
        /// reply is already listed.
        /// </summary>
        public readonly ConcurrentQueue<string> Requests = new();
        public readonly ConcurrentQueue<string> Queries = new();
        /// <summary>
        /// Starts set, so replies go out at once; a test that wants to see a call in progress
        /// resets it before making the call.
        /// </summary>
        public readonly ManualResetEventSlim Release = new(true);

        public FakeService()
        {
            // HttpListener needs a definite port number. Binding a socket to port 0 lets the
            // system pick a free one, and the probe must stop before the listener can take that
            // port.
            using var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Url = $"http://127.0.0.1:{port}/";
            listener.Prefixes.Add(Url);
            listener.Start();
            // Serve loops while the listener is listening, so it has to be started after
            // listener.Start or it would return at once.
            _ = Task.Run(Serve);
        }

        public string Url { get; }

        /// <summary>
        /// The path is matched whole and without its query, as in "/api/login"; a second call for
        /// the same path replaces the first answer.
        /// </summary>
        public void On(string path, string body, string type = "application/json") => answers[path] = (body, type);

        async Task Serve()
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                // Closing the listener makes the pending wait throw, which is how the loop ends.
                try { context = await listener.GetContextAsync(); }
                catch (Exception) { return; }
                var path = context.Request.Url!.AbsolutePath;
                Requests.Enqueue(path);
                Queries.Enqueue(context.Request.Url!.Query);
                // Requests are served one at a time, so a held one also delays those behind it.
                // After 20 seconds the reply is sent even if nobody has set Release.
                Release.Wait(TimeSpan.FromSeconds(20));
                // A path with no answer gets an error in the JSON body. The HTTP status stays at
                // its default of 200 here and for the set answers alike.
                var (body, type) = answers.TryGetValue(path, out var a) ? a : ("{\"error\":\"ERR_UNKNOWN_METHOD\"}", "application/json");
                var bytes = Encoding.UTF8.GetBytes(body);
                context.Response.ContentType = type;
                // The length counts UTF-8 bytes, not characters; the two differ as soon as a body
                // holds a non-ASCII letter.
                context.Response.ContentLength64 = bytes.Length;
                // A client that gave up during the hold can make the write throw. Swallowing that
                // keeps the loop alive for the next request.
                try
                {
                    await context.Response.OutputStream.WriteAsync(bytes);
                    context.Response.Close();
                }
                catch (Exception) { }
            }
        }

        public void Dispose()
        {
            // Set before closing, so a held request wakes now instead of sitting out the rest of
            // its 20 seconds.
            Release.Set();
            listener.Close();
        }
    }

    /// <summary>
    /// The sleeps give the real HTTP exchange time to finish between frames. The result is false if
    /// the condition is not met within 600 frames, so callers assert it.
    /// </summary>
    bool Step(Func<bool> done) => world.Host.StepUntil(done, 600, sleepMilliseconds: 5);

    [Fact]
    public void ARequest_ShowsTheWorkingDialog_ThenLeavesTheStackWhenItSucceeds()
    {
        service.On("/api/get_sync_id", "{\"data\":{\"sync_id\":\"3\"}}");
        // Held before the call starts; otherwise the reply could arrive before the working dialog
        // is inspected.
        service.Release.Reset();
        world.OpenMenu(MainMenuState.Menu);
        GetSyncIDResponse? answer = null;

        new GetSyncIDRequest().Invoke(WebAPI.Get(), r => answer = r, null);
        world.Settle(5);

        var working = Assert.IsType<DialogWebLoading>(Top);
        Assert.Equal(Text("WEB_CHECKING_SYNC"), working.LblStatus!.Value);
        Assert.True(working.Spinner!.ActiveSelf);
        Assert.False(working.BtnClose!.GameObject.ActiveSelf);

        service.Release.Set();
        Assert.True(Step(() => answer is not null));
        world.Settle();
        Assert.Equal(["MenuDialog_SidePanel", "MenuDialog_MainMenu"], Stack);
        // The service sends the id as the string "3" and the response exposes it as a number.
        Assert.Equal(3, answer!.SyncID);
    }

    [Fact]
    public void AServiceAnsweringGarbage_ShowsTheErrorFace_UntilTheUserClosesIt()
    {
        // The page arrives with status 200, so the failure has to come from reading the body.
        service.On("/api/get_sync_id", "<html>the captive portal says hello</html>", "text/html");
        world.OpenMenu(MainMenuState.Menu);
        WebAPIErrorType? failure = null;

        new GetSyncIDRequest().Invoke(WebAPI.Get(), null, (type, _) => failure = type);
        Assert.True(Step(() => failure is not null));
        // The 120 extra frames show that the error face does not close by itself.
        world.Settle(120);

        var working = Assert.IsType<DialogWebLoading>(Top);
        Assert.True(working.ShowsError);
        Assert.Equal(Text("WEB_SERVER_ERROR"), working.LblError!.Value);
        Assert.False(working.Spinner!.ActiveSelf);
        Assert.False(working.LblStatus!.GameObject.ActiveSelf);
        Assert.Equal(WebAPIErrorType.ServerError, failure);

        world.Click(working, "BtnClose");
        Assert.IsType<MenuDialog_MainMenu>(Top);
    }

    [Theory]
    [InlineData(true, WebAPIErrorType.ServerError, "WEB_AN_ERROR_OCCURED")]
    [InlineData(false, WebAPIErrorType.NetworkError, "WEB_NETWORK_ERROR")]
    public void AServiceThatHangsOrIsGone_ShowsTheError_ThenTheMenuGoesOnOffline(bool hangs, WebAPIErrorType expected, string messageKey)
    {
        // Far below the service's 20-second hold, so in the hanging case the client's timeout ends
        // the call. In the other case the address is swapped for a free port, and the failure is a
        // network error.
        Config.WebRequestTimeoutSeconds = 1;
        if (hangs) service.Release.Reset();
        else Config.WebApiUrl = $"http://127.0.0.1:{Ports.Free()}/api/";
        var menu = world.OpenMenu(MainMenuState.Menu);
        Assert.True(WebAPI.IsOnline);
        Assert.Equal(Text("ONLINE"), menu.LblIsOfflineText!.Value);
        Assert.True(menu.OnlineMark!.ActiveSelf);
        Assert.False(menu.OfflineMark!.ActiveSelf);
        WebAPIErrorType? failure = null;
        bool onlineInCallback = true;

        // The online state is read inside the callback, which proves that the switch to offline
        // comes before the caller hears of the failure.
        new GetSyncIDRequest().Invoke(WebAPI.Get(), null, (type, _) => (failure, onlineInCallback) = (type, WebAPI.IsOnline));
        // More frames than Step allows, since the hanging case must first sit out its one-second
        // timeout.
        Assert.True(world.Host.StepUntil(() => failure is not null, 2000, sleepMilliseconds: 5), "the call never ended");
        world.Settle(60);

        Assert.Equal(expected, failure);
        Assert.False(onlineInCallback);
        Assert.False(WebAPI.IsOnline);
        var working = Assert.IsType<DialogWebLoading>(Top);
        Assert.True(working.ShowsError);
        Assert.Equal(Text(messageKey), working.LblError!.Value);
        Assert.Equal(Text("OFFLINE"), menu.LblIsOfflineText.Value);
        Assert.False(menu.OnlineMark.ActiveSelf);
        Assert.True(menu.OfflineMark.ActiveSelf);

        world.Click(working, "BtnClose");
        world.Click(Top!, "BtnPlay");
        Assert.IsType<MenuDialog_LevelSelect>(Top);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void AnUnverifiedEmail_SwitchesToTheResendBox_WhoseButtonSendsTheEmailAgain()
    {
        service.On("/api/login", "{\"error\":\"ERR_LOGIN_EMAIL_NOT_VERIFIED\"}");
        service.On("/api/resend_verify_email/58", "{\"data\":{\"success\":\"true\",\"code\":\"VERIFY_EMAIL_SENT\"}}");
        // This id becomes the last part of the resend path, hence the answer set for ".../58".
        PersistantData.Get().SetLastRegistrateId(58);
        var menu = world.OpenMenu(MainMenuState.Menu);
        string? error = null;

        WebAPI.Get().Login("ann@example.org", "secret-pass", null, (_, message) => error = message);
        Assert.True(Step(() => error is not null));
        world.Settle();

        var resend = Assert.IsType<DialogMessageBox>(Top);
        Assert.Same(menu.ResendEmailBoxDialog, resend);
        Assert.Equal(Text("ERR_LOGIN_EMAIL_NOT_VERIFIED"), resend.Message);
        // No DialogWebLoading is left below: this error replaces the working dialog, whereas a
        // failed resend keeps its error face under the box.
        Assert.Equal(["MenuDialog_SidePanel", "MenuDialog_MainMenu", "DialogMessageBox"], Stack);

        world.Click(resend, "BtnResend");
        Assert.True(Step(() => Top == menu.MessageBoxDialog));
        world.Settle();
        Assert.Equal(Text("VERIFY_EMAIL_SENT"), menu.MessageBoxDialog!.Message);
        Assert.Contains("/api/resend_verify_email/58", service.Requests);
    }

    [Fact]
    public void AFailedResend_OffersTheResendBoxAgain_AboveTheErrorFace()
    {
        service.On("/api/resend_verify_email/58", "{\"error\":\"ERR_SERVER\",\"fatal\":\"true\"}");
        PersistantData.Get().SetLastRegistrateId(58);
        var menu = world.OpenMenu(MainMenuState.Menu);
        menu.ShowResendVerifyEmailMessage("first try");
        world.Settle();

        world.Click(menu.ResendEmailBoxDialog!, "BtnResend", settle: 0);
        // The resend box is on top before the click too, so waiting for it alone could end at
        // once; the error face shows that the call has failed.
        Assert.True(Step(() => menu.WebLoadingDialog!.ShowsError && Top == menu.ResendEmailBoxDialog));
        world.Settle();

        Assert.Equal(["MenuDialog_SidePanel", "MenuDialog_MainMenu", "DialogWebLoading", "DialogMessageBox"], Stack);
        Assert.Equal(Text("ERR_SERVER"), menu.ResendEmailBoxDialog!.Message);
        Assert.Equal(Text("ERR_SERVER"), menu.WebLoadingDialog!.LblError!.Value);
        world.Click(menu.ResendEmailBoxDialog, "BtnClose");
        Assert.Same(menu.WebLoadingDialog, Top);
        world.Click(menu.WebLoadingDialog, "BtnClose");
        Assert.True(Top is MenuDialog_MainMenu, string.Join(" > ", Stack));
    }

    [Fact]
    public void TheManual_FromAServiceThatSendsNoPdf_IsNotOpened_AndTheUserIsTold()
    {
        service.On("/files/" + Config.DigitalManualFileName, "<html>not a manual</html>", "text/html");
        world.OpenMenu();

        // A short settle, to look at the dialog while it still reports the download.
        world.Click("BtnUserManual", settle: 2);
        var working = Assert.IsType<DialogWebLoading>(Top);
        Assert.Equal(Text("MANUAL_DOWNLOADING"), working.LblStatus!.Value);

        Assert.True(Step(() => working.ShowsError));
        Assert.Equal(Text("MANUAL_UNAVAILABLE"), working.LblError!.Value);
        Assert.Contains(world.Log, l => l.Contains("not a PDF", StringComparison.Ordinal));
    }

    [Fact]
    public void TheManual_FromAServiceThatNeverAnswers_GivesUpWithAMessage_AndTheMenuGoesOn()
    {
        service.On("/files/" + Config.DigitalManualFileName, "%PDF-1.4 never sent");
        service.Release.Reset();
        var menu = world.OpenMenu();

        world.Click("BtnUserManual", settle: 2);
        var working = Assert.IsType<DialogWebLoading>(Top);
        // Counts 60 frames to a second and stops one second short of the limit. A limit of 10
        // seconds, say, would give 540 frames here, still waiting, and 660 after the next 120,
        // past it.
        world.Host.Step((int)(UIMainMenu.MANUAL_DOWNLOAD_SECONDS * 60) - 60);
        Assert.False(working.ShowsError);

        world.Host.Step(120);
        Assert.True(working.ShowsError);
        Assert.Equal(Text("MANUAL_TIMEOUT"), working.LblError!.Value);
        world.Click(working, "BtnClose");
        Assert.IsType<MenuDialog_ModeSelection>(Top);
        // Giving up must leave no file behind under the manual's name.
        Assert.False(File.Exists(Path.Combine(world.DataDir, Config.DigitalManualFileName)));
    }

    [Fact]
    public void TheManual_IsAskedForInTheLearnersLanguage_AndAKeptCopyInAnotherIsReplacedBeforeItOpens()
    {
        service.On("/files/" + Config.DigitalManualFileName, "%PDF-1.4 manuel", "application/pdf");
        var copy = Path.Combine(world.DataDir, Config.DigitalManualFileName);
        File.WriteAllText(copy, "%PDF-1.4 English copy");
        // Records which language the kept copy is in; the mismatch with French is what forces a
        // new download.
        Preferences.SetString(UIMainMenu.MANUAL_LANGUAGE_PREF, "eng");
        world.OpenMenu();
        // Changed after the menu is open, so the language has to be read when the button is
        // clicked.
        LocalizationManager.Get().SetLanguage(LocalizationManager.LanguageKeys.fre);

        world.Click("BtnUserManual", settle: 2);

        // The English copy is not opened first: the French manual is fetched while the working dialog shows.
        Assert.IsType<DialogWebLoading>(Top);
        Assert.True(Step(() => Top is not DialogWebLoading));
        Assert.Equal("%PDF-1.4 manuel", File.ReadAllText(copy));
        Assert.Equal("fre", Preferences.GetString(UIMainMenu.MANUAL_LANGUAGE_PREF));
        // Answers are matched by path alone, so the French body would come back for any language;
        // the recorded query proves which one was asked for.
        Assert.Contains("?lang=fre", service.Queries);
    }
}
