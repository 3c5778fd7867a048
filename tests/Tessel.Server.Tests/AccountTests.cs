/*
 * Tests the account side of the server over real HTTP requests, with a new service started in each
 * test. The usual path is to register, follow the mailed link and log in; SignUpAsync covers all
 * of it and returns a session whose Fields authenticate later calls. Mails land as files in the
 * Outbox folder, where LinkTokenFor finds the link's token, and after a reset request
 * MailsSentAsync must be awaited before the folder is read. Time limits are reached by advancing
 * the service's Clock, not by waiting. AccountTests covers registration, login, reset and admin
 * commands, and AccountGuardTests covers file modes, link deadlines, caching, deletion and logout.
 */
using Tessel.Server.Storage;

namespace Tessel.Server.Tests;

/// <summary>
/// Expected refusals are compared by error code, since the client turns these codes into its own
/// texts.
/// </summary>
public class AccountTests
{
    /// <summary>
    /// The address is written in three different casings for registration, login and the repeated
    /// login, and all must reach the same account id. The first login uses the right password, so
    /// the refusal is due to the missing verification alone.
    /// </summary>
    [Fact]
    public async Task Registration_IsRefusedAtLoginUntilTheMailedLinkIsFollowed()
    {
        await using var service = await TestService.StartAsync();
        var id = await service.RegisterAsync("Ana.Lopez@example.org");

        Api.AssertError("ERR_LOGIN_EMAIL_NOT_VERIFIED",
            await service.PostFormAsync("login", ("email", "ana.lopez@example.org"), ("password", TestService.Password)));
        await service.VerifyByLinkAsync("ana.lopez@example.org");
        var session = await service.LoginAsync("ANA.LOPEZ@example.org");

        Assert.Equal(id, session.UserId);
        Assert.Equal(43, session.Token.Length);
        // Takes the token from the same mail again: a link that has been followed once must answer
        // 400.
        using var reused = await service.Http.GetAsync("/account/verify?token=" + service.LinkTokenFor("ana.lopez@example.org", "/account/verify"));
        Assert.Equal(System.Net.HttpStatusCode.BadRequest, reused.StatusCode);
    }

    /// <summary>
    /// Reading each value with GetValue&lt;string&gt; also pins the wire format, because it throws
    /// if the server sends a JSON number instead of quoted text.
    /// </summary>
    [Fact]
    public async Task LoginAnswer_CarriesTheSessionAndServerVersion()
    {
        await using var service = await TestService.StartAsync();
        await service.RegisterAsync("kim@example.org");
        await service.VerifyByLinkAsync("kim@example.org");

        var data = Api.Data(await service.PostFormAsync("login", ("email", "kim@example.org"), ("password", TestService.Password), ("v_api", "1")));

        Assert.Equal("1", data["version"]!["ver_major"]!.GetValue<string>());
        Assert.Equal("7", data["version"]!["ver_minor"]!.GetValue<string>());
        Assert.NotEqual("0", data["session_id"]!.GetValue<string>());
        var stored = await service.Store.FindUserByEmailAsync("kim@example.org");
        Assert.DoesNotContain(TestService.Password, stored!.PasswordHash);
        // The prefix is part of the stored format, so changing the hash scheme or its 100000
        // parameter fails here.
        Assert.StartsWith("pbkdf2-sha256$100000$", stored.PasswordHash);
    }

    /// <summary>
    /// With RequireApproval on, an account has two gates, and the login error names the one still
    /// closed: after verify the answer moves on to ERR_LOGIN_EMAIL_NOT_APPROVED, and only approve
    /// lets the login through. The commands run directly against the running service's store, so
    /// their effect must be visible to the next request without a restart.
    /// </summary>
    [Fact]
    public async Task AdminCommands_VerifyAndApproveAnAccount()
    {
        await using var service = await TestService.StartAsync(o => o.RequireApproval = true);
        await service.RegisterAsync("trainee@example.org");
        var output = new StringWriter();
        var errors = new StringWriter();

        Assert.Equal(0, await AdminCommands.RunAsync(service.Store, new[] { "verify", "Trainee@Example.org" }, output, errors));
        Api.AssertError("ERR_LOGIN_EMAIL_NOT_APPROVED",
            await service.PostFormAsync("login", ("email", "trainee@example.org"), ("password", TestService.Password)));
        Assert.Equal(0, await AdminCommands.RunAsync(service.Store, new[] { "pending" }, output, errors));
        // The output writer is shared by the commands, so the test looks for the tab-separated row
        // within the text instead of comparing all of it.
        Assert.Contains("trainee@example.org\tKenya\tverified", output.ToString());
        Assert.Equal(0, await AdminCommands.RunAsync(service.Store, new[] { "approve", "trainee@example.org" }, output, errors));
        await service.LoginAsync("trainee@example.org");

        // Exit codes separate the two kinds of failure: 1 for an account that does not exist, 2
        // for a command that does not exist.
        Assert.Equal(1, await AdminCommands.RunAsync(service.Store, new[] { "verify", "nobody@example.org" }, output, errors));
        Assert.Equal(2, await AdminCommands.RunAsync(service.Store, new[] { "drop" }, output, errors));
    }

    /// <summary>
    /// Each row breaks one rule and keeps the other fields valid, so the code points to that rule.
    /// "river-7" has 7 characters, one below the minimum, and the digit string has 33, one above
    /// the maximum. "password123" has an allowed length and fails only for being weak. Carriage
    /// returns are refused even inside a quoted local part. Gender and country must match accepted
    /// values as a whole, so "1 OR 1=1" is not read as 1.
    /// </summary>
    [Theory]
    [InlineData("not-an-address", TestService.Password, "1", "Kenya", "ERR_EMAIL_INVALID")]
    [InlineData("two..dots@example.org", TestService.Password, "1", "Kenya", "ERR_EMAIL_INVALID")]
    [InlineData("a'; DROP TABLE users;--@example.org", TestService.Password, "1", "Kenya", "ERR_EMAIL_INVALID")]
    [InlineData("lee@example.org", "ab7", "1", "Kenya", "ERR_PASSWORD_TOO_SHORT")]
    [InlineData("lee@example.org", "river-7", "1", "Kenya", "ERR_PASSWORD_TOO_SHORT")]
    [InlineData("lee\r@example.org", TestService.Password, "1", "Kenya", "ERR_EMAIL_INVALID")]
    [InlineData("\"lee\rBcc: x\"@example.org", TestService.Password, "1", "Kenya", "ERR_EMAIL_INVALID")]
    [InlineData("lee@example.org", "123456789012345678901234567890123", "1", "Kenya", "ERR_PASSWORD_TOO_LONG")]
    [InlineData("lee@example.org", "password123", "1", "Kenya", "ERR_PASSWORD_TOO_WEAK")]
    [InlineData("lee@example.org", TestService.Password, "2", "Kenya", "ERR_GENDER_INVALID")]
    [InlineData("lee@example.org", TestService.Password, "1 OR 1=1", "Kenya", "ERR_GENDER_INVALID")]
    [InlineData("lee@example.org", TestService.Password, "1", "Kenya' OR '1'='1", "ERR_COUNTRY_INVALID")]
    public async Task Registration_EnforcesTheDialogsLimits(string email, string password, string gender, string country, string code)
    {
        await using var service = await TestService.StartAsync();
        var answer = await service.PostFormAsync("create_user", ("v_api", "1"), ("username", email), ("password", password),
            ("email", email), ("gender", gender), ("country", country));
        Api.AssertError(code, answer);
        // An error answer alone would not show that nothing was written, so the store is asked
        // too, with the address in lower case.
        Assert.Null(await service.Store.FindUserByEmailAsync(email.ToLowerInvariant()));
    }

    /// <summary>
    /// Complements the refusals above from the inside of the range: "Kq7#mz2p" has exactly 8
    /// characters and 30 + 2 gives exactly 32. The second address also shows that a domain with a
    /// non-ASCII letter is accepted. The taken address is tried in another casing and must still
    /// count as the same one.
    /// </summary>
    [Fact]
    public async Task Registration_AcceptsTheLimitsEdgesAndRefusesATakenAddress()
    {
        await using var service = await TestService.StartAsync();
        await service.RegisterAsync("eight@example.org", password: "Kq7#mz2p");
        await service.RegisterAsync("thirtytwo@bücher.example", password: new string('x', 30) + "Q1");
        Api.AssertError("ERR_EMAIL_IN_USE", await service.PostFormAsync("create_user", ("username", "EIGHT@example.org"), ("password", TestService.Password),
            ("email", "EIGHT@example.org"), ("gender", "0"), ("country", "Other")));
    }

    /// <summary>
    /// An unknown address and a wrong password give the same code, so the answer does not tell
    /// whether an account exists.
    /// </summary>
    [Fact]
    public async Task Login_RefusesWrongPasswordsAlikeAndStopsAfterTheLimit()
    {
        await using var service = await TestService.StartAsync();
        await service.SignUpAsync("sam@example.org");

        Api.AssertError("ERR_LOGIN_FAILED", await service.PostFormAsync("login", ("email", "nobody@example.org"), ("password", "whatever1")));
        Api.AssertError("ERR_LOGIN_FAILED", await service.PostFormAsync("login", ("email", "' OR '1'='1"), ("password", "' OR '1'='1")));
        for (int i = 0; i < service.Options.LoginFailuresPerPair; i++)
            Api.AssertError("ERR_LOGIN_FAILED", await service.PostFormAsync("login", ("email", "sam@example.org"), ("password", "wrong-" + i)));
        // This attempt has the right password and is still refused: once the limit is reached, the
        // count decides before the password can help.
        Api.AssertError("ERR_TOO_MANY_ATTEMPTS",
            await service.PostFormAsync("login", ("email", "sam@example.org"), ("password", TestService.Password)));

        // Moving the clock by exactly the window must be enough to free the account again, so the
        // end of the window counts as outside it.
        service.Clock.Advance(service.Options.LoginWindow);
        await service.LoginAsync("sam@example.org");
    }

    /// <summary>
    /// The other limit counts failures by the caller's address, whichever account is tried. Three
    /// guesses at three different accounts use up the limit of 3, and pat, who has no failed login,
    /// is then refused despite the right password.
    /// </summary>
    [Fact]
    public async Task Login_StopsAnAddressThatTriesManyAccounts()
    {
        await using var service = await TestService.StartAsync(o => o.LoginFailuresPerAddress = 3);
        await service.SignUpAsync("pat@example.org");
        for (int i = 0; i < 3; i++)
            Api.AssertError("ERR_LOGIN_FAILED", await service.PostFormAsync("login", ("email", $"guess{i}@example.org"), ("password", "guess-pass")));
        Api.AssertError("ERR_TOO_MANY_ATTEMPTS",
            await service.PostFormAsync("login", ("email", "pat@example.org"), ("password", TestService.Password)));
    }

    [Fact]
    public async Task PasswordReset_AnswersAlikeForEveryAddressAndTheLinkWorksOnce()
    {
        await using var service = await TestService.StartAsync();
        var old = await service.SignUpAsync("rae@example.org");
        // Signing up has already sent mail, so the test compares against this count and not
        // against zero.
        int mailsBefore = Directory.GetFiles(service.Outbox).Length;

        var unknown = await service.PostFormAsync("request_reset_password", ("email", "ghost@example.org"));
        var known = await service.PostFormAsync("request_reset_password", ("email", "rae@example.org"));
        Assert.Equal(unknown.ToJsonString(), known.ToJsonString());
        await service.MailsSentAsync();
        // Two requests but one more mail: the unknown address gets the same answer text and no
        // message.
        Assert.Equal(mailsBefore + 1, Directory.GetFiles(service.Outbox).Length);

        var token = service.LinkTokenFor("rae@example.org", "/account/reset");
        // Opening the form and submitting a password that is too short must both leave the token
        // usable. Only the successful change consumes it, which is why the same token works in the
        // third request and gives 400 in the fourth.
        using (var form = await service.Http.GetAsync("/account/reset?token=" + token))
            Assert.Contains("New password", await form.Content.ReadAsStringAsync());
        using (var weak = await service.Http.PostAsync("/account/reset",
            new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = token, ["password"] = "abc" })))
            Assert.Contains("at least 8", await weak.Content.ReadAsStringAsync());
        using (var done = await service.Http.PostAsync("/account/reset",
            new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = token, ["password"] = "new-river-77" })))
            Assert.Contains("Password changed", await done.Content.ReadAsStringAsync());
        using (var again = await service.Http.PostAsync("/account/reset",
            new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = token, ["password"] = "other-river-88" })))
            Assert.Equal(System.Net.HttpStatusCode.BadRequest, again.StatusCode);

        Api.AssertError("ERR_LOGIN_FAILED", await service.PostFormAsync("login", ("email", "rae@example.org"), ("password", TestService.Password)));
        await service.LoginAsync("rae@example.org", "new-river-77");
        // The session opened before the reset must end with it, or a device signed in with the old
        // password would keep its access.
        Api.AssertError("ERR_INVALID_SESSION", await service.PostFormAsync("get_sync_id", old.Fields()));
    }

    /// <summary>
    /// The count of 2 is the registration mail plus the one resent. The id 999 belongs to no
    /// account and adds none, and an id that is not a plain number is answered with
    /// ERR_BAD_REQUEST.
    /// </summary>
    [Fact]
    public async Task ResendVerifyEmail_SendsANewLinkOnlyToUnverifiedAccounts()
    {
        await using var service = await TestService.StartAsync();
        var id = await service.RegisterAsync("new@example.org");
        using var response = await service.Http.GetAsync(service.Options.BasePath + "resend_verify_email/" + id);
        var data = System.Text.Json.Nodes.JsonNode.Parse(await response.Content.ReadAsStringAsync())!["data"]!;
        Assert.Equal("true", data["success"]!.GetValue<string>());
        Assert.Equal(2, Directory.GetFiles(service.Outbox).Length);

        using var unknown = await service.Http.GetAsync(service.Options.BasePath + "resend_verify_email/999");
        Assert.Equal(2, Directory.GetFiles(service.Outbox).Length);
        using var bad = await service.Http.GetAsync(service.Options.BasePath + "resend_verify_email/1%20OR%201=1");
        Assert.Contains("ERR_BAD_REQUEST", await bad.Content.ReadAsStringAsync());
    }
}

/// <summary>The smaller guards of the accounts: private files, reset links, caching, deletion and logout.</summary>
public class AccountGuardTests
{
    [Fact]
    public async Task DataFolderDatabaseAndOutbox_AreReadableByTheServiceOnly()
    {
        // File.GetUnixFileMode throws on Windows, where these permission bits do not exist.
        if (OperatingSystem.IsWindows()) return;
        await using var service = await TestService.StartAsync();
        await service.SignUpAsync("private@example.org");

        // Folders need the execute bit as well, since without it the owner could not open anything
        // inside; files get read and write only.
        const UnixFileMode folder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        const UnixFileMode file = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal(folder, File.GetUnixFileMode(service.Options.DataDir));
        Assert.Equal(folder, File.GetUnixFileMode(service.Outbox));
        var db = Path.Combine(service.Options.DataDir, "tessel.db");
        // SQLite keeps the -wal and -shm files beside the database while it is in use, and they
        // hold data too. The sign-up before and the service still running ensure that they exist,
        // because reading the mode of a missing file throws.
        foreach (var path in new[] { db, db + "-wal", db + "-shm" }.Concat(Directory.GetFiles(service.Outbox)))
            Assert.True(file == File.GetUnixFileMode(path), $"{path} is {File.GetUnixFileMode(path)}");
    }

    /// <summary>
    /// The two steps add up to 65 minutes. After 50 the link still gets as far as the password
    /// check, and 15 minutes later it is refused. Had the failed attempt restarted the deadline,
    /// the second try would have succeeded.
    /// </summary>
    [Fact]
    public async Task AFailedResetAttempt_KeepsTheLinksOwnDeadline()
    {
        await using var service = await TestService.StartAsync();
        await service.SignUpAsync("late@example.org");
        await service.PostFormAsync("request_reset_password", ("email", "late@example.org"));
        await service.MailsSentAsync();
        var token = service.LinkTokenFor("late@example.org", "/account/reset");
        async Task<string> Reset(string password)
        {
            using var answer = await service.Http.PostAsync("/account/reset",
                new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = token, ["password"] = password }));
            return await answer.Content.ReadAsStringAsync();
        }

        service.Clock.Advance(TimeSpan.FromMinutes(50));
        // "password" has the required 8 characters, so the refusal comes from the strength rule
        // and not from the length.
        Assert.Contains("too easy to guess", await Reset("password"));
        service.Clock.Advance(TimeSpan.FromMinutes(15));
        Assert.Contains("not valid", await Reset("new-river-77"));
        // The old password must still work, which shows that neither attempt changed it.
        await service.LoginAsync("late@example.org");
    }

    [Fact]
    public async Task TheResetAnswer_DoesNotWaitForTheDatabase_SoKnownAndUnknownAddressesAnswerAlike()
    {
        await using var service = await TestService.StartAsync();
        await service.SignUpAsync("timed@example.org");
        var mailsBefore = Directory.GetFiles(service.Outbox).Length;
        // Another writer holds the database, as a long admin command or a busy moment would.
        await using var holder = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(service.Options.DataDir, "tessel.db"));
        await holder.OpenAsync();
        await using (var begin = holder.CreateCommand())
        {
            // BEGIN IMMEDIATE takes SQLite's write lock at once instead of at the first write, so
            // the service cannot write from here until the rollback.
            begin.CommandText = "BEGIN IMMEDIATE";
            await begin.ExecuteNonQueryAsync();
        }

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var known = await service.PostFormAsync("request_reset_password", ("email", "timed@example.org"));
        var unknown = await service.PostFormAsync("request_reset_password", ("email", "ghost@example.org"));
        // The limit covers both requests together. An answer that waited for the lock would be
        // held up, because the lock is released only further down.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"the answers took {clock.Elapsed.TotalMilliseconds:0} ms behind the held database");
        Assert.Equal(unknown.ToJsonString(), known.ToJsonString());

        await using (var end = holder.CreateCommand())
        {
            end.CommandText = "ROLLBACK";
            await end.ExecuteNonQueryAsync();
        }
        // Must come after the rollback, since the mail work may need the lock held until then. The
        // one extra mail shows that the work was postponed and not dropped.
        await service.MailsSentAsync();
        Assert.Equal(mailsBefore + 1, Directory.GetFiles(service.Outbox).Length);
    }

    [Fact]
    public async Task AnswersCarryingATokenOrALink_AreNotStoredByCaches()
    {
        await using var service = await TestService.StartAsync();
        await service.SignUpAsync("cache@example.org");
        using var login = await service.Http.PostAsync(service.Options.BasePath + "login",
            new FormUrlEncodedContent(new Dictionary<string, string> { ["email"] = "cache@example.org", ["password"] = TestService.Password }));
        // The token here is made up, so the header must be present on the form even when the link
        // was never issued.
        using var form = await service.Http.GetAsync("/account/reset?token=" + new string('a', 43));

        foreach (var answer in new[] { login, form })
            Assert.Contains("no-store", answer.Headers.CacheControl?.ToString());
    }

    /// <summary>
    /// Runs once per storage backend. For "postgres" a database is created and its connection
    /// string passed on; otherwise the string is null and the service uses its default store.
    /// </summary>
    [Theory]
    [MemberData(nameof(StorageTests.Backends), MemberType = typeof(StorageTests))]
    public async Task AdminCommands_DeleteALearnersPlaysThenTheAccount(string backend)
    {
        Postgres? database = backend == "postgres" ? await Postgres.CreateAsync() : null;
        try
        {
            await using var service = await TestService.StartAsync(connectionString: database?.ConnectionString);
            var leaving = await service.SignUpAsync("leaving@example.org");
            // The second account is the control: its one play must survive both deletions.
            var staying = await service.SignUpAsync("staying@example.org");
            foreach (var session in new[] { leaving, staying })
                Api.Data(await service.PostFormAsync("save_level_results", session.Fields(Api.Record(1, 40))));
            var output = new StringWriter();

            // Deleting plays takes the address in any casing and leaves the account and its token
            // working, so the profile can still be loaded, only without levels.
            Assert.Equal(0, await AdminCommands.RunAsync(service.Store, ["delete-plays", "Leaving@example.org"], output, output));
            Assert.Equal(0, await service.Store.CountPlaysAsync(leaving.UserId));
            var profile = Api.Data(await service.PostFormAsync("load_player_profile", leaving.Fields()));
            Assert.Empty(profile["levels"]!.AsArray());
            // The sync id moves on, so the learner's devices load the emptied profile instead of keeping their copy.
            Assert.Equal("2", profile["user"]!["sync_id"]!.GetValue<string>());

            Assert.Equal(0, await AdminCommands.RunAsync(service.Store, ["delete-account", "leaving@example.org"], output, output));
            Assert.Null(await service.Store.FindUserByEmailAsync("leaving@example.org"));
            // Deleting the account also ends its open session, and a login then fails with the
            // same code as for an address that never existed.
            Api.AssertError("ERR_INVALID_SESSION", await service.PostFormAsync("get_sync_id", leaving.Fields()));
            Api.AssertError("ERR_LOGIN_FAILED", await service.PostFormAsync("login", ("email", "leaving@example.org"), ("password", TestService.Password)));
            Assert.Equal(1, await service.Store.CountPlaysAsync(staying.UserId));
            Assert.Equal(1, await AdminCommands.RunAsync(service.Store, ["delete-account", "leaving@example.org"], output, output));
        }
        finally
        {
            // The service is declared inside the try block and is therefore disposed before this
            // line, so the database goes only after its user has stopped.
            if (database is not null) await database.DisposeAsync();
        }
    }

    /// <summary>
    /// Two logins to one account give two tokens. Logging out with the phone's token makes it
    /// invalid even for a second logout, while the laptop's keeps working, so the server must
    /// revoke by token and not by user.
    /// </summary>
    [Fact]
    public async Task Logout_RevokesTheSessionsTokenOnly()
    {
        await using var service = await TestService.StartAsync();
        var phone = await service.SignUpAsync("two.devices@example.org");
        var laptop = await service.LoginAsync("two.devices@example.org");

        Api.Data(await service.PostFormAsync("logout", phone.Fields()));

        Api.AssertError("ERR_INVALID_SESSION", await service.PostFormAsync("get_sync_id", phone.Fields()));
        Api.AssertError("ERR_INVALID_SESSION", await service.PostFormAsync("logout", phone.Fields()));
        Api.Data(await service.PostFormAsync("get_sync_id", laptop.Fields()));
    }
}
