/*
 * Runs the static picture functions of Tools against real files in a temporary folder. The
 * constructor registers that folder with the host's services, which is how Tools finds user and
 * cloud pictures. The tests then follow pictures from disk into the shared sprite cache, on to
 * thumbnails, and out again through deletion or a cache purge.
 */
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.Tests.Helpers;

public sealed class ToolsPictureFacadeTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly HeadlessHost host = new();

    public ToolsPictureFacadeTests()
    {
        host.Loop.Services.Set(new AppFolderPaths(data.Path));
    }

    public void Dispose()
    {
        // The cache is static and outlives this instance, so it is emptied first, while the host
        // still exists. The folder goes last.
        Tools.RemoveAllSpritesFromCache();
        host.Dispose();
        data.Dispose();
    }

    [Fact]
    public void AUserPictureGoesThroughTheSharedCacheUntilTheEditorIsLeft()
    {
        var file = data.Write("user-elements/Sprites/elements/a1.png", new Picture(300, 200).EncodePng());

        var shown = Tools.FindUserSpriteByName(Tools.FOLDER_NAME, "a1.png", true);
        Assert.True(Tools.DoesUserSpriteExistInFolder(Tools.FOLDER_NAME, "a1.png"));
        Assert.True(Tools.IsSpriteInCache("a1.pngelementslocal"));
        Assert.Same(shown, Tools.FindUserSpriteByName(Tools.FOLDER_NAME, "a1.png", true));

        // The longest side becomes 128, so 300 × 200 gives 128 × 85 (200 × 128 / 300 = 85.3).
        Tools.CreateThumbnailFromSpriteByName(Tools.FOLDER_NAME, "a1.png", Tools.ThumbnailBaseSize);
        var thumbnail = Tools.FindUserTextureByName(Tools.FOLDER_NAME_THUMBNAILS, "a1.png");
        Assert.Equal((128, 85), (thumbnail!.Width, thumbnail.Height));
        Assert.Equal((128, 85), DecodedSize(Tools.GetThumbnailBytesFromSpriteByName(Tools.FOLDER_NAME, "a1.png", 128)!));

        // An asterisk is taken as a name, not as a pattern, so nothing is deleted.
        Tools.DeleteUserSpriteByName(Tools.FOLDER_NAME, "*");
        Assert.True(File.Exists(file));

        // This removes the file, the cache entry and the texture, but only for the given folder;
        // the thumbnail needs its own call below.
        Tools.FindAndDeleteElementSpriteByName(Tools.FOLDER_NAME, new Element { image_path = "a1.png" });
        Assert.False(File.Exists(file));
        Assert.False(shown!.Texture.IsAlive);
        Assert.False(Tools.IsSpriteInCache("a1.pngelementslocal"));

        Tools.FindAndDeleteElementSpriteByName(Tools.FOLDER_NAME_THUMBNAILS, new Element { image_path = "a1.png" });
        Assert.False(Tools.DoesUserSpriteExistInFolder(Tools.FOLDER_NAME_THUMBNAILS, "a1.png"));
    }

    [Fact]
    public void LeavingTheEditorFreesEveryCachedPicture()
    {
        data.Write("sprites/elements/1.png", new Picture(2, 2).EncodePng());
        data.Write("sprites/thumbnails/1.png", new Picture(2, 2).EncodePng());
        var element = Tools.LoadImageFromLocalPath("elements", "1.png", true)!;
        var thumb = Tools.LoadImageFromLocalPath("thumbnails", "1.png", true)!;

        // Both keys, "1elements" and "1thumbnails", contain "1"; the second argument names the key
        // to spare.
        Tools.RemoveSpritesBySubstring("1", "1thumbnails");
        Assert.False(element.Texture.IsAlive);
        Assert.True(Tools.IsSpriteInCache("1thumbnails"));

        Tools.RemoveAllSpritesFromCache();
        Assert.False(thumb.Texture.IsAlive);
        Assert.Equal(Path.Combine(data.Path, "sprites", "thumbnails", "1.png"), Tools.GetCloudPicturePath("thumbnails", "1.png"));
        Assert.Null(Tools.GetCloudPicturePath("thumbnails", "../1.png"));
        Assert.Equal(0, Tools.spriteCache.Count);
    }

    private static (int, int) DecodedSize(byte[] png)
    {
        var picture = Picture.Decode(png);
        return (picture.Width, picture.Height);
    }
}
