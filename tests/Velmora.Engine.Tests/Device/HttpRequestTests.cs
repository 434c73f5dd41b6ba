/*
 * Checks what HttpRequest puts on the wire and how each ending is reported. Requests go through an
 * HttpService, mostly to a loopback server that records what it received and returns scripted
 * bytes; one test gives the service a handler instead and uses no network. Outcomes, including
 * failures and cancellation, arrive as a WebResult from SendAsync rather than as exceptions. A
 * request started with Start is followed through IsDone and Result.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Velmora.Engine.Device;
using Velmora.Tests.Device.Shared;

namespace Velmora.Engine.Tests.Device;

public class HttpRequestTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no connections are shared between
    /// tests.
    /// </summary>
    private readonly HttpService service = new();

    public void Dispose() => service.Dispose();

    [Fact]
    public async Task A_post_sends_its_body_and_headers_exactly_and_reads_the_reply()
    {
        // The non-ASCII letters here and in the request body show that text is encoded and decoded
        // as UTF-8 both ways.
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Reply(200, "OK", "{\"ok\":true,\"texto\":\"Añadir\"}"));
        var request = HttpRequest.Post(server.Url + "spawnGarland", "{\"palette\":\"ñ\"}", "application/json", service);
        request.SetRequestHeader("Authorization", "Bearer abc.def");
        request.SetRequestHeader("X-Trace", "first");
        // Header names match without regard to case, and setting one again replaces it: a single
        // X-Trace goes out, with the value "second".
        request.SetRequestHeader("x-trace", "second");

        var result = await request.SendAsync();

        Assert.Equal(WebResultKind.Success, result.Kind);
        Assert.Equal("Success", result.Kind.ToString());
        Assert.Equal(200, result.StatusCode);
        Assert.Equal("{\"ok\":true,\"texto\":\"Añadir\"}", result.Text);
        Assert.Equal("text/plain", result.GetHeader("content-type"));
        Assert.Null(result.Error);
        Assert.True(request.IsDone);
        Assert.Same(result, request.Result);

        var sent = Assert.Single(server.Received);
        Assert.Equal("POST", sent.Method);
        Assert.Equal("/spawnGarland", sent.Target);
        Assert.Equal("application/json", sent.Header("Content-Type"));
        Assert.Equal("Bearer abc.def", sent.Header("Authorization"));
        Assert.Equal("second", sent.Header("X-Trace"));
        Assert.Single(sent.Headers, h => h.Name.Equals("X-Trace", StringComparison.OrdinalIgnoreCase));
        Assert.Equal("{\"palette\":\"ñ\"}", sent.BodyText);
        // Nothing is added beyond what HTTP itself needs.
        Assert.Equal(
            ["authorization", "content-length", "content-type", "host", "x-trace"],
            sent.Headers.Select(h => h.Name.ToLowerInvariant()).Order(StringComparer.Ordinal));
    }

    [Fact]
    public async Task A_get_and_a_json_post_carry_exactly_what_was_asked()
    {
        var png = new byte[] { 0x89, 0x50, 0x4E, 0x47, 0, 1, 2, 255 };
        using var server = new LoopbackHttpServer(r =>
            r.Method == "GET" ? LoopbackHttpServer.Reply(200, "OK", png, "image/png") : LoopbackHttpServer.Reply(201, "Created", ""));

        var get = HttpRequest.Get(server.Url + "pictures/a.png?size=128", service);
        get.SetRequestHeader("Accept", "image/png");
        var got = await get.SendAsync();
        Assert.Equal(png, got.Bytes);

        var post = await HttpRequest.PostJson(server.Url + "createImage", new PromptBody { prompt = "globos <rojos>", count = 2 }, service).SendAsync();
        Assert.Equal(WebResultKind.Success, post.Kind);
        Assert.Equal(201, post.StatusCode);
        Assert.Equal("", post.Text);

        var sent = server.Received;
        Assert.Equal("/pictures/a.png?size=128", sent[0].Target);
        Assert.Equal("image/png", sent[0].Header("Accept"));
        // A GET has no body, so it must not claim a content type either.
        Assert.Null(sent[0].Header("Content-Type"));
        Assert.Empty(sent[0].Body);
        Assert.Equal("application/json", sent[1].Header("Content-Type"));
        Assert.Equal("{\"prompt\":\"globos <rojos>\",\"count\":2}", sent[1].BodyText);
    }

    public class PromptBody
    {
        public string? prompt;
        public int count;
    }

    /// <summary>
    /// The kind tells how far the exchange got. A complete reply with an error status is a
    /// ProtocolError; no valid reply at all is a ConnectionError with status 0; a body that breaks
    /// off is a DataProcessingError that keeps the status already received, here 200 with 10 of the
    /// 100 promised bytes.
    /// </summary>
    [Theory]
    [InlineData("not found", WebResultKind.ProtocolError, 404)]
    [InlineData("server error", WebResultKind.ProtocolError, 500)]
    [InlineData("closed without reply", WebResultKind.ConnectionError, 0)]
    [InlineData("garbage reply", WebResultKind.ConnectionError, 0)]
    [InlineData("body cut short", WebResultKind.DataProcessingError, 200)]
    public async Task Each_way_a_request_can_fail_has_its_own_outcome(string @case, WebResultKind kind, int status)
    {
        // A null reply makes the server close the connection without sending anything.
        using var server = new LoopbackHttpServer(_ => @case switch
        {
            "not found" => LoopbackHttpServer.Reply(404, "Not Found", "{\"error\":\"no such function\"}"),
            "server error" => LoopbackHttpServer.Reply(500, "Internal Server Error", "boom"),
            "closed without reply" => null,
            "garbage reply" => Encoding.ASCII.GetBytes("this is not http\r\n\r\n"),
            _ => Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\nonly ten b"),
        });

        var result = await HttpRequest.Post(server.Url + "removeBackground", [1, 2, 3], "image/png", service).SendAsync();

        Assert.Equal(kind, result.Kind);
        Assert.Equal(status, result.StatusCode);
        Assert.False(string.IsNullOrEmpty(result.Error));
        if (status == 404)
        {
            // The error text is the status line, and the body stays readable, so a caller can
            // still show the server's own explanation.
            Assert.Equal("HTTP/1.1 404 Not Found", result.Error);
            Assert.Equal("{\"error\":\"no such function\"}", result.Text);
        }
    }

    [Fact]
    public async Task A_server_that_is_not_there_is_a_connection_error()
    {
        // Port 0 lets the system choose a free port; once the probe stops, nothing listens there
        // and the connection is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        var result = await HttpRequest.Get("http://127.0.0.1:" + port + "/", service).SendAsync();

        Assert.Equal(WebResultKind.ConnectionError, result.Kind);
        Assert.Equal(0, result.StatusCode);
        Assert.Empty(result.Bytes);
    }

    [Fact]
    public async Task Aborting_or_cancelling_a_waiting_request_ends_it_as_cancelled()
    {
        using var server = new LoopbackHttpServer(async _ =>
        {
            // Outlasts the 10-second waits below, so a request cannot end in time through the
            // server's own doing.
            await Task.Delay(TimeSpan.FromSeconds(30));
            return (byte[]?)null;
        });

        var aborted = HttpRequest.Get(server.Url, service).Start();
        // Waiting for the server to receive the request ensures that the abort hits one in flight;
        // the second request waits for a count of 2 for the same reason.
        await WaitUntil(() => server.Received.Count == 1);
        Assert.False(aborted.IsDone);
        aborted.Abort();
        await WaitUntil(() => aborted.IsDone);
        Assert.Equal(WebResultKind.Cancelled, aborted.Result!.Kind);

        using var cancel = new CancellationTokenSource();
        var pending = HttpRequest.Get(server.Url, service).SendAsync(cancel.Token);
        await WaitUntil(() => server.Received.Count == 2);
        cancel.Cancel();
        // A cancelled token gives a Cancelled result where HttpClient itself would throw.
        Assert.Equal(WebResultKind.Cancelled, (await pending.WaitAsync(TimeSpan.FromSeconds(10))).Kind);

        // A request aborted before it was sent never goes out.
        var never = HttpRequest.Get(server.Url, service);
        // Aborting before the start completes the request at once; the later SendAsync returns
        // that outcome, and the server's count stays at 2.
        never.Abort();
        Assert.True(never.IsDone);
        Assert.Equal(WebResultKind.Cancelled, (await never.SendAsync()).Kind);
        Assert.Equal(2, server.Received.Count);
    }

    [Fact]
    public async Task A_handler_given_to_the_service_answers_instead_of_the_network_and_relative_addresses_use_the_base()
    {
        var handler = new RecordingHandler();
        // The slash at the end of the base matters: with it "inflate" resolves to /api/inflate,
        // without it the last segment would be replaced, giving /inflate.
        using var fake = new HttpService(handler, new Uri("https://functions.example.test/api/"));

        var result = await HttpRequest.Post("inflate", [7], "image/png", fake).SendAsync();

        Assert.Equal(WebResultKind.Success, result.Kind);
        Assert.Equal("inflated", result.Text);
        Assert.Equal(new Uri("https://functions.example.test/api/inflate"), handler.Seen!.RequestUri);
        Assert.Equal("image/png", handler.Seen.Content!.Headers.GetValues("Content-Type").Single());
        // Addresses other than web ones are refused when the request is created, before anything
        // is sent.
        Assert.Throws<ArgumentException>(() => HttpRequest.Get("file:///etc/passwd", fake));
    }

    /// <summary>
    /// Stands in for the network: it keeps the latest request for inspection and replies 200 with a
    /// fixed text.
    /// </summary>
    private sealed class RecordingHandler : HttpMessageHandler
    {
        public HttpRequestMessage? Seen { get; private set; }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Seen = request;
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("inflated") });
        }
    }

    /// <summary>
    /// Polls every 10 ms and fails the test after 10 seconds, so a condition that is never met
    /// cannot hang the run.
    /// </summary>
    private static async Task WaitUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out");
            await Task.Delay(10);
        }
    }
}
