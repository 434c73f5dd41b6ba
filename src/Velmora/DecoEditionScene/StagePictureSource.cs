using Velmora.Engine.Rendering;
using Velmora.Firebase;

namespace Velmora.DecoEditionScene;

/// <summary>The app's picture source for the stage: the backend's file store.</summary>
public sealed class StagePictureSource : IStagePictureSource
{
    /// <summary>The file store, as the app reaches it.</summary>
    public static readonly StagePictureSource FileStore = new();

    private StagePictureSource()
    {
    }

    public bool Ready => FirebaseStorageManager.storageLoaded;

    public Task<Sprite?> DownloadImage(string imageName, string referenceFolder) =>
        FirebaseStorageManager.DownloadImage(imageName, referenceFolder, null, null, null, null, true);
}
