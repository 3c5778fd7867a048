using Engine;
using Engine.Platform;
using Framework;
using Framework.Console;
using Framework.Web;
using Tessel.Game.Progress;
using Tessel.Game.Tests.Progress;

namespace Tessel.Game.Tests.WebApi;

/// <summary>
/// The persistent data service and the web client pointed at a loopback <see cref="ApiServer"/>, with the
/// device reported as online and fresh session state.
/// </summary>
sealed class WebApiFixture : IDisposable
{
    public const string Password = "pa ss&wörd=1";
    public const string Token = "tok\"en-5e3cr3t";

    public WebApiFixture(string? localization = null)
    {
        Data = new PersistantDataFixture();
        if (localization is not null)
            File.WriteAllText(Path.Combine(Application.PersistentDataPath, Config.LocalizationFileName), "key\teng\n" + localization);
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        Config.WebApiUrl = Server.BaseUrl;
        Api = WebAPI.Get();
        Sync = new GameObject("sync").AddComponent<ProfileSync>();
    }

    public PersistantDataFixture Data { get; }
    public ApiServer Server { get; } = new();
    public WebAPI Api { get; }
    public ProfileSync Sync { get; }

    public sealed record Outcome<T>(T? Response, WebAPIErrorType? Type, string? Message);

    /// <summary>Sends the call and steps frames until one of its callbacks has run.</summary>
    public Outcome<T> Call<T>(WebAPIRequest<T> request) where T : WebAPIResponse, new()
    {
        Outcome<T>? outcome = null;
        request.Invoke(Api, r => outcome = new(r, null, null), (t, m) => outcome = new(null, t, m));
        Run(() => outcome is not null);
        return outcome!;
    }

    public void Run(Func<bool> done, int maxFrames = 3000) =>
        Assert.True(Data.Fw.Host.StepUntil(done, maxFrames, sleepMilliseconds: 2), "the web call did not end");

    /// <summary>Logs in as user 12 with session 34 and the secret token.</summary>
    public void Login(string email = "ann@example.org")
    {
        Server.On("login", ApiServer.Reply.Data(
            $"{{\"user_id\":\"12\", \"token\":\"{Token.Replace("\"", "\\\"")}\", \"session_id\":\"34\", \"version\":{{\"ver_major\":\"2\", \"ver_minor\":\"0\", \"ver_patch\":\"5\"}}}}"));
        bool done = false;
        Api.Login(email, Password, _ => done = true, (_, m) => Assert.Fail("login failed: " + m));
        Run(() => done);
    }

    /// <summary>Every line of the engine log and the command console's log.</summary>
    public string AllLogText => string.Join("\n", Data.Log) + "\n" + CommandConsole.Get().LogText;

    public void Dispose()
    {
        Server.Dispose();
        Application.ReachabilityOverride = null;
        Data.Dispose();
    }
}
