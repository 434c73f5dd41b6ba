namespace Velmora.Cloud.Documents;

/// <summary>The documents a query found, in the query's order.</summary>
public sealed class QuerySnapshot(IReadOnlyList<DocumentSnapshot> documents, bool fromDeviceCopy)
{
    public IReadOnlyList<DocumentSnapshot> Documents { get; } = documents;

    public int Count => Documents.Count;

    /// <summary>True when the backend was out of reach and the device's copies answered.</summary>
    public bool FromDeviceCopy { get; } = fromDeviceCopy;
}
