using System.Runtime.CompilerServices;
using Engine.Platform;

namespace Engine.Tests;

/// <summary>The identity the engine runs under in these tests, set as the assembly loads, as an app sets its own at start.</summary>
static class TestIdentity
{
    public static readonly ApplicationIdentity Value = new()
    {
        Name = "EngineTests",
        DataFolderName = "EngineTests",
        EnvironmentPrefix = "ENGINE_TESTS",
        DeviceIdKey = "Engine tests device identifier",
    };

    [ModuleInitializer]
    internal static void Set() => Application.Identity = Value;
}
