using Velmora.Engine.Device;

namespace Velmora.Cloud.Analytics;

/// <summary>
/// The product-analytics client: events with properties (texts, whole numbers, lists of texts), the
/// identity, people properties and people counters. The project token is a setting and is never written
/// into a record. Calls only hand a record to the sink; a failing sink never reaches the caller.
/// </summary>
public sealed class MixpanelClient(IAnalyticsSink sink, string? projectToken, TimeProvider? clock = null)
{
    private readonly TimeProvider clock = clock ?? TimeProvider.System;

    /// <summary>True when a project token was configured.</summary>
    public bool HasProjectToken => !string.IsNullOrEmpty(projectToken);

    /// <summary>True once <see cref="Init"/> ran.</summary>
    public bool Initialized { get; private set; }

    /// <summary>The identity given last, or null.</summary>
    public string? DistinctId { get; private set; }

    public void Init()
    {
        if (Initialized)
        {
            return;
        }
        Initialized = true;
        if (!HasProjectToken)
        {
            Log.Warning("Mixpanel: no project token is configured; events are only kept on this device.");
        }
        Send(AnalyticsKinds.Init, "", []);
    }

    public void Track(string eventName, IReadOnlyList<KeyValuePair<string, object>>? properties = null) =>
        Send(AnalyticsKinds.Event, eventName, properties ?? []);

    public void Identify(string distinctId)
    {
        DistinctId = distinctId;
        Send(AnalyticsKinds.Identify, distinctId, []);
    }

    public void PeopleSet(string property, object value) =>
        Send(AnalyticsKinds.PeopleSet, property, [new KeyValuePair<string, object>("value", value)]);

    public void PeopleIncrement(string property, long by) =>
        Send(AnalyticsKinds.PeopleIncrement, property, [new KeyValuePair<string, object>("value", by)]);

    private void Send(string kind, string name, IReadOnlyList<KeyValuePair<string, object>> properties)
    {
        try
        {
            sink.Write(new AnalyticsRecord(clock.GetUtcNow(), AnalyticsKinds.Mixpanel, kind, name ?? "", properties));
        }
        catch (Exception e)
        {
            Log.Warning("Analytics: an event could not be recorded: " + e.Message);
        }
    }
}
