using System.Text.Json.Nodes;
using Framework;
using Framework.Web;
using static Framework.Web.JsonFields;

namespace Tessel.Game.Progress;

/// <summary>Asks for the server's synchronization counter of the signed-in user.</summary>
public sealed class GetSyncIDRequest : WebAPIRequest<GetSyncIDResponse>
{
    public override string APIMethod => "get_sync_id";
    public override bool AppendSessionDetails => true;
    public override string ProcessingDialogText => "Checking data sync...";
    public override WebAPIRequestData GetRequestData() => new WebAPIRequestDataForm();
}

/// <summary>The server's synchronization counter for the user.</summary>
public sealed class GetSyncIDResponse : WebAPIResponse
{
    public int SyncID { get; private set; }

    public override void Parse(JsonNode? data) => SyncID = GetInt(data as JsonObject, "sync_id");
}

/// <summary>Loads the signed-in user's profile: identity, sync counter and the kept record of every level.</summary>
public sealed class LoadPlayerProfileRequest : WebAPIRequest<PlayerProfile>
{
    public override string APIMethod => "load_player_profile";
    public override bool AppendSessionDetails => true;
    public override string ProcessingDialogText => "Loading player profile...";
    public override WebAPIRequestData GetRequestData() => new WebAPIRequestDataForm();
}

/// <summary>Sends one scored play.</summary>
public sealed class SaveLevelResultsRequest(StoredLevelResults levelResults) : WebAPIRequest<SaveLevelResultsResponse>
{
    public StoredLevelResults LevelResults { get; } = levelResults ?? throw new ArgumentNullException(nameof(levelResults));

    public override string APIMethod => "save_level_results";
    public override bool AppendSessionDetails => true;
    public override string ProcessingDialogText => WebAPIService.LocalizedOr("SAVING_LEVEL_RESULTS", "SAVING_LEVEL_RESULTS");

    /// <summary>Twenty fields; the session details add three more and replace "session_id" in its place.</summary>
    public override WebAPIRequestData GetRequestData()
    {
        var form = new WebAPIRequestDataForm();
        foreach (var field in StoredLevelResults.Fields)
            if (field.In(LevelRecordForms.Sent | LevelRecordForms.SaveForm)) form.Add(field.Name, field.Text(LevelResults));
        return form;
    }
}

/// <summary>The user's synchronization counter after the record was stored.</summary>
public sealed class SaveLevelResultsResponse : WebAPIResponse
{
    public int SyncID { get; private set; }

    public override void Parse(JsonNode? data) => SyncID = GetInt(data as JsonObject, "sync_id");
}

/// <summary>Sends the records played offline, in queue order, with the sync counter they were played against.</summary>
public sealed class SyncUploadRequest(int syncID, IReadOnlyList<StoredLevelResults> levelsToUpload) : WebAPIRequest<SyncUploadResponse>
{
    public int SyncID { get; } = syncID;
    public IReadOnlyList<StoredLevelResults> LevelsToUpload { get; } = levelsToUpload ?? throw new ArgumentNullException(nameof(levelsToUpload));

    public override string APIMethod => "sync_upload";
    public override bool AppendSessionDetails => true;
    public override string ProcessingDialogText => "Syncing data...";

    public override WebAPIRequestData GetRequestData()
    {
        var json = new WebAPIRequestDataJson();
        json.RootNode["sync_id"] = Text(SyncID);
        var levels = new JsonArray();
        foreach (var record in LevelsToUpload) levels.Add(record.ToJson());
        json.RootNode["levels"] = levels;
        return json;
    }
}

/// <summary>The user's synchronization counter after the upload.</summary>
public sealed class SyncUploadResponse : WebAPIResponse
{
    public int SyncID { get; private set; }

    public override void Parse(JsonNode? data) => SyncID = GetInt(data as JsonObject, "sync_id");
}
