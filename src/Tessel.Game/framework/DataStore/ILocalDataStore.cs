namespace Framework.DataStore;

/// <summary>A record that writes and reads itself in the device's binary form.</summary>
public interface ILocalDataStore
{
    /// <summary>Reads the record; false if the data is not in a known form.</summary>
    bool LoadLocal(BinaryReader reader);

    /// <summary>Writes the record; true on success.</summary>
    bool SaveLocal(BinaryWriter writer);
}
