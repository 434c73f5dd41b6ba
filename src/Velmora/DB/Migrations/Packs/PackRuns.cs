namespace Velmora.DB.Migrations.Packs;

/// <summary>Helpers that expand the packs' run tables into their rows.</summary>
internal static class PackRuns
{
    /// <summary>The numbers from first to last, both included.</summary>
    public static IEnumerable<int> Range(int first, int last) => Enumerable.Range(first, last - first + 1);

    /// <summary>The value a table of exceptions gives the key, or the common value.</summary>
    public static T Or<T>(this IReadOnlyDictionary<int, T> exceptions, int key, T common) =>
        exceptions.TryGetValue(key, out var value) ? value : common;
}
