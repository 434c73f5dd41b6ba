using System.Runtime.ExceptionServices;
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

    public Task<byte[]> GetBytesAsync(StorageReference reference, long maxDownloadSizeBytes)
    {
        if (reference.Path.Length == 0 || simulation.Offline || files.SizeOf(reference.Bucket, reference.Path) is not null || SourceOf(reference) is not { } source)
        {
            return dispatcher.Run(() =>
            {
                CheckReachable(CloudOperation.Download);
                if (reference.Path.Length == 0)
                {
                    throw new StorageException(StorageErrorCode.InvalidArgument, "A bucket's root is not an object.");
                }
                return Read(reference, maxDownloadSizeBytes);
            });
        }
        // A missing object with a source is asked for here, but what it waits for (a picture rendered where GL lives, which
        // may be this very thread) is awaited on a worker, so the caller's thread keeps drawing frames meanwhile.
        Task<byte[]?> produced;
        try
        {
            CheckReachable(CloudOperation.Download);
            produced = Produce(reference, source);
        }
        catch (Exception e)
        {
            var failure = ExceptionDispatchInfo.Capture(e);
            return dispatcher.Run<byte[]>(() =>
            {
                failure.Throw();
                return [];
            });
        }
        return dispatcher.RunInBackgroundAsync(async () =>
        {
            var bytes = await produced.ConfigureAwait(false);
            if (bytes is not null)
            {
                files.Write(reference.Bucket, reference.Path, bytes, source.ContentType);
            }
            return Read(reference, maxDownloadSizeBytes);
        });
    }

    private byte[] Read(StorageReference reference, long maxDownloadSizeBytes)
    {
        var size = files.SizeOf(reference.Bucket, reference.Path)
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
    }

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

    private IStoredObjectSource? SourceOf(StorageReference reference)
    {
        var slash = reference.Path.LastIndexOf('/');
        var folder = slash < 0 ? "" : reference.Path[..slash];
        return sources is not null && sources.TryGetValue(folder, out var source) ? source : null;
    }

    // A missing object of a folder with a source is made once and stored whole, so later downloads only read the file.
    private static Task<byte[]?> Produce(StorageReference reference, IStoredObjectSource source)
    {
        var slash = reference.Path.LastIndexOf('/');
        var folder = slash < 0 ? "" : reference.Path[..slash];
        return source.ProduceAsync(folder, reference.Path[(slash + 1)..]);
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
