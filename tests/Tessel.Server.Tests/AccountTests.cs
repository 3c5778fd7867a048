using Tessel.Server.Storage;

namespace Tessel.Server.Tests;

public class AccountTests
{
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
        using var reused = await service.Http.GetAsync("/account/verify?token=" + service.LinkTokenFor("ana.lopez@example.org", "/account/verify"));
        Assert.Equal(System.Net.HttpStatusCode.BadRequest, reused.StatusCode);
    }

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
        Assert.StartsWith("pbkdf2-sha256$100000$", stored.PasswordHash);
    }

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
        Assert.Contains("trainee@example.org\tKenya\tverified", output.ToString());
        Assert.Equal(0, await AdminCommands.RunAsync(service.Store, new[] { "approve", "trainee@example.org" }, output, errors));
        await service.LoginAsync("trainee@example.org");

        Assert.Equal(1, await AdminCommands.RunAsync(service.Store, new[] { "verify", "nobody@example.org" }, output, errors));
        Assert.Equal(2, await AdminCommands.RunAsync(service.Store, new[] { "drop" }, output, errors));
    }

    [Theory]
    [InlineData("not-an-address", TestService.Password, "1", "Kenya", "ERR_EMAIL_INVALID")]
    [InlineData("two..dots@example.org", TestService.Password, "1", "Kenya", "ERR_EMAIL_INVALID")]
    [InlineData("a'; DROP TABLE users;--@example.org", TestService.Password, "1", "Kenya", "ERR_EMAIL_INVALID")]
    [InlineData("lee@example.org", "ab7", "1", "Kenya", "ERR_PASSWORD_TOO_SHORT")]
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
        Assert.Null(await service.Store.FindUserByEmailAsync(email.ToLowerInvariant()));
    }

    [Fact]
    public async Task Registration_AcceptsTheLimitsEdgesAndRefusesATakenAddress()
    {
        await using var service = await TestService.StartAsync();
        await service.RegisterAsync("eight@example.org", password: "Kq7#mz2p");
        await service.RegisterAsync("thirtytwo@bücher.example", password: new string('x', 30) + "Q1");
        Api.AssertError("ERR_EMAIL_IN_USE", await service.PostFormAsync("create_user", ("username", "EIGHT@example.org"), ("password", TestService.Password),
            ("email", "EIGHT@example.org"), ("gender", "0"), ("country", "Other")));
    }

    [Fact]
    public async Task Login_RefusesWrongPasswordsAlikeAndStopsAfterTheLimit()
    {
        await using var service = await TestService.StartAsync();
        await service.SignUpAsync("sam@example.org");

        Api.AssertError("ERR_LOGIN_FAILED", await service.PostFormAsync("login", ("email", "nobody@example.org"), ("password", "whatever1")));
        Api.AssertError("ERR_LOGIN_FAILED", await service.PostFormAsync("login", ("email", "' OR '1'='1"), ("password", "' OR '1'='1")));
        for (int i = 0; i < service.Options.LoginFailuresPerPair; i++)
            Api.AssertError("ERR_LOGIN_FAILED", await service.PostFormAsync("login", ("email", "sam@example.org"), ("password", "wrong-" + i)));
        Api.AssertError("ERR_TOO_MANY_ATTEMPTS",
            await service.PostFormAsync("login", ("email", "sam@example.org"), ("password", TestService.Password)));

        service.Clock.Advance(service.Options.LoginWindow);
        await service.LoginAsync("sam@example.org");
    }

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
        int mailsBefore = Directory.GetFiles(service.Outbox).Length;

        var unknown = await service.PostFormAsync("request_reset_password", ("email", "ghost@example.org"));
        var known = await service.PostFormAsync("request_reset_password", ("email", "rae@example.org"));
        Assert.Equal(unknown.ToJsonString(), known.ToJsonString());
        Assert.Equal(mailsBefore + 1, Directory.GetFiles(service.Outbox).Length);

        var token = service.LinkTokenFor("rae@example.org", "/account/reset");
        using (var form = await service.Http.GetAsync("/account/reset?token=" + token))
            Assert.Contains("New password", await form.Content.ReadAsStringAsync());
        using (var weak = await service.Http.PostAsync("/account/reset",
            new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = token, ["password"] = "abc" })))
            Assert.Contains("at least 4", await weak.Content.ReadAsStringAsync());
        using (var done = await service.Http.PostAsync("/account/reset",
            new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = token, ["password"] = "new-river-77" })))
            Assert.Contains("Password changed", await done.Content.ReadAsStringAsync());
        using (var again = await service.Http.PostAsync("/account/reset",
            new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = token, ["password"] = "other-river-88" })))
            Assert.Equal(System.Net.HttpStatusCode.BadRequest, again.StatusCode);

        Api.AssertError("ERR_LOGIN_FAILED", await service.PostFormAsync("login", ("email", "rae@example.org"), ("password", TestService.Password)));
        await service.LoginAsync("rae@example.org", "new-river-77");
        Api.AssertError("ERR_INVALID_SESSION", await service.PostFormAsync("get_sync_id", old.Fields()));
    }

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
