using Velmora.Engine.Device;

namespace Velmora.Helpers;

/// <summary>Why an address was refused, or <see cref="Accepted"/>.</summary>
public enum SafeLinkVerdict
{
    Accepted,
    Empty,
    NotAbsolute,
    SchemeNotAllowed,
    HasUserInformation,
    HostNotExpected,
}

/// <summary>
/// The one gate every "open this address" goes through. Links come from other users' documents, so an
/// address is opened only when it parses as an absolute http or https address, carries no user
/// information and names exactly the expected domain or one of its subdomains; the browser then gets
/// the parsed, normalised address, never the raw text.
/// </summary>
public static class SafeLinkOpener
{
    /// <summary>Checks an address against the domain it must belong to; the normalised address when accepted.</summary>
    public static SafeLinkVerdict Check(string? text, string expectedDomain, out Uri? address)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(expectedDomain);
        address = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            return SafeLinkVerdict.Empty;
        }
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri))
        {
            return SafeLinkVerdict.NotAbsolute;
        }
        if (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)
        {
            return SafeLinkVerdict.SchemeNotAllowed;
        }
        if (uri.UserInfo.Length > 0)
        {
            return SafeLinkVerdict.HasUserInformation;
        }
        var host = uri.IdnHost.TrimEnd('.').ToLowerInvariant();
        var domain = expectedDomain.Trim().TrimEnd('.').ToLowerInvariant();
        if (host != domain && !host.EndsWith("." + domain, StringComparison.Ordinal))
        {
            return SafeLinkVerdict.HostNotExpected;
        }
        address = uri;
        return SafeLinkVerdict.Accepted;
    }

    /// <summary>Opens the address in the browser when it passes <see cref="Check"/>; false (with a warning) when refused.</summary>
    public static bool Open(string? text, string expectedDomain)
    {
        var verdict = Check(text, expectedDomain, out var address);
        if (verdict != SafeLinkVerdict.Accepted)
        {
            Log.Warning($"The link was not opened ({verdict}).");
            return false;
        }
        return UrlOpener.Open(address!);
    }

    /// <summary>Opens a creator's social link when it is an Instagram or TikTok address of that network's own domain.</summary>
    public static bool OpenSocialLink(string? url)
    {
        var domain = LinkChecker.DomainOf(LinkChecker.HandleLink(url));
        if (domain is null)
        {
            Log.Warning($"The link was not opened ({SafeLinkVerdict.HostNotExpected}).");
            return false;
        }
        // Creators often write their link without a scheme ("instagram.com/name"); such a link is read as https.
        var text = url!.Trim();
        return Open(text.Contains("://", StringComparison.Ordinal) ? text : "https://" + text, domain);
    }
}
