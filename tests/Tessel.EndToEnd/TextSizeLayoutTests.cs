using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Framework;
using Tessel.Game.Content;
using Tessel.Game.Localization;
using Tessel.Game.Screens;

namespace Tessel.EndToEnd;

/// <summary>
/// Every screen of the menu and the game scene laid out at the largest text size (150 %) on the headless host, in
/// English and the widest languages: each label's text grows where its rectangle has room, and the rectangles of
/// the drawn text show that nothing new is clipped (a label that fitted at 100 % still fits), nothing leaves the
/// window and no two labels that stood apart at 100 % overlap.
/// </summary>
public sealed class TextSizeLayoutTests
{
    sealed record Label(Text Text, Rect Bounds, bool Fits, float Size);

    /// <summary>The drawn extent of a label's glyphs, in window pixels (y up).</summary>
    static Rect Bounds(Text text)
    {
        var glyphs = text.CachedTextGenerator.Glyphs;
        var world = text.RectTransform.WorldMatrix;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var g in glyphs)
        {
            if (g.Codepoint == ' ') continue;
            foreach (var corner in new[] { g.Pen + new Vector2(0, -0.2f * g.EmSize), g.Pen + new Vector2(0.5f * g.EmSize, 0.75f * g.EmSize) })
            {
                var p = Vector2.Transform(corner, world);
                xMin = MathF.Min(xMin, p.X); xMax = MathF.Max(xMax, p.X);
                yMin = MathF.Min(yMin, p.Y); yMax = MathF.Max(yMax, p.Y);
            }
        }
        return xMin > xMax ? default : Rect.MinMax(xMin, yMin, xMax, yMax);
    }

    static Dictionary<Text, Label> Shown(GameObject[] roots) =>
        roots.SelectMany(r => r.GetComponentsInChildren<Text>())
            .Where(t => t.IsActiveAndEnabled && t.Value.Length > 0 && t.Color.A > 0.05f)
            .Select(t => new Label(t, Bounds(t), t.CachedTextGenerator.Fits, t.CachedTextGenerator.FontSizeUsed))
            .Where(l => l.Bounds.Width > 0)
            .ToDictionary(l => l.Text);

    static bool Overlap(Rect a, Rect b, float margin = 1.5f) =>
        a.XMin + margin < b.XMax && b.XMin + margin < a.XMax && a.YMin + margin < b.YMax && b.YMin + margin < a.YMax;

    static void SetScale(HeadlessHost host, int percent)
    {
        UserPreferences.TextSizePercent = percent;
        host.Step(3);
        Assert.Equal(percent / 100f, Text.Scale);
    }

    /// <summary>Lays the screen under <paramref name="root"/> out at 100 % and at 150 % and compares the two.</summary>
    static void Audit(HeadlessHost host, string screen, params GameObject[] root)
    {
        SetScale(host, 100);
        var normal = Shown(root);
        SetScale(host, 150);
        var large = Shown(root);
        try
        {
            Assert.NotEmpty(large);
            var problems = new List<string>();
            foreach (var (text, label) in large)
            {
                string name = $"{screen}: '{Strip(text.Value)}' ({text.GameObject.Name})";
                if (!normal.TryGetValue(text, out var before)) continue;
                if (before.Fits && !label.Fits) problems.Add(name + " is clipped at 150 %");
                if (label.Size + 0.01f < before.Size) problems.Add(name + " got smaller");
                if (Inside(before.Bounds) && !Inside(label.Bounds)) problems.Add(name + " leaves the window");
            }
            var list = large.Values.ToList();
            for (int i = 0; i < list.Count; i++)
                for (int j = i + 1; j < list.Count; j++)
                {
                    var (a, b) = (list[i], list[j]);
                    if (!normal.TryGetValue(a.Text, out var a0) || !normal.TryGetValue(b.Text, out var b0) || Overlap(a0.Bounds, b0.Bounds)) continue;
                    if (Overlap(a.Bounds, b.Bounds)) problems.Add($"{screen}: '{Strip(a.Text.Value)}' overlaps '{Strip(b.Text.Value)}' at 150 %");
                }
            Assert.True(problems.Count == 0, string.Join("\n", problems));
            // The setting is seen: most labels are drawn larger than at 100 %.
            // A label still drawn at its 100 % size must have had no room to give: its box meets a neighbour or an edge.
            foreach (var (text, label) in large)
                if (normal.TryGetValue(text, out var before) && text.FollowsReaderScale && label.Size < before.Size + 0.5f && Free(text, root))
                    problems.Add($"{screen}: '{Strip(text.Value)}' ({text.GameObject.Name}) stays at its 100 % size ({label.Size:0}) with room beside it");
            Assert.True(problems.Count == 0, string.Join("\n", problems));
            int grown = large.Count(l => normal.TryGetValue(l.Key, out var n) && l.Value.Size > n.Size * 1.15f);
            Assert.True(grown * 2 >= large.Count, $"{screen}: only {grown} of {large.Count} labels grew");
        }
        finally { SetScale(host, 100); }
    }

    /// <summary>
    /// Whether a label's box (the button or badge its text fills, else the label) has free space on some side: no
    /// drawn element, no edge of the panel it is on and no window edge within a small band beside it.
    /// </summary>
    static bool Free(Text text, GameObject[] roots)
    {
        var label = text.RectTransform;
        var box = label;
        if (label.AnchorMin == Vector2.Zero && label.AnchorMax == Vector2.One && label.ParentRect is { ParentRect: not null } parent
            && parent.GameObject.GetComponentsInChildren<Text>().All(t => t == text || !t.IsActiveAndEnabled))
            box = parent;
        var r = box.WorldRect;
        // Room worth giving: more than the gap the room-maker keeps to a neighbour, twice over.
        float band = 24 * Screen.Height / 1080f;
        var centre = new Vector2((r.XMin + r.XMax) / 2, (r.YMin + r.YMax) / 2);
        Rect left = Rect.MinMax(r.XMin - band, r.YMin, r.XMin, r.YMax), right = Rect.MinMax(r.XMax, r.YMin, r.XMax + band, r.YMax);
        Rect below = Rect.MinMax(r.XMin, r.YMin - band, r.XMax, r.YMin), above = Rect.MinMax(r.XMin, r.YMax, r.XMax, r.YMax + band);
        // The sides a label grows to, by its alignment: both for centred text across, either for centred text down.
        int a = (int)text.Alignment, h = a % 3, v = a / 3;
        var across = h == 0 ? new[] { right } : h == 2 ? new[] { left } : new[] { left, right };
        var down = v == 0 ? new[] { below } : v == 2 ? new[] { above } : new[] { below, above };
        var window = Rect.MinMax(0, 0, Screen.Width, Screen.Height);
        var within = box.ParentRect is { } parentRect ? TextRoom.PanelOf(parentRect).WorldRect : window;
        var drawn = roots.SelectMany(g => g.GetComponentsInChildren<Graphic>())
            // Faint or not yet faded in, a graphic still has its place.
            .Where(g => g.IsActiveAndEnabled && g.RectTransform != box && !g.Transform.IsChildOf(box) && !box.IsChildOf(g.Transform))
            .Select(g => g is Text t ? Bounds(t) : g.RectTransform.WorldRect)
            .Where(o => o.Width > 0.5f && o.Height > 0.5f && !(o.XMin <= centre.X && centre.X <= o.XMax && o.YMin <= centre.Y && centre.Y <= o.YMax))
            .ToList();
        bool Open(Rect side) =>
            side.XMin >= MathF.Max(window.XMin, within.XMin) && side.XMax <= MathF.Min(window.XMax, within.XMax)
            && side.YMin >= MathF.Max(window.YMin, within.YMin) && side.YMax <= MathF.Min(window.YMax, within.YMax)
            && !drawn.Any(o => Overlap(o, side, margin: 0));
        // Which way the text is short at its full size: a wider box helps a long line (or fewer wrapped lines), a taller one more lines.
        var own = label.Rect;
        bool wraps = text.HorizontalOverflow == HorizontalWrapMode.Wrap;
        bool wide = !wraps && text.PreferredWidth > own.Width + 0.5f;
        bool tall = text.VerticalOverflow == VerticalWrapMode.Truncate && text.PreferredHeight > own.Height + 0.5f;
        bool taller = tall && (v == 1 ? down.Any(Open) : down.All(Open));
        return ((wide || (wraps && tall)) && across.All(Open)) || taller;
    }

    static bool Inside(Rect r) => r.XMin >= -1 && r.YMin >= -1 && r.XMax <= Screen.Width + 1 && r.YMax <= Screen.Height + 1;

    static string Strip(string s) => s.Length > 40 ? s[..40] + "…" : s;

    public static TheoryData<string, LocalizationManager.LanguageKeys> GameScreens()
    {
        var data = new TheoryData<string, LocalizationManager.LanguageKeys>();
        foreach (var screen in new[] { "briefing", "investigation", "tagging", "board", "feedback", "review" })
            foreach (var language in new[] { LocalizationManager.LanguageKeys.eng, LocalizationManager.LanguageKeys.fre, LocalizationManager.LanguageKeys.swa, LocalizationManager.LanguageKeys.chi })
                data.Add(screen, language);
        return data;
    }

    [Theory]
    [MemberData(nameof(GameScreens))]
    public void GameScreens_At150Percent_GrowTheirText_WithoutClippingOrOverlap(string screen, LocalizationManager.LanguageKeys language)
    {
        using var world = new BoardWorld(tag: false, open: false, beforeScene: () =>
        {
            Engine.Platform.Application.ReachabilityOverride = Engine.Platform.NetworkReachability.NotReachable;
            Framework.Web.WebAPI.IsOnline = false;
            LocalizationManager.Get().SetLanguage(language);
        });
        try
        {
            var dialogs = world.Dialogs;
            Assert.True(world.Host.StepUntil(dialogs.UIScreenNav!.IsInvestigateEnabled, 900));
            world.Host.Step(60);
            if (screen != "briefing")
            {
                foreach (var part in world.Manager.PlantParts) part.SymptomManager!.TagAllSymptoms();
                dialogs.GotoDlgInvestigation();
                world.Host.Step(60);
            }
            if (screen == "tagging")
            {
                dialogs.GotoDlgSymptom(world.Manager.PlantParts[0].SymptomManager!.GetAllHotSpots()[0]);
                world.Host.Step(40);
            }
            if (screen is "board" or "feedback" or "review")
            {
                world.Open();
                world.Host.Step(30);
            }
            if (screen is "feedback" or "review")
            {
                world.Board.PlaceInMajorSlot(PlantIssueCause.Bacteria);
                world.Host.Step(10);
                world.Click(world.Board.BtnDone!);
                world.Host.Step(240);
            }
            if (screen == "review")
            {
                dialogs.GotoDlgReview();
                world.Host.Step(40);
            }
            // What is on top: a pop-up alone, a stage with the bar and the header it shows.
            var top = dialogs.CurrentDialog!;
            var roots = top == dialogs.CurrentStage && !((Framework.UI.GameDialog)top).HideHeaderAndNav
                ? new[] { top.GameObject, dialogs.UIScreenNav!.GameObject, dialogs.UITopHeader!.GameObject }
                : new[] { top.GameObject };
            Audit(world.Host, screen, roots);
        }
        finally { Text.Scale = 1; }
    }

    /// <summary>The menu's screen on top and the side panel beside it.</summary>
    static GameObject[] MenuRoots() => MenuWorld.Menu.OpenDialogs.Select(d => d.GameObject).ToArray();

    [Theory]
    [InlineData(LocalizationManager.LanguageKeys.eng)]
    [InlineData(LocalizationManager.LanguageKeys.fre)]
    [InlineData(LocalizationManager.LanguageKeys.swa)]
    [InlineData(LocalizationManager.LanguageKeys.chi)]
    public void MenuScreens_At150Percent_GrowTheirText_WithoutClippingOrOverlap(LocalizationManager.LanguageKeys language)
    {
        using var world = new MenuWorld();
        try
        {
            Tessel.App.TextSizeWiring.Install();
            world.UseContent(MenuWorld.TwoGroups());
            Engine.Platform.Preferences.SetInt(Tessel.Game.Progress.PersistantData.PREF_UNLOCK_MODE, (int)Tessel.Game.Progress.PersistantData.UnlockMode.Workshop);
            var menu = world.OpenMenu(Tessel.Game.Progress.MainMenuState.ModeSelection);
            LocalizationManager.Get().SetLanguage(language);
            world.Settle();
            Audit(world.Host, "mode selection", MenuRoots());
            menu.GotoMenu();
            world.Settle();
            Audit(world.Host, "main menu", MenuRoots());
            menu.GotoClasses();
            world.Settle();
            Audit(world.Host, "classes without the service", MenuRoots());
            // The form as a learner sees it after a join: the answer and a list longer than is shown by name.
            var classes = Assert.IsType<MenuDialog_Classes>(menu.CurrentMenuScreen);
            classes.OfflineNotice!.SetActive(false);
            classes.Form!.SetActive(true);
            classes.ResultGood!.SetActive(true);
            classes.LblResult!.Value = string.Format(LocalizationManager.Get().GetString("TRAINER_JOINED"), "Maize growers, Kakamega");
            classes.LblClasses!.Value = MenuDialog_Classes.ListText(
                Enumerable.Range(1, MenuDialog_Classes.MAX_LISTED + 2).Select(i => "Cassava club " + i).ToList(), LocalizationManager.Get());
            world.Settle();
            Audit(world.Host, "classes", MenuRoots());
            menu.GotoSkillSelect();
            world.Settle();
            Audit(world.Host, "tiers", MenuRoots());
            menu.GotoLevelSelect(null);
            world.Settle();
            Audit(world.Host, "levels", MenuRoots());
        }
        finally { Text.Scale = 1; }
    }

    [Fact]
    public void TheSettingsTextSizeSamples_AreDrawnAtTheSizesTheyNameOfTheRowsLabel_AtEveryTextSize()
    {
        using var world = new MenuWorld();
        try
        {
            Tessel.App.TextSizeWiring.Install();
            var menu = world.OpenMenu(Tessel.Game.Progress.MainMenuState.Menu);
            menu.GotoSettings();
            world.Settle();
            var row = MenuWorld.Find("TextSizeRow").Transform;
            float Size(string name) => Framework.TransformExtensions.FindRecursive(row, name)!.GetComponentInChildren<Text>()!.CachedTextGenerator.FontSizeUsed;
            float label = Size("Label");
            foreach (int reader in new[] { 100, 150 })
            {
                SetScale(world.Host, reader);
                var samples = Tessel.Game.Screens.SettingsControls.TextSizePercents.Select(p => Size("BtnTextSize" + p)).ToArray();
                Assert.Equal(new[] { label, label * 1.25f, label * 1.5f }, samples, (a, b) => MathF.Abs(a - b) <= 1f);
                foreach (int p in Tessel.Game.Screens.SettingsControls.TextSizePercents)
                {
                    var caption = Framework.TransformExtensions.FindRecursive(row, "BtnTextSize" + p)!.GetComponentInChildren<Text>()!;
                    Assert.True(caption.CachedTextGenerator.Fits, $"{p} % does not fit its button at {reader} %");
                }
            }
        }
        finally { Text.Scale = 1; }
    }
}
