/*
 * Pins down what the host answers over plain HTTP and which picture replies the client accepts.
 * The first class writes requests by hand to a running host and looks only at the status line and
 * headers, then checks the set of registered function names. The second needs no host: it builds
 * small pictures, wraps them as data URIs and passes them to the two readers, one for PNG only and
 * one that picks the format from the prefix. The two classes share no state.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Velmora.Common.CommonModules;
using Velmora.Engine.Pictures;

namespace Velmora.Functions.Tests;

public sealed class HostGuardTests : IDisposable
{
    private readonly HostedBackend hosted = new();

    public void Dispose() => hosted.Dispose();

    /// <summary>Sends raw HTTP/1.1 text so the Host header and method are exactly the test's; gives the status line and the headers.</summary>
    private string Raw(string request)
    {
        using var socket = new TcpClient();
        socket.Connect(IPAddress.Loopback, hosted.Host.Address!.Port);
        using var stream = socket.GetStream();
        stream.Write(Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        var head = new StringBuilder();
        // ReadLine gives an empty string at the blank line after the headers and null if the
        // connection closes first, and both end the loop. The body is never read.
        for (var line = reader.ReadLine(); !string.IsNullOrEmpty(line); line = reader.ReadLine())
        {
            head.Append(line).Append('\n');
        }
        return head.ToString();
    }

    [Theory]
    [InlineData("POST /searchElements HTTP/1.1\r\nHost: evil.example:80\r\nContent-Length: 2\r\nConnection: close\r\n\r\n{}", "421")]
    [InlineData("POST /searchElements HTTP/1.1\r\nHost: localhost:{port}\r\nContent-Length: 2\r\nConnection: close\r\n\r\n{}", "421")]
    [InlineData("GET /searchElements HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\nConnection: close\r\n\r\n", "405")]
    [InlineData("OPTIONS /searchElements HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\nOrigin: https://page.example\r\nAccess-Control-Request-Method: POST\r\nConnection: close\r\n\r\n", "405")]
    [InlineData("POST /deleteEverything HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\nContent-Length: 2\r\nConnection: close\r\n\r\n{}", "404")]
    [InlineData("POST /searchElements HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\nOrigin: https://page.example\r\nContent-Type: text/plain\r\nContent-Length: 13\r\nConnection: close\r\n\r\n{\"query\":\"x\"}", "200")]
    [InlineData("POST /searchElements HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\nContent-Length: 9\r\nConnection: close\r\n\r\n{\"query\":", "400")]
    public void Only_posts_to_its_names_at_its_own_address_are_answered_and_never_with_cors_headers(string request, string status)
    {
        // The port is known only once the host runs, so the cases carry a placeholder. It stands
        // in the headers alone, which keeps the Content-Length values right: {"query":"x"} is 13
        // bytes and {"query": is 9.
        var head = Raw(request.Replace("{port}", hosted.Host.Address!.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));

        // Even localhost with the right port gets 421, as the Host header has to name 127.0.0.1.
        // The post with a foreign Origin is answered with 200, but like the rest without
        // access-control headers.
        Assert.StartsWith("HTTP/1.1 " + status, head, StringComparison.Ordinal);
        Assert.DoesNotContain("access-control", head, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("server:", head, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void The_twelve_functions_are_registered()
    {
        // The names are sorted ordinally before the comparison, so a new function has to be added
        // here at its ordinal place.
        Assert.Equal(
            ["createGarlandApp", "createImage", "generateProjectRender", "generatePrompts", "inflate", "manageGeneratedImages", "registerUsedPaletteApp",
             "reimagine", "removeBackground", "searchElements", "spawnElement", "spawnGarland"],
            hosted.Host.Names.Order(StringComparer.Ordinal));
    }
}

public class ReplyPictureTests
{
    private static readonly string Png = Convert.ToBase64String(TestPictures.SmallPng(8, 6));
    private static readonly string Jpeg = Convert.ToBase64String(SmallJpeg());
    private static readonly string Lying = Convert.ToBase64String(TestPictures.LyingPng(7000, 6000));

    /// <summary>
    /// A genuine JPEG, so that its case under the PNG prefix fails for its format and not for
    /// broken data.
    /// </summary>
    private static byte[] SmallJpeg()
    {
        var picture = new Picture(8, 6);
        picture.Fill(new Rgba32(10, 20, 30, 255));
        return picture.EncodeJpeg();
    }

    /// <summary>
    /// The PNG prefix is exactly 22 characters long, which is why 22 other characters work as well.
    /// The oversized case asks for 7000 by 6000, or 42 million pixels.
    /// </summary>
    public static TheoryData<string, bool> PngCases => new()
    {
        { "data:image/png;base64," + Png, true },
        { "xxxxxxxxxxxxxxxxxxxxxx" + Png, true }, // any 22 characters are cut, whatever they say
        { "data:image/png;base64,not*base64", false },
        { "data:image/png;base64," + Jpeg, false }, // decodes, but not as the call's format
        { "data:image/png;base64," + Lying, false }, // over the 36 million pixel budget
        { "data:image/png;base64,", false },
        { "", false },
    };

    [Theory]
    [MemberData(nameof(PngCases))]
    public void A_png_only_reply_gives_a_checked_picture_or_a_reason(string image, bool usable)
    {
        var ok = CloudFunctionPictures.TryReadPng(image, out var bytes, out var picture, out var reason);

        Assert.Equal(usable, ok);
        // The reason is empty exactly when the read succeeds. On failure the bytes must be an
        // empty array, and the picture null or without width.
        Assert.Equal(usable, reason.Length == 0);
        Assert.Equal(usable ? Convert.FromBase64String(Png) : [], bytes);
        Assert.Equal(usable ? 8 : 0, picture?.Width ?? 0);
    }

    // A tiny lossless WebP file (the engine writes none).
    private const string Webp = "UklGRiQAAABXRUJQVlA4TBgAAAAvA8AAAAcQEf0PRET/Aw==";

    [Fact]
    public void A_generated_picture_is_known_by_its_prefix()
    {
        // The prefix chooses the format and the data must then agree with it: PNG data under the
        // WebP prefix is refused, and a GIF prefix is refused even with good PNG data.
        Assert.True(CloudFunctionPictures.TryReadGenerated("data:image/png;base64," + Png, out _, out _, out _));
        Assert.True(CloudFunctionPictures.TryReadGenerated("data:image/webp;base64," + Webp, out _, out var webp, out _));
        Assert.Equal(4, webp!.Width);
        Assert.False(CloudFunctionPictures.TryReadGenerated("data:image/webp;base64," + Png, out _, out _, out _));
        Assert.False(CloudFunctionPictures.TryReadGenerated("data:image/gif;base64," + Png, out _, out _, out var reason));
        Assert.Contains("neither", reason, StringComparison.Ordinal);
    }
}
