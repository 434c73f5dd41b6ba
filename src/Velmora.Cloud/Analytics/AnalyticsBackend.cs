namespace Velmora.Cloud.Analytics;

/// <summary>
/// The two analytics clients of a run over one sink chain: records are queued and written by a worker
/// as JSON lines to the events file in the data folder (when the settings allow), and also kept by any
/// extra sink given (tests).
/// </summary>
public sealed class AnalyticsBackend : IDisposable
{
    private readonly BackgroundAnalyticsSink background;

    private AnalyticsBackend(AnalyticsSettings settings, string dataFolder, IAnalyticsSink? extra)
    {
        Settings = settings;
        EventsFilePath = Path.Combine(dataFolder, settings.EventsFile);
        var sinks = new List<IAnalyticsSink>();
        if (settings.WriteToFile)
        {
            sinks.Add(new JsonLinesAnalyticsSink(dataFolder, settings.EventsFile));
        }
        if (extra is not null)
        {
            sinks.Add(extra);
        }
        background = new BackgroundAnalyticsSink(new FanOutSink(sinks));
        Firebase = new FirebaseAnalyticsClient(background);
        Mixpanel = new MixpanelClient(background, settings.MixpanelToken);
    }

    public AnalyticsSettings Settings { get; }

    /// <summary>Where the records are written.</summary>
    public string EventsFilePath { get; }

    public FirebaseAnalyticsClient Firebase { get; }

    public MixpanelClient Mixpanel { get; }

    /// <summary>Opens the sinks of <paramref name="settings"/> under <paramref name="dataFolder"/>, plus <paramref name="extraSink"/>.</summary>
    public static AnalyticsBackend Open(AnalyticsSettings settings, string dataFolder, IAnalyticsSink? extraSink = null) =>
        new(settings ?? throw new ArgumentNullException(nameof(settings)), dataFolder, extraSink);

    /// <summary>Opens the analytics of a data folder with the settings found there.</summary>
    public static AnalyticsBackend Open(string dataFolder, IAnalyticsSink? extraSink = null) =>
        new(AnalyticsSettings.Load(dataFolder), dataFolder, extraSink);

    /// <summary>Waits until every record so far is written; false when the time ran out.</summary>
    public bool Flush(TimeSpan timeout) => background.Flush(timeout);

    public void Dispose() => background.Dispose();

    private sealed class FanOutSink(IReadOnlyList<IAnalyticsSink> sinks) : IAnalyticsSink
    {
        public void Write(AnalyticsRecord record)
        {
            foreach (var sink in sinks)
            {
                sink.Write(record);
            }
        }
    }
}
