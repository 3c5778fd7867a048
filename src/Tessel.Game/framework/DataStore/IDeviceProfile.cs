namespace Framework.DataStore;

/// <summary>A learner profile as the device keeps it: a record filed under its user name.</summary>
/// <remarks>The player profile implements it; the data store names no type of the layers above.</remarks>
public interface IDeviceProfile : ILocalDataStore
{
    /// <summary>The login name; the profile's file name is made from it.</summary>
    string Username { get; }

    /// <summary>The server's synchronization counter as last seen by this device.</summary>
    int OnlineSyncID { get; }

    /// <summary>Null when the last device read was whole; otherwise what stopped it.</summary>
    /// <remarks>The store sets it when the profile read whole but its bytes are not the ones last saved.</remarks>
    string? LoadProblem { get; set; }
}
