using System.Runtime.CompilerServices;
using Engine.Platform;

namespace Tessel.Game.Tests.Support;

/// <summary>The identity the engine runs under in these tests, set as the assembly loads, as the app sets its own at start.
/// Its own data folder keeps a test that forgets to choose one out of a learner's files.</summary>
static class TestIdentity
{
    public static readonly ApplicationIdentity Value = new()
    {
        Name = "TesselGameTests",
        DataFolderName = "TesselGameTests",
        EnvironmentPrefix = "TESSEL",
        DeviceIdKey = "Tessel game tests device identifier",
    };

    [ModuleInitializer]
    internal static void Set() => Application.Identity = Value;
}
