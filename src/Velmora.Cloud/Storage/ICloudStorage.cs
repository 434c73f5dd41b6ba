namespace Velmora.Cloud.Storage;

/// <summary>What an upload stores with the object.</summary>
public sealed record StorageMetadata(string Path, long SizeBytes, string? ContentType);

/// <summary>
/// File storage as the app uses it: buckets by address, child paths, downloads with a size cap and
/// uploads with a content type. Results complete on the main thread; failures end the task with a
/// <see cref="StorageException"/>.
/// </summary>
public interface ICloudStorage
{
    /// <summary>The address of the default bucket.</summary>
    string DefaultBucket { get; }

    /// <summary>The root of the default bucket.</summary>
    StorageReference RootReference => GetReferenceFromUrl(DefaultBucket);

    /// <summary>The root of a bucket by its "gs://" address.</summary>
    StorageReference GetReferenceFromUrl(string bucketUrl);

    /// <summary>The object's bytes; fails when it is missing or larger than <paramref name="maxDownloadSizeBytes"/>.</summary>
    Task<byte[]> GetBytesAsync(StorageReference reference, long maxDownloadSizeBytes);

    /// <summary>Stores the bytes as the object, replacing an earlier one.</summary>
    Task<StorageMetadata> PutBytesAsync(StorageReference reference, byte[] bytes, string? contentType);
}
