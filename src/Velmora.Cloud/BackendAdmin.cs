using Velmora.Cloud.Documents;
using Velmora.Cloud.Storage;

namespace Velmora.Cloud;

/// <summary>
/// The trusted side of the backend, which the real one would run on its servers: writes that no rule
/// checks. Only the seed loader and tests use it; the app talks to the client-facing services.
/// </summary>
internal sealed class BackendAdmin(DocumentTable documents, ObjectFiles objects, string defaultBucket)
{
    public void SetDocument(string collection, string id, IReadOnlyDictionary<string, object?> fields)
    {
        CheckPath(collection, id);
        documents.Write(collection, id, DocumentCodec.Encode(DocumentValues.NormalizeMap(fields)), documents.Read(collection, id)?.OwnerUid);
    }

    public void MergeDocument(string collection, string id, IReadOnlyDictionary<string, object?> fields)
    {
        CheckPath(collection, id);
        var changes = DocumentValues.NormalizeMap(fields);
        documents.Update(collection, id, existing =>
        {
            var merged = existing is { } stored ? DocumentCodec.Decode(stored.Fields) : [];
            DocumentTable.Merge(merged, changes);
            return (DocumentCodec.Encode(merged), existing?.OwnerUid);
        });
    }

    public Dictionary<string, object?>? GetDocument(string collection, string id)
    {
        CheckPath(collection, id);
        return documents.Read(collection, id) is { } stored ? DocumentCodec.Decode(stored.Fields) : null;
    }

    /// <summary>The user recorded as the creator of a document, or null.</summary>
    public string? OwnerOf(string collection, string id) => documents.Read(collection, id)?.OwnerUid;

    public bool DeleteDocument(string collection, string id)
    {
        CheckPath(collection, id);
        return documents.Delete(collection, id);
    }

    public IReadOnlyList<string> DocumentIds(string collection)
    {
        CloudNames.Check(collection, "collection name");
        return documents.ReadCollection(collection).Select(d => d.Id).ToList();
    }

    /// <summary>Stores an object in the default bucket.</summary>
    public StorageMetadata PutObject(string path, byte[] bytes, string? contentType) =>
        objects.Write(objects.BucketName(defaultBucket), path, bytes, contentType);

    /// <summary>Registers an object of the default bucket that is made on first need (see <see cref="ObjectFiles.AddPending"/>).</summary>
    public void PutPendingObject(string path, Func<byte[]> make, string? contentType) =>
        objects.AddPending(objects.BucketName(defaultBucket), path, make, contentType);

    /// <summary>Makes a pending object of the default bucket now; true when it was made and written.</summary>
    public bool MakePendingObject(string path) => objects.MakeIfPending(objects.BucketName(defaultBucket), path);

    /// <summary>Whether the object's file is in place in the default bucket, without making a pending one.</summary>
    public bool HasObjectFile(string path) => objects.FileExists(objects.BucketName(defaultBucket), path);

    public byte[]? ReadObject(string path)
    {
        var bucket = objects.BucketName(defaultBucket);
        return objects.Read(bucket, path);
    }

    public string? ContentTypeOf(string path) => objects.ContentTypeOf(objects.BucketName(defaultBucket), path);

    private static void CheckPath(string collection, string id)
    {
        CloudNames.Check(collection, "collection name");
        CloudNames.Check(id, "document id");
    }
}
