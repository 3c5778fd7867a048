/*
 * Runs one long scenario through a service process, the game's web client and a headless browser,
 * and checks what the trainer's pages and the CSV make of four known plays. The constructor writes
 * a small content tree, starts the service on a temporary data folder, points the client at it and
 * opens the browser. The test then depends on its order: accounts are registered and verified, one
 * is raised to trainer, the class is made and joined, the plays are sent, and only then are the
 * pages read. The expected figures are worked out from the Learners table, so a change there
 * changes the assertions too.
 */
using System.Drawing;
using System.Net;
using System.Text.RegularExpressions;
using Engine.Platform;
using Framework;
using Framework.Web;
using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;
using Tessel.Game.Progress;
using Tessel.Game.Tests.Progress;
using Tessel.Game.Tools.Analytics;
using Tessel.TestSupport;

namespace Tessel.Game.Tests.WebApi;

/// <summary>
/// The trainer's pages in a real headless Chromium: three learners play through the game's own web client against the real
/// service, join the trainer's class on the pages, and the trainer reads the class, a learner and the CSV download.
/// The pages are kept as artefacts (artifacts/trainer-pages/*.png) to be looked at.
/// </summary>
public sealed class TrainerPagesBrowserTests : IDisposable
{
    const string Password = "Gr33n-Leaf!";
    const string TrainerEmail = "mwalimu.trainer@example.org";

    /// <summary>
    /// Lies in the repository and not under dataDir, so the pictures survive the clean-up in
    /// Dispose.
    /// </summary>
    static readonly string Artifacts = Repository.Path("artifacts", "trainer-pages");

    readonly WebApiFixture f = new();
    /// <summary>
    /// The random part gives each run its own folder, so accounts, mails and downloads of another
    /// run cannot be mistaken for this one's.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "tessel-trainer-pages-" + Guid.NewGuid().ToString("N"));
    readonly string downloads;
    readonly ServiceProgram server;
    readonly string serviceUrl;
    readonly HttpClient mail = new();
    readonly ChromeDriver browser;

    public TrainerPagesBrowserTests()
    {
        Directory.CreateDirectory(dataDir);
        downloads = Path.Combine(dataDir, "downloads");
        Directory.CreateDirectory(downloads);
        // Chosen here and not by the service, because the same number is needed both for its
        // --urls argument and for the address the client and the browser use.
        int port = Ports.Free();
        server = ServiceProgram.Start("--urls", $"http://127.0.0.1:{port}", "--data-dir", dataDir, "--content", WriteContent());
        if (!server.WaitUntilReady(TimeSpan.FromSeconds(30)))
        {
            // xUnit does not call Dispose on a test class whose constructor threw, so the process
            // is stopped here before the failure is raised.
            server.Dispose();
            Assert.Fail("the training service did not start:\n" + server.Output);
        }
        serviceUrl = $"http://127.0.0.1:{port}";
        // The fixture is a field initialiser and has already run, so this assignment comes last
        // and sends the client's calls to the started service.
        Config.WebApiUrl = serviceUrl + "/api/";
        Preferences.SetInt(PersistantData.PREF_UNLOCK_MODE, (int)PersistantData.UnlockMode.TrainerMode);
        // Opened last, since it needs the downloads folder and is of no use without a running
        // service.
        browser = StartBrowser(downloads);
    }

    /// <summary>Debian's Chromium and its driver, found at their packaged paths: nothing is fetched.</summary>
    static ChromeDriver StartBrowser(string downloads)
    {
        var options = new ChromeOptions { BinaryLocation = "/usr/bin/chromium" };
        // Running without the sandbox lets Chromium start as root or in a container, and avoiding
        // /dev/shm helps where that is small. The fixed window size and a scale factor of 1 keep
        // the layout checks and the pictures the same on different screens.
        options.AddArguments("--headless=new", "--no-sandbox", "--disable-gpu", "--disable-dev-shm-usage", "--window-size=1280,900",
            "--hide-scrollbars", "--force-device-scale-factor=1");
        // The assertions compare English page text, so the browser asks for English whatever the
        // machine's locale is.
        options.AddUserProfilePreference("intl.accept_languages", "en-GB,en");
        options.AddUserProfilePreference("download.default_directory", downloads);
        // A save dialog could not be answered in a headless browser, and WaitForDownload would
        // then find no file.
        options.AddUserProfilePreference("download.prompt_for_download", false);
        var service = ChromeDriverService.CreateDefaultService("/usr/bin", "chromedriver");
        service.HideCommandPromptWindow = true;
        service.SuppressInitialDiagnosticInformation = true;
        return new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
    }

    public void Dispose()
    {
        // The service is stopped before its data folder is deleted, because it may still hold
        // files open there.
        browser.Quit();
        browser.Dispose();
        server.Dispose();
        mail.Dispose();
        f.Dispose();
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>The client's levels (default pars and points) with the shipped case's issue, so the service knows its symptoms.</summary>
    string WriteContent()
    {
        var root = Path.Combine(dataDir, "content");
        foreach (var folder in new[] { "groups", "scenarios", "issues", "catalogue", "plants" }) Directory.CreateDirectory(Path.Combine(root, folder));
        File.Copy(Repository.Path("content", "plants", "tomato.yaml"), Path.Combine(root, "plants", "tomato.yaml"));
        File.WriteAllText(Path.Combine(root, "game.yaml"), "tutorialScenario: 1\nscenarioGroups: [1, 2]\n");
        File.WriteAllText(Path.Combine(root, "groups", "tiers.yaml"), "- id: 1\n  scenarios: [101, 102, 103]\n- id: 2\n  scenarios: [201, 202]\n");
        // Level 101 alone gets a plant and an issue, since it is the one level that is played; the
        // others are bare ids that the groups refer to.
        File.WriteAllText(Path.Combine(root, "scenarios", "all.yaml"),
            "- id: 1\n- id: 101\n  plantInfo: tomato\n  issues: [tomato-bacterial-wilt]\n" + string.Concat(new[] { 102, 103, 201, 202 }.Select(id => $"- id: {id}\n")));
        File.Copy(Repository.Path("content", "issues", "tomato-bacterial-wilt.yaml"), Path.Combine(root, "issues", "tomato-bacterial-wilt.yaml"));
        foreach (var file in new[] { "causes.yaml", "symptoms.yaml" }) File.Copy(Repository.Path("content", "catalogue", file), Path.Combine(root, "catalogue", file));
        return root;
    }

    /// <summary>One play of level 101 as the game records and saves it: the tags, the finish, then the scored record.</summary>
    sealed record Play(float Identification, float Description, int InvSeconds, string Chosen, float Association, int DiagSeconds, string[] Tagged, string[] Untagged);

    /// <summary>
    /// Covers a perfect play, a failed play followed by a passed one, and a wrong cause with a
    /// symptom untagged again. The order matters: the expected class rows pick their figures by
    /// index, and the CSV is expected in the same order.
    /// </summary>
    static readonly (string Name, string Email, Play[] Plays)[] Learners =
    [
        ("Amina Wanjiru", "amina.w@example.org", [new(1f, 1f, 50, "Bacteria", 1f, 40, ["Wilted", "Staining", "Ooze"], [])]),
        ("Baraka Otieno", "baraka.o@example.org",
        [
            new(0.5f, 0.5f, 150, "Fungal", 0f, 80, ["Wilted"], []),
            new(1f, 0.75f, 70, "Bacteria", 0.5f, 50, ["Wilted", "Staining"], []),
        ]),
        ("Chausiku Mrisho", "chausiku.m@example.org", [new(1f, 0.5f, 55, "WaterMould", 0f, 45, ["Wilted", "Staining", "Ooze"], ["Staining"])]),
    ];

    [Fact]
    public void Trainer_SeesTheClassFiguresAndCharts_DownloadsACsvThatParses_AndALearnersTokenIsRefused()
    {
        foreach (var (name, email, _) in Learners) Register(name, email);
        Register("Mwalimu", TrainerEmail);
        // Runs after the registrations because the command raises an account that already exists
        // in the data folder.
        RunCommand("make-trainer", TrainerEmail);

        // The trainer makes the class; each learner joins it on the pages with its code.
        SignIn(TrainerEmail);
        // The landing page depends on the account: a trainer arrives at /trainer, a learner
        // without a class at /join.
        Assert.EndsWith("/trainer", browser.Url);
        browser.FindElement(By.Id("name")).SendKeys("Kisumu farmers 2027");
        Submit("form[action='/trainer/classes'] button");
        var classUrl = browser.Url;
        Assert.Matches(@"/trainer/classes/\d+$", classUrl);
        var code = browser.FindElement(By.CssSelector("main p .code")).Text;
        Assert.Matches("^[A-Z0-9]{4}-[A-Z0-9]{4}$", code);
        SignOut();
        foreach (var (_, email, _) in Learners)
        {
            SignIn(email);
            Assert.EndsWith("/join", browser.Url);
            // The code is shown in capitals and typed here in lower case, so the page must accept
            // either.
            browser.FindElement(By.Id("code")).SendKeys(code.ToLowerInvariant());
            Submit("form[action='/join'] button");
            Assert.Contains("You are now in the class Kisumu farmers 2027.", browser.FindElement(By.CssSelector(".note")).Text);
            if (email == Learners[0].Email) Shot("join");
            SignOut();
        }

        // The plays, through the game's client: learning records first, then the scored record.
        var expectedPoints = new List<int>();
        // Overwritten for each learner, so the last one's token is left for the refusal check at
        // the end.
        string learnerToken = "";
        foreach (var (_, email, plays) in Learners)
        {
            var login = Login(email);
            learnerToken = login.Token;
            int best = 0, session = 0;
            foreach (var play in plays)
            {
                // Sessions count from 1 for each learner, and the recorder gets the same number as
                // the scored record, so the two accounts of a play belong together.
                var record = Record(play, ++session);
                var recorder = LearningRecorder.Get();
                recorder.LevelStarted(101, "Scenario 101 (Tomato)", "SKILL_BEGINNER", session);
                foreach (var symptom in play.Tagged) recorder.SymptomTagged(symptom, "TomatoStem", "CutSurface");
                foreach (var symptom in play.Untagged) recorder.SymptomUntagged(symptom, "TomatoStem", "CutSurface");
                recorder.LevelFinished(new LearningResult(record.GetTotalScore(), 2500, record.IsPassed, TimeSpan.FromSeconds(play.InvSeconds + play.DiagSeconds),
                    record.Stars, record.GetInvestigativeScorePercent(), record.GetDiagnosisScorePercent()));
                Assert.Null(f.Call(new SaveLevelResultsRequest(record)).Message);
                // The class page shows a learner's best score and not the sum, so Baraka's two
                // plays give one figure here.
                best = Math.Max(best, record.GetTotalScore());
            }
            var uploader = AnalyticsUploader.Get();
            // Uploads run over later frames, so the outbox must drain before the pages are read.
            // An empty outbox could also mean refused records, which is why the refused file is
            // checked next.
            f.Run(() => uploader.Outbox.Count == 0, maxFrames: 20_000);
            Assert.False(File.Exists(uploader.Outbox.RefusedPath));
            expectedPoints.Add(best);
        }
        // The other expected points come from the game's own scoring, so this fixed number anchors
        // them: full accuracy, the right cause and quick times must earn the whole 2500.
        Assert.Equal(2500, expectedPoints[0]);

        SignIn(TrainerEmail);
        browser.Navigate().GoToUrl(classUrl);
        var learnerRows = browser.FindElements(By.CssSelector("#learners tbody tr"));
        // A row reads name, email, plays, levels passed, stars and best points; Baraka's, for
        // example, has 2 plays, 1 / 1 passed and 1 star. Runs of white space become one blank, and
        // the text after the last blank is cut off, so the final part of the row is not compared.
        Assert.Equal(
            Learners.Select((l, i) => $"{l.Name} {l.Email} {l.Plays.Length} {(i == 2 ? 0 : 1)} / 1 {(i == 0 ? 3 : i == 1 ? 1 : 0)} {expectedPoints[i]}").ToArray(),
            learnerRows.Select(r => Regex.Replace(r.Text, @"\s+", " ").Trim()).Select(t => t[..t.LastIndexOf(' ')]).ToArray());
        // The means not worked out below are the description, (1 + 0.5 + 0.75 + 0.5) / 4 = 0.6875,
        // shown as 69 %, and the association, (1 + 0 + 0.5 + 0) / 4 = 0.375, shown as 38 %.
        var level = Regex.Replace(browser.FindElement(By.CssSelector("#levels tbody tr")).Text, @"\s+", " ");
        // Four plays; symptoms found (1 + 0.5 + 1 + 1) / 4; the cause right in two; passed: Amina's and Baraka's second.
        Assert.StartsWith("Level 101 · Tomato 4 88 % 69 % 50 % 50 % 38 % 75 %", level);
        Assert.EndsWith("2 / 4", level);
        Assert.Equal(["Fungus — 1 of 4 plays", "Water mould — 1 of 4 plays"], Items("#level-101 ul.wrong-causes li"));
        // Ooze is missing from both of Baraka's plays. Staining is missing from his first and from
        // Chausiku's, where it was tagged and then untagged, so an untagged symptom counts as
        // missed. Wilted was tagged in all four and is not listed.
        Assert.Equal(["Ooze — 2 of 4 plays", "Staining — 2 of 4 plays"], Items("#level-101 ul.missed-symptoms li"));
        // The learners' points, then the six measures of the one level played.
        var charts = browser.FindElements(By.CssSelector("svg.chart"));
        // Counts every rect in the chart, so a background or legend drawn as a rect would break
        // this as surely as a missing bar.
        Assert.Equal([Learners.Length, 6], charts.Select(c => c.FindElements(By.TagName("rect")).Count));
        // The download button and the link back stand apart, on one line where there is room.
        var csvButton = browser.FindElement(By.CssSelector(".actions a.button"));
        var back = browser.FindElement(By.CssSelector(".actions a[href='/trainer']"));
        // Measured from the button's right edge to the link's left edge. The check after it
        // compares vertical centres, so the two may differ in height and still count as level.
        int gap = back.Location.X - (csvButton.Location.X + csvButton.Size.Width);
        Assert.True(gap >= 16, $"{gap} px between the download button and the link");
        Assert.True(Math.Abs(back.Location.Y + back.Size.Height / 2 - (csvButton.Location.Y + csvButton.Size.Height / 2)) <= 2, "the link is not level with the button");
        Shot("class");
        // Opens the same class page in three more languages; a line break between level and plant
        // is turned into a blank before comparing.
        foreach (var (language, plant) in new[] { ("fre", "Niveau 101 · Tomate"), ("chi", "关卡 101 · 番茄"), ("swa", "Kiwango 101 · Nyanya") })
        {
            browser.Navigate().GoToUrl(classUrl + "?lang=" + language);
            Assert.StartsWith(plant, browser.FindElement(By.CssSelector("#levels tbody td.level")).Text.ReplaceLineEndings(" "));
            Shot("class." + language);
        }
        // The checks that follow read English text on pages opened without a lang parameter, so
        // the language is set back first.
        browser.Navigate().GoToUrl(classUrl + "?lang=eng");

        // The download as the browser saves it.
        browser.FindElement(By.CssSelector("a[href$='/plays.csv']")).Click();
        var csvFile = WaitForDownload();
        // A byte order mark left in front would become part of the first column's name, so it is
        // removed before parsing.
        var rows = Csv.Records(File.ReadAllText(csvFile).TrimStart('\uFEFF'));
        Assert.Equal(Learners.Sum(l => l.Plays.Length), rows.Count);
        Assert.Equal(["Amina Wanjiru", "Baraka Otieno", "Baraka Otieno", "Chausiku Mrisho"], rows.Select(r => r["learner"]));
        Assert.Equal(["Bacteria", "Fungal", "Bacteria", "WaterMould"], rows.Select(r => r["chosen_cause"]));
        // Stars here belong to single plays: Baraka has 0 and then 1, where the class table shows
        // only the 1.
        Assert.Equal(["3", "0", "1", "0"], rows.Select(r => r["stars"]));
        Assert.Equal(("1", "1", "1", "50", "40"), (rows[0]["cause_correct"], rows[0]["investigation_on_time"], rows[0]["symptoms_linked"], rows[0]["investigation_seconds"], rows[0]["diagnosis_seconds"]));
        browser.Navigate().GoToUrl(serviceUrl + "/trainer");
        Assert.Equal(["Kisumu farmers 2027", code, "3", "4"], Items("main table tbody td"));
        Shot("classes");
        browser.Navigate().GoToUrl(classUrl);

        // The name is a link and not a form button, but it goes through Submit for the same wait
        // for the next page.
        Submit(By.LinkText("Baraka Otieno"));
        Assert.Equal(2, browser.FindElements(By.CssSelector("#plays tbody tr")).Count);
        Assert.Equal(2, browser.FindElement(By.CssSelector("svg.chart")).FindElements(By.TagName("rect")).Count);
        // FindElement returns the first match, so this also pins the order: the earlier play, with
        // the wrong cause, stands in the first row.
        Assert.Contains("✗ Fungus", browser.FindElement(By.CssSelector("#plays tbody tr")).Text);
        Shot("learner");
        browser.Navigate().GoToUrl(browser.Url + "?lang=swa");
        Shot("learner.swa");
        browser.Navigate().GoToUrl(browser.Url.Replace("?lang=swa", "?lang=eng"));

        // The game's token of a learner, put in the browser's cookie, opens none of it.
        SignOut();
        // WebDriver sets a cookie only for the site that is open, and signing out has left the
        // browser on the service's login page.
        browser.Manage().Cookies.AddCookie(new OpenQA.Selenium.Cookie("tessel_session", learnerToken, "/"));
        browser.Navigate().GoToUrl(classUrl);
        Assert.Equal("For trainers only", browser.FindElement(By.TagName("h1")).Text);
        // The heading alone would not show that the class stayed hidden, so the whole page source
        // is searched for its name.
        Assert.DoesNotContain("Kisumu", browser.PageSource);
        Shot("refused");
        // Without the cookie the sign-in page is pictured as a visitor with no session sees it.
        browser.Manage().Cookies.DeleteAllCookies();
        browser.Navigate().GoToUrl(serviceUrl + "/trainer/login");
        Shot("sign-in");
    }

    string[] Items(string selector) => browser.FindElements(By.CssSelector(selector)).Select(e => e.Text.Trim()).ToArray();

    /// <summary>A record of level 101 scored by the game's own rules, with the stars its percents earn.</summary>
    static StoredLevelResults Record(Play play, int session)
    {
        // Later sessions start later: session 1 runs from nine to eight minutes ago and session 2
        // from eight to seven. The one-minute span is not the play time; the measured seconds are
        // in InvTime and DiagTime.
        var record = new StoredLevelResults
        {
            LevelID = 101,
            SessienID = session,
            StartTime = DateTime.UtcNow.AddMinutes(-10 + session),
            EndTime = DateTime.UtcNow.AddMinutes(-9 + session),
            InvSymptomIdentAcc = play.Identification,
            InvSymptomDescAbility = play.Description,
            InvTime = play.InvSeconds,
            DiagCauseAcc = play.Chosen == "Bacteria" ? 1 : 0,
            DiagSymptomAssocAcc = play.Association,
            DiagTime = play.DiagSeconds,
            PlantName = "Tomato",
            LevelMajorCause = "Bacteria",
            SelectedMajorCause = play.Chosen,
        };
        // Set after the initialiser because the percent is computed from the fields filled in
        // above.
        record.Stars = ScoreWeightings.GetStarsFromPercent(record.GetTotalScorePercent());
        return record;
    }

    /// <summary>
    /// Registers through the game's client and then opens the link from the verification mail, as a
    /// user would. The mail is looked for without waiting, so it must be in the outbox by the time
    /// the registration is answered.
    /// </summary>
    void Register(string name, string email)
    {
        Assert.Null(f.Call(new RegisterRequest(name, Password, email, 0, "Kenya")).Message);
        // The line end after the address makes the recipient match exactly, and Single fails the
        // test if there is no mail or more than one for this account.
        var link = Directory.GetFiles(Path.Combine(dataDir, "outbox"), "*.eml").Select(File.ReadAllText)
            .Where(m => m.Contains("To: " + email + "\r\n"))
            .Select(m => Regex.Match(m, @"http\S+/account/verify\?token=[A-Za-z0-9_-]{43}").Value).Single();
        using var response = mail.GetAsync(link).GetAwaiter().GetResult();
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    /// <summary>
    /// Either callback fills the outcome, so the frames stop on success and on failure alike, and
    /// the message then tells which it was.
    /// </summary>
    LoginResponse Login(string email)
    {
        WebApiFixture.Outcome<LoginResponse>? outcome = null;
        f.Api.Login(email, Password, r => outcome = new(r, null, null), (t, m) => outcome = new(null, t, m));
        f.Run(() => outcome is not null, maxFrames: 10_000);
        Assert.Null(outcome!.Message);
        return outcome.Response!;
    }

    void RunCommand(params string[] command)
    {
        using var run = ServiceProgram.Start([.. command, "--data-dir", dataDir]);
        // The order of the two conditions matters: ExitCode throws while the process is still
        // running, so it is read only after WaitForExit has returned true.
        Assert.True(run.Process.WaitForExit(30_000) && run.Process.ExitCode == 0, run.Output);
    }

    /// <summary>
    /// Expects a browser without a session and does not check where it lands; callers assert that,
    /// since it differs between trainer and learner.
    /// </summary>
    void SignIn(string email)
    {
        browser.Navigate().GoToUrl(serviceUrl + "/trainer/login");
        browser.FindElement(By.Id("email")).SendKeys(email);
        browser.FindElement(By.Id("password")).SendKeys(Password);
        Submit("form[action='/trainer/login'] button");
    }

    /// <summary>
    /// Needs a page that carries the logout form, so it can be called only while someone is signed
    /// in.
    /// </summary>
    void SignOut()
    {
        Submit("form[action='/trainer/logout'] button");
        Assert.EndsWith("/trainer/login", browser.Url);
    }

    void Submit(string selector) => Submit(By.CssSelector(selector));

    /// <summary>Clicks and waits until the next page has replaced this one: a click does not wait for the navigation it starts.</summary>
    void Submit(By control)
    {
        // The root element serves as a marker of the old page: reading it works until the document
        // is replaced and throws afterwards.
        var page = browser.FindElement(By.TagName("html"));
        browser.FindElement(control).Click();
        // 500 rounds with a pause of 10 ms allow at least five seconds, and more with the time the
        // driver calls take.
        for (int i = 0; i < 500; i++)
        {
            try { _ = page.TagName; }
            // The old page's element is gone; the driver says so as stale, or as a node outside the document.
            catch (WebDriverException)
            {
                // If the new page is still loading, the loop goes on; the old element keeps
                // throwing, so later rounds come back to this check.
                if (Equals(((IJavaScriptExecutor)browser).ExecuteScript("return document.readyState;"), "complete")) return;
            }
            Thread.Sleep(10);
        }
        throw new TimeoutException("no page came after the click on " + control);
    }

    string WaitForDownload()
    {
        for (int i = 0; i < 300; i++)
        {
            // Chromium writes an unfinished download under another extension and renames it when
            // done, so a .csv match is a whole file. The folder is new for this run, so the first
            // match is the right one.
            var done = Directory.GetFiles(downloads, "*.csv");
            if (done.Length > 0) return done[0];
            Thread.Sleep(20);
        }
        throw new TimeoutException("the browser saved no CSV file into " + downloads);
    }

    /// <summary>The whole page, as tall as it is, kept for looking at.</summary>
    void Shot(string name)
    {
        // A screenshot covers just the window, so the window is made as tall as the page, between
        // 600 and 4000 pixels; a page of 5200 would be cut at 4000.
        var height = Convert.ToInt32(((IJavaScriptExecutor)browser).ExecuteScript("return document.documentElement.scrollHeight;"));
        browser.Manage().Window.Size = new Size(1280, Math.Clamp(height, 600, 4000));
        Directory.CreateDirectory(Artifacts);
        browser.GetScreenshot().SaveAsFile(Path.Combine(Artifacts, name + ".png"));
        // Back to the starting size, so that later pages are laid out as they were before the
        // picture.
        browser.Manage().Window.Size = new Size(1280, 900);
    }
}
