namespace Velmora.Cloud.Analytics;

/// <summary>Where analytics records go. A sink may be slow; callers on the main thread put a <see cref="BackgroundAnalyticsSink"/> in front.</summary>
public interface IAnalyticsSink
{
    void Write(AnalyticsRecord record);
}
