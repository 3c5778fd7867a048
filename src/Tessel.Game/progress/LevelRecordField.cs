using System.Text.Json.Nodes;
using Framework;
using Framework.Web;
using static Framework.Web.JsonFields;

namespace Tessel.Game.Progress;

/// <summary>The forms of a level record that carry a field.</summary>
[Flags]
public enum LevelRecordForms
{
    /// <summary>Sent to the service: the upload's JSON and the save call's form.</summary>
    Sent = 1,
    /// <summary>Sent in the save call's form only.</summary>
    SaveForm = 2,
    /// <summary>Read from the service's level objects.</summary>
    Received = 4,
    /// <summary>Written to and read from the device, in table order.</summary>
    Device = 8,
}

/// <summary>One field of <see cref="StoredLevelResults"/> in each of its forms: web name, web text, web read, device bytes.</summary>
public sealed class LevelRecordField
{
    readonly Func<StoredLevelResults, string> text;
    readonly Action<StoredLevelResults, JsonObject?>? receive;
    readonly Action<StoredLevelResults, BinaryWriter>? save;
    readonly Action<StoredLevelResults, BinaryReader>? load;

    LevelRecordField(string name, LevelRecordForms forms, Func<StoredLevelResults, string> text, Action<StoredLevelResults, JsonObject?>? receive,
        Action<StoredLevelResults, BinaryWriter>? save, Action<StoredLevelResults, BinaryReader>? load)
    {
        Name = name;
        Forms = forms;
        this.text = text;
        this.receive = receive;
        this.save = save;
        this.load = load;
    }

    /// <summary>The member name in the web forms.</summary>
    public string Name { get; }
    public LevelRecordForms Forms { get; }

    public bool In(LevelRecordForms form) => (Forms & form) != 0;

    /// <summary>The value as the web forms carry it: decimal text, invariant float text, "1"/"0", or the time text.</summary>
    public string Text(StoredLevelResults record) => text(record);

    public void Receive(StoredLevelResults record, JsonObject? obj) =>
        (receive ?? throw new InvalidOperationException(Name + " is not read from the service"))(record, obj);

    public void Save(StoredLevelResults record, BinaryWriter writer) =>
        (save ?? throw new InvalidOperationException(Name + " is not in the device form"))(record, writer);

    public void Load(StoredLevelResults record, BinaryReader reader) =>
        (load ?? throw new InvalidOperationException(Name + " is not in the device form"))(record, reader);

    public static LevelRecordField Int(string name, LevelRecordForms forms, Func<StoredLevelResults, int> get, Action<StoredLevelResults, int> set) =>
        new(name, forms, r => JsonFields.Text(get(r)), (r, o) => set(r, GetInt(o, name)), (r, w) => w.Write(get(r)), (r, b) => set(r, b.ReadInt32()));

    public static LevelRecordField Float(string name, LevelRecordForms forms, Func<StoredLevelResults, float> get, Action<StoredLevelResults, float> set) =>
        new(name, forms, r => JsonFields.Text(get(r)), (r, o) => set(r, GetFloat(o, name)), (r, w) => w.Write(get(r)), (r, b) => set(r, b.ReadSingle()));

    /// <summary>A float on the web that the device keeps as its whole part, an int32.</summary>
    public static LevelRecordField WholeOnDevice(string name, LevelRecordForms forms, Func<StoredLevelResults, float> get, Action<StoredLevelResults, float> set) =>
        new(name, forms, r => JsonFields.Text(get(r)), (r, o) => set(r, GetFloat(o, name)), (r, w) => w.Write((int)get(r)), (r, b) => set(r, b.ReadInt32()));

    public static LevelRecordField String(string name, LevelRecordForms forms, Func<StoredLevelResults, string> get, Action<StoredLevelResults, string> set) =>
        new(name, forms, get, (r, o) => set(r, GetString(o, name)), (r, w) => w.Write(get(r)), (r, b) => set(r, b.ReadString()));

    /// <summary>"1" or "0" on the web, one byte on the device.</summary>
    public static LevelRecordField Flag(string name, LevelRecordForms forms, Func<StoredLevelResults, bool> get, Action<StoredLevelResults, bool>? set = null) =>
        new(name, forms, r => get(r) ? "1" : "0", null, (r, w) => w.Write(get(r)),
            set is null ? null : (r, b) => set(r, b.ReadBoolean()));

    /// <summary>Sent only, as "yyyy-MM-dd HH:mm:ss".</summary>
    public static LevelRecordField Time(string name, Func<StoredLevelResults, DateTime> get) =>
        new(name, LevelRecordForms.Sent, r => get(r).FormatForDatabase(), null, null, null);

    /// <summary>Sent only, worked out from the record when it is sent.</summary>
    public static LevelRecordField Computed(string name, Func<StoredLevelResults, string> text) =>
        new(name, LevelRecordForms.Sent, text, null, null, null);
}
