using Velmora.Cloud.Storage;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene;

/// <summary>
/// Stage pictures read straight from the backend's file store, without the on-device cache: what the editor
/// opened from the command line uses. A name that is not a plain file name is refused before any read.
/// </summary>
public sealed class BackendPictureSource(ICloudStorage storage) : IStagePictureSource
{
    /// <summary>The largest picture read, as the app's downloads allow.</summary>
    public const long MaxDownloadSizeBytes = 2_097_152;

    public bool Ready => true;

    /// <summary>The store's folder of one of the app's picture folders, as the app's downloads map them.</summary>
    public static string StoreFolder(string referenceFolder) => referenceFolder switch
    {
        "thumbnails" => StorageFolders.ElementThumbs,
        "groups" => StorageFolders.Categories,
        "season_banner_of_elements" => StorageFolders.SeasonBanner,
        _ => referenceFolder,
    };

    public async Task<Sprite?> DownloadImage(string imageName, string referenceFolder)
    {
        if (!UserPictureFiles.IsPlainFileName(imageName) || !UserPictureFiles.IsPlainFileName(referenceFolder))
        {
            Log.Warning("Nombre de imagen no válido: " + referenceFolder + "/" + imageName);
            return null;
        }
        try
        {
            var bytes = await storage.RootReference.Child(StoreFolder(referenceFolder)).Child(imageName + ".png").GetBytesAsync(MaxDownloadSizeBytes);
            if (!Picture.TryDecode(bytes, out var picture, out _) || picture is null)
            {
                return null;
            }
            var sprite = Tools.Texture2DToSprite(Tools.ToTexture(picture, imageName));
            sprite.Name = imageName;
            return sprite;
        }
        catch (Exception e) when (e is StorageException or ArgumentException or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
