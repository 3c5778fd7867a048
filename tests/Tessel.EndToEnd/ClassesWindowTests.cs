using System.Text.RegularExpressions;
using Tessel.TestSupport;

namespace Tessel.EndToEnd;

/// <summary>
/// The learner's classes in a real window against the real training service, replayed from scripts/classes-1280x720.txt:
/// a learner already in one class signs in, opens the classes screen, types a trainer's code and presses Enter; the answer
/// and both classes are shown in English, French, Chinese and Swahili, and a code no class has is refused at 150 % text.
/// A second start without the service shows the notice of what joining needs. Each shot is compared with its reference
/// and checked for what it must show.
/// </summary>
public sealed class ClassesWindowTests : IDisposable
{
    const string Email = "amani.wanjiru@example.org", Password = "Kijani-Leaf-42", Trainer = "tia.trainer@example.org";

    readonly string serviceDir = Directory.CreateTempSubdirectory("tessel-classes-window-").FullName;

    public void Dispose() => Directory.Delete(serviceDir, recursive: true);

    [WindowFact]
    public void JoiningAClass_InFourLanguages_AndWithoutTheService()
    {
        using var game = new GameProcess();
        int port = Ports.Free();
        string code;
        using (var service = ServiceProgram.Start("--urls", $"http://127.0.0.1:{port}", "--data-dir", serviceDir, "--content", Repository.Path("content")))
        {
            Assert.True(service.WaitUntilReady(TimeSpan.FromSeconds(30)), service.Output);
            using (var http = new HttpClient())
                foreach (var email in new[] { Email, Trainer })
                {
                    using var form = new FormUrlEncodedContent(new Dictionary<string, string>
                    {
                        ["v_api"] = "1", ["username"] = email, ["password"] = Password, ["email"] = email, ["gender"] = "1", ["country"] = "Kenya",
                    });
                    using var answer = http.PostAsync($"http://127.0.0.1:{port}/api/create_user", form).GetAwaiter().GetResult();
                    Assert.Contains("\"data\"", answer.Content.ReadAsStringAsync().GetAwaiter().GetResult());
                }
            Admin("verify", Email);
            Admin("verify", Trainer);
            Admin("make-trainer", Trainer);
            Admin("create-class", "Cassava club", Trainer);
            Admin("add-to-class", "Cassava club", Email);
            code = Regex.Match(Admin("create-class", "Maize growers", Trainer), "[A-Z0-9]{4}-[A-Z0-9]{4}").Value;
            Assert.NotEmpty(code);

            var script = Path.Combine(game.Root, "classes.txt");
            File.WriteAllText(script, File.ReadAllText(Repository.Path("tests", "Tessel.EndToEnd", "scripts", "classes-1280x720.txt"))
                .Replace("{CODE}", code.Replace("-", "").ToLowerInvariant()));
            Replay(game, script, port);
        }
        // The same learner and device once the service has gone.
        Replay(game, Repository.Path("tests", "Tessel.EndToEnd", "scripts", "classes-offline-1280x720.txt"), port);

        var shots = new Dictionary<string, Screenshot>();
        foreach (var name in new[] { "main-en", "joined-en", "joined-fr", "joined-zh", "joined-sw", "refused-sw-150", "offline-sw" })
        {
            var file = $"classes-{name}-1280x720.png";
            var png = game.Shot(file, file);
            shots[name] = Screenshot.Load(png);
            ReferenceImages.Committed.AssertMatches(png, Path.GetFileNameWithoutExtension(file));
        }

        const float s = 1280 / 1920f;
        Region At(float x, float y, float w, float h) => new((int)(x * s), (int)(y * s), (int)(w * s), (int)(h * s));
        // Where the screen puts its parts, in reference units: the tick before the answer, the card with the classes, the notice.
        var tick = At(656 + 72, 56 + 540, 44, 44);
        var listText = At(656 + 728 + 32, 56 + 262 + 124, 400, 90);
        foreach (var language in new[] { "en", "fr", "zh", "sw" })
        {
            var joined = shots["joined-" + language];
            Assert.True(joined.Fraction(tick, Leafy) > 0.05, $"{language}: no tick before the answer");
            Assert.True(joined.Fraction(listText, Bright) > 0.01, $"{language}: no classes listed");
        }
        // A code no class has is refused: a warning mark in the tick's place.
        var refused = shots["refused-sw-150"];
        Assert.Equal(0.0, refused.Fraction(tick, Leafy));
        Assert.True(refused.Fraction(tick, Warm) > 0.3, "no warning mark before the refusal");
        var offline = shots["offline-sw"];
        Assert.Equal(0.0, offline.Fraction(tick, Leafy));
        Assert.True(offline.Fraction(At(656 + 72 + 500, 56 + 262 + 172, 64, 120), Bright) > 0.01, "no notice title");
    }

    void Replay(GameProcess game, string script, int port)
    {
        var run = game.Run(TimeSpan.FromSeconds(180), "--hidden", "--input-script", script, "--shots-dir", game.ShotsDir,
            "--width", "1280", "--height", "720", "--splash-hold", "30", "--web-api-url", $"http://127.0.0.1:{port}/api/");
        Assert.False(run.TimedOut, run.ToString());
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("[error]", run.Errors);
    }

    string Admin(params string[] command)
    {
        using var admin = ServiceProgram.Start([.. command, "--data-dir", serviceDir]);
        Assert.True(admin.Process.WaitForExit(30_000) && admin.Process.ExitCode == 0, admin.Output);
        admin.Process.WaitForExit();
        return admin.Output;
    }

    // The warning's salmon: red well above green, green above blue.
    static bool Warm(uint p) => (int)(p >> 16 & 0xFF) > 180 && (int)(p >> 16 & 0xFF) > (int)(p >> 8 & 0xFF) + 40 && (int)(p >> 8 & 0xFF) > (int)(p & 0xFF);
    static bool Bright(uint p) => Screenshot.Luminance(p) > 150;
    // The tick's light leaf green: green well above red and blue.
    static bool Leafy(uint p) => (int)(p >> 8 & 0xFF) > 140 && (int)(p >> 8 & 0xFF) > (int)(p >> 16 & 0xFF) + 30 && (int)(p >> 8 & 0xFF) > (int)(p & 0xFF) + 30;
}
