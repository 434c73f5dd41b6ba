using Velmora.Cloud.Analytics;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.Common.CommonModules;

/// <summary>The running app's analytics clients: the composition root's sinks; a loop without them is an error.</summary>
public static class AppAnalytics
{
    public static FirebaseAnalyticsClient Firebase => Backend.Firebase;

    public static MixpanelClient Mixpanel => Backend.Mixpanel;

    private static AnalyticsBackend Backend =>
        LoopServices.Ambient("The analytics sinks").Get<AnalyticsBackend>();
}
