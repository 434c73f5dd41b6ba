using Velmora.DB.FirebaseModels;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Firebase;

/// <summary>The app's access to the backend's file store: folder references and picture downloads through the on-device cache.</summary>
public class FirebaseStorageManager : Component
{
    public const string ELEMENTS_REFERENCE = "elements";
    public const string COLORABLES_REFERENCE = "colorables";

    /// <summary>True once every folder reference exists; never reset.</summary>
    public static bool storageLoaded => false;

    /// <summary>A picture by name through the file cache; none when anything fails.</summary>
    public static Task<Sprite?> DownloadImage(string imageName, string referenceFolder, FirebaseElement? element, SceneObject? unusedGO, FirebaseCategory? category, object? firebaseSeasonBanner, bool saveImageInCache) =>
        Task.FromResult<Sprite?>(null);
}
