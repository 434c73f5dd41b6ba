namespace Velmora.Cloud.Analytics;

/// <summary>
/// One analytics call as the sinks keep it: when, which service ("firebase" or "mixpanel"), what kind of
/// call (see <see cref="AnalyticsKinds"/>), its name and its properties in the order they were given.
/// A property value is a text, a whole number or a list of texts.
/// </summary>
public sealed record AnalyticsRecord(
    DateTimeOffset Time,
    string Service,
    string Kind,
    string Name,
    IReadOnlyList<KeyValuePair<string, object>> Properties)
{
    /// <summary>The value of a property by name, or null.</summary>
    public object? Property(string name) => Properties.FirstOrDefault(p => p.Key == name).Value;

    /// <summary>True when the record has a property with that name.</summary>
    public bool HasProperty(string name) => Properties.Any(p => p.Key == name);
}
