using Engine.Platform;

namespace Tessel.App;

/// <summary>The names the engine gives this program: window title, data folder, environment variables, user agent, device key.</summary>
public static class AppIdentity
{
    public static readonly ApplicationIdentity Tessel = new()
    {
        Name = "Tessel",
        DataFolderName = "Tessel",
        EnvironmentPrefix = "TESSEL",
        DeviceIdKey = "Tessel device identifier v1",
    };
}
