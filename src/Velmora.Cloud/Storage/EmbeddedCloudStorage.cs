using Velmora.Cloud.Documents;

namespace Velmora.Cloud.Storage;

/// <summary>
/// The client-facing storage of the embedded backend: anyone may download; uploads need a signed-in user and
/// go only where the backend's rules let him store files. Downloads larger than the caller's cap fail without
/// reading the object.
/// </summary>
internal sealed class EmbeddedCloudStorage(
    ObjectFiles files, DocumentTable documents, BackendSimulation simulation, CloudDispatcher dispatcher, Func<string?> signedInUid, string defaultBucket,
    IReadOnlyDictionary<string, IStoredObjectSource>? sources = null)
    : ICloudStorage
{
    public string DefaultBucket { get; } = defaultBucket;

    public StorageReference GetReferenceFromUrl(string bucketUrl) => new(this, files.BucketName(bucketUrl), "");

    public Task<byte[]> GetBytesAsync(StorageReference reference, long maxDownloadSizeBytes) => dispatcher.Run(() =>
    {
        CheckReachable(CloudOperation.Download);
        if (reference.Path.Length == 0)
        {
            throw new StorageException(StorageErrorCode.InvalidArgument, "A bucket's root is not an object.");
        }
        var size = files.SizeOf(reference.Bucket, reference.Path) ?? Produce(reference)
            ?? throw new StorageException(StorageErrorCode.ObjectNotFound, "Object does not exist at location " + reference + ".");
        if (size > maxDownloadSizeBytes)
        {
            throw new StorageException(StorageErrorCode.DownloadSizeExceeded,
                $"The object at {reference} is {size} bytes, more than the allowed {maxDownloadSizeBytes}.");
        }
        var bytes = files.Read(reference.Bucket, reference.Path)
            ?? throw new StorageException(StorageErrorCode.ObjectNotFound, "Object does not exist at location " + reference + ".");
        // The object may have grown between the size check and the read.
        return bytes.LongLength <= maxDownloadSizeBytes
            ? bytes
            : throw new StorageException(StorageErrorCode.DownloadSizeExceeded, $"The object at {reference} is larger than the allowed {maxDownloadSizeBytes} bytes.");
    });

    public Task<StorageMetadata> PutBytesAsync(StorageReference reference, byte[] bytes, string? contentType) => dispatcher.Run(() =>
    {
        ArgumentNullException.ThrowIfNull(bytes);
        CheckReachable(CloudOperation.Upload);
        if (signedInUid() is not { } uid)
        {
            throw new StorageException(StorageErrorCode.Unauthenticated, "Uploads need a signed-in user.");
        }
        if (reference.Path.Length == 0)
        {
            throw new StorageException(StorageErrorCode.InvalidArgument, "A bucket's root is not an object.");
        }
        var problem = StorageRules.UploadProblem(uid, reference.Path, bytes, contentType, documents);
        if (problem is not null)
        {
            throw new StorageException(StorageErrorCode.Unauthorized, "The upload to " + reference + " is not allowed (" + problem + ").");
        }
        return files.Write(reference.Bucket, reference.Path, bytes, contentType);
    });

    // A missing object of a folder with a source is made now and stored whole, so later downloads only read the file.
    private long? Produce(StorageReference reference)
    {
        var slash = reference.Path.LastIndexOf('/');
        var folder = slash < 0 ? "" : reference.Path[..slash];
        if (sources is null || !sources.TryGetValue(folder, out var source))
        {
            return null;
        }
        var bytes = source.Produce(folder, reference.Path[(slash + 1)..]);
        if (bytes is null)
        {
            return null;
        }
        files.Write(reference.Bucket, reference.Path, bytes, source.ContentType);
        return bytes.LongLength;
    }

    private void CheckReachable(string operation)
    {
        if (simulation.Offline)
        {
            throw new StorageException(StorageErrorCode.Unavailable, "The storage backend cannot be reached: the client is offline.");
        }
        var injected = simulation.TakeFailure(operation);
        if (injected is not null)
        {
            throw new StorageException(StorageErrorCode.Unknown, injected);
        }
    }
}
