namespace Velmora.Cloud.Documents;

/// <summary>One read of one document: whether it exists and its fields.</summary>
public sealed class DocumentSnapshot
{
    private readonly byte[]? stored;
    private Dictionary<string, object?>? spare;
    private Dictionary<string, object?>? view;

    // The stored form is decoded only when asked for; a map already decoded (by a query's filters) is handed
    // out once as it is, and every later call decodes a fresh copy, so callers never share a map.
    internal DocumentSnapshot(DocumentReference reference, byte[]? stored, Dictionary<string, object?>? decoded, bool fromDeviceCopy)
    {
        Reference = reference;
        this.stored = stored;
        spare = decoded;
        FromDeviceCopy = fromDeviceCopy;
    }

    /// <summary>A snapshot of the given fields (null: the document does not exist), for stand-ins of the database.</summary>
    public DocumentSnapshot(DocumentReference reference, IReadOnlyDictionary<string, object?>? fields)
        : this(reference, fields is null ? null : DocumentCodec.Encode(DocumentValues.NormalizeMap(fields)), null, fromDeviceCopy: false)
    {
    }

    public DocumentReference Reference { get; }

    /// <summary>The document id.</summary>
    public string Id => Reference.Id;

    public bool Exists => stored is not null;

    /// <summary>True when the backend was out of reach and the device's copy answered.</summary>
    public bool FromDeviceCopy { get; }

    /// <summary>The document's fields as a map the caller owns; null when the document does not exist.</summary>
    public Dictionary<string, object?>? ToDictionary() =>
        stored is null ? null : Interlocked.Exchange(ref spare, null) ?? DocumentCodec.Decode(stored);

    /// <summary>One field's value (a copy), or false when the document or the field is missing.</summary>
    public bool TryGetValue(string field, out object? value)
    {
        if (View() is { } fields && fields.TryGetValue(field, out var found))
        {
            value = DocumentValues.Copy(found);
            return true;
        }
        value = null;
        return false;
    }

    public bool ContainsField(string field) => View()?.ContainsKey(field) ?? false;

    /// <summary>Maps the document onto a new record by field names; null when the document does not exist.</summary>
    public T? ConvertTo<T>() where T : class, new() => View() is { } fields ? DocumentMapper.Map<T>(fields) : null;

    private Dictionary<string, object?>? View() => stored is null ? null : view ??= DocumentCodec.Decode(stored);
}
