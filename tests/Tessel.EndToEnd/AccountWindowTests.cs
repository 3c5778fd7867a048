namespace Tessel.EndToEnd;

/// <summary>
/// The account screens in a real window, replayed from scripts/accounts-1280x720.txt: the access code, the login
/// screen and the registration with a validation error, in English, French, Chinese and Swahili. Each shot is
/// compared with its reference and checked for what it must show.
/// </summary>
public sealed class AccountWindowTests
{
    static readonly string[] Shots =
    [
        "code-en", "login-en", "register-en", "register-fr", "login-fr", "login-zh", "register-zh", "register-sw", "login-sw", "keys-sw",
    ];

    [WindowFact]
    public void LoginAndRegistration_WithAValidationError_InFourLanguages()
    {
        using var game = new GameProcess();
        var run = game.Play("accounts-1280x720.txt", "--width", "1280", "--height", "720", "--splash-hold", "30");
        Assert.DoesNotContain("Error: ", run.Errors);

        var shots = new Dictionary<string, Screenshot>();
        foreach (var name in Shots)
        {
            var file = $"accounts-{name}-1280x720.png";
            var png = game.Shot(file, file);
            shots[name] = Screenshot.Load(png);
            ReferenceImages.Committed.AssertMatches(png, Path.GetFileNameWithoutExtension(file));
        }

        const float s = 1280 / 1920f;
        Region At(float x, float y, float w, float h) => new((int)(x * s), (int)(y * s), (int)(w * s), (int)(h * s));
        // Where the screens beside the side panel put their parts, in reference units.
        var title = At(728, 120, 1064, 76);
        var emailTip = At(728, 56 + 262 + 46 + 76 + 6, 660, 40);
        var passwordTip = At(728, 56 + 446 + 46 + 76 + 6, 660, 40);
        var emailIcon = At(728 + 660 - 60, 56 + 262 + 46 + 16, 44, 44);

        // Two of four code places lit, the first two: the pop-up is centred, its places 84 apart.
        var code = shots["code-en"];
        var lit = new[] { 0, 1, 2, 3 }.Select(i => code.Fraction(At(812 + 8 + i * 84, 60 + 192 + 8, 28, 28), Bright) > 0.8).ToArray();
        Assert.Equal([true, true, false, false], lit);

        foreach (var language in new[] { "en", "fr", "zh", "sw" })
        {
            var register = shots["register-" + language];
            Assert.True(register.Fraction(emailTip, Warm) > 0.02, $"{language}: no message under the address");
            Assert.True(register.Fraction(passwordTip, Warm) > 0.02, $"{language}: no message under the password");
            Assert.True(register.Fraction(emailIcon, Warm) > 0.4, $"{language}: no warning icon in the address field");
        }
        foreach (var language in new[] { "fr", "zh", "sw" })
            foreach (var screen in new[] { "login", "register" })
                Assert.True(Difference(shots[screen + "-en"], shots[screen + "-" + language], title) > 0.02, $"{screen}: {language} reads as English");
        // A filled-in login shows no warning.
        Assert.Equal(0.0, shots["login-en"].Fraction(emailIcon, Warm));
        // Tab reached the sign-in button: a light ring round it, which the picture before lacks.
        var ringTop = At(728 + 40, 56 + 690 - 5, 240, 4);
        Assert.True(shots["keys-sw"].Fraction(ringTop, Light) > 0.8, "no ring round the sign-in button");
        Assert.True(shots["login-sw"].Fraction(ringTop, Light) < 0.1, "a ring without Tab");
    }

    static bool Bright(uint p) => Screenshot.Luminance(p) > 200;
    static bool Light(uint p) => Screenshot.Luminance(p) > 150;
    // The warning's salmon: red well above green, green above blue.
    static bool Warm(uint p) => (int)(p >> 16 & 0xFF) > 180 && (int)(p >> 16 & 0xFF) > (int)(p >> 8 & 0xFF) + 40 && (int)(p >> 8 & 0xFF) > (int)(p & 0xFF);

    static double Difference(Screenshot a, Screenshot b, Region region)
    {
        int differ = 0, n = 0;
        for (int y = region.Y; y < region.Y + region.Height; y++)
            for (int x = region.X; x < region.X + region.Width; x++)
            {
                n++;
                if (Math.Abs(Screenshot.Luminance(a[x, y]) - Screenshot.Luminance(b[x, y])) > 60) differ++;
            }
        return differ / (double)n;
    }
}
