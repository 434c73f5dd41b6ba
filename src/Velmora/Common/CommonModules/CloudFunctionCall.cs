using System.Collections;
using System.Text;
using Velmora.Engine.Device;
using Velmora.Firebase;
using Velmora.Engine.Runtime;

namespace Velmora.Common.CommonModules;

/// <summary>
/// One call of a cloud function, run as a step routine of the component that starts it: the identity token is
/// asked for and polled once per frame, then one POST goes to the function's address with the body's exact
/// Content-Type and "Authorization: Bearer" + token as its only headers, and its outcome is kept for the
/// caller's own reply handling. No time-out, no retry; stopping the routine aborts the request. The token is
/// only ever sent over https or to this machine, and neither it nor any header is logged.
/// </summary>
public sealed class CloudFunctionCall
{
    public const string JsonContentType = "application/json";
    public const string PngContentType = "image/png";

    /// <summary>The log line of a failed token, followed by the failure's text.</summary>
    public const string TokenFailedLog = "No se pudo obtener el token: ";

    private readonly List<KeyValuePair<string, string>> query = [];

    /// <summary>A call of <paramref name="functionName"/> with raw body bytes of <paramref name="contentType"/>.</summary>
    public CloudFunctionCall(string functionName, byte[] body, string contentType)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        FunctionName = functionName;
        Body = body ?? throw new ArgumentNullException(nameof(body));
        ContentType = contentType ?? throw new ArgumentNullException(nameof(contentType));
    }

    /// <summary>A call with a JSON body sent as UTF-8.</summary>
    public static CloudFunctionCall Json(string functionName, string json) => new(functionName, Encoding.UTF8.GetBytes(json), JsonContentType);

    /// <summary>A call with a picture body, sent as "image/png" whatever the bytes hold.</summary>
    public static CloudFunctionCall Picture(string functionName, byte[] picture) => new(functionName, picture, PngContentType);

    public string FunctionName { get; }

    public byte[] Body { get; }

    public string ContentType { get; }

    /// <summary>Where the token comes from; by default the signed-in user's.</summary>
    public Func<Task<string>> TokenSource { get; init; } = FirebaseUserData.GetFreshTokenAsync;

    /// <summary>Whether a failed token is logged with <see cref="TokenFailedLog"/>; calls whose own rules end silently there turn it off.</summary>
    public bool LogsTokenFailure { get; init; } = true;

    /// <summary>The functions' addresses; by default the app's settings.</summary>
    public CloudFunctionsSettings? Settings { get; init; }

    /// <summary>The HTTP service; by default the shared one.</summary>
    public HttpService? Http { get; init; }

    /// <summary>The query parameters, in order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Query => query;

    /// <summary>True once the routine has ended in any way.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The token's failure, when the call ended there and nothing was sent.</summary>
    public Exception? TokenFailure { get; private set; }

    /// <summary>The request's outcome, once it was sent (or refused before sending with a connection error).</summary>
    public WebResult? Result { get; private set; }

    /// <summary>The outcome's kind; <see cref="WebResultKind.InProgress"/> while nothing came back.</summary>
    public WebResultKind Outcome => Result?.Kind ?? WebResultKind.InProgress;

    /// <summary>The reply text; "" when none came.</summary>
    public string ReplyText => Result?.Text ?? "";

    /// <summary>The reply's status code; 0 without a reply.</summary>
    public int StatusCode => Result?.StatusCode ?? 0;

    /// <summary>True when the call counts as failed by the common rule: no token, a connection or protocol error, or aborted.</summary>
    public bool Failed => TokenFailure is not null || Outcome is WebResultKind.ConnectionError or WebResultKind.ProtocolError or WebResultKind.Cancelled or WebResultKind.InProgress;

    /// <summary>The function's address with its query: the base, one "/", the name, then "?" and key=value pairs joined by "&amp;", values escaped.</summary>
    public string Url
    {
        get
        {
            var baseUrl = (Settings ?? UrlDataRetrieverModule.Settings).FunctionUrl(FunctionName);
            if (query.Count == 0 || baseUrl.Length == 0)
            {
                return baseUrl;
            }
            return baseUrl + "?" + string.Join("&", query.Select(p => p.Key + "=" + Uri.EscapeDataString(p.Value)));
        }
    }

    /// <summary>Adds a query parameter; its value is escaped as URI data.</summary>
    public CloudFunctionCall WithQuery(string key, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        query.Add(new(key, value ?? ""));
        return this;
    }

    /// <summary>
    /// Whether a token may be sent to <paramref name="url"/>: only over https, or plain http to this machine.
    /// Null when it may, else the reason.
    /// </summary>
    public static string? RefusedAddress(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address))
        {
            return "The cloud function address is not an absolute address.";
        }
        if (address.Scheme == Uri.UriSchemeHttps || (address.Scheme == Uri.UriSchemeHttp && address.IsLoopback))
        {
            return null;
        }
        return "The identity token is only sent over https or to this machine, not to " + address.Scheme + "://" + address.Authority + ".";
    }

    /// <summary>The step routine of the call; yield it from the owning component's routine.</summary>
    public IEnumerator Run()
    {
        try
        {
            var token = TokenSource();
            yield return token;
            if (!token.IsCompletedSuccessfully)
            {
                TokenFailure = token.Exception?.GetBaseException() ?? new TaskCanceledException(token);
                if (LogsTokenFailure)
                {
                    Log.Error(TokenFailedLog + TokenFailure);
                }
                yield break;
            }
            var url = Url;
            var refused = url.Length == 0 ? "No cloud function address is configured." : RefusedAddress(url);
            if (refused is not null)
            {
                Log.Error("The cloud function " + FunctionName + " was not called: " + refused);
                Result = new WebResult(WebResultKind.ConnectionError, 0, [], new Dictionary<string, string>(), refused);
                yield break;
            }
            using var request = HttpRequest.Post(url, Body, ContentType, Http);
            request.SetRequestHeader("Authorization", "Bearer " + ReadToken(token));
            request.Start();
            yield return request;
            Result = request.Result;
        }
        finally
        {
            IsDone = true;
        }
    }

    // The task has completed successfully when this runs, so reading it never blocks.
    private static string ReadToken(Task<string> token) => token.CompletedResult();
}
