using Velmora.Cloud;
using Velmora.Cloud.Storage;
using Velmora.DB.FirebaseModels;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.Firebase;

/// <summary>
/// The one door to the picture bucket: it opens the bucket when the app starts, keeps one reference per
/// folder, and downloads pictures by folder key and name through a file cache under "sprites/" (or
/// without it), and uploads picture bytes. Downloads never fail: every problem gives no picture.
/// </summary>
public class FirebaseStorageManager : Component
{
    public const string CATEGORIES_REFERENCE = "groups";
    public const string ELEMENTS_REFERENCE = "elements";
    public const string THUMBNAILS_REFERENCE = "thumbnails";
    public const string GARLAND_TEMP_REFERENCE = "garland-temp";
    public const string COLLECTIONS_REFERENCE = "collections";
    public const string COLORABLES_REFERENCE = "colorables";
    public const string CREATIONS_REFERENCE = "creations";
    public const string CREATIONS_THUMBS_REFERENCE = "thumbs";
    public const string CREATION_CATEGORIES_REFERENCE = "creation-categories";
    public const string CONFIG_REFERENCE = "config";
    public const string SEASON_BANNER_REFERENCE = "season_banner_of_elements";
    public const string HOME_NOTIFICATION_REFERENCE = "home_notification_modal";
    public const string USERS_REFERENCE = "users";

    /// <summary>The largest object either download accepts, in bytes.</summary>
    public const long MaxDownloadSizeBytes = 2_097_152;

    /// <summary>The folder of the picture cache in the persistent data folder.</summary>
    public const string SpritesFolder = "sprites";

    // The bucket folders in the order they are built: field, parent field (or none) and path.
    private static readonly (string Field, string? Parent, string Path)[] FolderTable =
    [
        (nameof(categoriesStorageReference), null, "categories"),
        (nameof(collectionsStorageReference), null, "collections"),
        (nameof(elementsStorageReference), null, "elements"),
        (nameof(elementsThumbsStorageReference), nameof(elementsStorageReference), "thumbs"),
        (nameof(elementsGarlandTempStorageReference), nameof(elementsStorageReference), "garland-temp"),
        (nameof(creationsStorageReference), null, "creations"),
        (nameof(creationsThumbsStorageReference), nameof(creationsStorageReference), "thumbs"),
        (nameof(creationCategoriesStorageReference), null, "creation-categories"),
        (nameof(colorablesStorageReference), null, "colorables"),
        (nameof(configStorageReference), null, "config"),
        (nameof(seasonBannerStorageReference), nameof(configStorageReference), "season_banner_of_elements"),
        (nameof(homeNotificationStorageReference), nameof(configStorageReference), "home_notification_modal"),
        (nameof(usersStorageReference), null, "users"),
    ];

    // Download keys: the folder reference and the cache folder under "sprites/".
    private static readonly Dictionary<string, (string Field, string CacheFolder)> DownloadKeys = new(StringComparer.Ordinal)
    {
        [CATEGORIES_REFERENCE] = (nameof(categoriesStorageReference), "groups"),
        [ELEMENTS_REFERENCE] = (nameof(elementsStorageReference), "elements"),
        [THUMBNAILS_REFERENCE] = (nameof(elementsThumbsStorageReference), "thumbnails"),
        [CREATIONS_REFERENCE] = (nameof(creationsStorageReference), "creations"),
        [CREATIONS_THUMBS_REFERENCE] = (nameof(creationsThumbsStorageReference), "creations/thumbs"),
        [CREATION_CATEGORIES_REFERENCE] = (nameof(creationCategoriesStorageReference), "creation-categories"),
        [COLORABLES_REFERENCE] = (nameof(colorablesStorageReference), "colorables"),
        [SEASON_BANNER_REFERENCE] = (nameof(seasonBannerStorageReference), "season_banner_of_elements"),
        [HOME_NOTIFICATION_REFERENCE] = (nameof(homeNotificationStorageReference), "home_notification_modal"),
        [USERS_REFERENCE] = (nameof(usersStorageReference), "users"),
    };

    /// <summary>The backend whose storage is opened; set by the scene's builder.</summary>
    public EmbeddedBackend? backend;

    /// <summary>The bucket addresses and which one is current; set by the scene's builder from the settings.</summary>
    public StorageBucketSettings? settings;

    private static FirebaseStorageState State => StartupState.Current.Storage;

    public static ICloudStorage? defaultStorage => State.DefaultStorage;
    public static ICloudStorage? testStorage => State.TestStorage;
    public static StorageReference? defaultBucketReference => State.DefaultBucketReference;
    public static StorageReference? testBucketReference => State.TestBucketReference;
    public static StorageReference? categoriesStorageReference => Folder(nameof(categoriesStorageReference));
    public static StorageReference? collectionsStorageReference => Folder(nameof(collectionsStorageReference));
    public static StorageReference? elementsStorageReference => Folder(nameof(elementsStorageReference));
    public static StorageReference? elementsThumbsStorageReference => Folder(nameof(elementsThumbsStorageReference));
    public static StorageReference? elementsGarlandTempStorageReference => Folder(nameof(elementsGarlandTempStorageReference));
    public static StorageReference? creationsStorageReference => Folder(nameof(creationsStorageReference));
    public static StorageReference? creationsThumbsStorageReference => Folder(nameof(creationsThumbsStorageReference));
    public static StorageReference? creationCategoriesStorageReference => Folder(nameof(creationCategoriesStorageReference));
    public static StorageReference? colorablesStorageReference => Folder(nameof(colorablesStorageReference));
    public static StorageReference? configStorageReference => Folder(nameof(configStorageReference));
    public static StorageReference? seasonBannerStorageReference => Folder(nameof(seasonBannerStorageReference));
    public static StorageReference? homeNotificationStorageReference => Folder(nameof(homeNotificationStorageReference));
    public static StorageReference? usersStorageReference => Folder(nameof(usersStorageReference));

    /// <summary>True once every folder reference exists; never reset.</summary>
    public static bool storageLoaded => State.StorageLoaded;

    /// <summary>Whether the test bucket is the current one.</summary>
    public static bool useTestBucket => State.UseTestBucket;

    /// <summary>The current bucket root, none before the bucket has been opened.</summary>
    public static StorageReference? GetCurrentBucketReference() => useTestBucket ? testBucketReference : defaultBucketReference;

    /// <summary>
    /// Maps a download key onto its folder reference and cache folder; false for a key without a
    /// download mapping or before the folders exist.
    /// </summary>
    public static bool TryResolveStorageReference(string referenceFolder, FirebaseElement? element, FirebaseCategory? category, out StorageReference? storageReference, out string tempCurrentPath)
    {
        storageReference = null;
        tempCurrentPath = "";
        if (referenceFolder is null || !DownloadKeys.TryGetValue(referenceFolder, out var key) || Folder(key.Field) is not { } folder)
        {
            return false;
        }
        storageReference = folder;
        tempCurrentPath = key.CacheFolder;
        return true;
    }

    /// <summary>
    /// A picture by name through the file cache: served from the cached file when there is one (a file that
    /// no longer decodes is removed and fetched again, once), else downloaded, cached and loaded.
    /// </summary>
    public static async Task<Sprite?> DownloadImage(string imageName, string referenceFolder, FirebaseElement? element, SceneObject? unusedGO, FirebaseCategory? category, FirebaseSeasonBannerElements? firebaseSeasonBanner, bool saveImageInCache)
    {
        var fileName = imageName + ".png";
        if (!TryResolveStorageReference(referenceFolder, element, category, out var folder, out var cacheFolder)
            || CacheFilePath(cacheFolder, fileName) is not { } path)
        {
            return null;
        }
        if (File.Exists(path))
        {
            if (Tools.LoadImageFromLocalPath(cacheFolder, fileName, saveImageInCache) is { } cached)
            {
                return cached;
            }
            // Left over from an interrupted write of an older version, or damaged on the disk.
            Log.Warning("The cached picture could not be read and is fetched again: " + path);
            TryDelete(path);
        }
        var bytes = await Download(folder!, fileName);
        if (bytes is null)
        {
            return null;
        }
        SaveImageLocally(bytes, fileName, cacheFolder);
        return Tools.LoadImageFromLocalPath(cacheFolder, fileName, saveImageInCache);
    }

    /// <summary>A picture by name straight from the bucket: no file and no sprite cache.</summary>
    public static async Task<Sprite?> DownloadImageWithoutLocalCache(string imageName, string referenceFolder, FirebaseElement? element, SceneObject? unusedGO, FirebaseCategory? category, FirebaseSeasonBannerElements? firebaseSeasonBanner)
    {
        var fileName = imageName + ".png";
        if (!TryResolveStorageReference(referenceFolder, element, category, out var folder, out var cacheFolder)
            || CacheFilePath(cacheFolder, fileName) is null)
        {
            return null;
        }
        var bytes = await Download(folder!, fileName);
        return bytes is null ? null : CreateSpriteFromBytes(bytes, cacheFolder, fileName);
    }

    /// <summary>
    /// A PNG straight from a local storage emulator's address during development: the body of a GET asking for
    /// "image/png" when it is at least 9 bytes long and starts with the PNG signature; none on any failure.
    /// </summary>
    public static async Task<byte[]?> DownloadFromEmulatorAsync(string url)
    {
        try
        {
            using var request = HttpRequest.Get(url);
            request.SetRequestHeader("Accept", "image/png");
            var result = await request.SendAsync();
            return result.IsSuccess && result.Bytes.Length >= 9 && result.Bytes.AsSpan().StartsWith(PngSignature) ? result.Bytes : null;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or HttpRequestException or IOException or TaskCanceledException)
        {
            return null;
        }
    }

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47];

    /// <summary>Stores picture bytes as the object <paramref name="imageName"/> under the folder; true when stored.</summary>
    public static async Task<bool> UploadImage(byte[]? imageBytes, StorageReference? storageReference, string imageName)
    {
        if (imageBytes is null || imageBytes.Length == 0)
        {
            Log.Error("El array de bytes está vacío o es nulo.");
            return false;
        }
        try
        {
            if (storageReference is null)
            {
                throw new InvalidOperationException("The bucket has not been opened.");
            }
            await storageReference.Child(imageName).PutBytesAsync(imageBytes, "image/png");
            Log.Info("Imagen subida exitosamente a Firebase: " + imageName);
            return true;
        }
        catch (Exception e) when (e is StorageException or ArgumentException or InvalidOperationException or IOException)
        {
            Log.Error("Error al subir la imagen: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Writes the bytes to "sprites/" + <paramref name="tempCurrentPath"/> + "/" + <paramref name="imageName"/>,
    /// through a temporary file in the same folder renamed over the target, so a failed write leaves no
    /// partial picture. A name that would lead outside the cache folder is refused; errors are logged.
    /// </summary>
    public static void SaveImageLocally(byte[] imageBytes, string imageName, string tempCurrentPath)
    {
        ArgumentNullException.ThrowIfNull(imageBytes);
        if (CacheFilePath(tempCurrentPath, imageName) is not { } path)
        {
            Log.Error("Failed to save image locally: the name is not a picture name inside the cache: " + tempCurrentPath + "/" + imageName);
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            DataFolderFile.WriteAllBytes(Tools.PersistentDataPath, path, imageBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Failed to save image locally: " + e.Message);
        }
    }

    /// <summary>A sprite over the decoded bytes, named after the object without its extension ("thumb-" or "element-" first for those folders).</summary>
    public static Sprite? CreateSpriteFromBytes(byte[]? fileContents, string tempCurrentPath, string fullPath)
    {
        if (fileContents is null || fileContents.Length == 0 || !Picture.TryDecode(fileContents, out var picture, out _) || picture is null)
        {
            return null;
        }
        var name = Path.GetFileNameWithoutExtension(fullPath);
        name = tempCurrentPath switch
        {
            Tools.FOLDER_NAME_THUMBNAILS => "thumb-" + name,
            Tools.FOLDER_NAME => "element-" + name,
            _ => name,
        };
        var texture = new Texture(picture.Width, picture.Height, picture.Pixels, name);
        var sprite = Tools.Texture2DToSprite(texture);
        sprite.Name = name;
        return sprite;
    }

    /// <summary>
    /// The cache file of a picture, or none when the name would place it outside its cache folder (rooted,
    /// a parent-folder part, a separator): picture names come from backend documents.
    /// </summary>
    public static string? CacheFilePath(string cacheFolder, string fileName)
    {
        if (string.IsNullOrEmpty(cacheFolder) || string.IsNullOrEmpty(fileName)
            || Path.IsPathRooted(fileName) || Path.IsPathRooted(cacheFolder)
            || !cacheFolder.Split('/').All(UserPictureFiles.IsPlainFileName) || !UserPictureFiles.IsPlainFileName(fileName))
        {
            return null;
        }
        var sprites = Path.GetFullPath(Path.Combine(Tools.PersistentDataPath, SpritesFolder));
        var folder = Path.GetFullPath(Path.Combine(sprites, cacheFolder));
        var path = Path.GetFullPath(Path.Combine(folder, fileName));
        var inside = folder.StartsWith(sprites + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            && path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        return inside ? path : null;
    }

    protected override void Start()
    {
        if (backend is not null)
        {
            _ = OpenBucket(backend, settings ?? StorageBucketSettings.Of(backend));
        }
    }

    private async Task OpenBucket(EmbeddedBackend cloud, StorageBucketSettings buckets)
    {
        var status = await cloud.CheckAndFixDependenciesAsync();
        if (status != DependencyStatus.Available)
        {
            Log.Error("Could not resolve all Firebase dependencies: " + status);
            return;
        }
        var state = State;
        try
        {
            state.UseTestBucket = buckets.UseTestBucket;
            state.DefaultStorage = cloud.Storage;
            state.DefaultBucketReference = cloud.Storage.GetReferenceFromUrl(buckets.DefaultBucket);
            state.TestStorage = cloud.Storage;
            state.TestBucketReference = cloud.Storage.GetReferenceFromUrl(buckets.TestBucket);
            var root = GetCurrentBucketReference() ?? throw new InvalidOperationException("No bucket is current.");
            foreach (var (field, parent, path) in FolderTable)
            {
                state.Folders[field] = (parent is null ? root : state.Folders[parent]).Child(path);
            }
            state.StorageLoaded = true;
        }
        catch (Exception e) when (e is StorageException or ArgumentException or InvalidOperationException or KeyNotFoundException)
        {
            Log.Error("Initialization failed: " + e.Message);
        }
    }

    private static StorageReference? Folder(string field) => State.Folders.GetValueOrDefault(field);

    private static async Task<byte[]?> Download(StorageReference folder, string fileName)
    {
        try
        {
            return await folder.Child(fileName).GetBytesAsync(MaxDownloadSizeBytes);
        }
        catch (Exception e) when (e is StorageException or ArgumentException or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not remove " + path + ": " + e.Message);
        }
    }
}
