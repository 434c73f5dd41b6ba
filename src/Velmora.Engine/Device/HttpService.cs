using Velmora.Engine.Runtime;

namespace Velmora.Engine.Device;

/// <summary>
/// The HTTP client the app's requests go through: one <see cref="HttpClient"/> over a message handler,
/// with no time-out (a request waits until it ends or is aborted). Tests give it their own handler or
/// point requests at a loopback server. Relative addresses resolve against <see cref="BaseAddress"/>.
/// </summary>
public sealed class HttpService : IDisposable
{
    /// <summary>A service over the platform's own handler; it adds no headers of its own (no cookies, no Accept-Encoding, no trace context even while an activity is current).</summary>
    public HttpService()
        : this(new SocketsHttpHandler { UseCookies = false, AutomaticDecompression = System.Net.DecompressionMethods.None, ActivityHeadersPropagator = null })
    {
    }

    /// <summary>A service over <paramref name="handler"/>, which it disposes with itself.</summary>
    public HttpService(HttpMessageHandler handler, Uri? baseAddress = null)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        BaseAddress = baseAddress;
    }

    /// <summary>The service requests use when they are given none: the running loop's (the composition registers it; tests register their own).</summary>
    public static HttpService Shared => LoopServices.Ambient("The HTTP service").Get<HttpService>();

    /// <summary>The address relative request addresses are resolved against; none by default.</summary>
    public Uri? BaseAddress { get; set; }

    internal HttpClient Client { get; }

    /// <summary>The absolute address of <paramref name="url"/>.</summary>
    public Uri Resolve(string url)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var absolute) && absolute.Scheme is "http" or "https")
        {
            return absolute;
        }
        if (BaseAddress is not null && Uri.TryCreate(BaseAddress, url, out var relative) && relative.Scheme is "http" or "https")
        {
            return relative;
        }
        throw new ArgumentException("Not an http or https address: " + url, nameof(url));
    }

    public void Dispose() => Client.Dispose();
}
