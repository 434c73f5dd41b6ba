using Velmora.Engine.Runtime;

namespace Velmora.Engine.Device;

/// <summary>
/// The links the system hands to the program: the one it was started with, and an event on the main
/// thread for each one received while it runs. On the desktop the launch link comes from the command
/// line and later ones through the data folder's <see cref="LinkInbox"/>, which this service empties
/// every <see cref="PollSeconds"/> of real time once <see cref="ListenToInbox"/> started it.
/// </summary>
public sealed class AppLinks : IDisposable
{
    /// <summary>Real seconds between two looks into the inbox.</summary>
    public const float PollSeconds = 0.5f;

    private IDisposable? polling;
    private double nextPoll;

    public AppLinks(string? launchLink = null) => LaunchLink = string.IsNullOrEmpty(launchLink) ? null : launchLink;

    /// <summary>The link the program was started with, if any.</summary>
    public string? LaunchLink { get; }

    /// <summary>A link received while the program runs; raised on the main thread.</summary>
    public event Action<string>? LinkActivated;

    /// <summary>The service registered on the loop, or null.</summary>
    public static AppLinks? Of(EngineLoop? loop) => loop?.Services.Find<AppLinks>();

    /// <summary>Raises <see cref="LinkActivated"/> with a received link.</summary>
    public void Deliver(string link)
    {
        ArgumentNullException.ThrowIfNull(link);
        LinkActivated?.Invoke(link);
    }

    /// <summary>Looks into the data folder's inbox now and then on the loop's frames, delivering what it finds.</summary>
    public void ListenToInbox(EngineLoop loop, string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(dataFolder);
        polling?.Dispose();
        nextPoll = 0;
        polling = loop.AddPhase(FramePhase.Input, () =>
        {
            var now = loop.FrameTime.Realtime;
            if (now < nextPoll)
            {
                return;
            }
            nextPoll = now + PollSeconds;
            foreach (var link in LinkInbox.Drain(dataFolder))
            {
                Deliver(link);
            }
        });
    }

    /// <summary>Stops looking into the inbox.</summary>
    public void Dispose()
    {
        polling?.Dispose();
        polling = null;
    }
}
