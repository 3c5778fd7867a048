using Engine;
using Engine.Hosting;
using Framework;

namespace Tessel.Game.Tests.Framework;

/// <summary>
/// A headless host with the framework's static state reset on both ends, recording every engine log
/// line. Tests that touch services use it in a <c>using</c>.
/// </summary>
sealed class FrameworkHost : IDisposable
{
    readonly bool echo;

    public FrameworkHost()
    {
        Host = new HeadlessHost();
        ResetFramework();
        echo = Debug.EchoToConsole;
        Debug.EchoToConsole = false;
        Debug.MessageLogged += Record;
    }

    public HeadlessHost Host { get; }

    /// <summary>Every engine log line since the host was made, with its channel.</summary>
    public List<(LogChannel Channel, string Text)> Lines { get; } = new();

    public IEnumerable<string> TextsOn(LogChannel channel) => Lines.Where(l => l.Channel == channel).Select(l => l.Text);

    void Record(LogChannel channel, string text) => Lines.Add((channel, text));

    static void ResetFramework()
    {
        ServicesContainer.ResetForTests();
        Logger.ResetForTests();
        Config.ResetForTests();
        BuildSettings.ResetForTests();
        RandomExtensions.ResetForTests();
    }

    public void Dispose()
    {
        Debug.MessageLogged -= Record;
        Debug.EchoToConsole = echo;
        Host.Dispose();
        ResetFramework();
    }
}
