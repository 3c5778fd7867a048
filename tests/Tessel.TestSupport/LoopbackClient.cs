/*
 * Makes an HttpClient whose connect callback binds every new socket to the given local address
 * before connecting, so the server sees that address as the caller's.
 */
using System.Net;
using System.Net.Sockets;

namespace Tessel.TestSupport;

/// <summary>Clients that connect from a chosen loopback address (all of 127.0.0.0/8 reaches a loopback server on Linux).</summary>
public static class LoopbackClient
{
    public static HttpClient From(string localAddress, Uri baseAddress) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, token) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                // Port 0 lets the system choose a free source port.
                socket.Bind(new IPEndPoint(IPAddress.Parse(localAddress), 0));
                await socket.ConnectAsync(context.DnsEndPoint, token);
                // From here the stream owns the socket; an earlier failure disposes it below.
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    }) { BaseAddress = baseAddress };
}
