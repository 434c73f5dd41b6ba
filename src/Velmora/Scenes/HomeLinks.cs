namespace Velmora.Scenes;

/// <summary>Home's addresses (settings): the privacy policy and the maker's web site, and the one domain both must belong to.</summary>
public sealed record HomeLinks(string PrivacyPolicyUrl, string WebSiteUrl, string Domain)
{
    public static HomeLinks Default { get; } = new("https://velmora.app/velmora/privacy-policy", "https://velmora.app", "velmora.app");
}
