using System.Text;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Device;

/// <summary>
/// One HTTP GET or POST. Build it, set headers, then either await <see cref="SendAsync"/> or start it
/// and let a step routine poll <see cref="IsDone"/>; <see cref="Abort"/> (or disposing) stops it, and a
/// routine that owns the request aborts it when the routine stops. Headers are sent exactly as given
/// (no charset is added to a Content-Type). The reply is read whole into memory. The request never
/// throws for network or server faults: they end in a <see cref="WebResult"/> of the matching kind.
/// </summary>
public sealed class HttpRequest : IAbortableOperation, IDisposable
{
    private readonly HttpService service;
    private readonly List<KeyValuePair<string, string>> headers = [];
    private readonly CancellationTokenSource abort = new();
    private readonly object gate = new();
    private Task<WebResult>? task;
    private volatile WebResult? result;

    /// <summary>A request of <paramref name="method"/> ("GET" or "POST") to <paramref name="url"/>.</summary>
    public HttpRequest(string method, string url, HttpService? service = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        ArgumentNullException.ThrowIfNull(url);
        this.service = service ?? HttpService.Shared;
        Method = method.ToUpperInvariant();
        Url = this.service.Resolve(url);
    }

    /// <summary>The method, upper case.</summary>
    public string Method { get; }

    /// <summary>The absolute address.</summary>
    public Uri Url { get; }

    /// <summary>The body sent, or null for none.</summary>
    public byte[]? Body { get; set; }

    /// <summary>The headers to send, in the order they were set.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> RequestHeaders => headers;

    /// <summary>True once the request has ended in any way.</summary>
    public bool IsDone => result is not null;

    /// <summary>The outcome once <see cref="IsDone"/>; null before.</summary>
    public WebResult? Result => result;

    /// <summary>A GET of <paramref name="url"/>.</summary>
    public static HttpRequest Get(string url, HttpService? service = null) => new("GET", url, service);

    /// <summary>A POST of raw bytes with an exact Content-Type (none when null).</summary>
    public static HttpRequest Post(string url, byte[] body, string? contentType, HttpService? service = null)
    {
        var request = new HttpRequest("POST", url, service) { Body = body };
        if (contentType is not null)
        {
            request.SetRequestHeader("Content-Type", contentType);
        }
        return request;
    }

    /// <summary>A POST of <paramref name="text"/> as UTF-8 (no byte-order mark) with an exact Content-Type.</summary>
    public static HttpRequest Post(string url, string text, string contentType, HttpService? service = null) =>
        Post(url, Encoding.UTF8.GetBytes(text), contentType, service);

    /// <summary>A POST of <paramref name="value"/> written by <see cref="JsonMapper"/>, as "application/json".</summary>
    public static HttpRequest PostJson<T>(string url, T value, HttpService? service = null) =>
        Post(url, JsonMapper.ToJsonBytes(value), "application/json", service);

    /// <summary>Sets a header to send; setting the same name again replaces its value.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            if (task is not null)
            {
                throw new InvalidOperationException("Headers cannot change once the request is sent.");
            }
            headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
            headers.Add(new(name, value));
        }
    }

    /// <summary>
    /// Sends the request (once; later calls give the same task) and completes with its outcome.
    /// <paramref name="cancellationToken"/> and <see cref="Abort"/> both end it as <see cref="WebResultKind.Cancelled"/>.
    /// </summary>
    public Task<WebResult> SendAsync(CancellationToken cancellationToken = default)
    {
        lock (gate)
        {
            return task ??= RunAsync(cancellationToken);
        }
    }

    /// <summary>Starts the request without waiting; poll <see cref="IsDone"/> and read <see cref="Result"/>.</summary>
    public HttpRequest Start()
    {
        _ = SendAsync();
        return this;
    }

    /// <summary>Stops the request; it ends as <see cref="WebResultKind.Cancelled"/> unless it had already ended.</summary>
    public void Abort()
    {
        lock (gate)
        {
            if (task is null)
            {
                result ??= WebResult.Failed(WebResultKind.Cancelled, CancelledText);
                task = Task.FromResult(result);
            }
        }
        try
        {
            abort.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>Aborts the request if it is still running.</summary>
    public void Dispose() => Abort();

    private const string CancelledText = "Request aborted";

    private async Task<WebResult> RunAsync(CancellationToken cancellationToken)
    {
        WebResult outcome;
        try
        {
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, abort.Token);
            outcome = await ExchangeAsync(linked.Token).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // A fault of ours (a header the client refuses) still ends the request, so no routine waits forever.
            Log.Error("HTTP " + Method + " " + Url + " failed: " + e.Message);
            outcome = WebResult.Failed(WebResultKind.ConnectionError, e.Message);
        }
        result = outcome;
        return outcome;
    }

    private async Task<WebResult> ExchangeAsync(CancellationToken token)
    {
        HttpResponseMessage response;
        try
        {
            using var message = BuildMessage();
            response = await service.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return WebResult.Failed(WebResultKind.Cancelled, CancelledText);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
        {
            return WebResult.Failed(WebResultKind.ConnectionError, ErrorText(e));
        }

        using (response)
        {
            var status = (int)response.StatusCode;
            var replyHeaders = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var header in response.Headers.Concat(response.Content.Headers))
            {
                replyHeaders[header.Key] = string.Join(", ", header.Value);
            }
            byte[] bytes;
            try
            {
                bytes = await response.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested)
            {
                return WebResult.Failed(WebResultKind.Cancelled, CancelledText, status);
            }
            catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
            {
                return WebResult.Failed(WebResultKind.DataProcessingError, "Reply body could not be read: " + ErrorText(e), status);
            }
            if (status >= 400)
            {
                var error = "HTTP/" + response.Version.ToString(2) + " " + Log.Num(status) + " " + response.ReasonPhrase;
                return new WebResult(WebResultKind.ProtocolError, status, bytes, replyHeaders, error.TrimEnd());
            }
            return new WebResult(WebResultKind.Success, status, bytes, replyHeaders, null);
        }
    }

    private HttpRequestMessage BuildMessage()
    {
        var message = new HttpRequestMessage(new HttpMethod(Method), Url);
        var contentHeaders = headers.Where(h => IsContentHeader(h.Key)).ToList();
        if (Body is not null || contentHeaders.Count > 0)
        {
            message.Content = new ByteArrayContent(Body ?? []);
            foreach (var (name, value) in contentHeaders)
            {
                message.Content.Headers.Remove(name);
                message.Content.Headers.TryAddWithoutValidation(name, value);
            }
        }
        foreach (var (name, value) in headers.Where(h => !IsContentHeader(h.Key)))
        {
            if (!message.Headers.TryAddWithoutValidation(name, value))
            {
                throw new InvalidOperationException("The header " + name + " cannot be set on a request.");
            }
        }
        return message;
    }

    private static bool IsContentHeader(string name) =>
        name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase) || name.Equals("Expires", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Last-Modified", StringComparison.OrdinalIgnoreCase) || name.Equals("Allow", StringComparison.OrdinalIgnoreCase);

    private static string ErrorText(Exception e) => e.InnerException is { } inner ? e.Message + " (" + inner.Message + ")" : e.Message;
}
