using Velmora.Cloud;

namespace Velmora.Firebase;

/// <summary>The picture buckets: the default and test addresses (settings of the backend) and whether the test one is current.</summary>
public sealed record StorageBucketSettings(string DefaultBucket, string TestBucket, bool UseTestBucket = false)
{
    /// <summary>The addresses the backend is configured with, the default bucket current.</summary>
    public static StorageBucketSettings Of(EmbeddedBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        return new StorageBucketSettings(backend.Storage.DefaultBucket, backend.TestBucket);
    }
}
