namespace Velmora.Cloud.Documents;

/// <summary>One read of one document: whether it exists and its fields.</summary>
public sealed class DocumentSnapshot
{
    private readonly Dictionary<string, object?>? fields;

    internal DocumentSnapshot(DocumentReference reference, Dictionary<string, object?>? fields, bool fromDeviceCopy)
    {
        Reference = reference;
        this.fields = fields;
        FromDeviceCopy = fromDeviceCopy;
    }

    public DocumentReference Reference { get; }

    /// <summary>The document id.</summary>
    public string Id => Reference.Id;

    public bool Exists => fields is not null;

    /// <summary>True when the backend was out of reach and the device's copy answered.</summary>
    public bool FromDeviceCopy { get; }

    /// <summary>The document's fields as a map the caller owns; null when the document does not exist.</summary>
    public Dictionary<string, object?>? ToDictionary() => fields is null ? null : DocumentValues.CopyMap(fields);

    /// <summary>One field's value (a copy), or false when the document or the field is missing.</summary>
    public bool TryGetValue(string field, out object? value)
    {
        if (fields is not null && fields.TryGetValue(field, out var stored))
        {
            value = DocumentValues.Copy(stored);
            return true;
        }
        value = null;
        return false;
    }

    public bool ContainsField(string field) => fields?.ContainsKey(field) ?? false;

    /// <summary>Maps the document onto a new record by field names; null when the document does not exist.</summary>
    public T? ConvertTo<T>() where T : class, new() => fields is null ? null : DocumentMapper.Map<T>(fields);
}
