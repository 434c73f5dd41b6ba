namespace Velmora;

/// <summary>
/// Which links the app acts on (a setting): a link is routed only when its scheme, host and port, after
/// the intent rewrite, are those of one of <see cref="AllowedOrigins"/>. The default is the app's own
/// link host over https.
/// </summary>
public sealed record DeepLinkSettings(IReadOnlyList<string> AllowedOrigins)
{
    /// <summary>The app's own link host.</summary>
    public const string LinkHost = "velmora.app";

    public static DeepLinkSettings Default { get; } = new(["https://" + LinkHost]);

    /// <summary>Whether the link's origin is one of the allowed ones: same scheme, host (letter case and a final dot aside) and port, and no user information.</summary>
    public bool Allows(Uri link)
    {
        ArgumentNullException.ThrowIfNull(link);
        if (!link.IsAbsoluteUri || link.UserInfo.Length > 0)
        {
            return false;
        }
        foreach (var origin in AllowedOrigins)
        {
            if (Uri.TryCreate(origin, UriKind.Absolute, out var allowed)
                && string.Equals(allowed.Scheme, link.Scheme, StringComparison.OrdinalIgnoreCase)
                && string.Equals(HostOf(allowed), HostOf(link), StringComparison.Ordinal)
                && allowed.Port == link.Port)
            {
                return true;
            }
        }
        return false;
    }

    private static string HostOf(Uri uri) => uri.IdnHost.TrimEnd('.').ToLowerInvariant();
}
