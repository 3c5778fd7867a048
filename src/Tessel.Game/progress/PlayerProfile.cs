using System.Globalization;
using System.Text.Json.Nodes;
using Framework;
using Framework.DataStore;
using Framework.Web;
using Tessel.Game.Content;
using static Framework.Web.JsonFields;

namespace Tessel.Game.Progress;

/// <summary>
/// What is known of one learner: the server identity, the best record of every level played, and the records
/// still to be sent. Filled from the server or the device, written back to the device after every change that matters.
/// </summary>
public class PlayerProfile : WebAPIResponse, IDeviceProfile
{
    public const int DEVICE_FORMAT_VERSION = 1;

    // Insertion order is the order the kept records are written to the device.
    readonly OrderedDictionary<int, StoredLevelResults> highscoreLevelLookup = new();

    /// <summary>The login name (the e-mail address); also the key of the device file.</summary>
    public string Username { get; set; } = "";

    public int UserID { get; set; }

    /// <summary>The server's synchronization counter as last seen by this device.</summary>
    public int OnlineSyncID { get; set; }

    /// <summary>Records waiting to be sent, in the order played.</summary>
    public List<StoredLevelResults> LevelResultsToUpload { get; } = new();

    /// <summary>The kept (best) record of each level, by level id.</summary>
    public IReadOnlyDictionary<int, StoredLevelResults> HighscoreLevels => highscoreLevelLookup;

    /// <summary>Null when the last device read was whole; otherwise what stopped it (the records before it were kept).</summary>
    public string? LoadProblem { get; private set; }

    // The device store sets it too, when the bytes read differ from the checksum saved with them.
    string? IDeviceProfile.LoadProblem
    {
        get => LoadProblem;
        set => LoadProblem = value;
    }

    /// <summary>True when any kept record is complete.</summary>
    public bool HasPlayedTutorial
    {
        get
        {
            foreach (var (_, record) in highscoreLevelLookup)
                if (record.IsComplete) return true;
            return false;
        }
    }

    /// <summary>The kept record of the scenario, or a blank one that is not stored.</summary>
    public StoredLevelResults GetLevelInfo(ScenarioData scenario)
    {
        ArgumentNullException.ThrowIfNull(scenario);
        return GetLevelInfo(scenario.ID) ?? StoredLevelResults.BlankLevelFromScenario(scenario);
    }

    /// <summary>The kept record of the level, or null.</summary>
    public StoredLevelResults? GetLevelInfo(int levelID) => highscoreLevelLookup.GetValueOrDefault(levelID);

    /// <summary>How many of the group's scenarios have a kept record that is passed.</summary>
    public int GetNumLevelsCompleteInGroup(ScenarioGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        int count = 0;
        foreach (var scenario in group.Scenarios)
            if (GetLevelInfo(scenario.ID) is { IsPassed: true }) count++;
        return count;
    }

    /// <summary>One more than the highest session id among the kept and the queued records; 1 when there are none.</summary>
    public int GetSessionId()
    {
        int highest = 0;
        foreach (var (_, record) in highscoreLevelLookup) highest = Math.Max(highest, record.SessienID);
        foreach (var record in LevelResultsToUpload) highest = Math.Max(highest, record.SessienID);
        return highest + 1;
    }

    public bool HasDataToUpload() => LevelResultsToUpload.Count > 0;

    /// <summary>Enters each record as the kept record of its level, replacing any there.</summary>
    public void SetHighscoreLevelList(IEnumerable<StoredLevelResults> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        foreach (var record in records) highscoreLevelLookup[record.LevelID] = record;
    }

    /// <summary>Keeps <paramref name="record"/> unless the kept record of its level has at least as many points.</summary>
    /// <remarks>Ties keep the earlier record; the comparison is by points, not percent or stars. The loser's
    /// <see cref="StoredLevelResults.IsHighscore"/> is cleared.</remarks>
    public void UpdateHighscores(StoredLevelResults record)
    {
        ArgumentNullException.ThrowIfNull(record);
        record.IsHighscore = true;
        if (highscoreLevelLookup.TryGetValue(record.LevelID, out var kept))
        {
            if (kept.GetTotalScore() >= record.GetTotalScore())
            {
                record.IsHighscore = false;
                return;
            }
            kept.IsHighscore = false;
        }
        highscoreLevelLookup[record.LevelID] = record;
    }

    /// <summary>Removes the kept record of the level, if any.</summary>
    public void DeleteLevelSave(int id) => highscoreLevelLookup.Remove(id);

    /// <summary>Reads the "data" object of a profile answer: "levels" and "user" ("id", "username", "sync_id").</summary>
    public override void Parse(JsonNode? data)
    {
        var obj = data as JsonObject;
        var user = obj?["user"] as JsonObject;
        UserID = GetInt(user, "id");
        Username = GetString(user, "username");
        OnlineSyncID = GetInt(user, "sync_id");
        if (obj?["levels"] is JsonArray levels)
        {
            var records = new List<StoredLevelResults>(levels.Count);
            foreach (var level in levels) records.Add(StoredLevelResults.Parse(level));
            SetHighscoreLevelList(records);
        }
    }

    /// <summary>Reads the profile file. False, with nothing else read, for another format version.</summary>
    /// <remarks>Records have no length, so a level record that cannot be read ends the reading: the records before
    /// it are kept, the rest (and the queue, if it came first) are not read, and <see cref="LoadProblem"/> says so.</remarks>
    public virtual bool LoadLocal(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        LoadProblem = null;
        if (reader.ReadInt32() != DEVICE_FORMAT_VERSION) return false;
        Username = reader.ReadString();
        UserID = reader.ReadInt32();
        OnlineSyncID = reader.ReadInt32();

        highscoreLevelLookup.Clear();
        LevelResultsToUpload.Clear();
        int kept = reader.ReadInt32();
        for (int i = 0; i < kept; i++)
        {
            var record = ReadRecord(reader);
            if (record is null)
            {
                Stop("Failed to load user level: index = " + Text(i));
                return true;
            }
            highscoreLevelLookup[record.LevelID] = record;
        }

        if (!TryReadInt32(reader, out var queued))
        {
            Stop("Failed to load level to upload: index = 0");
            return true;
        }
        for (int i = 0; i < queued; i++)
        {
            var record = ReadRecord(reader);
            if (record is null)
            {
                Stop("Failed to load level to upload: index = " + Text(i));
                return true;
            }
            LevelResultsToUpload.Add(record);
        }
        return true;
    }

    /// <summary>Writes the profile file: identity, the kept records in map order, then the queue in order.</summary>
    public virtual bool SaveLocal(BinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(DEVICE_FORMAT_VERSION);
        writer.Write(Username);
        writer.Write(UserID);
        writer.Write(OnlineSyncID);
        writer.Write(highscoreLevelLookup.Count);
        foreach (var (_, record) in highscoreLevelLookup)
            if (!record.SaveLocal(writer)) return false;
        writer.Write(LevelResultsToUpload.Count);
        foreach (var record in LevelResultsToUpload)
            if (!record.SaveLocal(writer)) return false;
        return true;
    }

    void Stop(string message)
    {
        Logger.LogIO(message);
        LoadProblem = message;
    }

    // A record that is refused or ends early; the reader cannot find the next one after it.
    static StoredLevelResults? ReadRecord(BinaryReader reader)
    {
        var record = new StoredLevelResults();
        try
        {
            return record.LoadLocal(reader) ? record : null;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException)
        {
            return null;
        }
    }

    static bool TryReadInt32(BinaryReader reader, out int value)
    {
        try
        {
            value = reader.ReadInt32();
            return true;
        }
        catch (EndOfStreamException)
        {
            value = 0;
            return false;
        }
    }
}
