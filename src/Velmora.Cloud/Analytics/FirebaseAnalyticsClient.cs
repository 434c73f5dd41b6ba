using Velmora.Engine.Device;

namespace Velmora.Cloud.Analytics;

/// <summary>
/// The app-event analytics client: collection switch, events with text parameters in the given order,
/// the user id and user properties. Calls only hand a record to the sink; a failing sink is logged and
/// never reaches the caller.
/// </summary>
public sealed class FirebaseAnalyticsClient(IAnalyticsSink sink, TimeProvider? clock = null)
{
    private readonly TimeProvider clock = clock ?? TimeProvider.System;

    /// <summary>True once collection was switched on.</summary>
    public bool CollectionEnabled { get; private set; }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        CollectionEnabled = enabled;
        Send(AnalyticsKinds.CollectionEnabled, enabled ? "true" : "false", []);
    }

    public void LogEvent(string name) => Send(AnalyticsKinds.Event, name, []);

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters) =>
        Send(AnalyticsKinds.Event, name, parameters.Select(p => new KeyValuePair<string, object>(p.Key, p.Value)).ToArray());

    public void SetUserId(string userId) => Send(AnalyticsKinds.UserId, userId, []);

    public void SetUserProperty(string name, string value) =>
        Send(AnalyticsKinds.UserProperty, name, [new KeyValuePair<string, object>("value", value)]);

    private void Send(string kind, string name, IReadOnlyList<KeyValuePair<string, object>> properties)
    {
        try
        {
            sink.Write(new AnalyticsRecord(clock.GetUtcNow(), AnalyticsKinds.Firebase, kind, name ?? "", properties));
        }
        catch (Exception e)
        {
            Log.Warning("Analytics: an event could not be recorded: " + e.Message);
        }
    }
}
