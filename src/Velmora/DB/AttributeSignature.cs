using System.Globalization;

namespace Velmora.DB;

/// <summary>
/// The identity of a user-made element by its attributes: one entry per distinct type, "type:values", the values
/// of that type with every leading "#" removed, sorted ordinally and joined with ",". Two elements with the same
/// set of entries have the same settings, whatever the order of their rows or a missing "#" before a colour.
/// </summary>
public sealed class AttributeSignature : IEquatable<AttributeSignature>
{
    private readonly string[] entries;

    private AttributeSignature(string[] entries) => this.entries = entries;

    /// <summary>The entries, sorted ordinally.</summary>
    public IReadOnlyList<string> Entries => entries;

    /// <summary>The signature of (type, value) pairs in any order.</summary>
    public static AttributeSignature Of(IEnumerable<(int Type, string? Value)> attributes)
    {
        var built = attributes
            .GroupBy(a => a.Type)
            .Select(g => string.Format(
                CultureInfo.InvariantCulture,
                "{0}:{1}",
                g.Key,
                string.Join(",", g.Select(a => StripLeadingHashes(a.Value)).Order(StringComparer.Ordinal))))
            .Order(StringComparer.Ordinal)
            .ToArray();
        return new AttributeSignature(built);
    }

    /// <summary>The value as compared: every leading "#" removed.</summary>
    public static string StripLeadingHashes(string? value) => (value ?? "").TrimStart('#');

    public bool Equals(AttributeSignature? other) =>
        other is not null && entries.AsSpan().SequenceEqual(other.entries);

    public override bool Equals(object? obj) => Equals(obj as AttributeSignature);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        foreach (var entry in entries)
        {
            hash.Add(entry, StringComparer.Ordinal);
        }
        return hash.ToHashCode();
    }

    public override string ToString() => string.Join(" ", entries);
}
