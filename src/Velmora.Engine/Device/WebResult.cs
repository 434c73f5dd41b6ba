using System.Text;

namespace Velmora.Engine.Device;

/// <summary>
/// The outcome of one HTTP request: its kind, the status code (0 when no reply came), the reply body
/// as bytes, the reply headers, and an error text for every kind but <see cref="WebResultKind.Success"/>.
/// </summary>
public sealed record WebResult(
    WebResultKind Kind,
    int StatusCode,
    byte[] Bytes,
    IReadOnlyDictionary<string, string> Headers,
    string? Error)
{
    private static readonly IReadOnlyDictionary<string, string> NoHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    /// <summary>True for <see cref="WebResultKind.Success"/>.</summary>
    public bool IsSuccess => Kind == WebResultKind.Success;

    /// <summary>The reply body decoded as UTF-8 (a leading byte-order mark dropped); "" when there is none.</summary>
    public string Text => Encoding.UTF8.GetString(Bytes.AsSpan().StartsWith("\uFEFF"u8) ? Bytes.AsSpan(3) : Bytes);

    /// <summary>A reply header by name (case-insensitive), or null.</summary>
    public string? GetHeader(string name) => Headers.TryGetValue(name, out var value) ? value : null;

    internal static WebResult Failed(WebResultKind kind, string error, int statusCode = 0) =>
        new(kind, statusCode, [], NoHeaders, error);
}
