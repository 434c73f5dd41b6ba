using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;

namespace Velmora.Helpers;

/// <summary>
/// Sprites of the user's pictures and of the downloaded cloud pictures, through a sprite cache. Main thread only.
/// </summary>
internal sealed class UserSpriteStore(UserPictureFiles files, SpriteCache<Sprite> cache)
{
    private const string FoundInCacheLog = "Encontrado en cache";
    private const string CloudPictureMissingError = "Image not found at local path: ";

    /// <summary>
    /// The user picture as a sprite (cached under name + folder + "local" when <paramref name="saveInCache"/>), or none
    /// when no file has that name.
    /// </summary>
    public Sprite? FindUserSpriteByName(string folderName, string? elementName, bool saveInCache)
    {
        var key = elementName is null ? null : SpriteCache<Sprite>.UserPictureKey(elementName, folderName);
        if (saveInCache && key is not null && cache.TryGet(key, out var cached))
        {
            Log.Info(FoundInCacheLog);
            return cached;
        }
        var texture = FindUserTextureByName(folderName, elementName);
        if (texture is null)
        {
            return null;
        }
        var sprite = Tools.Texture2DToSprite(texture);
        sprite.Name = texture.Name;
        if (saveInCache && key is not null)
        {
            cache.Store(key, sprite);
        }
        return sprite;
    }

    /// <summary>The user picture as a texture named "my-element-" + folder + "-" + name, never cached; none when no file has that name.</summary>
    public Texture? FindUserTextureByName(string folderName, string? elementName)
    {
        var picture = UserPictures.Load(files, folderName, elementName);
        return picture is null ? null : Tools.ToTexture(picture, "my-element-" + folderName + "-" + elementName);
    }

    /// <summary>
    /// Removes the element's picture from the cache and deletes its file in the folder; nothing when the element
    /// has no picture name or the folder holds no file of that name.
    /// </summary>
    public void FindAndDeleteElementSpriteByName(string folderName, Element element)
    {
        var name = element.image_path;
        if (string.IsNullOrEmpty(name) || files.FindUserFile(folderName, name) is not { } path)
        {
            return;
        }
        cache.Remove(SpriteCache<Sprite>.UserPictureKey(name, folderName));
        File.Delete(path);
    }

    /// <summary>
    /// A downloaded cloud picture "sprites/" + folder + "/" + name as a sprite (cached under the cloud key when
    /// <paramref name="saveInCache"/>); a missing file is logged as an error and gives none.
    /// </summary>
    public Sprite? LoadImageFromLocalPath(string currentPath, string imageName, bool saveInCache)
    {
        var key = SpriteCache<Sprite>.CloudPictureKey(imageName, currentPath);
        if (saveInCache && cache.TryGet(key, out var cached))
        {
            return cached;
        }
        var path = files.CloudFilePath(currentPath, imageName);
        if (path is null)
        {
            return null;
        }
        if (!File.Exists(path))
        {
            Log.Error(CloudPictureMissingError + path);
            return null;
        }
        if (UserPictures.Decode(files.PersistentDataPath, path) is not { } picture)
        {
            return null;
        }
        var name = currentPath switch
        {
            Tools.FOLDER_NAME_THUMBNAILS => "thumb-" + imageName,
            Tools.FOLDER_NAME => "element-" + imageName,
            _ => key,
        };
        var texture = Tools.ToTexture(picture, name.Replace(".png", "", StringComparison.Ordinal));
        var sprite = Tools.Texture2DToSprite(texture);
        sprite.Name = texture.Name;
        if (saveInCache)
        {
            cache.Store(key, sprite);
        }
        return sprite;
    }
}
