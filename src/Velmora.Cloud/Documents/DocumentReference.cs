namespace Velmora.Cloud.Documents;

/// <summary>One document of a collection, by id.</summary>
public sealed class DocumentReference
{
    internal DocumentReference(IDocumentDatabase database, CollectionReference parent, string id)
    {
        CloudNames.Check(id, "document id");
        Database = database;
        Parent = parent;
        Id = id;
    }

    public IDocumentDatabase Database { get; }

    public CollectionReference Parent { get; }

    public string Id { get; }

    /// <summary>"collection/id".</summary>
    public string Path => Parent.Id + "/" + Id;

    /// <summary>Reads the document (the device's copy while offline, when there is one).</summary>
    public Task<DocumentSnapshot> GetSnapshotAsync() => Database.GetDocumentAsync(this);

    /// <summary>Writes the whole document, replacing what was stored.</summary>
    public Task SetAsync(IReadOnlyDictionary<string, object?> data) => Database.SetDocumentAsync(this, data, SetOptions.Overwrite);

    /// <summary>Writes the document with the given options; <see cref="SetOptions.MergeAll"/> changes only the given fields.</summary>
    public Task SetAsync(IReadOnlyDictionary<string, object?> data, SetOptions options) => Database.SetDocumentAsync(this, data, options);

    public override string ToString() => Path;
}
