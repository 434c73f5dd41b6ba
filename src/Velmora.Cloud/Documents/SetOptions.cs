namespace Velmora.Cloud.Documents;

/// <summary>How a set write treats the stored document: replace it whole, or merge the given fields into it.</summary>
public sealed record SetOptions(bool Merge)
{
    /// <summary>Replaces the whole document.</summary>
    public static SetOptions Overwrite { get; } = new(false);

    /// <summary>Merges the given fields; nested maps merge, every other value (lists included) replaces the stored one.</summary>
    public static SetOptions MergeAll { get; } = new(true);
}
