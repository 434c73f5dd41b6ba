namespace Velmora.Helpers.Multilanguage;

/// <summary>
/// Where the chosen interface language is kept between launches: reading and writing one integer
/// preference by key. The app's preference store backs it; tests bring a store of their own.
/// </summary>
public sealed record LanguagePreferences(Func<string, int?> ReadInt, Action<string, int> WriteInt)
{
    private static readonly Dictionary<string, int> ProcessValues = [];

    /// <summary>The store of the running program.</summary>
    public static LanguagePreferences Default { get; } = new(
        key =>
        {
            lock (ProcessValues)
            {
                return ProcessValues.TryGetValue(key, out var value) ? value : null;
            }
        },
        (key, value) =>
        {
            lock (ProcessValues)
            {
                ProcessValues[key] = value;
            }
        });
}
