using System.Text.RegularExpressions;
using Velmora.Engine.Device;

namespace Velmora.Helpers;

/// <summary>
/// Tells which social network a creator's link belongs to, so the inspiration preview can show its
/// icon. It only classifies: opening a link goes through <see cref="SafeLinkOpener"/>.
/// </summary>
public static partial class LinkChecker
{
    public const int NO_LINK = 0;
    public const int INSTAGRAM_LINK = 1;
    public const int TIKTOK_LINK = 2;

    /// <summary>Instagram's web domain.</summary>
    public const string InstagramDomain = "instagram.com";

    /// <summary>TikTok's web domain.</summary>
    public const string TikTokDomain = "tiktok.com";

    public const string NotALinkMessage = "El link no es válido o no pertenece a Instagram ni TikTok.";
    public const string InstagramMessage = "🔹 Este es un enlace de Instagram: ";
    public const string TikTokMessage = "🎵 Este es un enlace de TikTok: ";

    /// <summary>Classifies a link: <see cref="INSTAGRAM_LINK"/>, <see cref="TIKTOK_LINK"/> or <see cref="NO_LINK"/>.</summary>
    public static int HandleLink(string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            return NO_LINK;
        }
        var match = SocialLink().Match(url);
        if (!match.Success)
        {
            Log.Info(NotALinkMessage);
            return NO_LINK;
        }
        if (match.Groups["domain"].Value == InstagramDomain)
        {
            HandleInstagramLink(url);
            return INSTAGRAM_LINK;
        }
        HandleTikTokLink(url);
        return TIKTOK_LINK;
    }

    /// <summary>Writes that the link is Instagram's.</summary>
    public static void HandleInstagramLink(string url) => Log.Info(InstagramMessage + url);

    /// <summary>Writes that the link is TikTok's.</summary>
    public static void HandleTikTokLink(string url) => Log.Info(TikTokMessage + url);

    /// <summary>The expected web domain of a classification, or null for <see cref="NO_LINK"/>.</summary>
    public static string? DomainOf(int linkKind) => linkKind switch
    {
        INSTAGRAM_LINK => InstagramDomain,
        TIKTOK_LINK => TikTokDomain,
        _ => null,
    };

    // Anywhere in the text, case-sensitive: optional scheme, optional "www.", a recognised domain, "/" and a path.
    [GeneratedRegex(@"(https?://)?(www\.)?(?<domain>instagram\.com|tiktok\.com)/[\p{L}\p{Nd}._/?=&\-]*", RegexOptions.CultureInvariant)]
    private static partial Regex SocialLink();
}
