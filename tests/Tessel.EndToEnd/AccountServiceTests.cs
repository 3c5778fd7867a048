/*
 * Drives the menu scene's registration, login, password reset and class dialogs against a service
 * process that runs beside the test and answers over HTTP. The constructor starts that process on
 * a temporary folder and points the game's static configuration at it; since xUnit builds a new
 * instance for every test, accounts and mails do not carry over. A test sets preferences or
 * accounts first, opens the menu, clicks, and lets WaitFor step frames until the expected dialog
 * is on top. Results are then read from the dialogs, the stored player data, the request log and
 * the service's outbox folder.
 */
using System.Text;
using System.Text.RegularExpressions;
using Engine.Platform;
using Framework;
using Framework.DataStore;
using Tessel.Game.Progress;
using Tessel.Game.Screens;
using Tessel.TestSupport;
using static Tessel.EndToEnd.MenuWorld;
using Mode = Tessel.Game.Progress.PersistantData.UnlockMode;

namespace Tessel.EndToEnd;

/// <summary>The account screens of the menu scene against the real training service, started from its build on a free loopback port.</summary>
public sealed class AccountServiceTests : IDisposable
{
    /// <summary>
    /// The same address can be registered by several tests because each one has its own service
    /// data folder.
    /// </summary>
    const string Email = "amani.wanjiru@example.org";
    const string Password = "Kijani-Leaf-42";

    readonly MenuWorld world = new();
    readonly string serviceDir = Directory.CreateTempSubdirectory("tessel-account-service-").FullName;
    readonly ServiceProgram service;
    readonly string serviceUrl;
    /// <summary>
    /// Stands for what happens outside the game: it opens a mailed link and posts accounts straight
    /// to the service's API.
    /// </summary>
    readonly HttpClient browser = new();

    public AccountServiceTests()
    {
        // The port is picked before the process starts because both the service's argument and the
        // game's URL need it.
        int port = Ports.Free();
        service = ServiceProgram.Start("--urls", $"http://127.0.0.1:{port}", "--data-dir", serviceDir, "--content", WriteContent());
        // A constructor that throws leaves xUnit no instance to dispose, so the process has to be
        // stopped here before the test is failed.
        if (!service.WaitUntilReady(TimeSpan.FromSeconds(30)))
        {
            service.Dispose();
            Assert.Fail("the training service did not start:\n" + service.Output);
        }
        serviceUrl = $"http://127.0.0.1:{port}";
        Config.WebApiUrl = serviceUrl + "/api/";
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The game must know the same levels as the service; WriteContent gives the service ids 1,
        // 101, 102 and 201.
        world.UseContent(TwoGroups());
    }

    /// <summary>
    /// The folder goes last, after the service that keeps its data there has been disposed; a file
    /// still held open could make the delete fail on some systems.
    /// </summary>
    public void Dispose()
    {
        service.Dispose();
        browser.Dispose();
        world.Dispose();
        Directory.Delete(serviceDir, recursive: true);
    }

    [Fact]
    public void Register_Resend_Verify_Login_GoesThroughTheSyncChainToTheMainButtons_AndNoPasswordIsKept()
    {
        world.OpenMenu();
        world.Click(Top!, "BtnAccessCode");
        world.Host.Input.Type(world.Host.Input.NextFrame, Config.DEFAULT_TRAINER_CODE);
        world.Settle();
        var login = Assert.IsType<MenuDialog_Login>(Top);

        world.Click(login, "BtnRegister");
        var register = Assert.IsType<MenuDialog_Register>(Top);
        register.InputEmail!.Text = Email;
        register.InputPassword!.Text = Password;
        register.cbGender!.SelectedIndex = 0;
        register.cbCountry!.SelectedItem = "Kenya";
        // With settle: 0 the click leaves the stepping of frames to WaitFor, because the answer
        // comes from another process after an unknown number of frames.
        world.Click(register, "BtnRegister", settle: 0);
        var told = WaitFor<DialogMessageBox>();
        Assert.Equal(Text("ERR_LOGIN_EMAIL_NOT_VERIFIED"), told.Message);
        // The registration dialog has already left the stack, so closing the message leads
        // straight back to the login screen.
        Assert.Equal(["MenuDialog_SidePanel", "MenuDialog_Login", "DialogMessageBox"], Stack);
        Assert.True(PersistantData.Get().GetLastRegistrateId() > 0);
        world.Click(told, "BtnClose");

        // The login screen took the address and password of the registration, once.
        Assert.Equal((Email, Password), (login.InputFieldEmail!.Text, login.InputFieldPassword!.Text));
        Assert.Null(MenuDialog_Register.RegistrationPassword);
        world.Click(login, "BtnLogin", settle: 0);
        // This box carries the same text as the one after registration; the resend button is what
        // tells them apart.
        var resend = WaitFor<DialogMessageBox>(box => box.BtnResendVerifyEmail is not null);
        Assert.Equal(Text("ERR_LOGIN_EMAIL_NOT_VERIFIED"), resend.Message);
        var first = Assert.Single(VerifyLinks());
        world.Click(resend, "BtnResend", settle: 0);
        // The box with the resend button is a DialogMessageBox too, so without the condition
        // WaitFor could return it before the answer to the resend had arrived.
        var sent = WaitFor<DialogMessageBox>(box => box.BtnResendVerifyEmail is null);
        Assert.Equal(Text("VERIFY_EMAIL_SENT"), sent.Message);
        world.Click(sent, "BtnClose");

        var links = VerifyLinks();
        Assert.Equal(2, links.Length);
        // The new link is found by being different from the first, not by position, since
        // Directory.GetFiles promises no order. Single also fails if both mails carry the same
        // link.
        using (var opened = browser.GetAsync(links.Single(l => l != first)).GetAwaiter().GetResult())
            Assert.True(opened.IsSuccessStatusCode);

        // Marks the place in the log so that Requests later returns only what this sign-in sent,
        // without the registration and the refused login.
        int logStart = world.Log.Count;
        world.Click(login, "BtnLogin", settle: 0);
        WaitFor<MenuDialog_MainMenu>();

        var data = PersistantData.Get();
        Assert.Equal((Email, Mode.TrainerMode, true), (data.CurrentProfile.Username, data.GetUnlockMode(), data.GetIsApproved()));
        Assert.True(data.CurrentProfile.UserID > 0);
        Assert.Equal(data.CurrentProfile.UserID, data.GetLastUserId());
        Assert.Equal(Email, data.GetLastUsername());
        Assert.True(OfflineDataManager.HasProfileForUsername(Email));
        Assert.Equal(Email, MenuWorld.Menu.LblUserName!.Value);
        // No sync_upload appears here because this new profile has no results waiting; compare the
        // test with a queued result.
        Assert.Equal(["login", "get_sync_id", "load_player_profile"], Requests(logStart));
        Assert.Empty(world.Errors);

        // Preferences are written out before the search, so that a password held in them would be
        // found in the files.
        Preferences.Save();
        AssertNoFileHolds(world.DataDir, Password);
        lock (world.Log) Assert.DoesNotContain(world.Log, l => l.Contains(Password, StringComparison.Ordinal));
    }

    [Fact]
    public void AResultQueuedOffline_IsUploadedOnTheNextLogin()
    {
        int userId = RegisterVerified();
        // Played offline earlier: the device keeps the profile with one result waiting.
        var stored = new PlayerProfile { Username = Email, UserID = userId };
        var record = new StoredLevelResults { LevelID = 101, SessienID = 1, DiagCauseAcc = 1, DiagSymptomAssocAcc = 1, InvTime = 100000, DiagTime = 100000 };
        // The stars are worked out from the record's own score, so this must come after the
        // accuracy and time values are set.
        record.Stars = ScoreWeightings.GetStarsFromPercent(record.GetTotalScorePercent());
        stored.LevelResultsToUpload.Add(record);
        stored.UpdateHighscores(record);
        // The profile has to be on the device before the sign-in, which is where its waiting
        // result is picked up by username.
        Assert.True(OfflineDataManager.SaveProfile(stored));

        var login = OpenLogin();
        int logStart = world.Log.Count;
        SignIn(login, Email, Password);
        WaitFor<MenuDialog_MainMenu>();

        // The upload comes before load_player_profile, so the profile loaded afterwards can
        // already include the uploaded result.
        Assert.Equal(["login", "get_sync_id", "sync_upload", "load_player_profile"], Requests(logStart));
        var profile = PersistantData.Get().CurrentProfile;
        Assert.Empty(profile.LevelResultsToUpload);
        Assert.Equal(record.GetTotalScore(), profile.GetLevelInfo(101)!.GetTotalScore());
        Assert.True(profile.OnlineSyncID > 0);
        // The copy on the device is checked as well as the one in memory, because a queue left
        // there would still be waiting at the next start.
        Assert.True(OfflineDataManager.LoadProfile(Email, out PlayerProfile? device));
        Assert.Empty(device!.LevelResultsToUpload);
    }

    [Fact]
    public void WrongPasswordFiveTimes_ThenTheServicesLimit_IsToldClearly()
    {
        RegisterVerified();
        var login = OpenLogin();

        // Attempts 1 to 5 are refused as a failed login and the sixth meets the limit. The attempt
        // number is part of the compared pair, so a failure shows which round went wrong.
        for (int attempt = 1; attempt <= 6; attempt++)
        {
            SignIn(login, Email, "Wrong-Leaf-" + attempt);
            var working = WaitFor<DialogWebLoading>(d => d.ShowsError);
            var expected = attempt <= 5 ? "ERR_LOGIN_FAILED" : "ERR_TOO_MANY_ATTEMPTS";
            Assert.Equal((attempt, Text(expected)), (attempt, working.LblError!.Value));
            working.BtnClose_CLICK();
            world.Settle();
            Assert.Same(login, Top);
        }
        Assert.Equal(Mode.TrainerMode, PersistantData.Get().GetUnlockMode());
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void RegistrationOfATakenAddress_SaysWhyInTheForm_AndAResetMailsALink()
    {
        RegisterVerified();
        var login = OpenLogin();
        world.Click(login, "BtnRegister");
        var register = Assert.IsType<MenuDialog_Register>(Top);
        // The address is sent in capitals to show that the service treats it as the same account
        // whatever the letter case.
        register.InputEmail!.Text = Email.ToUpperInvariant();
        register.InputPassword!.Text = "Another-Leaf-7";
        register.cbGender!.SelectedIndex = 2;
        register.cbCountry!.SelectedIndex = 0;
        world.Click(register, "BtnRegister", settle: 0);
        // The refusal appears first in the loading dialog; closing that returns to the same form,
        // which then shows the reason in its own error label.
        WaitFor<DialogWebLoading>(d => d.ShowsError).BtnClose_CLICK();
        world.Settle();
        Assert.Same(register, Top);
        Assert.Equal(Text("MSG_REGISTER_FAILED") + " : " + Text("ERR_EMAIL_IN_USE"), register.lblError!.Value);

        world.Click(register, "BtnBack");
        world.Click(login, "BtnForgotPassword");
        var reset = Assert.IsType<MenuDialog_ResetPassword>(Top);
        reset.tbEmail!.Text = Email;
        world.Click(reset, "BtnSubmit", settle: 0);
        Assert.Equal(Text("RESET_PASSWORD_RESPONSE"), WaitFor<DialogMessageBox>().Message);
        // The message on screen does not prove that a mail was written, so the outbox is polled
        // for up to 600 steps with a 10 ms sleep.
        Assert.True(world.Host.StepUntil(() => Directory.GetFiles(Path.Combine(serviceDir, "outbox"), "*.eml")
            .Any(f => File.ReadAllText(f).Contains("/account/reset?token=", StringComparison.Ordinal)), 600, sleepMilliseconds: 10));
    }

    [Fact]
    public void ClassesScreen_JoinsWithTheCodeTypedOnTheKeyboard_ListsTheClass_AndSaysWhyASecondTryFails()
    {
        RegisterVerified();
        var code = NewClass("Maize growers");
        var login = OpenLogin();
        SignIn(login, Email, Password);
        world.Click(WaitFor<MenuDialog_MainMenu>(), "BtnClasses", settle: 0);
        // Waiting for the empty-list text means the list has been answered before anything is
        // typed.
        var classes = WaitFor<MenuDialog_Classes>(c => c.LblClasses!.Value == Text("JOIN_LIST_EMPTY"));
        Assert.True(classes.Form!.ActiveSelf);
        Assert.False(classes.OfflineNotice!.ActiveSelf);

        // As a learner would: click into the field, type the code in small letters without its dash, press Enter.
        void TypeAndEnter(string typed)
        {
            // The frames after the click let the field take the focus, and those after the typing
            // let the text arrive before Enter is pressed.
            world.Click(classes, "InputCode", settle: 2);
            world.Host.Input.Type(world.Host.Input.NextFrame, typed);
            world.Settle(4);
            world.Host.Input.Tap(world.Host.Input.NextFrame, Engine.Input.Key.Enter);
        }
        // A code such as AB12-CD34 is typed as ab12cd34.
        TypeAndEnter(code.Replace("-", "").ToLowerInvariant());
        // A successful join leaves the classes dialog on top, so the wait is on its result text
        // and not on a new dialog.
        Assert.True(world.Host.StepUntil(() => classes.ResultText.Length > 0, 3000, sleepMilliseconds: 5), "no answer to the join");
        world.Settle();
        Assert.Equal((string.Format(Text("TRAINER_JOINED"), "Maize growers"), true), (classes.ResultText, classes.ResultIsGood));
        Assert.Equal("• Maize growers", classes.LblClasses!.Value);
        // The field must be empty after a join, or the next typed code would be added to the old
        // one.
        Assert.Equal("", classes.InputCode!.Text);

        TypeAndEnter(code);
        var working = WaitFor<DialogWebLoading>(d => d.ShowsError);
        Assert.Equal(Text("ERR_CLASS_ALREADY_JOINED"), working.LblError!.Value);
        working.BtnClose_CLICK();
        world.Settle();
        Assert.Same(classes, Top);
        Assert.Equal((Text("ERR_CLASS_ALREADY_JOINED"), false), (classes.ResultText, classes.ResultIsGood));
        // The other requests, such as those that load the profile, are filtered out: this checks
        // only that one login and two join attempts were sent.
        Assert.Equal(["login", "join_class", "join_class"], Requests(0).Where(r => r is "login" or "join_class"));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void ClassesScreen_WithoutTheService_SaysWhatJoiningNeeds_AndSendsNothing()
    {
        // The service is running, but the game is told there is no network, so an empty request
        // list shows that the screen itself held back.
        Application.ReachabilityOverride = NetworkReachability.NotReachable;
        Preferences.SetInt(PersistantData.PREF_UNLOCK_MODE, (int)Mode.TrainerMode);
        world.StoreReturningUser(Email);
        world.OpenMenu(MainMenuState.Menu);
        int logStart = world.Log.Count;
        world.Click(Assert.IsType<MenuDialog_MainMenu>(Top), "BtnClasses");

        var classes = Assert.IsType<MenuDialog_Classes>(Top);
        Assert.False(classes.Form!.ActiveSelf);
        Assert.True(classes.OfflineNotice!.ActiveSelf);
        Assert.Empty(Requests(logStart));
        world.Host.Input.Tap(world.Host.Input.NextFrame, Engine.Input.Key.Escape);
        world.Settle();
        Assert.IsType<MenuDialog_MainMenu>(Top);
    }

    /// <summary>A trainer's class made with the service's own commands; its join code as the trainer is told it.</summary>
    string NewClass(string name)
    {
        const string trainer = "tia.trainer@example.org";
        using (var form = new FormUrlEncodedContent(new Dictionary<string, string>
               {
                   ["v_api"] = "1", ["username"] = trainer, ["password"] = Password, ["email"] = trainer, ["gender"] = "0", ["country"] = "Kenya",
               }))
        using (var answer = browser.PostAsync(serviceUrl + "/api/create_user", form).GetAwaiter().GetResult())
            Assert.True(answer.IsSuccessStatusCode);
        // Overwritten by each command, so after the loop it holds the output of create-class,
        // where the join code is looked for.
        string output = "";
        // The order matters: the account is made a trainer before a class is created in its name.
        foreach (var command in new[] { new[] { "make-trainer", trainer }, new[] { "create-class", name, trainer } })
        {
            using var admin = ServiceProgram.Start([.. command, "--data-dir", serviceDir]);
            Assert.True(admin.Process.WaitForExit(30_000) && admin.Process.ExitCode == 0, admin.Output);
            // WaitForExit with a timeout can return before redirected output has been read to its
            // end; the call without one waits for that too, so the code is not missed.
            admin.Process.WaitForExit();
            output = admin.Output;
        }
        return Regex.Match(output, "[A-Z0-9]{4}-[A-Z0-9]{4}").Value;
    }

    /// <summary>
    /// The unlock mode is stored before the menu opens, which lets a test start at the login screen
    /// without typing the access code.
    /// </summary>
    MenuDialog_Login OpenLogin()
    {
        Preferences.SetInt(PersistantData.PREF_UNLOCK_MODE, (int)Mode.TrainerMode);
        world.OpenMenu(MainMenuState.Login);
        return Assert.IsType<MenuDialog_Login>(Top);
    }

    /// <summary>
    /// Returns right after the click, before the service has answered; the caller must follow it
    /// with WaitFor.
    /// </summary>
    void SignIn(MenuDialog_Login login, string email, string password)
    {
        login.InputFieldEmail!.Text = email;
        login.InputFieldPassword!.Text = password;
        world.Click(login, "BtnLogin", settle: 0);
    }

    [Fact]
    public void ASignInAwaitingATrainersApproval_ClearsTheApprovalFlag_AndSaysWhy()
    {
        // A folder inside serviceDir, so Dispose removes it with the rest; the second service has
        // its own accounts but reads the content already written for the first.
        var dir = Path.Combine(serviceDir, "approving");
        Directory.CreateDirectory(dir);
        int port = Ports.Free();
        using var approving = ServiceProgram.Start("--urls", $"http://127.0.0.1:{port}", "--data-dir", dir, "--content", Path.Combine(serviceDir, "content"), "--require-approval");
        Assert.True(approving.WaitUntilReady(TimeSpan.FromSeconds(30)), approving.Output);
        Config.WebApiUrl = $"http://127.0.0.1:{port}/api/";
        RegisterVerified($"http://127.0.0.1:{port}", dir);
        // The flag is set first, so that finding it false at the end proves the refused sign-in
        // cleared it.
        PersistantData.Get().SetIsApproved(true);
        var login = OpenLogin();

        SignIn(login, Email, Password);
        var working = WaitFor<DialogWebLoading>(d => d.ShowsError);

        Assert.Equal(Text("ERR_LOGIN_EMAIL_NOT_APPROVED"), working.LblError!.Value);
        Assert.False(PersistantData.Get().GetIsApproved());
        working.BtnClose_CLICK();
        world.Settle();
        Assert.Same(login, Top);
    }

    /// <summary>An account made and verified beside the game, as another computer of the class would.</summary>
    int RegisterVerified() => RegisterVerified(serviceUrl, serviceDir);

    /// <summary>
    /// The parameters hide the fields of the same names, so that the approval test can aim this at
    /// its second service.
    /// </summary>
    int RegisterVerified(string serviceUrl, string serviceDir)
    {
        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["v_api"] = "1", ["username"] = Email, ["password"] = Password, ["email"] = Email, ["gender"] = "1", ["country"] = "Kenya",
        });
        using var answer = browser.PostAsync(serviceUrl + "/api/create_user", form).GetAwaiter().GetResult();
        var body = answer.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        // Accepts the id with or without quotes, as in "data":"17" or "data":17. If the account
        // was refused and no number is found, int.Parse throws and the test stops here.
        int id = int.Parse(Regex.Match(body, "\"data\":\"?(\\d+)").Groups[1].Value);
        // Verifies through the service's own command, so tests that are not about mail need not
        // read a link from the outbox.
        using (var verify = ServiceProgram.Start("verify", Email, "--data-dir", serviceDir))
        {
            Assert.True(verify.Process.WaitForExit(30_000));
            Assert.True(verify.Process.ExitCode == 0, verify.Output);
        }
        return id;
    }

    /// <summary>
    /// Steps the game until the top dialog is a T that also meets the condition, for at most 3000
    /// steps with a 5 ms sleep, roughly 15 seconds plus the frames' own time. The dialog is read
    /// again after settling, so the cast fails if another type has come on top meanwhile; the
    /// condition is not tested again.
    /// </summary>
    T WaitFor<T>(Func<T, bool>? also = null) where T : class
    {
        Assert.True(world.Host.StepUntil(() => Top is T t && (also is null || also(t)), 3000, sleepMilliseconds: 5),
            $"no {typeof(T).Name} on top; the stack is {string.Join(" > ", Stack)}");
        world.Settle();
        return (T)(object)Top!;
    }

    /// <summary>The web methods requested since a log line, in order.</summary>
    List<string> Requests(int from)
    {
        // The log is locked while it is read, and ToList finishes the query inside the lock. A
        // line with "REQUEST: get_sync_id" gives "get_sync_id"; lines without a request are
        // dropped.
        lock (world.Log)
            return world.Log.Skip(from).Select(l => Regex.Match(l, @"REQUEST: (\w+)")).Where(m => m.Success).Select(m => m.Groups[1].Value).ToList();
    }

    /// <summary>
    /// Gives one entry for each mail to the address, so the array's length counts mails. A mail
    /// without a verify link gives an empty string and is not left out.
    /// </summary>
    string[] VerifyLinks() =>
        Directory.GetFiles(Path.Combine(serviceDir, "outbox"), "*.eml").Select(File.ReadAllText)
            .Where(m => m.Contains("To: " + Email + "\r\n", StringComparison.Ordinal))
            .Select(m => Regex.Match(m, @"http\S+/account/verify\?token=[A-Za-z0-9_-]{43}").Value).ToArray();

    /// <summary>No file under the folder holds the text, in UTF-8 or UTF-16.</summary>
    static void AssertNoFileHolds(string folder, string secret)
    {
        var forms = new[] { Encoding.UTF8.GetBytes(secret), Encoding.Unicode.GetBytes(secret) };
        var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories);
        // Without this check an empty folder would pass the search without anything having been
        // examined.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var bytes = File.ReadAllBytes(file);
            foreach (var form in forms) Assert.False(bytes.AsSpan().IndexOf(form) >= 0, $"{file} holds the password");
        }
    }

    /// <summary>The levels of <see cref="MenuWorld.TwoGroups"/> as the service reads them.</summary>
    string WriteContent()
    {
        // Runs while the constructor builds the service's arguments, so the files exist before the
        // process starts.
        var root = Path.Combine(serviceDir, "content");
        Directory.CreateDirectory(Path.Combine(root, "groups"));
        Directory.CreateDirectory(Path.Combine(root, "scenarios"));
        File.WriteAllText(Path.Combine(root, "game.yaml"), "tutorialScenario: 1\nscenarioGroups: [10, 20]\n");
        File.WriteAllText(Path.Combine(root, "groups", "tiers.yaml"), "- id: 10\n  scenarios: [101, 102]\n- id: 20\n  scenarios: [201]\n");
        // Writes one line for each id, from "- id: 1" to "- id: 201". Id 1 is the tutorial and
        // belongs to neither group.
        File.WriteAllText(Path.Combine(root, "scenarios", "all.yaml"), string.Concat(new[] { 1, 101, 102, 201 }.Select(id => $"- id: {id}\n")));
        return root;
    }
}
