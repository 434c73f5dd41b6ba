namespace Velmora.Cloud.Documents;

/// <summary>A collection of documents; also the query over all of them.</summary>
public sealed class CollectionReference : Query
{
    internal CollectionReference(IDocumentDatabase database, string name) : base(database, CheckedName(name), [], null)
    {
    }

    /// <summary>The collection's name.</summary>
    public string Id => CollectionName;

    /// <summary>A document of this collection by id (checked: non-empty, no "/" or "\", not "." or "..", no control characters, at most 1,500 bytes).</summary>
    public DocumentReference Document(string id) => new(Database, this, id);

    /// <summary>Creates a document with an automatic id and the given fields.</summary>
    public Task<DocumentReference> AddAsync(IReadOnlyDictionary<string, object?> data) => Database.AddDocumentAsync(this, data);

    private static string CheckedName(string name)
    {
        CloudNames.Check(name, "collection name");
        return name;
    }
}
