namespace Velmora.Cloud.Storage;

/// <summary>
/// Makes the bytes of objects that no one uploaded: a download of a missing object in a folder with a registered
/// source asks it once, and what it gives is stored as an ordinary object and served from then on.
/// </summary>
public interface IStoredObjectSource
{
    /// <summary>
    /// The bytes of the object <paramref name="fileName"/> in <paramref name="folder"/> (a path such as "elements/thumbs"),
    /// or none when this source has no such object. Sources that wait on other threads (a picture rendered where GL
    /// lives) end the task when they are done, so they never hold the caller's thread.
    /// </summary>
    Task<byte[]?> ProduceAsync(string folder, string fileName);

    /// <summary>The content type stored with what <see cref="ProduceAsync"/> gives.</summary>
    string ContentType => "image/png";
}
