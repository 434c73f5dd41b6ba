namespace Velmora.Cloud.Analytics;

/// <summary>Keeps every record in memory, in arrival order; tests read what was sent.</summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    private readonly List<AnalyticsRecord> records = [];

    public IReadOnlyList<AnalyticsRecord> Records
    {
        get
        {
            lock (records)
            {
                return records.ToArray();
            }
        }
    }

    public void Write(AnalyticsRecord record)
    {
        lock (records)
        {
            records.Add(record);
        }
    }
}
