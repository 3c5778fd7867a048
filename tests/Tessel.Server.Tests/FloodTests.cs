using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Tessel.TestSupport;

namespace Tessel.Server.Tests;

/// <summary>Floods of idle connections, in a process with a low open-file limit: the service answers busy and stays up.</summary>
public class FloodTests
{
    /// <summary>Opens idle connections from the address, as fast as the service accepts them; those it closes stay in the list.</summary>
    static async Task<List<Socket>> FloodAsync(int port, string from, int count)
    {
        var sockets = new List<Socket>(count);
        for (int i = 0; i < count; i++)
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            socket.Bind(new IPEndPoint(IPAddress.Parse(from), 0));
            try { await socket.ConnectAsync(IPAddress.Loopback, port); }
            catch (SocketException) { }
            sockets.Add(socket);
        }
        return sockets;
    }

    /// <summary>The answer to a new connection; while the busy answers are taken by the flood's silent connections, a new one
    /// is closed unanswered, so the learner tries again.</summary>
    static async Task<(HttpStatusCode Status, string Body)> SendAsync(HttpClient client, Func<HttpRequestMessage> request)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                using var response = await client.SendAsync(request());
                return (response.StatusCode, await response.Content.ReadAsStringAsync());
            }
            catch (Exception e) when (e is HttpRequestException or SocketException or IOException && attempt < 40)
            {
                await Task.Delay(100);
            }
        }
    }

    static Task<(HttpStatusCode Status, string Body)> GetAsync(HttpClient client, string path) =>
        SendAsync(client, () => new HttpRequestMessage(HttpMethod.Get, path));

    [Fact]
    public async Task TwelveHundredIdleConnections_UnderAnOpenFileLimitOf1024_AreAnsweredBusy_AndTheServiceStaysUp()
    {
        await using var service = new ServiceProcess { OpenFileLimit = 1024 };
        await service.StartAsync();
        var session = await service.SignUpAsync("steady@example.org");
        var flood = new List<Socket>();
        try
        {
            // From many addresses, so the overall cap is what holds.
            for (int a = 2; a < 14; a++) flood.AddRange(await FloodAsync(service.Port, $"127.0.0.{a}", 100));
            Assert.False(await service.WaitForExitAsync(TimeSpan.FromSeconds(1)), "the service ended under the flood:\n" + service.Output);

            using var learner = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.Zero }) { BaseAddress = new Uri(service.Url) };
            var busy = await SendAsync(learner, () => new HttpRequestMessage(HttpMethod.Post, "/api/get_sync_id")
            {
                Content = new FormUrlEncodedContent(session.Fields().ToDictionary(f => f.Item1, f => f.Item2)),
            });
            Assert.Equal(HttpStatusCode.OK, busy.Status);
            Assert.Equal("ERR_SERVER_BUSY", JsonNode.Parse(busy.Body)!["error"]!.GetValue<string>());
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await GetAsync(learner, "/privacy")).Status);
        }
        finally
        {
            foreach (var socket in flood) socket.Dispose();
        }

        // Once the flood is gone the class carries on, on the same process.
        await WaitForAsync(async () => (await service.PostFormAsync("get_sync_id", session.Fields()))["error"] is null);
        Api.Data(await service.PostFormAsync("save_level_results", session.Fields(Api.Record(1, 10))));
        Assert.False(await service.WaitForExitAsync(TimeSpan.Zero));
    }

    [Fact]
    public async Task OneAddressFlooding_IsCappedAlone_WhileOthersAreServed()
    {
        await using var service = new ServiceProcess { OpenFileLimit = 1024 };
        await service.StartAsync("--max-connections-per-address", "100");
        var flood = await FloodAsync(service.Port, "127.0.0.20", 400);
        try
        {
            using var neighbour = LoopbackClient.From("127.0.0.21", new Uri(service.Url));
            Assert.Equal(HttpStatusCode.OK, (await GetAsync(neighbour, "/privacy")).Status);
            using var same = LoopbackClient.From("127.0.0.20", new Uri(service.Url));
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await GetAsync(same, "/privacy")).Status);
        }
        finally
        {
            foreach (var socket in flood) socket.Dispose();
        }
    }

    static async Task WaitForAsync(Func<Task<bool>> condition)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!await condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the service did not recover after the flood");
            await Task.Delay(100);
        }
    }
}
