namespace Velmora.Cloud.Storage;

/// <summary>A folder or object of a bucket: the bucket address and a slash-separated path of checked parts.</summary>
public sealed class StorageReference
{
    internal StorageReference(ICloudStorage storage, string bucket, string path)
    {
        Storage = storage;
        Bucket = bucket;
        Path = path;
    }

    public ICloudStorage Storage { get; }

    /// <summary>The bucket's host name (the "gs://" address without its scheme).</summary>
    public string Bucket { get; }

    /// <summary>The path inside the bucket; empty for the root.</summary>
    public string Path { get; }

    /// <summary>The last part of the path.</summary>
    public string Name => Path.Length == 0 ? "" : Path[(Path.LastIndexOf('/') + 1)..];

    /// <summary>A reference below this one; every part of <paramref name="childPath"/> is checked (no "..", ".", "\", control characters or empty parts).</summary>
    public StorageReference Child(string childPath)
    {
        var parts = CloudNames.SplitPath(childPath, "storage path");
        return new StorageReference(Storage, Bucket, Path.Length == 0 ? string.Join('/', parts) : Path + "/" + string.Join('/', parts));
    }

    public Task<byte[]> GetBytesAsync(long maxDownloadSizeBytes) => Storage.GetBytesAsync(this, maxDownloadSizeBytes);

    public Task<StorageMetadata> PutBytesAsync(byte[] bytes, string? contentType) => Storage.PutBytesAsync(this, bytes, contentType);

    public override string ToString() => "gs://" + Bucket + "/" + Path;
}
