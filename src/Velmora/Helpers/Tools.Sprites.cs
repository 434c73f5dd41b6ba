using Velmora.Engine.Runtime;
using System.Numerics;
using Velmora.DB.Models;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;

namespace Velmora.Helpers;

public static partial class Tools
{
    /// <summary>Pixels per world unit of the sprites made here.</summary>
    public const float SpritePixelsPerUnit = 100f;

    /// <summary>The running app's sprite cache (its loop's); it owns the textures behind its sprites. Main thread only.</summary>
    public static SpriteCache<Sprite> spriteCache => LoopServices.Ambient("The sprite cache").GetOrAdd(() => new SpriteCache<Sprite>(DestroyTextureOf));

    /// <summary>The one temporary thumbnail of the catalogue selector (the running loop's).</summary>
    public static TemporaryThumbnail _temporaryThumbnail => LoopServices.Ambient("The temporary thumbnail").GetOrAdd(() => new TemporaryThumbnail());

    private static UserSpriteStore Sprites => new(UserFiles, spriteCache);

    /// <summary>The user picture as a sprite, from or into the cache when <paramref name="saveInCache"/>; none when no file has that name.</summary>
    public static Sprite? FindUserSpriteByName(string folderName, string? elementName, bool saveInCache) =>
        Sprites.FindUserSpriteByName(folderName, elementName, saveInCache);

    /// <summary>The user picture as a new texture, never cached; none when no file has that name.</summary>
    public static Texture? FindUserTextureByName(string folderName, string? elementName) =>
        Sprites.FindUserTextureByName(folderName, elementName);

    /// <summary>Drops the element's cached picture and deletes its file in the folder; nothing without a picture name or file.</summary>
    public static void FindAndDeleteElementSpriteByName(string folderName, Element element) =>
        Sprites.FindAndDeleteElementSpriteByName(folderName, element);

    /// <summary>A downloaded cloud picture as a sprite, from or into the cache when <paramref name="saveInCache"/>; none when the file is missing.</summary>
    public static Sprite? LoadImageFromLocalPath(string currentPath, string imageName, bool saveInCache) =>
        Sprites.LoadImageFromLocalPath(currentPath, imageName, saveInCache);

    /// <summary>Destroys the cached sprite's texture and removes the entry; an absent key changes nothing.</summary>
    public static void RemoveSpriteFromCache(string imagePath) => spriteCache.Remove(imagePath);

    /// <summary>Destroys every cached texture and empties the cache (the editor does so when the user leaves it).</summary>
    public static void RemoveAllSpritesFromCache() => spriteCache.RemoveAll();

    /// <summary>Whether the cache holds the key.</summary>
    public static bool IsSpriteInCache(string imagePath) => spriteCache.Contains(imagePath);

    /// <summary>Drops every entry whose key contains <paramref name="substring"/>, except <paramref name="excludeKey"/>.</summary>
    public static void RemoveSpritesBySubstring(string substring, string? excludeKey) =>
        spriteCache.RemoveBySubstring(substring, excludeKey);

    /// <summary>Keeps a copy of the sprite as the temporary thumbnail under <paramref name="id"/>, replacing the previous one.</summary>
    public static void SaveTemporaryThumbnailTexture(string id, Sprite? sprite) => _temporaryThumbnail.Save(id, sprite);

    /// <summary>The temporary thumbnail's sprite when it was saved under <paramref name="id"/> and still exists, else none.</summary>
    public static Sprite? LoadTemporaryThumbnailTexture(string id) => _temporaryThumbnail.Load(id);

    /// <summary>A sprite over the whole texture, pivot in the centre, 100 pixels per unit.</summary>
    public static Sprite Texture2DToSprite(Texture texture) =>
        Sprite.Create(texture, new TextureRect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), SpritePixelsPerUnit);

    /// <summary>The sprite's texture itself when the sprite covers it whole; otherwise a new texture of the rectangle's pixels.</summary>
    public static Texture SpriteToTexture2D(Sprite sprite)
    {
        var rect = sprite.Rect;
        return rect.Width == sprite.Texture.Width && rect.Height == sprite.Texture.Height
            ? sprite.Texture
            : CopyOfSpriteRect(sprite);
    }

    /// <summary>A bilinear copy of the texture of exactly <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static Texture ScaleTexture(Texture source, int width, int height) =>
        ToTexture(PictureOperations.ScaleTexture(ToPicture(source), width, height), source.Name);

    /// <summary>A bilinear copy of the given size, a 0 side following the proportions; none (logged) for a non-positive size.</summary>
    public static Texture? ResizeTexture(Texture sourceTexture, int targetWidth, int targetHeight) =>
        PictureOperations.ResizeTexture(ToPicture(sourceTexture), targetWidth, targetHeight) is { } resized
            ? ToTexture(resized, sourceTexture.Name)
            : null;

    /// <summary>A copy of the texture with the watermark near its bottom-right corner; the inputs stay unchanged.</summary>
    public static Texture AddWatermark(Texture baseTex, Texture watermark, int offsetX, int offsetY, float scaleFactor) =>
        ToTexture(PictureOperations.AddWatermark(ToPicture(baseTex), ToPicture(watermark), offsetX, offsetY, scaleFactor), baseTex.Name);

    /// <summary>Writes the texture as PNG to <paramref name="fileName"/> inside <paramref name="path"/>, replacing any file.</summary>
    public static void SaveThumbnail(Texture texture, string path, string fileName) =>
        UserPictures.SavePng(ToPicture(texture), path, fileName);

    /// <summary>A texture over the picture's pixels (shared, not copied).</summary>
    internal static Texture ToTexture(Picture picture, string name) => new(picture.Width, picture.Height, picture.Pixels, name);

    /// <summary>A picture over the texture's CPU pixels (shared, not copied); a render target's texture has none.</summary>
    internal static Picture ToPicture(Texture texture) =>
        new(texture.Width, texture.Height, texture.Pixels
            ?? throw new InvalidOperationException("The texture " + texture.Name + " has no pixels on the CPU."));

    /// <summary>A new texture holding the pixels of the sprite's rectangle (position and size truncated to whole pixels).</summary>
    internal static Texture CopyOfSpriteRect(Sprite sprite)
    {
        var rect = sprite.Rect;
        var copy = ToPicture(sprite.Texture).Crop((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height);
        return ToTexture(copy, sprite.Texture.Name);
    }

    private static void DestroyTextureOf(Sprite sprite)
    {
        if (sprite.Texture.IsAlive)
        {
            sprite.Texture.Destroy();
        }
    }
}
