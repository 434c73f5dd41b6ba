using System.Globalization;

namespace Velmora.DB;

/// <summary>
/// The identity of a user-made element by its attributes: one entry per distinct type, "type:values", the values
/// of that type with every leading "#" removed, sorted ordinally and joined with ",". Two elements with the same
/// set of entries have the same settings, whatever the order of their rows or a missing "#" before a colour.
/// A text's words (type 4 of the texts group) are compared exactly, so "#1" and "1" are two texts.
/// </summary>
public sealed class AttributeSignature : IEquatable<AttributeSignature>
{
    private readonly string[] entries;

    private AttributeSignature(string[] entries) => this.entries = entries;

    /// <summary>The entries, sorted ordinally.</summary>
    public IReadOnlyList<string> Entries => entries;

    /// <summary>The signature of (type, value) pairs in any order.</summary>
    public static AttributeSignature Of(IEnumerable<(int Type, string? Value)> attributes) => Of(attributes, null);

    /// <summary>The signature of (type, value) pairs of an element of <paramref name="groupId"/> (none: any group).</summary>
    public static AttributeSignature Of(IEnumerable<(int Type, string? Value)> attributes, int? groupId)
    {
        var built = attributes
            .GroupBy(a => a.Type)
            .Select(g => string.Format(
                CultureInfo.InvariantCulture,
                "{0}:{1}",
                g.Key,
                string.Join(",", g.Select(a => Compared(groupId, a.Type, a.Value)).Order(StringComparer.Ordinal))))
            .Order(StringComparer.Ordinal)
            .ToArray();
        return new AttributeSignature(built);
    }

    /// <summary>Whether values of that type in that group are compared as they are, a leading "#" included.</summary>
    public static bool IsExact(int? groupId, int type) =>
        groupId == Models.Group.MY_TEXTS_GROUP && type == Models.ElementAttribute.TEXT_CONTENT_ATTRIBUTE;

    /// <summary>The value as compared in that group: as it is for an exact type, else without its leading "#".</summary>
    public static string Compared(int? groupId, int type, string? value) => IsExact(groupId, type) ? value ?? "" : StripLeadingHashes(value);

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
