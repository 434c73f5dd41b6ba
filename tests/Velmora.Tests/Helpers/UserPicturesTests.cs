/*
 * Checks loading user pictures, making thumbnails from them, resizing and watermarking. The file
 * tests write a real PNG into a temporary folder, go through UserPictureFiles and UserPictures,
 * and decode the result again to measure it. The PictureOperations tests work on pictures in
 * memory only. Missing, refused or undecodable files are expected to give null, not an exception.
 */
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Helpers;

namespace Velmora.Tests.Helpers;

public class UserPicturesTests
{
    private static Picture Solid(int width, int height, Rgba32 color)
    {
        var picture = new Picture(width, height);
        picture.Fill(color);
        return picture;
    }

    /// <summary>
    /// Writes to the folder layout that UserPictureFiles reads, so the name can be passed straight
    /// to the code under test.
    /// </summary>
    private static void WritePicture(TempFolder data, string folder, string name, int width, int height) =>
        data.Write($"user-elements/Sprites/{folder}/{name}", Solid(width, height, new Rgba32(200, 10, 10, 255)).EncodePng());

    /// <summary>
    /// The longer side becomes 128 and the other follows in proportion: 300 × 200 gives 200 × 128 /
    /// 300 = 85.3, so 85. Small pictures are enlarged too, as 90 × 90 shows.
    /// </summary>
    [Theory]
    [InlineData(300, 200, 128, 85)]
    [InlineData(200, 300, 85, 128)]
    [InlineData(256, 128, 128, 64)]
    [InlineData(90, 90, 128, 128)]
    public void ThumbnailBytesAreAPngWithALongestSideOf128(int width, int height, int expectedWidth, int expectedHeight)
    {
        using var data = new TempFolder();
        WritePicture(data, "elements", "g1.png", width, height);
        var files = new UserPictureFiles(data.Path);

        var thumbnail = UserPictures.ThumbnailOf(files, "elements", "g1.png", 128);

        Assert.NotNull(thumbnail);
        // Encoding and decoding again proves that the thumbnail is a valid PNG, not just a picture
        // of the right size.
        var decoded = Picture.Decode(thumbnail.EncodePng());
        Assert.Equal((expectedWidth, expectedHeight), (decoded.Width, decoded.Height));
    }

    [Fact]
    public void CreatingAThumbnailWritesItUnderTheSameName()
    {
        using var data = new TempFolder();
        WritePicture(data, "elements", "g1.png", 300, 200);
        var files = new UserPictureFiles(data.Path);

        UserPictures.CreateThumbnail(files, "elements", "g1.png", 128);

        var written = Picture.Decode(File.ReadAllBytes(Path.Combine(data.Path, "user-elements/Sprites/thumbnails/g1.png")));
        Assert.Equal((128, 85), (written.Width, written.Height));
    }

    /// <summary>
    /// The last name would lead back to the existing g1.png if it were followed, so null there
    /// shows a refusal rather than a missing file.
    /// </summary>
    [Theory]
    [InlineData("missing.png")]
    [InlineData("*.png")]
    [InlineData("../elements/g1.png")]
    public void APictureThatIsNotThereOrARefusedNameGivesNone(string name)
    {
        using var data = new TempFolder();
        WritePicture(data, "elements", "g1.png", 10, 10);
        var files = new UserPictureFiles(data.Path);

        Assert.Null(UserPictures.Load(files, "elements", name));
        Assert.Null(UserPictures.ThumbnailOf(files, "elements", name, 128));
        // This call returns nothing to check, so the test looks for leftovers instead. The
        // thumbnails folder may exist, but it must be empty.
        UserPictures.CreateThumbnail(files, "elements", name, 128);
        Assert.False(Directory.Exists(Path.Combine(data.Path, "user-elements/Sprites/thumbnails")) &&
            Directory.EnumerateFileSystemEntries(Path.Combine(data.Path, "user-elements/Sprites/thumbnails")).Any());
    }

    [Fact]
    public void AFileThatDoesNotDecodeGivesNone()
    {
        using var data = new TempFolder();
        // The file exists under a valid name, so only decoding can fail.
        data.Write("user-elements/Sprites/elements/bad.png", [1, 2, 3, 4]);

        Assert.Null(UserPictures.Load(new UserPictureFiles(data.Path), "elements", "bad.png"));
    }

    [Fact]
    public void ResizeFollowsTheProportionsAndRefusesAnEmptySize()
    {
        var source = Solid(300, 200, Rgba32.White);
        using var log = new LogCapture();

        // One zero side means that it is derived from the other: 200 × 128 / 300 gives 85. With
        // both at zero there is nothing to derive from, so the call logs an error and returns
        // null.
        var resized = PictureOperations.ResizeTexture(source, 128, 0);
        var refused = PictureOperations.ResizeTexture(source, 0, 0);

        Assert.Equal((128, 85), (resized!.Width, resized.Height));
        Assert.Null(refused);
        Assert.Contains(new LogEntry(LogLevel.Error, "Target width or height cannot be zero or negative."), log.Entries);
    }

    [Fact]
    public void AWatermarkOnAnOpaquePictureKeepsItOpaqueAndTheInputsUnchanged()
    {
        // The scale 1.5 turns the 20 × 10 watermark into 30 × 15. With margins of 30 it covers
        // columns 140 to 169 (200 - 30 - 30 = 140) and rows 30 to 44, counted from the bottom.
        var photo = Solid(200, 100, new Rgba32(0, 0, 255, 255));
        var watermark = Solid(20, 10, new Rgba32(255, 255, 255, 100));

        var marked = PictureOperations.AddWatermark(photo, watermark, 30, 30, 1.5f);

        // Alpha is the fourth byte of each pixel. A half-clear watermark must not make the photo
        // see-through.
        Assert.All(Enumerable.Range(0, marked.Width * marked.Height), i => Assert.Equal(255, marked.Pixels[i * 4 + 3]));
        // The 30 × 15 watermark ends 30 pixels from the right and starts 30 pixels from the bottom.
        Assert.NotEqual(photo.GetPixel(169, 30), marked.GetPixel(169, 30));
        Assert.NotEqual(photo.GetPixel(140, 44), marked.GetPixel(140, 44));
        // These four points lie one pixel outside the right, left, upper and lower edges, so a
        // shift or a wrong size by one pixel is caught.
        Assert.Equal(photo.GetPixel(170, 30), marked.GetPixel(170, 30));
        Assert.Equal(photo.GetPixel(139, 30), marked.GetPixel(139, 30));
        Assert.Equal(photo.GetPixel(150, 45), marked.GetPixel(150, 45));
        Assert.Equal(photo.GetPixel(150, 29), marked.GetPixel(150, 29));
        // This point lies inside the marked area, so it would have changed if the blend had
        // written into the photo itself.
        Assert.Equal(new Rgba32(0, 0, 255, 255), photo.GetPixel(150, 35));
        Assert.Equal(new Rgba32(255, 255, 255, 100), watermark.GetPixel(0, 0));
    }
}
