/*
 * Serves the trainer's web pages and the learner's join page. Map ties each route to a handler
 * wrapped in Page, which sets the response headers and turns exceptions into error pages; the
 * trainer's class and learner routes also pass through AsTrainer, which checks session, role and,
 * for posts, the form token before the handler runs. Handlers then load records from the store,
 * checking ownership first, and return HTML through TrainerHtml or a CSV download. The instance
 * holds only its services, so what belongs to one request travels in parameters.
 */
using System.Globalization;
using System.Text;
using Tessel.Scoring;
using Tessel.Server.Accounts;
using Tessel.Server.Api;
using Tessel.Server.Storage;
using static Tessel.Server.Files.HtmlPage;

namespace Tessel.Server.Trainer;

/// <summary>
/// The trainer's pages: sign-in, their classes, a class and one learner of it, with CSV downloads; and the page where a learner
/// joins a class with its code. A class or learner that is not the signed-in trainer's is answered as one that does not exist.
/// </summary>
public sealed class TrainerPages
{
    public const string LanguageCookie = "tessel_lang";
    /// <summary>
    /// Counted in UTF-16 units after trimming. The input's maxlength uses the same number, but
    /// CreateClassAsync checks again because a post need not come from that form.
    /// </summary>
    public const int MaxClassNameLength = 64;

    readonly IStore store;
    readonly TrainingApi api;
    readonly ServerOptions options;
    readonly ScenarioCatalogue levels;
    readonly ScenarioContent content;
    readonly PageText text;
    readonly ClassJoining joining;
    readonly WebSession sessions;
    readonly ILogger log;

    public TrainerPages(IStore store, TrainingApi api, ServerOptions options, ScenarioCatalogue levels, ScenarioContent content, PageText text,
        ClassJoining joining, ILogger log)
    {
        this.joining = joining;
        this.store = store;
        this.api = api;
        this.options = options;
        this.levels = levels;
        this.content = content;
        this.text = text;
        this.log = log;
        sessions = new WebSession(store, options);
    }

    /// <summary>
    /// Sign-in, sign-out and joining stay outside AsTrainer, as they must also work for someone who
    /// is not signed in as a trainer. The CSV routes reuse the handlers of their HTML pages, so
    /// both pass the same access checks.
    /// </summary>
    public void Map(WebApplication app)
    {
        app.MapGet("/trainer/login", Page(c => Task.FromResult(SignInForm(c, Language(c), null, 200))));
        app.MapPost("/trainer/login", Page(SignInAsync));
        app.MapPost("/trainer/logout", Page(SignOutAsync));
        app.MapGet("/trainer", Page(c => AsTrainer(c, (lang, trainer, form) => ClassesAsync(c, lang, trainer, form, null))));
        app.MapPost("/trainer/classes", Page(c => AsTrainer(c, (lang, trainer, form) => CreateClassAsync(c, lang, trainer, form), post: true)));
        app.MapGet("/trainer/classes/{id}", Page(c => AsTrainer(c, (lang, trainer, form) => ClassAsync(c, lang, trainer, form, csv: false))));
        app.MapGet("/trainer/classes/{id}/plays.csv", Page(c => AsTrainer(c, (lang, trainer, form) => ClassAsync(c, lang, trainer, form, csv: true))));
        app.MapGet("/trainer/classes/{id}/learners/{learner}", Page(c => AsTrainer(c, (lang, trainer, form) => LearnerAsync(c, lang, trainer, form, csv: false))));
        app.MapGet("/trainer/classes/{id}/learners/{learner}/plays.csv", Page(c => AsTrainer(c, (lang, trainer, form) => LearnerAsync(c, lang, trainer, form, csv: true))));
        app.MapGet("/join", Page(c => JoinAsync(c, post: false)));
        app.MapPost("/join", Page(c => JoinAsync(c, post: true)));
    }

    // Every page is personal: no cache keeps it, and a failure shows a page without details.
    Delegate Page(Func<HttpContext, Task<IResult>> handler) => async (HttpContext context) =>
    {
        // Set before the handler runs, so that error pages and redirects carry the headers as
        // well.
        context.Response.Headers.CacheControl = "no-store";
        // With "no-referrer" a browser sends its form posts with the origin "null"; "same-origin" still tells other sites nothing.
        context.Response.Headers["Referrer-Policy"] = "same-origin";
        // The await is needed inside the try: returning the task itself would let a failure in an
        // asynchronous handler pass by the catch blocks.
        try { return await handler(context); }
        catch (Exception error) when (error is BadHttpRequestException or InvalidDataException or IOException)
        {
            // These exceptions are taken as a request that could not be read, such as a form
            // beyond its limits, and answered as the client's error. Anything else falls to the
            // next block and is logged.
            return Message(Language(context), "TRAINER_FORM_EXPIRED", 400);
        }
        catch (Exception error)
        {
            // Only the exception's type and the method that threw it are logged, not its message,
            // which could repeat what a user typed.
            log.LogError("Trainer page failed: {Type} at {Site}", error.GetType().Name, error.TargetSite?.Name);
            return TrainerHtml.Page(text, Language(context), text.Get(Language(context), "ERR_SERVER"), "", 500);
        }
    };

    /// <summary>
    /// Offers PageText.Choose three sources: the lang query value, the remembered cookie and the
    /// browser's Accept-Language header.
    /// </summary>
    string Language(HttpContext context)
    {
        var query = context.Request.Query["lang"].ToString();
        var language = PageText.Choose(query, context.Request.Cookies[LanguageCookie], context.Request.Headers.AcceptLanguage.ToString());
        // The cookie is written only when the query value was itself the language chosen, so an
        // unknown ?lang=xx is not remembered. Secure follows the request's scheme, since a browser
        // would not keep a Secure cookie from a plain HTTP site.
        if (query.Length > 0 && query == language)
            context.Response.Cookies.Append(LanguageCookie, language, new CookieOptions
            {
                SameSite = SameSiteMode.Lax, Secure = context.Request.IsHttps, Path = "/", MaxAge = TimeSpan.FromDays(365), IsEssential = true,
            });
        return language;
    }

    string T(string language, string key) => text.Get(language, key);

    /// <summary>
    /// The heading comes from the key with _TITLE added, if such a text exists; otherwise the
    /// message serves as its own heading.
    /// </summary>
    IResult Message(string language, string key, int status) =>
        TrainerHtml.Page(text, language, text.Has(key + "_TITLE") ? T(language, key + "_TITLE") : T(language, key),
            $"<p class=\"note bad\">{Encode(T(language, key))}</p>", status, narrow: true);

    /// <summary>
    /// Handed to the sign-in and join calls with each attempt. Connections without a remote address
    /// share the one value "unknown".
    /// </summary>
    static string Address(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    /// <summary>
    /// Also redraws the form after a failed attempt: the email is filled in again, the password is
    /// not.
    /// </summary>
    IResult SignInForm(HttpContext context, string language, string? errorKey, int status, string email = "")
    {
        // There is no session yet to derive a token from, so the sign-in form gets its own, which
        // SignInAsync checks with SignInFormMatches. Each drawing of the form asks for one.
        var token = sessions.StartSignInForm(context);
        var body = new StringBuilder();
        if (errorKey is not null) body.Append("<p class=\"note bad\" role=\"alert\">").Append(Encode(T(language, errorKey))).Append("</p>");
        body.Append("<p>").Append(Encode(T(language, "TRAINER_SIGN_IN_INTRO"))).Append("</p>")
            .Append("<form method=\"post\" action=\"/trainer/login\">")
            .Append($"<input type=\"hidden\" name=\"form_token\" value=\"{Encode(token)}\">")
            .Append("<label for=\"email\">").Append(Encode(T(language, "TRAINER_EMAIL"))).Append("</label>")
            .Append($"<input type=\"email\" id=\"email\" name=\"email\" value=\"{Encode(email)}\" maxlength=\"{AccountRules.MAX_USERNAME_LENGTH}\" autocomplete=\"username\" required autofocus>")
            .Append("<label for=\"password\">").Append(Encode(T(language, "TRAINER_PASSWORD"))).Append("</label>")
            .Append("<input type=\"password\" id=\"password\" name=\"password\" autocomplete=\"current-password\" required>")
            .Append("<button type=\"submit\">").Append(Encode(T(language, "TRAINER_SIGN_IN"))).Append("</button></form>");
        return TrainerHtml.Page(text, language, T(language, "TRAINER_SIGN_IN_TITLE"), body.ToString(), status, narrow: true);
    }

    async Task<IResult> SignInAsync(HttpContext context)
    {
        var language = Language(context);
        if (!context.Request.HasFormContentType) return SignInForm(context, language, "TRAINER_FORM_EXPIRED", 400);
        var form = await context.Request.ReadFormAsync(ApiFields.FormLimits);
        string email = form["email"].ToString(), password = form["password"].ToString();
        // Checked before the API is called, so a post from another site never gets its credentials
        // tried.
        if (!sessions.FromOwnOrigin(context) || !WebSession.SignInFormMatches(context, form["form_token"]))
            return SignInForm(context, language, "TRAINER_FORM_EXPIRED", 400, email);
        try
        {
            var (user, token, _) = await api.SignInAsync(email, password, Address(context));
            sessions.Start(context, token);
            context.Response.Cookies.Delete(WebSession.FormCookie);
            // An account that is not a trainer's has no use for the class list and goes to the
            // join page. Without preserveMethod the redirect is a 302, which the browser follows
            // with a GET, so a reload does not post the password again.
            return Results.Redirect(await store.IsTrainerAsync(user.Id) ? "/trainer" : "/join", preserveMethod: false);
        }
        catch (ApiError error)
        {
            // The error's code doubles as the key of the text shown. Too many attempts and a busy
            // server answer 429, other refusals 401.
            return SignInForm(context, language, error.Code, error.Code == ErrorCode.TooManyAttempts || error.Code == ErrorCode.ServerBusy ? 429 : 401, email);
        }
    }

    async Task<IResult> SignOutAsync(HttpContext context)
    {
        // A post that fails one of these checks leaves the session as it is, yet still ends at the
        // redirect below, with no error shown.
        if (await sessions.FindAsync(context) is { } signedIn && context.Request.HasFormContentType && sessions.FromOwnOrigin(context))
        {
            var form = await context.Request.ReadFormAsync(ApiFields.FormLimits);
            if (WebSession.Same(WebSession.FormToken(signedIn.Token), form["form_token"]))
            {
                // The store finds a session by the hash of its token, not by the token. It is
                // deleted there first: if that throws, End is not reached.
                await store.DeleteSessionAsync(SecretToken.HashOf(signedIn.Token));
                sessions.End(context);
            }
        }
        return Results.Redirect("/trainer/login", preserveMethod: false);
    }

    /// <summary>Runs a trainer's page: without a session the sign-in page, for an account that is not a trainer's a refusal.</summary>
    async Task<IResult> AsTrainer(HttpContext context, Func<string, UserRecord, string, Task<IResult>> page, bool post = false)
    {
        var language = Language(context);
        // A GET can simply be sent to sign in, but a redirect would lose what a post carried, so
        // the post gets a message instead.
        if (await sessions.FindAsync(context) is not { } signedIn)
            return post ? Message(language, "TRAINER_FORM_EXPIRED", 403) : Results.Redirect("/trainer/login", preserveMethod: false);
        if (!await store.IsTrainerAsync(signedIn.User.Id)) return Message(language, "TRAINER_REFUSED", 403);
        var formToken = WebSession.FormToken(signedIn.Token);
        // The token check runs only when the route passes post: true, so a route that changes
        // anything must do so. The expected token is derived again from the session token and
        // compared with the posted one.
        if (post)
        {
            var form = context.Request.HasFormContentType ? await context.Request.ReadFormAsync(ApiFields.FormLimits) : null;
            if (form is null || !sessions.FromOwnOrigin(context) || !WebSession.Same(formToken, form["form_token"]))
                return Message(language, "TRAINER_FORM_EXPIRED", 403);
        }
        return await page(language, signedIn.User, formToken);
    }

    /// <summary>
    /// Doubles as the answer to a failed creation: CreateClassAsync calls it with an error key and
    /// a status, so the list and form appear again under the message.
    /// </summary>
    async Task<IResult> ClassesAsync(HttpContext context, string language, UserRecord trainer, string formToken, string? errorKey, int status = 200)
    {
        var classes = await store.ListClassesOfTrainerAsync(trainer.Id);
        var body = new StringBuilder();
        if (errorKey is not null) body.Append("<p class=\"note bad\" role=\"alert\">").Append(Encode(T(language, errorKey))).Append("</p>");
        if (classes.Count == 0) body.Append("<p>").Append(Encode(T(language, "TRAINER_NO_CLASSES"))).Append("</p>");
        else
        {
            body.Append("<div class=\"scroll\"><table><thead><tr><th>").Append(Encode(T(language, "TRAINER_CLASS"))).Append("</th><th>")
                .Append(Encode(T(language, "TRAINER_JOIN_CODE"))).Append("</th><th class=\"n\">").Append(Encode(T(language, "TRAINER_LEARNERS")))
                .Append("</th><th class=\"n\">").Append(Encode(T(language, "TRAINER_PLAYS"))).Append("</th></tr></thead><tbody>");
            foreach (var listed in classes)
            {
                // From here on the record returned by EnsureAsync is used, not the listed one,
                // because its join code is displayed. Members and plays are then read class by
                // class, so the page's cost grows with the number of classes.
                var found = await JoinCode.EnsureAsync(store, listed);
                var members = await store.ListClassMembersAsync(found.Id);
                var plays = (await store.GetPlaysAsync(members)).Count;
                body.Append(CultureInfo.InvariantCulture, $"<tr><td><a href=\"/trainer/classes/{found.Id}\">{Encode(found.Name)}</a></td>")
                    .Append("<td><span class=\"code\">").Append(Encode(JoinCode.Display(found.JoinCode))).Append("</span></td>")
                    .Append(CultureInfo.InvariantCulture, $"<td class=\"n\">{members.Count}</td><td class=\"n\">{plays}</td></tr>");
            }
            body.Append("</tbody></table></div>");
        }
        body.Append("<h2>").Append(Encode(T(language, "TRAINER_NEW_CLASS"))).Append("</h2>")
            .Append("<form class=\"wide-field\" method=\"post\" action=\"/trainer/classes\">").Append(TrainerHtml.Hidden(formToken))
            .Append("<label for=\"name\">").Append(Encode(T(language, "TRAINER_CLASS_NAME"))).Append("</label>")
            .Append($"<input type=\"text\" id=\"name\" name=\"name\" maxlength=\"{MaxClassNameLength}\" required>")
            .Append("<button type=\"submit\">").Append(Encode(T(language, "TRAINER_CREATE_CLASS"))).Append("</button></form>");
        return TrainerHtml.Page(text, language, T(language, "TRAINER_CLASSES_TITLE"), body.ToString(), status, trainer.Username, formToken);
    }

    async Task<IResult> CreateClassAsync(HttpContext context, string language, UserRecord trainer, string formToken)
    {
        // AsTrainer has already checked the content type and token and read this form; ASP.NET
        // Core keeps the parsed form, so reading it again does not touch the body.
        var form = await context.Request.ReadFormAsync(ApiFields.FormLimits);
        var name = form["name"].ToString().Trim();
        // After trimming, 1 to 64 units are allowed: a name of spaces only becomes empty and is
        // refused, as is one of 65.
        if (name.Length is 0 or > MaxClassNameLength || name.Any(char.IsControl) || !ApiFields.IsText(name))
            return await ClassesAsync(context, language, trainer, formToken, "TRAINER_CLASS_NAME_INVALID", 400);
        // A null result is reported as a name already taken, with 409.
        if (await JoinCode.CreateClassAsync(store, name, trainer.Id) is not { } created)
            return await ClassesAsync(context, language, trainer, formToken, "TRAINER_CLASS_NAME_TAKEN", 409);
        // Redirecting after the post means that reloading the class page does not create a second
        // class.
        return Results.Redirect("/trainer/classes/" + created.Id.ToString(CultureInfo.InvariantCulture), preserveMethod: false);
    }

    /// <summary>The trainer's class named by the route, or null for an id that is malformed, unknown or another trainer's.</summary>
    async Task<ClassRecord?> OwnClassAsync(HttpContext context, UserRecord trainer)
    {
        // NumberStyles.None accepts digits only, so "-1", "+5" and " 5" fail here and end as not
        // found.
        if (!long.TryParse(context.Request.RouteValues["id"] as string, NumberStyles.None, CultureInfo.InvariantCulture, out var id)) return null;
        // The owner is compared before EnsureAsync is called, so a request for another trainer's
        // class goes no further than the lookup.
        return await store.FindClassByIdAsync(id) is { } found && found.TrainerId == trainer.Id ? await JoinCode.EnsureAsync(store, found) : null;
    }

    IResult NotFound(string language) => Message(language, "TRAINER_NOT_FOUND", 404);

    async Task<IResult> ClassAsync(HttpContext context, string language, UserRecord trainer, string formToken, bool csv)
    {
        if (await OwnClassAsync(context, trainer) is not { } found) return NotFound(language);
        var learners = await store.ListClassLearnersAsync(found.Id);
        var ids = learners.Select(l => l.Id).ToList();
        var plays = await store.GetPlaysAsync(ids);
        // The CSV needs only learners and plays, so it returns before the statements are read and
        // the report is built.
        if (csv) return Csv(PlayCsv.Write(learners, plays, levels), found.Name);
        var report = ClassReport.Build(learners, plays, await store.GetStatementsAsync(ids), levels, content);
        var body = new ReportHtml(text, language, content).Class(found, report, options.LinkBase() + "/join");
        return TrainerHtml.Page(text, language, found.Name, body, 200, trainer.Username, formToken);
    }

    async Task<IResult> LearnerAsync(HttpContext context, string language, UserRecord trainer, string formToken, bool csv)
    {
        // Each test runs only if those before it passed, and the order matters: the class must be
        // the trainer's own, then the learner must be a member of it. Without the membership test
        // a trainer could open any account by its number.
        if (await OwnClassAsync(context, trainer) is not { } found
            || !long.TryParse(context.Request.RouteValues["learner"] as string, NumberStyles.None, CultureInfo.InvariantCulture, out var learnerId)
            || !(await store.ListClassMembersAsync(found.Id)).Contains(learnerId)
            || await store.FindUserByIdAsync(learnerId) is not { } learner)
            return NotFound(language);
        // Plays are fetched by the learner's id alone. Lists of one let the same CSV writer and
        // report builder serve a single learner.
        var plays = await store.GetPlaysAsync([learner.Id]);
        if (csv) return Csv(PlayCsv.Write([learner], plays, levels), found.Name + " " + learner.Username);
        var report = ClassReport.Build([learner], plays, await store.GetStatementsAsync([learner.Id]), levels, content);
        var body = new ReportHtml(text, language, content).Learner(found, learner, plays, report, levels);
        return TrainerHtml.Page(text, language, learner.Username, body, 200, trainer.Username, formToken);
    }

    static IResult Csv(string csv, string name)
    {
        // The file name is made of safe characters only; the name itself is the trainer's own text.
        var safe = new string(name.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-').ToArray()).Trim('-');
        // The preamble is the UTF-8 byte order mark, by which spreadsheet programs recognise the
        // encoding. "Group 3/B" is saved as Group-3-B.csv; a name without ASCII letters or digits
        // is trimmed to nothing and becomes plays.csv.
        return Results.File(Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(csv)).ToArray(), "text/csv; charset=utf-8",
            (safe.Length > 0 ? safe : "plays") + ".csv");
    }

    /// <summary>Any signed-in account joins a class with its code; a trainer's own account too, to try the game as a learner.</summary>
    async Task<IResult> JoinAsync(HttpContext context, bool post)
    {
        var language = Language(context);
        if (await sessions.FindAsync(context) is not { } signedIn)
            return post ? Message(language, "TRAINER_FORM_EXPIRED", 403) : Results.Redirect("/trainer/login", preserveMethod: false);
        var formToken = WebSession.FormToken(signedIn.Token);
        // These defaults describe a failed attempt. The cases below override the class and empty
        // the typed code only on success, so a mistyped code stays in the field for correction.
        string? note = null, noteClass = "note bad";
        int status = 200;
        var typed = "";
        if (post)
        {
            var form = context.Request.HasFormContentType ? await context.Request.ReadFormAsync(ApiFields.FormLimits) : null;
            if (form is null || !sessions.FromOwnOrigin(context) || !WebSession.Same(formToken, form["form_token"]))
                return Message(language, "TRAINER_FORM_EXPIRED", 403);
            typed = form["code"].ToString();
            var (outcome, found) = await joining.JoinAsync(signedIn.User.Id, typed, Address(context));
            // A class comes into play only in the last two cases, which read its name. The default
            // stands for a successful join, so a new outcome needs its own case or it would be
            // reported as joined.
            switch (outcome)
            {
                case ClassJoining.Outcome.TooManyTries: (note, status) = (T(language, ErrorCode.TooManyJoinAttempts), 429); break;
                case ClassJoining.Outcome.UnknownCode: (note, status) = (T(language, "TRAINER_JOIN_UNKNOWN"), 404); break;
                case ClassJoining.Outcome.AlreadyMember: (note, noteClass, typed) = (text.Format(language, "TRAINER_ALREADY_JOINED", found!.Name), "note good", ""); break;
                default: (note, noteClass, typed) = (text.Format(language, "TRAINER_JOINED", found!.Name), "note good", ""); break;
            }
        }
        // A plain GET has no note and shows only the form, with status 200.
        var body = new StringBuilder();
        if (note is not null) body.Append($"<p class=\"{noteClass}\" role=\"status\">").Append(Encode(note)).Append("</p>");
        body.Append("<p>").Append(Encode(T(language, "TRAINER_JOIN_INTRO"))).Append("</p>")
            .Append("<form method=\"post\" action=\"/join\">").Append(TrainerHtml.Hidden(formToken))
            .Append("<label for=\"code\">").Append(Encode(T(language, "TRAINER_JOIN_CODE"))).Append("</label>")
            .Append($"<input type=\"text\" id=\"code\" name=\"code\" value=\"{Encode(typed)}\" maxlength=\"32\" autocomplete=\"off\" autocapitalize=\"characters\" required>")
            .Append("<button type=\"submit\">").Append(Encode(T(language, "TRAINER_JOIN"))).Append("</button></form>");
        return TrainerHtml.Page(text, language, T(language, "TRAINER_JOIN_TITLE"), body.ToString(), status, signedIn.User.Username, formToken, narrow: true);
    }
}
