/*
 * Covers two steps for social links: LinkChecker sorts a text by network with a loose match, and
 * SafeLinkOpener decides by scheme, user information and host whether an address may be opened.
 * The classifier tests compare return codes and log messages. The opener is tested first through
 * its verdicts, then through the addresses that reach a recording browser.
 */
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.Tests.Panels;

public sealed class LinkTests
{
    /// <summary>
    /// The scheme is optional and the link may stand inside a sentence, but something must follow
    /// the domain, and upper-case domains are not recognised.
    /// </summary>
    [Theory]
    [InlineData("https://www.instagram.com/globos.fiesta", LinkChecker.INSTAGRAM_LINK)]
    [InlineData("http://instagram.com/p/abc_1.2?x=1&y=2", LinkChecker.INSTAGRAM_LINK)]
    [InlineData("instagram.com/decoradora", LinkChecker.INSTAGRAM_LINK)]
    [InlineData("https://www.tiktok.com/@globos", LinkChecker.TIKTOK_LINK)]
    [InlineData("Sígueme en tiktok.com/@fiesta ya", LinkChecker.TIKTOK_LINK)]
    [InlineData("https://instagram.com", LinkChecker.NO_LINK)]
    [InlineData("https://INSTAGRAM.COM/user", LinkChecker.NO_LINK)]
    [InlineData("https://facebook.com/user", LinkChecker.NO_LINK)]
    [InlineData("", LinkChecker.NO_LINK)]
    [InlineData("   ", LinkChecker.NO_LINK)]
    public void Links_are_classified_by_their_network(string url, int expected)
    {
        Assert.Equal(expected, LinkChecker.HandleLink(url));
    }

    [Fact]
    public void The_classifier_writes_what_it_found()
    {
        using var log = new LogCapture();
        LinkChecker.HandleLink("https://instagram.com/a");
        LinkChecker.HandleLink("https://tiktok.com/b");
        LinkChecker.HandleLink("nada");
        Assert.Contains("🔹 Este es un enlace de Instagram: https://instagram.com/a", log.Messages);
        Assert.Contains("🎵 Este es un enlace de TikTok: https://tiktok.com/b", log.Messages);
        Assert.Contains("El link no es válido o no pertenece a Instagram ni TikTok.", log.Messages);
    }

    /// <summary>
    /// Surrounding spaces and upper case in the host are accepted, unlike in the classifier, but a
    /// scheme is required. The domain must match as the host: a longer host ending in the same
    /// letters, or the domain in a path or query, is refused. User information is refused even when
    /// the host is the expected one, and is reported ahead of a wrong host.
    /// </summary>
    [Theory]
    [InlineData("https://instagram.com/user", SafeLinkVerdict.Accepted)]
    [InlineData("https://www.instagram.com/user?igsh=1", SafeLinkVerdict.Accepted)]
    [InlineData("http://instagram.com/user", SafeLinkVerdict.Accepted)]
    [InlineData("  https://Instagram.COM/user  ", SafeLinkVerdict.Accepted)]
    [InlineData("javascript:alert(1)//instagram.com/", SafeLinkVerdict.SchemeNotAllowed)]
    [InlineData("file:///home/user/instagram.com/x", SafeLinkVerdict.SchemeNotAllowed)]
    [InlineData("ftp://instagram.com/user", SafeLinkVerdict.SchemeNotAllowed)]
    [InlineData("https://instagram.com.evil.example/user", SafeLinkVerdict.HostNotExpected)]
    [InlineData("https://evilinstagram.com/user", SafeLinkVerdict.HostNotExpected)]
    [InlineData("https://evil.example/?next=instagram.com/user", SafeLinkVerdict.HostNotExpected)]
    [InlineData("https://evil.example/instagram.com/user", SafeLinkVerdict.HostNotExpected)]
    [InlineData("https://instagram.com@evil.example/user", SafeLinkVerdict.HasUserInformation)]
    [InlineData("https://user:pw@instagram.com/user", SafeLinkVerdict.HasUserInformation)]
    [InlineData("https://evil.example\\@instagram.com/", SafeLinkVerdict.NotAbsolute)]
    [InlineData("instagram.com/user", SafeLinkVerdict.NotAbsolute)]
    [InlineData("", SafeLinkVerdict.Empty)]
    public void The_opener_accepts_only_addresses_of_the_expected_domain(string text, SafeLinkVerdict expected)
    {
        Assert.Equal(expected, SafeLinkOpener.Check(text, LinkChecker.InstagramDomain, out var address));
        // The parsed address is handed out on acceptance and is null for the other verdicts.
        Assert.Equal(expected == SafeLinkVerdict.Accepted, address is not null);
    }

    [Fact]
    public void Only_accepted_links_reach_the_browser_and_in_normalised_form()
    {
        using var host = new HeadlessHost();
        // Collects the opened addresses in order, so the test can compare them as a list.
        using var browser = UrlOpener.Record();
        Assert.True(SafeLinkOpener.Open("  https://Instagram.COM/user  ", LinkChecker.InstagramDomain));
        Assert.False(SafeLinkOpener.Open("https://instagram.com.evil.example/", LinkChecker.InstagramDomain));
        Assert.False(SafeLinkOpener.Open("javascript:alert(1)", LinkChecker.InstagramDomain));
        // OpenSocialLink takes a text without a scheme, which Check would call NotAbsolute, and
        // opens it with https in front.
        Assert.True(SafeLinkOpener.OpenSocialLink("tiktok.com/@globos"));
        Assert.False(SafeLinkOpener.OpenSocialLink("https://evil.example/?u=tiktok.com/@globos"));
        // Five calls leave two entries: refused links are not passed on, and the first accepted
        // one arrives trimmed and with its host in lower case.
        Assert.Equal(["https://instagram.com/user", "https://tiktok.com/@globos"], browser.Opened);
    }
}
