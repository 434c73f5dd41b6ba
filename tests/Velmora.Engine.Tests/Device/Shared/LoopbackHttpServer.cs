using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Velmora.Tests.Device.Shared;

/// <summary>One request as the loopback server received it: the raw header lines are kept exactly.</summary>
public sealed record ReceivedRequest(string Method, string Target, IReadOnlyList<(string Name, string Value)> Headers, byte[] Body)
{
    public string? Header(string name) =>
        Headers.Where(h => string.Equals(h.Name, name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).FirstOrDefault();

    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 with a free port, for tests: it records each request and answers
/// with the raw bytes the test's reply function returns (null closes the connection without a reply).
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener listener;
    private readonly Func<ReceivedRequest, Task<byte[]?>> reply;
    private readonly CancellationTokenSource stop = new();
    private readonly List<ReceivedRequest> received = [];

    public LoopbackHttpServer(Func<ReceivedRequest, Task<byte[]?>> reply)
    {
        this.reply = reply;
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Off the caller's synchronisation context: a test that builds the server on an engine loop's thread stops
        // stepping that loop at its end, and a continuation left queued there (the accept's cancellation) would
        // keep xunit waiting for the test forever.
        _ = Task.Run(AcceptLoop);
    }

    public LoopbackHttpServer(Func<ReceivedRequest, byte[]?> reply)
        : this(r => Task.FromResult(reply(r)))
    {
    }

    public string Url => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/";

    public IReadOnlyList<ReceivedRequest> Received
    {
        get
        {
            lock (received)
            {
                return received.ToArray();
            }
        }
    }

    /// <summary>A complete reply with a status, a body and a Content-Length.</summary>
    public static byte[] Reply(int status, string reason, byte[] body, string? contentType = "text/plain")
    {
        var head = "HTTP/1.1 " + status + " " + reason + "\r\n" +
            (contentType is null ? "" : "Content-Type: " + contentType + "\r\n") +
            "Content-Length: " + body.Length + "\r\nConnection: close\r\n\r\n";
        return [.. Encoding.ASCII.GetBytes(head), .. body];
    }

    public static byte[] Reply(int status, string reason, string body) => Reply(status, reason, Encoding.UTF8.GetBytes(body));

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream);
                lock (received)
                {
                    received.Add(request);
                }
                var bytes = await reply(request);
                if (bytes is not null)
                {
                    await stream.WriteAsync(bytes, stop.Token);
                    await stream.FlushAsync(stop.Token);
                }
                client.Client.Shutdown(SocketShutdown.Both);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
    }

    private async Task<ReceivedRequest> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(buffer))
        {
            if (await stream.ReadAsync(one, stop.Token) == 0)
            {
                throw new IOException("closed before the headers ended");
            }
            buffer.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var first = lines[0].Split(' ');
        var headers = lines.Skip(1).Select(l => (l[..l.IndexOf(':')], l[(l.IndexOf(':') + 1)..].Trim())).ToList();
        var length = headers.Where(h => h.Item1.Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            .Select(h => int.Parse(h.Item2)).FirstOrDefault();
        var body = new byte[length];
        var read = 0;
        while (read < length)
        {
            var n = await stream.ReadAsync(body.AsMemory(read), stop.Token);
            if (n == 0)
            {
                throw new IOException("closed in the body");
            }
            read += n;
        }
        return new ReceivedRequest(first[0], first[1], headers, body);
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';
}
