/*
 * Runs HttpRequest against a server on the loopback address and checks both ends: what the request
 * reports when done, and what the server received. Send returns before the answer is there, so
 * tests either poll IsDone through WaitDone or yield the result of Send from a step routine.
 * Failures do not throw; they show as IsError with a text in Error, and as a warning in the log.
 * Several tests also check that passwords stay out of that log.
 */
using System.Collections;
using System.Net;
using System.Text;
using Engine.Hosting;
using Engine.Platform;
using Tessel.TestSupport;
using static Tessel.TestSupport.LoopbackHttpServer;

namespace Engine.Tests.Platform;

public sealed class HttpRequestTests : IDisposable
{
    readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// The 20 seconds are longer than the longest request timeout set here, 15 seconds, so a
    /// request that times out still finishes before this wait gives up.
    /// </summary>
    static void WaitDone(HttpRequest request) =>
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(20)), "request did not finish");

    [Fact]
    public void Get_Success_GivesStatusBodyAndHeaders_AndSendsOurHeaders()
    {
        // The ü takes two bytes in UTF-8, so the text only matches if the body is decoded with the
        // right character set.
        using var server = new LoopbackHttpServer(_ => Reply.Text(200, "leaf spot ü", "OK",
            "Content-Type: text/plain; charset=utf-8", "X-Answer: 42"));
        var request = HttpRequest.Get(server.Url("/sample?id=7"));
        request.SetRequestHeader("X-Session", "abc");

        request.Send();
        WaitDone(request);

        // Passing Error as the message makes a failed run print the reason.
        Assert.False(request.IsError, request.Error);
        Assert.Null(request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("leaf spot ü", request.Text);
        Assert.Equal(Encoding.UTF8.GetBytes("leaf spot ü"), request.Bytes);
        // Asked for in lower case though sent as X-Answer: the lookup ignores case, and a header
        // that is absent gives null.
        Assert.Equal("42", request.GetResponseHeader("x-answer"));
        Assert.Null(request.GetResponseHeader("X-Missing"));
        var seen = Assert.Single(server.Requests);
        Assert.Equal(("GET", "/sample?id=7", "abc"), (seen.Method, seen.Target, seen.Headers["X-Session"]));
        // No user agent was set on this request, so the application's name and version are sent.
        Assert.Equal($"{TestIdentity.EngineTests.Name}/{Application.Version}", seen.Headers["User-Agent"]);
    }

    [Fact]
    public void UserAgentSetByTheCaller_ReplacesTheApplications()
    {
        using var server = new LoopbackHttpServer(_ => Reply.Text(200, ""));
        var request = HttpRequest.Get(server.Url("/"));
        request.SetRequestHeader("User-Agent", "probe/2");

        request.Send();
        WaitDone(request);

        Assert.Equal("probe/2", Assert.Single(server.Requests).Headers["User-Agent"]);
    }

    [Theory]
    [InlineData(500, "Internal Server Error")]
    [InlineData(404, "Not Found")]
    [InlineData(418, "I'm a teapot")]
    public void ErrorStatus_IsAnErrorNamedByItsStatusLine_AndKeepsTheBody(int code, string reason)
    {
        using var server = new LoopbackHttpServer(_ => Reply.Text(code, "{\"error\":\"oops\"}", reason));
        // The password in the query is there to show up in the log if the address were logged
        // whole.
        var request = HttpRequest.Get(server.Url("/api/login?password=hunter2"));

        request.Send();
        WaitDone(request);

        Assert.True(request.IsError);
        // The error is the status line itself, so a 404 reads HTTP/1.1 404 Not Found.
        Assert.Equal($"HTTP/1.1 {code} {reason}", request.Error);
        Assert.Equal(code, request.ResponseCode);
        Assert.Equal("{\"error\":\"oops\"}", request.Text);
        var warning = Assert.Single(log.On(LogChannel.Warning));
        // The warning names the method and the address up to the question mark.
        Assert.Contains($"GET {server.Url("/api/login")}", warning);
        Assert.DoesNotContain("hunter2", warning);
    }

    public enum Failure { Refused, UnknownHost, Timeout, NotHttp }

    [Theory]
    [InlineData(Failure.Refused, "Cannot connect to destination host")]
    [InlineData(Failure.UnknownHost, "Cannot resolve destination host: nosuch.invalid")]
    [InlineData(Failure.Timeout, "Request timeout")]
    [InlineData(Failure.NotHttp, "Invalid URL")]
    public void TransferFailure_IsReportedAsText(Failure failure, string error)
    {
        using var silent = new LoopbackHttpServer(_ => null);
        // One cause for each failure: a port nobody listens on, a name under .invalid, which is
        // reserved and does not resolve, a server that accepts but stays silent, and a scheme that
        // is not HTTP.
        var request = failure switch
        {
            Failure.Refused => HttpRequest.Get($"http://127.0.0.1:{Ports.Free()}/"),
            Failure.UnknownHost => HttpRequest.Get("http://nosuch.invalid/status"),
            Failure.Timeout => HttpRequest.Get(silent.Url("/slow")),
            _ => HttpRequest.Get("ftp://example.org/file"),
        };
        // Only the time-out case may be short: a busy machine's resolver can take over a second to say "no such host".
        request.Timeout = failure == Failure.Timeout ? 1 : 15;

        request.Send();
        WaitDone(request);

        Assert.True(request.IsError);
        // Only the start is compared, which leaves room for further detail after it.
        Assert.StartsWith(error, request.Error);
        // With no response there is no status, so the code is 0, and Text is an empty string and
        // not null.
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal("", request.Text);
        Assert.Single(log.On(LogChannel.Warning));
    }

    [Fact]
    public void Post_SendsTheFieldsFormEncoded_AndNeverLogsThem()
    {
        using var server = new LoopbackHttpServer(_ => Reply.Text(401, "", "Unauthorized"));
        // The values hold what form encoding has to protect: a space, letters outside ASCII, the
        // separators & and =, a plus sign, and an empty value.
        var fields = new Dictionary<string, string>
        {
            ["user"] = "ana maría",
            ["password"] = "p&ss=wörd+1",
            ["note"] = "",
        };
        var request = HttpRequest.Post(server.Url("/login"), fields);

        request.Send();
        WaitDone(request);

        var seen = Assert.Single(server.Requests);
        Assert.Equal("POST", seen.Method);
        Assert.StartsWith("application/x-www-form-urlencoded", seen.Headers["Content-Type"]);
        // Splitting before decoding works because & and = inside a value travel as %26 and %3D.
        // The password therefore stays one pair, and the empty note splits into its name and an
        // empty string.
        var decoded = Encoding.ASCII.GetString(seen.Body).Split('&')
            .Select(pair => pair.Split('='))
            .ToDictionary(kv => WebUtility.UrlDecode(kv[0]), kv => WebUtility.UrlDecode(kv[1]));
        Assert.Equal(fields, decoded);
        // Looks for the password both as typed and as encoded, since either form in the log would
        // give it away.
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("wörd") || l.Text.Contains("p%26ss"));
    }

    [Fact]
    public void PostRaw_SendsTheBytesWithTheirContentType()
    {
        using var server = new LoopbackHttpServer(_ => Reply.Text(200, "stored"));
        // Includes a zero byte and 0xFF, which is not valid UTF-8, so a body passed through a
        // string on the way would arrive changed.
        byte[] body = [0x7B, 0x00, 0xFF, 0x7D];
        var request = HttpRequest.PostRaw(server.Url("/results"), body, "application/json");

        request.Send();
        WaitDone(request);

        var seen = Assert.Single(server.Requests);
        Assert.Equal(body, seen.Body);
        Assert.Equal("application/json", seen.Headers["Content-Type"]);
        Assert.Equal("stored", request.Text);
    }

    sealed class Caller : Behaviour
    {
        public string? Result;
        public int FrameDone;
        public IEnumerator Fetch(string url)
        {
            var request = HttpRequest.Get(url);
            // The routine is suspended on what Send returns and goes on once the request is done,
            // so the next line can read the result.
            yield return request.Send();
            Result = request.IsDone ? request.Text : "not done";
            FrameDone = Time.FrameCount;
        }
    }

    [Fact]
    public void StepRoutine_YieldingSend_ResumesOnTheFrameAfterCompletion()
    {
        using var server = new LoopbackHttpServer(_ => Reply.Text(200, "scenario list"));
        using var host = new HeadlessHost();
        var caller = new GameObject("web").AddComponent<Caller>();

        caller.StartRoutine(caller.Fetch(server.Url("/scenarios")));

        Assert.Null(caller.Result); // the answer cannot have arrived on the frame it was asked for
        // Up to 2000 frames with a 5 ms sleep after each give the answer about ten seconds to
        // arrive.
        Assert.True(host.StepUntil(() => caller.Result is not null, maxFrames: 2000, sleepMilliseconds: 5));
        Assert.Equal("scenario list", caller.Result);
        Assert.True(caller.FrameDone >= 1);
    }

    [Fact]
    public void Abort_FinishesAtOnceAndTheLateAnswerIsIgnored()
    {
        using var server = new LoopbackHttpServer(_ => null);
        var request = HttpRequest.Get(server.Url("/hang"));
        request.Send();
        // Waits until the server has the request, so that Abort hits one in flight and not one
        // still to be sent.
        Assert.True(SpinWait.SpinUntil(() => !server.Requests.IsEmpty, TimeSpan.FromSeconds(10)));

        request.Abort();

        Assert.True(request.IsDone);
        Assert.Equal("Request aborted", request.Error);
        // Leaves time for a late completion to overwrite the result; the error is then checked
        // again.
        Thread.Sleep(100);
        Assert.Equal("Request aborted", request.Error);
        // A request can be sent once only, and being aborted does not make it usable again.
        Assert.Throws<InvalidOperationException>(() => request.Send());
    }
}
