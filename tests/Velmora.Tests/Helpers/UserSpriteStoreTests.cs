/*
 * Checks the store that turns picture files into sprites, with and without its cache. Each test
 * gets its own temporary folder, cache and store; the store reads cloud pictures from "sprites"
 * and user pictures from "user-elements/Sprites". Tests write files first, load them through the
 * store, then inspect the sprite, the cache keys, the log and the disk. Others cover refusals:
 * oversized headers, symbolic links and names that are not plain file names.
 */
using System.Numerics;
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Helpers;

namespace Velmora.Tests.Helpers;

public class UserSpriteStoreTests : IDisposable
{
    private readonly TempFolder data = new();
    /// <summary>
    /// The cache is given the action that destroys a sprite's texture, which is why the deletion
    /// tests can watch Texture.IsAlive.
    /// </summary>
    private readonly SpriteCache<Sprite> cache = new(s => s.Texture.Destroy());
    private readonly UserSpriteStore store;

    public UserSpriteStoreTests() => store = new UserSpriteStore(new UserPictureFiles(data.Path), cache);

    public void Dispose() => data.Dispose();

    /// <summary>
    /// Writes a valid picture and returns its full path, so a test can later delete the file or
    /// check that it is still there.
    /// </summary>
    private string Png(string relativePath, int width = 4, int height = 2)
    {
        var picture = new Picture(width, height);
        picture.Fill(new Rgba32(10, 200, 30, 255));
        return data.Write(relativePath, picture.EncodePng());
    }

    [Fact]
    public void ACachedCloudPictureIsReadOnce()
    {
        var file = Png("sprites/elements/1234.png");

        var first = store.LoadImageFromLocalPath("elements", "1234.png", true);
        // With the file gone, the second load can succeed only from the cache.
        File.Delete(file);
        var second = store.LoadImageFromLocalPath("elements", "1234.png", true);

        Assert.NotNull(first);
        Assert.Same(first, second);
        // The key of a cloud picture has no extension, while user keys keep theirs.
        Assert.True(cache.Contains("1234elements"));
        Assert.Equal("element-1234", first.Name);
        Assert.Equal("element-1234", first.Texture.Name);
    }

    /// <summary>
    /// Thumbnails and elements get a prefix of their own; another folder falls back to the form of
    /// the cache key, number then folder.
    /// </summary>
    [Theory]
    [InlineData("thumbnails", "thumb-77")]
    [InlineData("elements", "element-77")]
    [InlineData("colorables", "77colorables")]
    public void CloudPicturesAreNamedByTheirFolder(string folder, string name)
    {
        Png($"sprites/{folder}/77.png");

        var sprite = store.LoadImageFromLocalPath(folder, "77.png", false);

        Assert.Equal(name, sprite?.Name);
        // With caching off the sprite is handed out but not kept in the cache.
        Assert.Equal(0, cache.Count);
    }

    /// <summary>A small JPEG whose frame header is rewritten to declare <paramref name="side"/> pixels a side.</summary>
    private static byte[] JpegDeclaring(int side)
    {
        var picture = new Picture(16, 16);
        picture.Fill(new Rgba32(10, 200, 30, 255));
        var bytes = picture.EncodeJpeg();
        // The scan starts after the two-byte start marker. The bound keeps i + 8, the low byte of
        // the width, inside the array.
        for (var i = 2; i + 8 < bytes.Length; i++)
        {
            // A baseline or progressive frame marker is followed by length (2), precision (1), height (2) and width (2).
            if (bytes[i] == 0xFF && bytes[i + 1] is 0xC0 or 0xC2)
            {
                // Sizes are stored high byte first: 7000 is 0x1B58, so 1B goes to offsets 5 and 7
                // and 58 to offsets 6 and 8.
                bytes[i + 5] = bytes[i + 7] = (byte)(side >> 8);
                bytes[i + 6] = bytes[i + 8] = (byte)side;
                return bytes;
            }
        }
        throw new InvalidOperationException("no frame header");
    }

    /// <summary>
    /// The limit itself is allowed: 4096 loads and 7000 does not. The cloud case stores JPEG bytes
    /// under a .png name, so the size must be found from the content and not from the extension.
    /// </summary>
    [Theory]
    [InlineData("user-elements/Sprites/elements/big.jpg", false, 7000, true)]
    [InlineData("sprites/elements/big.png", true, 7000, true)]
    [InlineData("user-elements/Sprites/elements/big.jpg", false, 4096, false)]
    public void APictureDeclaringMoreThan4096PixelsASideIsRefusedFromItsHeader(string file, bool cloud, int side, bool refused)
    {
        var bytes = JpegDeclaring(side);
        // The file stays tiny, so a refusal can come only from the size it declares.
        Assert.True(bytes.Length < 4096);
        data.Write(file, bytes);
        using var log = new LogCapture();

        var sprite = cloud
            ? store.LoadImageFromLocalPath("elements", "big.png", false)
            : store.FindUserSpriteByName("elements", "big.jpg", false);

        Assert.Equal(refused, sprite is null);
        // The warning must name the file and the declared size, such as "7000x7000", and must be
        // absent when the picture is accepted.
        var warned = log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains(Path.GetFileName(file), StringComparison.Ordinal)
            && e.Message.Contains(side + "x" + side, StringComparison.Ordinal));
        Assert.Equal(refused, warned);
    }

    [Theory]
    [InlineData("user-elements/Sprites/elements/a1.png", false)]
    [InlineData("sprites/elements/a1.png", true)]
    public void APictureFileThatIsALinkIsNotFollowed(string file, bool cloud)
    {
        using var outside = new TempFolder();
        // The target is a valid picture, so null can only mean that the link was refused, not that
        // decoding failed.
        var target = outside.Write("secret.png", new Picture(4, 4).EncodePng());
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(data.Path, file))!);
        File.CreateSymbolicLink(Path.Combine(data.Path, file), target);

        var sprite = cloud
            ? store.LoadImageFromLocalPath("elements", "a1.png", false)
            : store.FindUserSpriteByName("elements", "a1.png", false);

        Assert.Null(sprite);
    }

    /// <summary>
    /// The link stands either for the whole folder or for the picture file alone; both must end as
    /// real entries in the data folder.
    /// </summary>
    [Theory]
    [InlineData("user-elements/Sprites/elements")]
    [InlineData("user-elements/Sprites/elements/a1.png")]
    public void AUserPictureIsNeverWrittenThroughALinkInPlaceOfItsFolderOrFile(string linked)
    {
        using var outside = new TempFolder();
        var target = outside.Write("kept/a1.png", new Picture(4, 4).EncodePng());
        var place = Path.Combine(data.Path, linked);
        Directory.CreateDirectory(Path.GetDirectoryName(place)!);
        // A link in place of the file points at the outside picture, and one in place of the
        // folder points at the directory holding it. Writing through either would overwrite the
        // same target.
        File.CreateSymbolicLink(place, linked.EndsWith(".png", StringComparison.Ordinal) ? target : Path.GetDirectoryName(target)!);
        var before = File.ReadAllBytes(target);
        var files = new UserPictureFiles(data.Path);

        // EnsureUserFolder must run before the save, since it supplies the directory written to.
        // The new picture is 6 wide and the outside one 4, so the width below tells them apart.
        UserPictures.SavePng(new Picture(6, 3), files.EnsureUserFolder("elements"), "a1.png");

        Assert.Equal(before, File.ReadAllBytes(target));
        // Still one file outside: no temporary or extra file was left there on the way.
        Assert.Single(Directory.GetFiles(outside.Path, "*", SearchOption.AllDirectories));
        var saved = Path.Combine(data.Path, "user-elements/Sprites/elements/a1.png");
        Assert.Null(new FileInfo(saved).LinkTarget);
        Assert.Equal(6, Picture.Decode(File.ReadAllBytes(saved)).Width);
    }

    [Fact]
    public void AMissingCloudPictureIsLoggedWithItsPath()
    {
        using var log = new LogCapture();

        Assert.Null(store.LoadImageFromLocalPath("thumbnails", "9.png", true));

        // The log must hold the full path, not just the folder and name that were passed in.
        var path = Path.Combine(data.Path, "sprites", "thumbnails", "9.png");
        Assert.Contains(new LogEntry(LogLevel.Error, "Image not found at local path: " + path), log.Entries);
    }

    [Fact]
    public void UserPicturesWithoutCachingAreDecodedEachTime()
    {
        Png("user-elements/Sprites/elements/a1.png", 6, 3);

        var first = store.FindUserSpriteByName("elements", "a1.png", false);
        var second = store.FindUserSpriteByName("elements", "a1.png", false);

        Assert.NotNull(first);
        Assert.NotSame(first, second);
        Assert.Equal(0, cache.Count);
        Assert.Equal("my-element-elements-a1.png", first.Name);
        // The sprite covers the whole 6 × 3 picture, with its pivot in the centre and 100 pixels
        // to a unit.
        Assert.Equal((6f, 3f, new Vector2(0.5f), 100f), (first.Rect.Width, first.Rect.Height, first.Pivot, first.PixelsPerUnit));
    }

    [Fact]
    public void ACachedUserPictureIsFoundInTheCache()
    {
        Png("user-elements/Sprites/thumbnails/a1.png");
        var first = store.FindUserSpriteByName("thumbnails", "a1.png", true);
        // Capture starts after the first load, so the cache message can come only from the second.
        using var log = new LogCapture();

        var second = store.FindUserSpriteByName("thumbnails", "a1.png", true);

        Assert.Same(first, second);
        Assert.Equal(["a1.pngthumbnailslocal"], cache.Keys);
        Assert.Contains(new LogEntry(LogLevel.Info, "Encontrado en cache"), log.Entries);
    }

    [Fact]
    public void AMissingUserPictureGivesNoneAndCreatesItsFolder()
    {
        // Both lookups return null without throwing, yet create the folder they searched.
        Assert.Null(store.FindUserSpriteByName("uncropped-elements", "x.png", true));
        Assert.Null(store.FindUserTextureByName("custom-backdrops-images", "x.png"));

        Assert.True(Directory.Exists(Path.Combine(data.Path, "user-elements/Sprites/uncropped-elements")));
        Assert.True(Directory.Exists(Path.Combine(data.Path, "user-elements/Sprites/custom-backdrops-images")));
    }

    [Fact]
    public void DeletingAnElementsPictureDestroysItsCachedTextureThenTheFile()
    {
        var file = Png("user-elements/Sprites/elements/a1.png");
        // The sprite is loaded with caching on, so that the deletion has a cached texture to
        // destroy as well as a file.
        var sprite = store.FindUserSpriteByName("elements", "a1.png", true)!;

        store.FindAndDeleteElementSpriteByName("elements", new Element { image_path = "a1.png" });

        Assert.False(sprite.Texture.IsAlive);
        Assert.Equal(0, cache.Count);
        Assert.False(File.Exists(file));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("*")]
    [InlineData("../elements/a1.png")]
    public void DeletingWithoutAPlainPictureNameDoesNothing(string? name)
    {
        var file = Png("user-elements/Sprites/elements/a1.png");
        var sprite = store.FindUserSpriteByName("elements", "a1.png", true)!;

        store.FindAndDeleteElementSpriteByName("elements", new Element { image_path = name });
        // From the thumbnails folder, "../elements/a1.png" would lead to the real picture, so this
        // call tests the climb between folders.
        store.FindAndDeleteElementSpriteByName("thumbnails", new Element { image_path = name });

        Assert.True(File.Exists(file));
        Assert.True(sprite.Texture.IsAlive);
        Assert.Equal(1, cache.Count);
    }
}
