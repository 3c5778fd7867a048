using System.Text.Json.Nodes;
using static Framework.Web.JsonFields;

namespace Framework.Web;

/// <summary>Asks for the leaderboard of the player's region or of everyone.</summary>
public sealed class LoadLeaderboardRequest(bool filterByRegion) : WebAPIRequest<LoadLeaderboardResponse>
{
    public bool FilterByRegion { get; } = filterByRegion;

    public override string APIMethod => "get_leaderboard";
    public override bool AppendSessionDetails => true;
    public override string ProcessingDialogText => "Loading leaderboard...";

    public override WebAPIRequestData GetRequestData()
    {
        var form = new WebAPIRequestDataForm();
        form.Add("filter", FilterByRegion ? "region" : "global");
        return form;
    }
}

/// <summary>The rows of the board and the player's own row.</summary>
public sealed class LoadLeaderboardResponse : WebAPIResponse
{
    public List<LeaderboardResponseItem> Items { get; } = new();

    /// <summary>The signed-in player's own row; an empty row when the answer has none.</summary>
    public LeaderboardResponseItem UserItem { get; private set; } = new();

    public override void Parse(JsonNode? data)
    {
        var obj = data as JsonObject;
        Items.Clear();
        if (obj?["items"] is JsonArray items)
            foreach (var item in items) Items.Add(LeaderboardResponseItem.Parse(item as JsonObject));
        UserItem = obj?["user"] is JsonObject user ? LeaderboardResponseItem.Parse(user) : new LeaderboardResponseItem();
    }
}

/// <summary>One leaderboard row.</summary>
public sealed class LeaderboardResponseItem
{
    public LeaderboardResponseItem() { }

    /// <summary>A row that is not from the server (the placeholders of an empty board).</summary>
    public LeaderboardResponseItem(string name, int score)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Score = score;
    }

    public int UserID { get; private set; }
    public string Name { get; private set; } = "";
    public int Score { get; private set; }
    public string Country { get; private set; } = "";

    internal static LeaderboardResponseItem Parse(JsonObject? row) => new()
    {
        UserID = GetInt(row, "user_id"),
        Name = GetString(row, "username"),
        Score = GetInt(row, "score"),
        Country = GetString(row, "country"),
    };
}
