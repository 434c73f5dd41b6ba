using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Velmora.Cloud.Auth;
using Log = Velmora.Engine.Device.Log;
using Velmora.Engine.Pictures;

namespace Velmora.Cloud.Functions;

/// <summary>
/// The local host of the backend's cloud functions: Kestrel on 127.0.0.1 at a port the system picks.
/// It knows no function's meaning; it routes POSTs by name to the handlers registered on it, after
/// checking the Host header, the caller's identity token and rights, the body's size and, for pictures,
/// the header's pixel count. It sends no CORS headers, so a web page cannot read its replies.
/// </summary>
public sealed class FunctionsHost : IAsyncDisposable, IDisposable
{
    private const string JsonContentType = "application/json";

    private readonly EmbeddedBackend backend;
    private readonly Dictionary<string, FunctionRoute> routes = new(StringComparer.Ordinal);
    private WebApplication? app;
    private string expectedHost = "";

    /// <summary>A host over <paramref name="backend"/>; usage reports go to its folder.</summary>
    public FunctionsHost(EmbeddedBackend backend, TimeProvider? clock = null)
    {
        this.backend = backend ?? throw new ArgumentNullException(nameof(backend));
        UsageLog = new UsageReportLog(backend.DataFolder, clock);
    }

    /// <summary>The address the functions answer at ("http://127.0.0.1:port/"), once started.</summary>
    public Uri? Address { get; private set; }

    /// <summary>The usage report log of this host.</summary>
    public UsageReportLog UsageLog { get; }

    /// <summary>The names registered so far.</summary>
    public IReadOnlyCollection<string> Names => routes.Keys;

    /// <summary>Raised on a server thread after each request was answered, with the request as received (tests record it).</summary>
    public event Action<ReceivedFunctionRequest>? RequestReceived;

    /// <summary>Adds a function; names are registered before the host starts.</summary>
    public FunctionsHost Register(FunctionRoute route)
    {
        ArgumentNullException.ThrowIfNull(route);
        if (app is not null)
        {
            throw new InvalidOperationException("Functions are registered before the host starts.");
        }
        CloudNames.Check(route.Name, "function name");
        routes.Add(route.Name, route);
        return this;
    }

    /// <summary>Starts listening on loopback and logs the address.</summary>
    public async Task StartAsync(CancellationToken cancellationToken = default)
    {
        if (app is not null)
        {
            throw new InvalidOperationException("The functions host is already started.");
        }
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(options =>
        {
            options.AddServerHeader = false;
            options.Limits.MaxRequestBodySize = FunctionLimits.PictureBodyBytes;
            options.Listen(IPAddress.Loopback, 0);
        });
        // The program's own signals stay the program's: the host must not hold a terminated process open.
        builder.Services.AddSingleton<IHostLifetime, ProgramLifetime>();
        var web = builder.Build();
        web.Run(HandleAsync);
        app = web;
        await web.StartAsync(cancellationToken).ConfigureAwait(false);
        var bound = web.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>()
            .Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var port = new Uri(bound).Port;
        expectedHost = "127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Address = new Uri("http://" + expectedHost + "/");
        Log.Info("[FunctionsHost] Cloud functions at " + Address);
    }

    /// <summary>Stops listening; calls under way are cancelled.</summary>
    public async Task StopAsync()
    {
        var web = Interlocked.Exchange(ref app, null);
        if (web is null)
        {
            return;
        }
        try
        {
            using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await web.StopAsync(grace.Token).ConfigureAwait(false);
        }
        finally
        {
            await web.DisposeAsync().ConfigureAwait(false);
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    // Disposed when the loop has already stopped, and the host must be down before the backend it answers from closes.
    // The stop runs off the caller's context: the web server's shutdown resumes on whatever context is current, and an
    // engine loop's context is not pumped while this waits (with a client connection still open, that never ended).
#pragma warning disable RS0030
    public void Dispose() => Task.Run(StopAsync).GetAwaiter().GetResult();
#pragma warning restore RS0030

    private async Task HandleAsync(HttpContext context)
    {
        byte[]? body = null;
        int status;
        try
        {
            (status, body) = await AnswerAsync(context).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e)
        {
            // A body the server itself refused (over its own cap, or broken framing): its status, never a silent 200.
            status = e.StatusCode;
            if (!context.Response.HasStarted)
            {
                context.Response.StatusCode = status;
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            // The caller went away; nobody is left to read a reply.
            status = 0;
        }
        RequestReceived?.Invoke(new ReceivedFunctionRequest(
            context.Request.Method,
            context.Request.Path.Value ?? "",
            context.Request.QueryString.Value ?? "",
            context.Request.Headers.Select(h => new KeyValuePair<string, string>(h.Key, h.Value.ToString())).ToList(),
            body,
            status));
    }

    private async Task<(int Status, byte[]? Body)> AnswerAsync(HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;
        // Only requests addressed to this host by its own address: a page elsewhere cannot reach it under another name.
        if (!string.Equals(request.Host.Value, expectedHost, StringComparison.Ordinal))
        {
            return (await Send(response, 421, FunctionReply.ErrorJson("Misdirected request.")).ConfigureAwait(false), null);
        }
        var name = (request.Path.Value ?? "").TrimStart('/');
        if (!routes.TryGetValue(name, out var route))
        {
            return (await Send(response, 404, FunctionReply.ErrorJson("No such function.")).ConfigureAwait(false), null);
        }
        if (!HttpMethods.IsPost(request.Method))
        {
            response.Headers.Allow = "POST";
            return (await Send(response, 405, FunctionReply.ErrorJson("Only POST is accepted.")).ConfigureAwait(false), null);
        }

        string? userId = null;
        if (route.Access != FunctionAccess.Anyone)
        {
            userId = VerifiedUser(request);
            if (userId is null)
            {
                return (await Send(response, 401, FunctionReply.ErrorJson("A valid identity token is required.")).ConfigureAwait(false), null);
            }
            if (route.OwnerParameter is { } owner && !string.Equals(request.Query[owner].FirstOrDefault(), userId, StringComparison.Ordinal))
            {
                return (await Send(response, 403, FunctionReply.ErrorJson("The " + owner + " must be the caller's own.")).ConfigureAwait(false), null);
            }
            if (route.Access == FunctionAccess.Admin && !backend.IsAdmin(userId))
            {
                return (await Send(response, 403, FunctionReply.ErrorJson("Administrators only.")).ConfigureAwait(false), null);
            }
        }

        var cap = FunctionLimits.BodyBytes(route.Body);
        var body = request.ContentLength > cap ? null : await ReadCapped(request, cap, context.RequestAborted).ConfigureAwait(false);
        if (body is null)
        {
            // The rest is read and dropped (up to the server's own cap), so the caller hears 413 instead of a reset connection.
            await Drain(request, context.RequestAborted).ConfigureAwait(false);
            return (await Send(response, 413, FunctionReply.ErrorJson("The body is too large.")).ConfigureAwait(false), null);
        }

        PictureHeader? picture = null;
        if (route.Body == FunctionBody.Picture)
        {
            // Known by its bytes, not by the Content-Type: the app sends JPEG files as "image/png".
            if (!Picture.TryReadHeader(body, out var header, out var error))
            {
                return (await Send(response, 400, FunctionReply.ErrorJson("The body is not a picture: " + error)).ConfigureAwait(false), body);
            }
            if (header.PixelCount > FunctionLimits.MaxPicturePixels)
            {
                return (await Send(response, 413, FunctionReply.ErrorJson("The picture has more than 36,000,000 pixels.")).ConfigureAwait(false), body);
            }
            picture = header;
        }

        var query = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, values) in request.Query)
        {
            query[key] = values.FirstOrDefault() ?? "";
        }
        FunctionReply reply;
        try
        {
            reply = await route.Handler.HandleAsync(new FunctionRequest(name, body, query, userId, picture, UsageLog), context.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Error("[FunctionsHost] " + name + " failed: " + e.Message);
            reply = FunctionReply.Error(500, "The function failed.");
        }
        return (await Send(response, reply.Status, reply.Json).ConfigureAwait(false), body);
    }

    private string? VerifiedUser(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        const string Scheme = "Bearer ";
        if (!header.StartsWith(Scheme, StringComparison.Ordinal))
        {
            return null;
        }
        try
        {
            return backend.VerifyIdToken(header[Scheme.Length..]).Subject;
        }
        catch (AuthException)
        {
            return null;
        }
    }

    /// <summary>The whole body, or null when it holds more than <paramref name="cap"/> bytes.</summary>
    private static async Task<byte[]?> ReadCapped(HttpRequest request, int cap, CancellationToken cancellationToken)
    {
        using var buffer = new MemoryStream(request.ContentLength is { } length and <= int.MaxValue ? (int)length : 4096);
        var chunk = new byte[81920];
        while (true)
        {
            var read = await request.Body.ReadAsync(chunk, cancellationToken).ConfigureAwait(false);
            if (read == 0)
            {
                return buffer.ToArray();
            }
            if (buffer.Length + read > cap)
            {
                return null;
            }
            buffer.Write(chunk, 0, read);
        }
    }

    /// <summary>A host lifetime that leaves SIGTERM and Ctrl+C to the program; the host stops when the program disposes it.</summary>
    private sealed class ProgramLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }

    private static async Task Drain(HttpRequest request, CancellationToken cancellationToken)
    {
        if (request.ContentLength > FunctionLimits.PictureBodyBytes)
        {
            request.HttpContext.Response.Headers.Connection = "close";
            return;
        }
        var chunk = new byte[81920];
        while (await request.Body.ReadAsync(chunk, cancellationToken).ConfigureAwait(false) > 0)
        {
        }
    }

    private static async Task<int> Send(HttpResponse response, int status, string json)
    {
        response.StatusCode = status;
        response.ContentType = JsonContentType;
        await response.WriteAsync(json).ConfigureAwait(false);
        return status;
    }
}
