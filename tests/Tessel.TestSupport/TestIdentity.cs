using Engine.Platform;

namespace Tessel.TestSupport;

/// <summary>The identities the engine runs under in test assemblies, which set theirs as they load, as an app sets its
/// own at start. A data folder of their own keeps a test that forgets to choose one out of a learner's files.</summary>
public static class TestIdentity
{
    /// <summary>The engine's tests: names and environment variables of their own.</summary>
    public static readonly ApplicationIdentity EngineTests = new()
    {
        Name = "EngineTests",
        DataFolderName = "EngineTests",
        EnvironmentPrefix = "ENGINE_TESTS",
        DeviceIdKey = "Engine tests device identifier",
    };

    /// <summary>The game's tests: the game's environment variables, their own data folder.</summary>
    public static readonly ApplicationIdentity GameTests = new()
    {
        Name = "TesselGameTests",
        DataFolderName = "TesselGameTests",
        EnvironmentPrefix = "TESSEL",
        DeviceIdKey = "Tessel game tests device identifier",
    };
}
