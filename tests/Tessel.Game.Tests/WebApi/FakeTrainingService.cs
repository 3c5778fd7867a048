using System.Text.Json.Nodes;
using static Tessel.Game.Tests.WebApi.ApiServer;

namespace Tessel.Game.Tests.WebApi;

/// <summary>
/// The service's bookkeeping for one user on top of <see cref="ApiServer"/>: a sync counter that every stored
/// record moves on, and the records received. A method can be made to fail.
/// </summary>
sealed class FakeTrainingService
{
    readonly object gate = new();
    readonly Dictionary<string, Reply> failures = new();

    public FakeTrainingService(ApiServer server, int syncId)
    {
        SyncId = syncId;
        server.On("get_sync_id", r => Answer("get_sync_id", () => $"{{\"sync_id\":\"{SyncId}\"}}"));
        server.On("save_level_results", r => Answer("save_level_results", () =>
        {
            var form = r.Body.Split('&').Select(p => p.Split('=')).ToDictionary(p => p[0], p => Uri.UnescapeDataString(p[1].Replace('+', ' ')));
            Stored.Add((int.Parse(form["level_id"]), form["offline"] == "1"));
            return $"{{\"sync_id\":\"{++SyncId}\"}}";
        }));
        server.On("sync_upload", r => Answer("sync_upload", () =>
        {
            var root = JsonNode.Parse(r.Body)!.AsObject();
            UploadSyncIds.Add(int.Parse((string)root["sync_id"]!));
            foreach (var level in root["levels"]!.AsArray())
                Stored.Add((int.Parse((string)level!["level_id"]!), (string)level["offline"]! == "1"));
            return $"{{\"sync_id\":\"{++SyncId}\"}}";
        }));
        server.On("load_player_profile", r => Answer("load_player_profile", () =>
        {
            var levels = string.Join(", ", Stored.Select((s, i) => $"{{\"id\":\"{i + 1}\", \"level_id\":\"{s.Level}\", \"stars\":\"2\", \"diag_cause_acc\":\"1\"}}"));
            return $"{{\"user\":{{\"id\":\"12\", \"username\":\"ann@example.org\", \"sync_id\":\"{SyncId}\"}}, \"levels\":[{levels}]}}";
        }));
    }

    public int SyncId { get; set; }

    /// <summary>Records stored by the service, by level id and whether they were sent as offline data.</summary>
    public List<(int Level, bool Offline)> Stored { get; } = new();

    /// <summary>The "sync_id" each upload was sent with.</summary>
    public List<int> UploadSyncIds { get; } = new();

    public void Fail(string method, Reply reply)
    {
        lock (gate) failures[method] = reply;
    }

    Reply Answer(string method, Func<string> data)
    {
        lock (gate) return failures.TryGetValue(method, out var failure) ? failure : Reply.Data(data());
    }
}
