namespace Velmora.Cloud.Storage;

/// <summary>Kinds of storage failure.</summary>
public enum StorageErrorCode
{
    Unknown,
    ObjectNotFound,
    DownloadSizeExceeded,
    Unauthenticated,
    Unauthorized,
    Unavailable,
    InvalidArgument,
}

/// <summary>A failed download or upload.</summary>
public sealed class StorageException(StorageErrorCode code, string message) : Exception(message)
{
    public StorageErrorCode Code { get; } = code;
}
