/*
 * Serves HTTP over a plain TCP listener, so a test can see what a client really sends and answer
 * with any bytes, even broken ones. The constructor starts the listener and AcceptLoop, which
 * hands each connection to Serve on a pool thread. Serve reads one request, records it, asks the
 * reply function for bytes and closes the connection. The received list is shared between those
 * tasks and the test, under its own lock. Dispose cancels the token that the accept, read and
 * write calls share.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Velmora.Tests.Services;

/// <summary>One request as the loopback server read it.</summary>
public sealed record LoopbackRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, string Body);

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 with a free port, started by a test: it records each request and
/// answers with the raw bytes the test's reply function gives (null closes the connection without a reply).
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Called on pool threads, possibly for several connections at once, so a reply function that
    /// changes shared state has to guard it.
    /// </summary>
    private readonly Func<LoopbackRequest, byte[]?> reply;
    private readonly CancellationTokenSource stop = new();
    private readonly List<LoopbackRequest> received = [];

    public LoopbackServer(Func<LoopbackRequest, byte[]?> reply)
    {
        this.reply = reply;
        // Port 0 lets the system choose a free port, which is known once Start has bound the
        // socket; Url reads it from there.
        listener.Start();
        // Not awaited: the loop runs beside the test until Dispose makes its pending accept throw,
        // which it catches to return.
        _ = AcceptLoop();
    }

    /// <summary>The server's base address, ending with "/".</summary>
    public string Url => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/";

    public IReadOnlyList<LoopbackRequest> Received
    {
        get
        {
            lock (received)
            {
                // A copy made under the lock lets the caller enumerate it while later requests are
                // still being added.
                return received.ToArray();
            }
        }
    }

    /// <summary>A complete reply with a status and a body.</summary>
    public static byte[] Reply(int status, string body, string contentType = "application/json")
    {
        // Encoded before the header is built because Content-Length counts bytes, not characters:
        // "é" is one character but two bytes.
        var bytes = Encoding.UTF8.GetBytes(body);
        var head = "HTTP/1.1 " + status + " " + (status < 400 ? "OK" : "Error") + "\r\nContent-Type: " + contentType +
            "\r\nContent-Length: " + bytes.Length + "\r\nConnection: close\r\n\r\n";
        return [.. Encoding.ASCII.GetBytes(head), .. bytes];
    }

    /// <summary>A reply that promises more body than it sends, so reading the body fails.</summary>
    public static byte[] TruncatedReply() =>
        Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 500\r\nConnection: close\r\n\r\n{\"query\":");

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
            // Served on its own task so that the loop accepts the next connection without waiting
            // for this reply.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await Read(stream);
                // Recorded before the reply is written, so a client that has its response can rely
                // on the request being in Received.
                lock (received)
                {
                    received.Add(request);
                }
                if (reply(request) is { } bytes)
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

    private async Task<LoopbackRequest> Read(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reads byte by byte to stop right after the blank line, leaving the body in the stream
        // for the loop below. The count check keeps the four indexes from the end valid.
        while (head.Count < 4 || head[^4] != '\r' || head[^3] != '\n' || head[^2] != '\r' || head[^1] != '\n')
        {
            if (await stream.ReadAsync(one, stop.Token) == 0)
            {
                throw new IOException("closed before the headers ended");
            }
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var first = lines[0].Split(' ');
        // Cuts at the first colon, so "Host: localhost:5000" keeps the port in its value. Names
        // are matched without regard to case.
        var headers = lines.Skip(1).ToDictionary(l => l[..l.IndexOf(':')], l => l[(l.IndexOf(':') + 1)..].Trim(), StringComparer.OrdinalIgnoreCase);
        // A request without Content-Length is taken to have an empty body.
        var length = headers.TryGetValue("Content-Length", out var text) ? int.Parse(text) : 0;
        var body = new byte[length];
        for (var read = 0; read < length;)
        {
            // One read may return less than the rest of the body, so reading goes on until length
            // bytes are in; zero means the client closed early.
            var n = await stream.ReadAsync(body.AsMemory(read), stop.Token);
            if (n == 0)
            {
                throw new IOException("closed in the body");
            }
            read += n;
        }
        return new LoopbackRequest(first[0], first[1], headers, Encoding.UTF8.GetString(body));
    }
}
