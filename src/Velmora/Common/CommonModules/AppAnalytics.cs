using Velmora.Cloud.Analytics;
using Velmora.Engine.Device;

namespace Velmora.Common.CommonModules;

/// <summary>The run's analytics clients, opened on first use over the persistent data folder.</summary>
public static class AppAnalytics
{
    private static readonly Lazy<AnalyticsBackend> Backend = new(() =>
    {
        var backend = AnalyticsBackend.Open(AppFolders.PersistentDataPath);
        // Records still queued at exit are written before the process ends.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => backend.Flush(TimeSpan.FromSeconds(2));
        return backend;
    });

    public static FirebaseAnalyticsClient Firebase => Backend.Value.Firebase;

    public static MixpanelClient Mixpanel => Backend.Value.Mixpanel;
}
