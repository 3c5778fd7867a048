/*
 * Drives the account screens of the menu scene through a headless host, by button clicks, typed
 * keys and direct calls of dialog handlers, and checks which dialog ends up on top and what it
 * says. MenuWorld holds the host, the log and the dialog stack; OpenLogin, OpenRegistration and
 * SignIn are the common ways in. No real service is contacted: requests go to a free local port or
 * to a listener that hangs up. Input is scheduled for a coming frame, so each step is followed by
 * Settle or StepUntil before anything is asserted. Settings such as Config and Preferences are
 * static, so tests set what they need before the step that reads it.
 */
using System.Net;
using System.Net.Sockets;
using Engine;
using Engine.Input;
using Engine.Platform;
using Engine.UI.Controls;
using Engine.UI.Events;
using Framework;
using Framework.DataStore;
using Framework.UI;
using Tessel.App.Scenes;
using Tessel.Game.Progress;
using Tessel.Game.Screens;
using Tessel.TestSupport;
using static Tessel.EndToEnd.MenuWorld;
using Mode = Tessel.Game.Progress.PersistantData.UnlockMode;

namespace Tessel.EndToEnd;

/// <summary>The account dialogs of the menu scene without a service: the rules of their fields, the access code, the keyboard and the offline fallback.</summary>
public sealed class AccountDialogTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// world and disposes it at the end.
    /// </summary>
    readonly MenuWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The domain may be international, as it is judged in its ASCII form, but needs a dot and a
    /// last label shorter than the 26 letters tried here. An address in brackets needs all four
    /// numbers. Quotes allow a space in the local part, but not a carriage return, and in the case
    /// with a backslash the closing quote is escaped, so the quoted part never ends.
    /// </summary>
    [Theory]
    [InlineData("ann@example.org", true)]
    [InlineData("ann.o'neil+farm@example.co.ke", true)]
    [InlineData("bauer@bücher.example", true)]
    [InlineData("ann@xn--bcher-kva.example", true)]
    [InlineData("ann@bü cher.example", false)]
    [InlineData("ann..lee@example.org", false)]
    [InlineData("ann.@example.org", false)]
    [InlineData(".ann@example.org", false)]
    [InlineData("ann@example.org.", false)]
    [InlineData("\"ann lee\"@example.org", true)]
    [InlineData("\"ann\\\"@example.org", false)]
    [InlineData("ann@[192.168.10.4]", true)]
    [InlineData("ann@[192.168.10]", false)]
    [InlineData("ann@example", false)]
    [InlineData("ann@example.abcdefghijklmnopqrstuvwxyz", false)]
    [InlineData("ann.example.org", false)]
    [InlineData("ann\r@example.org", false)]
    [InlineData("\"ann\rBcc: eve@example.org\"@example.org", false)]
    [InlineData("ann@exam\u0000ple.org", false)]
    [InlineData("", false)]
    public void EmailValidator_TakesTheDomainsAsciiForm_AndRefusesWithTheLocalizedMessage(string address, bool valid)
    {
        world.OpenMenu();

        Assert.Equal(valid, EmailValidator.Validate(address, out var message));
        // A valid address must also leave the message empty, so an old error text cannot stay on
        // the field.
        Assert.Equal(valid ? "" : Text("ERR_EMAIL_INVALID"), message);
    }

    /// <summary>
    /// Both ends are included: 8 and 32 characters pass, 7 and 33 do not. An empty password gets
    /// the message for a short one, not one of its own.
    /// </summary>
    [Theory]
    [InlineData(7, false, "The password must be longer than 7 characters.")]
    [InlineData(8, true, "")]
    [InlineData(32, true, "")]
    [InlineData(33, false, "The password must not be longer than 32 characters.")]
    [InlineData(0, false, "The password must be longer than 7 characters.")]
    public void PasswordRule_TellsBothLimits(int length, bool valid, string message)
    {
        world.OpenMenu();

        // Tuple elements are evaluated from left to right, so CheckPassword has filled said before
        // the second element reads it.
        Assert.Equal((valid, message), (MenuDialog_Register.CheckPassword(new string('k', length), out var said), said));
    }

    /// <summary>Keys typed on the access code dialog, as a learner types them: digits, "&lt;" for Delete.</summary>
    [Theory]
    [InlineData("5091", Mode.TrainerMode, "")]
    [InlineData("7305", Mode.Workshop, "")]
    [InlineData("6053", Mode.Demonstration, "")]
    [InlineData("1234", Mode.None, "")]
    [InlineData("<<509", Mode.None, "509")]
    [InlineData("509<91", Mode.TrainerMode, "")]
    [InlineData("123", Mode.None, "123")]
    [InlineData("12345", Mode.None, "5")]
    public void AccessCode_ChecksTheFourthDigit_AndClearsTheEntry(string keys, Mode mode, string left)
    {
        world.OpenMenu();
        world.Click(Top!, "BtnAccessCode");
        var code = Assert.IsType<MenuDialog_SecurityCode>(Top);

        // Trace of "509<91": the entry grows to 509, Delete leaves 50, 9 makes it 509 again, and 1
        // completes 5091. In "12345" the 4 completes a wrong code and clears the entry, so 5
        // begins a new one. Delete on an empty entry does nothing.
        foreach (var key in keys)
            world.Click(code, key == '<' ? "BtnDelete" : "Key" + key, settle: 2);
        world.Settle();

        Assert.Equal(mode, PersistantData.Get().GetUnlockMode());
        Assert.Equal(left, code.EntryCode);
        // The images in the entered colour must match the number of digits, so the display is
        // checked along with the stored entry.
        Assert.Equal(left.Length, code.CodeEntryImages.Count(i => i.Color == code.EnteredCodeColour));
        // A wrong or unfinished code leaves the dialog open for another try.
        if (mode == Mode.None) Assert.Same(code, Top);
    }

    [Fact]
    public void AccessCode_BeyondFourDigits_IsIgnored_TypedDigitsCount_AndNewFocusClears()
    {
        world.OpenMenu();
        world.Click(Top!, "BtnAccessCode");
        var code = Assert.IsType<MenuDialog_SecurityCode>(Top);

        // Typing is scheduled from the next frame on, so the digits reach the entry only while
        // Settle steps the host.
        world.Host.Input.Type(world.Host.Input.NextFrame, "12");
        world.Settle(3);
        Assert.Equal("12", code.EntryCode);
        world.Host.Input.Tap(world.Host.Input.NextFrame, Key.Backspace);
        world.Settle(3);
        Assert.Equal("1", code.EntryCode);

        // A box over the dialog takes the focus; the entry is empty when the dialog has it again.
        MenuWorld.Menu.ShowMessage("a message over the code");
        world.Settle();
        ((DialogMessageBox)Top!).BtnClose_CLICK();
        world.Settle();
        // The same dialog instance comes back, so the empty entry shows that it was cleared and
        // not built anew.
        Assert.Same(code, Top);
        Assert.Equal("", code.EntryCode);

        // Settings choose other codes.
        Config.TrainerCode = "2468";
        // The former trainer code is now a wrong one. Its fourth digit empties the entry, which
        // lets 2468 start from nothing below.
        world.Host.Input.Type(world.Host.Input.NextFrame, "5091");
        world.Settle();
        Assert.Equal(Mode.None, PersistantData.Get().GetUnlockMode());
        world.Host.Input.Type(world.Host.Input.NextFrame, "2468");
        world.Settle();
        Assert.Equal(Mode.TrainerMode, PersistantData.Get().GetUnlockMode());
        // The trainer code leads on to the login screen.
        Assert.IsType<MenuDialog_Login>(Top);
    }

    [Fact]
    public void Registration_EnablesRegisterOnlyForAValidForm_AndMarksTheFieldsThatAreNot()
    {
        var register = OpenRegistration();
        Assert.Equal(CountryList.Items, register.cbCountry!.Items.Cast<string>());
        // The button starts disabled, before any field has been edited or marked.
        Assert.False(register.btnRegister!.Interactable);

        register.InputEmail!.Text = "ann..lee@example.org";
        // The test sets the text from code, so it calls the end-of-edit handler itself to have the
        // field checked.
        register.TbEmail_END_EDIT();
        register.InputPassword!.Text = "short";
        register.TbPassword_END_EDIT();
        Assert.True(register.InputEmail.IsInvalid);
        Assert.Equal(Text("ERR_EMAIL_INVALID"), register.InputEmail.ErrorText);
        Assert.True(register.InputPassword.InvalidTooltip!.ActiveSelf);
        Assert.Equal("The password must be longer than 7 characters.", register.InputPassword.ErrorText);

        register.InputEmail.Text = "ann.lee@example.org";
        register.TbEmail_END_EDIT();
        register.InputPassword.Text = "river-leaf-7";
        register.TbPassword_END_EDIT();
        Assert.False(register.InputEmail.IsInvalid || register.InputPassword.IsInvalid);
        // Two valid text fields are not enough: a country and a gender must be chosen too, and the
        // button stays disabled until the last of the four is there.
        Assert.False(register.btnRegister.Interactable);
        register.cbCountry.SelectedIndex = 5;
        Assert.False(register.btnRegister.Interactable);
        register.cbGender!.SelectedIndex = 1;
        Assert.True(register.btnRegister.Interactable);
    }

    [Fact]
    public void Keyboard_TabWalksTheForm_ArrowsChooseRows_EnterSubmits_EscapeGoesBack()
    {
        var register = OpenRegistration();
        var input = world.Host.Input;
        // Reads the selection anew on each call, and gives "nothing" rather than failing when no
        // object is selected.
        string Selected() => EventSystem.Current!.CurrentSelectedGameObject?.Name ?? "nothing";

        // The address field has the focus when the screen opens.
        Assert.Equal("Field", Selected());
        Assert.True(register.InputEmail!.Input!.IsFocused);
        input.Type(input.NextFrame, "ann.lee@example.org");
        world.Settle(2);
        input.Tap(input.NextFrame, Key.Tab);
        world.Settle(2);
        Assert.True(register.InputPassword!.Input!.IsFocused);
        input.Type(input.NextFrame, "river-leaf-7");
        world.Settle(2);
        input.Tap(input.NextFrame, Key.Tab);
        world.Settle(2);
        // The third stop is the button of the gender box. Down changes its choice straight away,
        // without the list being opened first.
        Assert.Equal("BtnOpen", Selected());
        input.Tap(input.NextFrame, Key.Down);
        world.Settle(2);
        Assert.Equal("Female", register.cbGender!.SelectedItem);
        input.Tap(input.NextFrame, Key.Tab);
        world.Settle(2);
        // Each press moves one row and is settled before the next, so that six presses count as
        // six steps down to Kenya.
        for (int i = 0; i < 6; i++)
        {
            input.Tap(input.NextFrame, Key.Down);
            world.Settle(2);
        }
        Assert.Equal("Kenya", register.cbCountry!.SelectedItem);
        // Shift+Tab walks back to the password.
        input.Chord(input.NextFrame, Key.Tab, Key.LeftShift);
        // The first step back goes from the country to the gender box, the second from there to
        // the password.
        world.Settle(2);
        input.Chord(input.NextFrame, Key.Tab, Key.LeftShift);
        world.Settle(2);
        Assert.True(register.InputPassword.Input.IsFocused);
        // Walking back has not undone a choice: all four fields were filled by keyboard and the
        // form counts as complete.
        Assert.True(register.btnRegister!.Interactable);

        // Enter sends the form: the service is not there, which the working dialog says.
        Config.WebApiUrl = $"http://127.0.0.1:{Ports.Free()}/api/";
        // With the network reported as reachable, the form gets as far as sending its request,
        // which then fails because nothing listens on the port.
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        input.Tap(input.NextFrame, Key.Enter);
        // The request runs in real time beside the frames, so each of up to 600 steps sleeps 5 ms,
        // about 3 seconds in all.
        Assert.True(world.Host.StepUntil(() => Top is DialogWebLoading { ShowsError: true }, 600, sleepMilliseconds: 5));
        ((DialogWebLoading)Top!).BtnClose_CLICK();
        world.Settle();
        // Closing the error returns to the very same form, so the user need not open it again.
        Assert.Same(register, Top);

        input.Tap(input.NextFrame, Key.Escape);
        world.Settle();
        Assert.IsType<MenuDialog_Login>(Top);
        input.Tap(input.NextFrame, Key.Escape);
        world.Settle();
        Assert.IsType<MenuDialog_ModeSelection>(Top);
        // OpenLogin had stored trainer mode; going back from the login to the mode selection gives
        // it up again.
        Assert.Equal(Mode.None, PersistantData.Get().GetUnlockMode());
    }

    [Fact]
    public void Login_WithEmptyFields_MarksBoth_AndSendsNothing()
    {
        var login = OpenLogin();
        // The log may already hold login requests, so the count before the click is compared with
        // the count after it.
        int requests = world.Log.Count(l => l.Contains("REQUEST: login", StringComparison.Ordinal));

        world.Click(login, "BtnLogin");

        Assert.Same(login, Top);
        // Both fields are marked by one click, so the check does not stop at the first empty
        // field.
        Assert.Equal((true, true), (login.InputFieldEmail!.IsInvalid, login.InputFieldPassword!.IsInvalid));
        Assert.Equal(Text("REQUIRED"), login.InputFieldPassword.ErrorText);
        Assert.Equal(requests, world.Log.Count(l => l.Contains("REQUEST: login", StringComparison.Ordinal)));
    }

    [Fact]
    public void ServiceDown_WithAStoredProfile_OffersPlayingOffline_ThenPlays()
    {
        world.UseContent(TwoGroups());
        // The profile is stored under the same address the test signs in with, and the user number
        // 41 serves to recognise it later.
        Assert.True(OfflineDataManager.SaveProfile(new PlayerProfile { Username = "ann@example.org", UserID = 41 }));
        var login = OpenLogin();
        // The service is taken away only after the login screen is open, so it is the sign-in that
        // meets the failure.
        ServiceGone();

        SignIn(login, "ann@example.org", "river-leaf-7");
        Assert.True(world.Host.StepUntil(() => Top is MenuDialog_PlayOffline, 600, sleepMilliseconds: 5));
        world.Settle();
        var offline = (MenuDialog_PlayOffline)Top!;
        // The stack is listed from the bottom up: the offline offer lies over the login screen and
        // does not replace it.
        Assert.Equal(["MenuDialog_SidePanel", "MenuDialog_Login", "MenuDialog_PlayOffline"], Stack);
        Assert.True(offline.BtnPlayOffline!.GameObject.ActiveSelf);
        Assert.StartsWith("Check the connection and try again.\r\n\r\nOr play offline", offline.ErrorMessageText!.Value);
        Assert.Contains("HAS OFFLINE PROFILE!", string.Join("\n", world.Log));

        world.Click(offline, "BtnPlayOffline");
        Assert.IsType<MenuDialog_MainMenu>(Top);
        // With no service to ask, the number 41 can only have come from the profile stored at the
        // start.
        Assert.Equal(41, PersistantData.Get().CurrentProfile.UserID);
        world.Click(Top!, "BtnPlay");
        Assert.IsType<MenuDialog_SkillSelect>(Top);
    }

    [Fact]
    public void ServiceDown_WithoutAStoredProfile_SaysNeitherIsThere_InTheChosenLanguage()
    {
        var login = OpenLogin();
        ServiceGone();
        // The language changes while the login screen is already open, so the message must be
        // looked up when it is shown.
        Tessel.Game.Localization.LocalizationManager.Get().SetLanguage(Tessel.Game.Localization.LocalizationManager.LanguageKeys.swa);

        // By the keyboard: the address field has the focus, Tab goes to the password, Enter signs in.
        var input = world.Host.Input;
        input.Type(input.NextFrame, "nobody@example.org");
        world.Settle(2);
        input.Tap(input.NextFrame, Key.Tab);
        world.Settle(2);
        input.Type(input.NextFrame, "river-leaf-7");
        world.Settle(2);
        input.Tap(input.NextFrame, Key.Enter);
        Assert.True(world.Host.StepUntil(() => Top is DialogMessageBox, 600, sleepMilliseconds: 5));
        // Confirms that the keys reached the intended fields, as otherwise the message could have
        // come from a different input.
        Assert.Equal(("nobody@example.org", "river-leaf-7"), (login.InputFieldEmail!.Text, login.InputFieldPassword!.Text));

        Assert.Equal(Text("ERR_NO_SERVER_NO_PROFILE", Tessel.Game.Localization.LocalizationManager.LanguageKeys.swa), ((DialogMessageBox)Top!).Message);
        Assert.Equal(["MenuDialog_SidePanel", "MenuDialog_Login", "DialogMessageBox"], Stack);
        Assert.Contains("DID NOT FIND OFFLINE PROFILE!", string.Join("\n", world.Log));
    }

    [Fact]
    public void AServiceThatDropsTheConnectionMidLogin_IsToldClearly_AndTheLoginScreenStays()
    {
        // Port 0 lets the system pick a free port, which is read back after Start.
        using var dropper = new TcpListener(IPAddress.Loopback, 0);
        dropper.Start();
        int port = ((IPEndPoint)dropper.LocalEndpoint).Port;
        // Reads the request, answers the start of a header and hangs up.
        _ = Task.Run(async () =>
        {
            // Disposing the listener at the end of the test makes the pending accept throw; the
            // catch below then ends the task quietly.
            try
            {
                // The loop gives each further connection the same treatment, so a repeated request
                // fails in the same way.
                while (true)
                {
                    using var client = await dropper.AcceptTcpClientAsync();
                    var stream = client.GetStream();
                    await stream.ReadAsync(new byte[4096]);
                    // The header is complete and announces 500 bytes, but only 4 bytes of the body
                    // follow, so the client is left waiting for the rest.
                    await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 500\r\n\r\n{\"da"u8.ToArray());
                    // A linger time of zero makes closing reset the connection instead of ending
                    // it in order. The close itself comes when the using declaration disposes the
                    // client at the end of this round.
                    client.Client.LingerState = new LingerOption(true, 0);
                }
            }
            catch (Exception) { }
        });
        var login = OpenLogin();
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        Config.WebApiUrl = $"http://127.0.0.1:{port}/api/";

        SignIn(login, "ann@example.org", "river-leaf-7");
        Assert.True(world.Host.StepUntil(() => Top is DialogWebLoading { ShowsError: true }, 900, sleepMilliseconds: 5));
        world.Settle();

        // A connection lost halfway has a message of its own, apart from the case where the
        // service cannot be reached at all.
        Assert.Equal(Text("LOGIN_CONNECTION_LOST"), ((DialogWebLoading)Top!).LblError!.Value);
        ((DialogWebLoading)Top!).BtnClose_CLICK();
        world.Settle();
        Assert.Same(login, Top);
        // The broken connection is an expected outcome, so it must not show up among the world's
        // errors.
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void ATenThousandCharacterPaste_IsCutAtTheFieldsLimit_AndRefusedAsAnAddress()
    {
        var login = OpenLogin();
        var input = world.Host.Input;
        // The domain stands at the very end, so a cut anywhere within the ten thousand letters
        // leaves text without an @, which the validator refuses.
        Clipboard.SetText(new string('a', 10_000) + "@example.org");

        input.Chord(input.NextFrame, Key.V, Key.LeftControl);
        world.Settle(3);

        Assert.Equal(InputField.EmailCharacterLimit, login.InputFieldEmail!.Text.Length);
        Assert.False(EmailValidator.Validate(login.InputFieldEmail.Text, out _));
        // The password rule is called directly with the full length, so it has to refuse long text
        // without help from the field's limit.
        Assert.False(MenuDialog_Register.CheckPassword(new string('p', 10_000), out var tooLong));
        Assert.Equal("The password must not be longer than 32 characters.", tooLong);
    }

    [Fact]
    public void Logout_AsksFirst_ThenForgetsThePlayer()
    {
        // The user and the unlock mode are stored before the menu opens, so that it starts with a
        // player signed in.
        world.StoreReturningUser("ann@example.org", 41);
        Preferences.SetInt(PersistantData.PREF_UNLOCK_MODE, (int)Mode.TrainerMode);
        var menu = world.OpenMenu(MainMenuState.Menu);

        world.Click(Top!, "BtnLogout");
        var logout = Assert.IsType<MenuDialog_Logout>(Top);
        Assert.Equal(Text("LOGOUT_MESSAGE"), logout.MessageText!.Value);
        // Escape closes the question and leads back to the main menu, still without logging out.
        world.Host.Input.Tap(world.Host.Input.NextFrame, Key.Escape);
        world.Settle();
        Assert.IsType<MenuDialog_MainMenu>(Top);

        world.Click(Top!, "BtnLogout");
        // The same button name, but on another dialog: the first click opens the question, this
        // one confirms it on the dialog now on top.
        world.Click(Top!, "BtnLogout");
        Assert.IsType<MenuDialog_Login>(Top);
        Assert.Equal("", PersistantData.Get().CurrentProfile.Username);
        // The remembered address is cleared as well as the profile, and the menu's label says that
        // nobody is logged in.
        Assert.Equal("", PersistantData.Get().GetLastUsername());
        Assert.Equal(Text("NOT_LOGGED_IN"), menu.LblUserName!.Value);
    }

    [Fact]
    public void PasswordReset_WithoutAnAddressOrANetwork_SaysSo_AndSendsNothing()
    {
        var login = OpenLogin();
        world.Click(login, "BtnForgotPassword");
        var reset = Assert.IsType<MenuDialog_ResetPassword>(Top);

        // The address is checked first, so the empty field is reported although the network is
        // missing too.
        world.Click(reset, "BtnSubmit");
        Assert.Equal(Text("RESET_EMAIL_EMPTY"), Assert.IsType<DialogMessageBox>(Top).Message);
        ((DialogMessageBox)Top!).BtnClose_CLICK();
        world.Settle();
        // With an address filled in, the same button gets past the first check and reports the
        // missing network.
        reset.tbEmail!.Text = "ann@example.org";
        world.Click(reset, "BtnSubmit");
        Assert.Equal(Text("CHECK_INTERNET_CONNECTION"), Assert.IsType<DialogMessageBox>(Top).Message);
        ((DialogMessageBox)Top!).BtnClose_CLICK();
        world.Settle();

        Assert.Same(reset, Top);
        world.Host.Input.Tap(world.Host.Input.NextFrame, Key.Escape);
        world.Settle();
        Assert.Same(login, Top);
        // Looks through the whole log once both attempts are over, so it covers the two of them.
        Assert.DoesNotContain(world.Log, l => l.Contains("REQUEST: request_reset_password", StringComparison.Ordinal));
    }

    [Fact]
    public void BackToMenu_FromTheGameScene_ReturnsToTheMainButtons_StillSignedIn()
    {
        // These are filled in by the scene builder below, which runs when the scene is loaded, and
        // so are null until then.
        DialogLogout? dialog = null;
        DialogManager? manager = null;
        // A small scene is registered under the game scene's name, with just a dialog manager and
        // the dialog to be tested.
        SceneManager.Register(PersistantData.GAME_SCENE, _ =>
        {
            var canvas = UiBuilder.Screen("GameUI");
            manager = canvas.Add<DialogManager>();
            dialog = BackToMenuDialog.Build(canvas, manager);
        });
        PersistantData.Get().CurrentProfile = new PlayerProfile { Username = "ann@example.org", UserID = 41 };
        Preferences.SetInt(PersistantData.PREF_UNLOCK_MODE, (int)Mode.TrainerMode);
        world.Host.LoadScene(PersistantData.GAME_SCENE);
        world.Settle();

        manager!.PushDialog(dialog!);
        world.Settle();
        Assert.Equal(Text("BACK_TO_MENU_MESSAGE"), dialog!.MessageText!.Value);
        // First round: Escape dismisses the dialog and leaves no dialog open, so the player stays
        // in the scene.
        world.Host.Input.Tap(world.Host.Input.NextFrame, Key.Escape);
        world.Settle();
        Assert.Null(manager.CurrentDialog);

        manager.PushDialog(dialog);
        world.Settle();
        // No settling after the click, because it starts a scene change. The wait below ends only
        // when the menu scene is active and the overlay has gone.
        world.Click(dialog, "BtnBackToMenu", settle: 0);
        Assert.True(world.Host.StepUntil(() => SceneManager.ActiveScene.Name == MainMenuScene.Name && OverlayGone, 600));
        world.Settle();

        // The main buttons appear, not the login or the mode selection, since the profile and the
        // unlock mode outlast the scene.
        Assert.IsType<MenuDialog_MainMenu>(Top);
        Assert.Equal("ann@example.org", PersistantData.Get().CurrentProfile.Username);
        Assert.Equal(Mode.TrainerMode, PersistantData.Get().GetUnlockMode());
    }

    /// <summary>Every label of the account screens, with their messages showing, fits its field in every language.</summary>
    [Fact]
    public void EveryAccountText_FitsItsField_InEveryLanguage()
    {
        var login = OpenLogin();
        var menu = MenuWorld.Menu;
        var localization = Tessel.Game.Localization.LocalizationManager.Get();
        // Texts that do not fit are collected and asserted on at the end, so one run names them
        // for all languages and dialogs.
        var overflowing = new List<string>();
        foreach (var language in Tessel.Game.Localization.LocalizationManager.Languages.Keys)
        {
            localization.SetLanguage(language);
            world.Settle(2);
            void Check(Dialog dialog)
            {
                world.Settle();
                foreach (var text in dialog.GetComponentsInChildren<Engine.UI.Text>())
                {
                    // Hidden or empty labels show nothing that could be cut off.
                    if (!text.GameObject.ActiveInHierarchy || text.Value.Length == 0) continue;
                    // Counted as the field would show it cut: lines past its bottom are not seen.
                    var overflow = text.VerticalOverflow;
                    // The setting is changed only for the measurement and put back right after it,
                    // so the dialog goes on as it was.
                    text.VerticalOverflow = Engine.UI.VerticalWrapMode.Truncate;
                    bool fits = Tessel.Game.Localization.TextSizeValidator.Validate(text);
                    text.VerticalOverflow = overflow;
                    if (!fits) overflowing.Add($"{language} {dialog.GetType().Name} {text.GameObject.Name}: {text.Value}");
                }
            }

            menu.GotoLogin();
            login.InputFieldEmail!.Text = "";
            login.InputFieldPassword!.Text = "";
            // Signing in with both fields empty brings up their error texts, which are then
            // measured too.
            login.BtnLogin_CLICK();
            Check(login);
            menu.GotoSignup();
            var register = (MenuDialog_Register)Top!;
            // A bad address and a password of 40 characters make both fields show their messages
            // before the check.
            register.InputEmail!.Text = "ann..lee@example.org";
            register.TbEmail_END_EDIT();
            register.InputPassword!.Text = new string('k', 40);
            register.TbPassword_END_EDIT();
            register.cbGender!.SelectedIndex = 0;
            register.cbCountry!.SelectedIndex = 4;
            // The label normally shows this only after a failed request, so the test puts the
            // joined message there itself.
            Tessel.Game.Localization.TextSizeValidator.ValidateTextAndReturn(register.lblError,
                localization.GetString("MSG_REGISTER_FAILED") + " : " + localization.GetString("ERR_EMAIL_IN_USE"));
            Check(register);
            menu.GotoLogin();
            var offline = (MenuDialog_PlayOffline)menu.PlayOfflineDialog!;
            // The offline dialog is given its profile before it is pushed and checked.
            offline.SetProfile(new PlayerProfile { Username = "ann@example.org" });
            foreach (var dialog in new Dialog[] { offline, menu.ResetPasswordDialog!, menu.SecurityCodeDialog!, menu.LogoutDialog! })
            {
                menu.PushDialog(dialog);
                Check(dialog);
                // Each dialog is taken off before the next is pushed, so they are checked one at a
                // time over the login screen.
                menu.PopDialog();
            }
            menu.ShowMessage(localization.GetString("ERR_NO_SERVER_NO_PROFILE"));
            Check(menu.MessageBoxDialog!);
            // Removes the message box, so the next language begins from the login screen again.
            menu.PopDialog();
        }
        Assert.Empty(overflowing);
    }

    MenuDialog_Login OpenLogin()
    {
        // The unlock mode is stored before the menu opens, because the scene is started directly
        // at its login state.
        Preferences.SetInt(PersistantData.PREF_UNLOCK_MODE, (int)Mode.TrainerMode);
        world.OpenMenu(MainMenuState.Login);
        return Assert.IsType<MenuDialog_Login>(Top);
    }

    MenuDialog_Register OpenRegistration()
    {
        var login = OpenLogin();
        world.Click(login, "BtnRegister");
        return Assert.IsType<MenuDialog_Register>(Top);
    }

    /// <summary>
    /// Returns right after the click without settling, so the caller can step the host itself and
    /// wait for the outcome it expects.
    /// </summary>
    void SignIn(MenuDialog_Login login, string email, string password)
    {
        login.InputFieldEmail!.Text = email;
        login.InputFieldPassword!.Text = password;
        world.Click(login, "BtnLogin", settle: 0);
    }

    /// <summary>The device has a network, but nothing listens where the service should be.</summary>
    static void ServiceGone()
    {
        // Both settings are needed: without a network the app could stop before it tries the
        // service, and the free port makes the attempt fail.
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        Config.WebApiUrl = $"http://127.0.0.1:{Ports.Free()}/api/";
    }
}
