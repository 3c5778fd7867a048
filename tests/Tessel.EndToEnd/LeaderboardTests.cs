/*
 * Drives the leaderboard dialog inside a headless menu world and reads back what its slots show.
 * One test fetches rows from a running service over the web layer; the others hand a built reply
 * straight to PopulateSlots or go offline, so ordering, masking and input locking are checked
 * without a request. Reachability, the online flag and the unlock mode are process-wide settings,
 * so each is put in place before the step that reads it. Rows appear over several frames, which is
 * why assertions follow a Settle or StepUntil.
 */
using System.Text.Json.Nodes;
using Engine.Platform;
using Engine.UI;
using Engine.UI.Controls;
using Framework.Web;
using Tessel.App.Scenes;
using Tessel.Game.Progress;
using Tessel.Game.Screens;
using static Tessel.EndToEnd.MenuWorld;
using Mode = Tessel.Game.Progress.PersistantData.UnlockMode;

namespace Tessel.EndToEnd;

/// <summary>The leaderboard of the menu scene: its rows from the real service, the placeholders, the filter, the map and the offline notice.</summary>
public sealed class LeaderboardTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each fact and theory case, so each one gets its own menu
    /// world and Dispose ends it.
    /// </summary>
    readonly MenuWorld world = new();

    public void Dispose() => world.Dispose();

    static MenuDialog_Leaderboard Board => (MenuDialog_Leaderboard)Menu.LeaderboardDialog!;

    /// <summary>
    /// Slots are pooled in the dialog, so only active ones count as rows; a hidden list gives an
    /// empty array even though its slots still exist.
    /// </summary>
    static (string Name, string Score)[] Rows() =>
        Board.LeaderboardSlots.Where(s => s!.GameObject.ActiveSelf).Select(s => (s!.tbUsername!.Value, s.tbScore!.Value)).ToArray();

    /// <summary>
    /// Ten rows from 32500 down to 10000 in steps of 2500, best first. The expected lists below are
    /// slices of this array, so its order and the already masked names matter.
    /// </summary>
    static readonly (string, string)[] Placeholders =
    [
        ("Shanic***", "32500"), ("Wanjir***", "30000"), ("Aung***", "27500"), ("Nimal***", "25000"), ("Mateo***", "22500"),
        ("李娜***", "20000"), ("Élodie***", "17500"), ("Sokha***", "15000"), ("Linh***", "12500"), ("Amani***", "10000"),
    ];

    /// <summary>
    /// The content and accounts come from the service, and the mode and online flag are set before
    /// the menu opens. The world list is checked first, then the region list by the filter, then
    /// the way back.
    /// </summary>
    [Fact]
    public void FromTheRealService_LearnersRankAmongThePlaceholders_InTheWorldAndInTheCallersRegion()
    {
        using var service = new BoardService();
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        world.UseContent(service.LoadGameData());
        service.Populate(world.Host);
        Preferences.SetInt(PersistantData.PREF_UNLOCK_MODE, (int)Mode.TrainerMode);
        WebAPI.IsOnline = true;
        world.OpenMenu(MainMenuState.Menu);

        world.Click(Top!, "BtnLeaderboard");
        // The reply arrives in real time rather than in frames, so the stepping sleeps between
        // frames and ends when all ten slots are active.
        Assert.True(world.Host.StepUntil(() => Rows().Length == 10, 20_000, sleepMilliseconds: 1), "the rows did not come");
        world.Settle(40);
        Assert.Equal(["MenuDialog_Leaderboard"], Stack);
        // Kamau 9 × 2250, Mai 7 × 2500 (level with a placeholder: the learner first), Pendo 9 × 1937 (625 + 1312, each part rounded); names cut to six characters.
        Assert.Equal([.. Placeholders[..5], ("Kamau ***", "20250"), Placeholders[5], ("Mai***", "17500"), Placeholders[6], ("Pendo ***", "17433")], Rows());
        Assert.Equal(("Pendo ***", "17433"), (Board.PlayerSlot!.tbUsername!.Value, Board.PlayerSlot.tbScore!.Value));
        Assert.True(Board.PlayerSlot.GameObject.ActiveSelf);
        Assert.Equal("Kenya", Board.LabelRegionName!.Value);
        Assert.False(Board.LabelOfflineDisclaimer!.ActiveSelf);
        Assert.False(Board.lblOfflineDisclaimer!.GameObject.ActiveSelf);

        world.Click(Board.TsLeaderboardFilter!.GameObject);
        // Ten rows are already showing, so a count would pass at once. The 15000 placeholder is
        // eleventh in the world list and enters the top ten only when the Vietnamese learner drops
        // out, which makes it the sign that the new rows are in.
        Assert.True(world.Host.StepUntil(() => Rows().Any(r => r.Name == "Sokha***"), 20_000, sleepMilliseconds: 1), "the region's rows did not come");
        world.Settle(60);
        // Only Kenya's learners; Mai (Vietnam) is gone and the placeholders close up.
        Assert.Equal([.. Placeholders[..5], ("Kamau ***", "20250"), Placeholders[5], Placeholders[6], ("Pendo ***", "17433"), Placeholders[7]], Rows());
        Assert.True(Board.RegionAnimPlayer2D!.GameObject.ActiveSelf);
        Assert.True(Find(Board, "Pin").ActiveSelf, "the map shows no pin on the player's country");
        Assert.True(Find(Board, "WorldMap").Transform.LocalScale.X > 2, "the map did not zoom to the region");

        world.Click(Board.TsLeaderboardFilter.GameObject);
        world.Settle(60);
        // Switching the filter back must undo the zoom; the scale is compared to three decimals
        // because it is a float that has been animated.
        Assert.Equal(1f, Find(Board, "WorldMap").Transform.LocalScale.X, 3);
        // Messages that mention analytics are tolerated in any letter case; any other error logged
        // during the run fails the test.
        Assert.DoesNotContain(world.Errors, e => !e.Contains("analytics", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Builds a reply in the service's JSON shape and parses it as a real one would be. The
    /// caller's own record is fixed at 40 points in Rwanda, far below the lowest placeholder, so it
    /// never enters the list and shows only in the player's slot.
    /// </summary>
    static LoadLeaderboardResponse Response(params (string Name, int Score)[] rows)
    {
        var items = new JsonArray();
        foreach (var (name, score) in rows) items.Add(new JsonObject { ["user_id"] = 5, ["username"] = name, ["score"] = score, ["country"] = "Rwanda" });
        var response = new LoadLeaderboardResponse();
        response.Parse(new JsonObject { ["items"] = items, ["user"] = new JsonObject { ["user_id"] = 9, ["username"] = "ruth@example.org", ["score"] = 40, ["country"] = "Rwanda" } });
        return response;
    }

    /// <summary>
    /// Each case gives a description, the learners in service order and the ten rows expected. A
    /// learner at 12500 goes in before the placeholder of that score, which moves to tenth, and the
    /// 10000 one falls off. The two learners at 30000 are not in alphabetical order, so a sort by
    /// name would fail.
    /// </summary>
    public static TheoryData<string, (string, int)[], (string, string)[]> Orders => new()
    {
        { "no learners: the placeholders from 32500 down", [], Placeholders },
        { "a learner level with a placeholder ranks above it", [("Uwase", 12500)], [.. Placeholders[..8], ("Uwase***", "12500"), Placeholders[8]] },
        { "two learners of one score keep the service's order", [("Zed", 30000), ("Abe", 30000)],
            [Placeholders[0], ("Zed***", "30000"), ("Abe***", "30000"), Placeholders[1], .. Placeholders[2..8]] },
        { "an e-mail address shows the start of its name only", [("chen.wei@example.org", 50000)], [("chen.w***", "50000"), .. Placeholders[..9]] },
        { "a learner below every placeholder is not listed", [("Low", 9999)], Placeholders },
    };

    /// <summary>
    /// Feeds the dialog directly, so the result depends only on how it merges and masks. The
    /// player's name has four characters before the @ sign and shows just those, so the cut comes
    /// at the sign when that is sooner than six characters.
    /// </summary>
    [Theory]
    [MemberData(nameof(Orders))]
    public void Rows_AreTheLearnersAndPlaceholdersBestFirst(string @case, (string, int)[] learners, (string, string)[] expected)
    {
        world.OpenMenu(MainMenuState.Menu);
        Menu.GotoLeaderboard();
        world.Settle();
        Board.PopulateSlots(Response(learners));
        world.Settle(40);
        Assert.Equal(expected, Rows());
        Assert.Equal("ruth***", Board.PlayerSlot!.tbUsername!.Value);
        Assert.Equal("Rwanda", Board.LabelRegionName!.Value);
    }

    [Fact]
    public void Offline_NothingIsSent_TheNoticeShows_AndTheSwitchIsHidden()
    {
        world.OpenMenu(MainMenuState.Menu);
        WebAPI.IsOnline = false;
        // Opening the menu may have logged requests already, so the count is taken first and
        // compared afterwards instead of being expected to be zero.
        int requests = world.Log.Count(l => l.Contains("get_leaderboard", StringComparison.Ordinal));
        Menu.GotoLeaderboard();
        world.Settle();

        Assert.Equal(requests, world.Log.Count(l => l.Contains("get_leaderboard", StringComparison.Ordinal)));
        Assert.IsType<MenuDialog_Leaderboard>(Top);
        Assert.True(Board.LabelOfflineDisclaimer!.ActiveSelf);
        Assert.True(Board.lblOfflineDisclaimer!.GameObject.ActiveSelf);
        Assert.False(Board.TsLeaderboardFilter!.GameObject.ActiveSelf);
        // Offline the placeholders stay away too, so the list is empty rather than filled with ten
        // invented rows.
        Assert.Empty(Rows());
        Assert.False(Board.PlayerSlot!.GameObject.ActiveSelf);
        // The column heads go with the rows.
        Assert.False(Board.Transform.Find("Heads")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void WhileTheRowsComeIn_TheSwitchAndBackDoNotReact_ThenBothDo()
    {
        world.OpenMenu(MainMenuState.Menu);
        Menu.GotoLeaderboard();
        world.Settle();
        Board.PopulateSlots(Response());
        // Two frames leave the rows still coming in, which is the state under test; a full settle
        // here would let the buttons react.
        world.Host.Step(2);

        // The short settle keeps this click inside the same window. The filter is then toggled by
        // a direct call, so its refusal does not depend on the pointer.
        world.Click(Board.BtnBack!.GameObject, settle: 2);
        Assert.IsType<MenuDialog_Leaderboard>(Top);
        Board.TsLeaderboardFilter!.Toggle();
        Assert.False(Board.TsLeaderboardFilter.IsToggled);

        world.Settle(40);
        Assert.True(Board.BtnBack.Interactable);
        world.Click(Board.BtnBack.GameObject);
        Assert.IsType<MenuDialog_MainMenu>(Top);
    }
}
