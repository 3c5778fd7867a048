using System.Net;
using System.Net.Sockets;

namespace Tessel.TestSupport;

public static class Ports
{
    /// <summary>A loopback port nothing listens on now: for a server to bind, or for a client to find closed.</summary>
    public static int Free()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
