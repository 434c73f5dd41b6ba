using Velmora.Cloud.Storage;

namespace Velmora.Firebase;

/// <summary>What <see cref="FirebaseStorageManager"/> keeps for the whole run: the storage instances, bucket roots and folder references.</summary>
public sealed class FirebaseStorageState
{
    public ICloudStorage? DefaultStorage { get; set; }

    public ICloudStorage? TestStorage { get; set; }

    public StorageReference? DefaultBucketReference { get; set; }

    public StorageReference? TestBucketReference { get; set; }

    /// <summary>The folder references by their field's name.</summary>
    public Dictionary<string, StorageReference> Folders { get; } = new(StringComparer.Ordinal);

    public bool StorageLoaded { get; set; }

    public bool UseTestBucket { get; set; }
}
