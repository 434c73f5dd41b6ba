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

    /// <summary>
    /// Checks a creator's social link: it must be classified as Instagram or TikTok and pass <see cref="Check"/>
    /// against that network's own domain. A link without a scheme ("instagram.com/name") is read as https.
    /// </summary>
    public static SafeLinkVerdict CheckSocialLink(string? url, out Uri? address)
    {
        address = null;
        var domain = LinkChecker.DomainOf(LinkChecker.HandleLink(url));
        if (domain is null)
        {
            return string.IsNullOrWhiteSpace(url) ? SafeLinkVerdict.Empty : SafeLinkVerdict.HostNotExpected;
        }
        var text = url!.Trim();
        return Check(text.Contains("://", StringComparison.Ordinal) ? text : "https://" + text, domain, out address);
    }

    /// <summary>Opens a creator's social link when it is an Instagram or TikTok address of that network's own domain.</summary>
    public static bool OpenSocialLink(string? url)
    {
        var verdict = CheckSocialLink(url, out var address);
        if (verdict != SafeLinkVerdict.Accepted)
        {
            Log.Warning($"The link was not opened ({verdict}).");
            return false;
        }
        return UrlOpener.Open(address!);
    }
}
