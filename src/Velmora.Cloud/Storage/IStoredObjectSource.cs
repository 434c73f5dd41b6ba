namespace Velmora.Cloud.Storage;

/// <summary>
/// Makes the bytes of objects that no one uploaded: a download of a missing object in a folder with a registered
/// source asks it once, and what it gives is stored as an ordinary object and served from then on.
/// </summary>
public interface IStoredObjectSource
{
    /// <summary>The bytes of the object <paramref name="fileName"/> in <paramref name="folder"/> (a path such as
    /// "elements/thumbs"), or none when this source has no such object.</summary>
    byte[]? Produce(string folder, string fileName);

    /// <summary>What <see cref="Produce"/> gives, for sources that wait on other threads (a picture rendered where GL lives)
    /// and should not hold the caller's thread while they do.</summary>
    Task<byte[]?> ProduceAsync(string folder, string fileName) => Task.FromResult(Produce(folder, fileName));

    /// <summary>The content type stored with what <see cref="Produce"/> gives.</summary>
    string ContentType => "image/png";
}
