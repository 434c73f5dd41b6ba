/*
 * Tests FirebaseStorageManager's downloads, file cache and uploads against the embedded backend.
 * The constructor adds the manager to a scene object and steps frames until its static state is
 * loaded; after that each test puts objects in the bucket through Admin, calls the static methods
 * and steps frames until the task ends. Results are judged by the sprite, the files under the
 * cache folder and the log lines. Switching the simulation offline shows which calls make no
 * request.
 */
using Velmora.Cloud;
using Velmora.Engine.Pictures;
using Velmora.Engine.Runtime;
using Velmora.Firebase;

namespace Velmora.Tests.Startup;

/// <summary>Cloud pictures through the file cache under "sprites/", over the embedded backend's bucket.</summary>
public sealed class CloudPictureTests : IDisposable
{
    private readonly StartupWorld world = new();

    public CloudPictureTests()
    {
        // The backend is assigned in the configure callback, and loading then goes on over later
        // frames, so the tests may start only once storageLoaded is true.
        new SceneObject("storage").AddComponent<FirebaseStorageManager>(m => m.backend = world.Backend);
        world.StepUntilDone(() => FirebaseStorageManager.storageLoaded);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A PNG of zeroed pixels, four bytes each: the default side of 4 needs 64 bytes.
    /// </summary>
    private static byte[] Png(int side = 4) => new Picture(side, side, new byte[side * side * 4]).EncodePng();

    private void Put(string path, byte[] bytes) => world.Backend.Admin.PutObject(path, bytes, "image/png");

    /// <summary>
    /// Steps frames before reading Result; blocking on an unfinished task would stop the loop that
    /// has to complete it.
    /// </summary>
    private T Await<T>(Task<T> task)
    {
        world.StepUntilDone(() => task.IsCompleted);
        return task.Result;
    }

    private string Cached(string relative) => Path.Combine(world.Folder.Path, "sprites", relative);

    /// <summary>
    /// The bucket folder and the cache folder can differ: "thumbnails" reads from elements/thumbs
    /// but caches under thumbnails, and "groups" reads from categories.
    /// </summary>
    [Theory]
    [InlineData("elements", "elements/7.png", "elements/7.png")]
    [InlineData("thumbnails", "elements/thumbs/7.png", "thumbnails/7.png")]
    [InlineData("groups", "categories/7.png", "groups/7.png")]
    [InlineData("thumbs", "creations/thumbs/7.png", "creations/thumbs/7.png")]
    [InlineData("colorables", "colorables/7.png", "colorables/7.png")]
    [InlineData("season_banner_of_elements", "config/season_banner_of_elements/7.png", "season_banner_of_elements/7.png")]
    [InlineData("users", "users/7.png", "users/7.png")]
    public void A_download_key_names_its_bucket_folder_and_its_cache_folder_and_a_second_download_makes_no_request(string key, string objectPath, string cachePath)
    {
        Put(objectPath, Png());

        var first = Await(FirebaseStorageManager.DownloadImage("7", key, null, null, null, null, saveImageInCache: false));
        Assert.NotNull(first);
        // The file is written although saveImageInCache is false, so that flag does not govern the
        // file cache.
        Assert.True(File.Exists(Cached(cachePath)));

        // Any request now would fail: the second picture can only come from the file.
        world.Backend.Simulation.Offline = true;
        var second = Await(FirebaseStorageManager.DownloadImage("7", key, null, null, null, null, saveImageInCache: false));
        Assert.NotNull(second);
        Assert.Equal(first.Texture.Width, second.Texture.Width);
    }

    /// <summary>
    /// Keys are matched with case, so "Elements" has no mapping although "elements" does.
    /// </summary>
    [Theory]
    [InlineData("collections")]
    [InlineData("config")]
    [InlineData("garland-temp")]
    [InlineData("Elements")]
    [InlineData("")]
    public void A_key_without_a_download_mapping_gives_no_picture(string key)
    {
        // For the "collections" row the object does exist, so the missing picture comes from the
        // key and not from an absent object.
        Put("collections/7.png", Png());
        Assert.Null(Await(FirebaseStorageManager.DownloadImage("7", key, null, null, null, null, saveImageInCache: false)));
        Assert.False(Directory.Exists(Path.Combine(world.Folder.Path, "sprites")) && Directory.EnumerateFiles(Path.Combine(world.Folder.Path, "sprites"), "*", SearchOption.AllDirectories).Any());
    }

    /// <summary>
    /// The limit is inclusive: exactly MaxDownloadSizeBytes is accepted, one byte more is refused.
    /// </summary>
    [Theory]
    [InlineData(FirebaseStorageManager.MaxDownloadSizeBytes, true)]
    [InlineData(FirebaseStorageManager.MaxDownloadSizeBytes + 1, false)]
    public void An_object_of_two_mebibytes_downloads_and_one_byte_more_gives_none_and_no_file(long size, bool downloads)
    {
        var png = Png();
        var bytes = new byte[size];
        // A valid picture padded after its end: decoders stop at the end chunk.
        png.CopyTo(bytes, 0);
        Put("elements/big.png", bytes);

        var sprite = Await(FirebaseStorageManager.DownloadImage("big", "elements", null, null, null, null, saveImageInCache: false));

        Assert.Equal(downloads, sprite is not null);
        // The file must follow the sprite, so an oversized object leaves nothing in the cache
        // either.
        Assert.Equal(downloads, File.Exists(Cached("elements/big.png")));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("../../backend/backend")]
    [InlineData("/tmp/rooted")]
    [InlineData("sub/name")]
    [InlineData("..")]
    public void A_hostile_picture_name_gives_none_and_writes_nothing(string name)
    {
        Put("elements/escape.png", Png());
        Assert.Null(Await(FirebaseStorageManager.DownloadImage(name, "elements", null, null, null, null, saveImageInCache: false)));
        // The variant without a cache has to refuse the same names, since the name also forms the
        // object's path.
        Assert.Null(Await(FirebaseStorageManager.DownloadImageWithoutLocalCache(name, "elements", null, null, null, null)));

        // Saving is called directly as well, once with the row's file name and once with a folder
        // that climbs out of the cache.
        FirebaseStorageManager.SaveImageLocally(Png(), name + ".png", "elements");
        FirebaseStorageManager.SaveImageLocally(Png(), "fine.png", "../elements");
        // These are places where an unchecked path would land: from sprites/elements, "../escape"
        // gives sprites/escape.png; "../elements" leads beside sprites; and Path.Combine drops its
        // base for a rooted name such as /tmp/rooted.
        Assert.False(File.Exists(Path.Combine(world.Folder.Path, "escape.png")));
        Assert.False(File.Exists(Path.Combine(world.Folder.Path, "sprites", "escape.png")));
        Assert.False(File.Exists(Path.Combine(world.Folder.Path, "elements", "fine.png")));
        Assert.False(File.Exists("/tmp/rooted.png"));
    }

    [Fact]
    public void A_failed_cache_write_leaves_no_partial_file_and_the_download_gives_none()
    {
        Put("elements/9.png", Png());
        // A folder where the picture's file would go: the rename over it fails.
        Directory.CreateDirectory(Cached("elements/9.png"));

        // The object itself is fine and can be fetched; the failed save alone turns the result
        // into null.
        Assert.Null(Await(FirebaseStorageManager.DownloadImage("9", "elements", null, null, null, null, saveImageInCache: false)));
        Assert.Contains(world.Log.Messages, m => m.StartsWith("Failed to save image locally: ", StringComparison.Ordinal));
        // Only files are listed, so the blocking folder does not count, while a temporary file
        // left behind would.
        Assert.Empty(Directory.EnumerateFiles(Cached("elements")));
    }

    [Fact]
    public void A_cached_file_that_no_longer_decodes_is_fetched_again_once()
    {
        Put("elements/5.png", Png());
        Directory.CreateDirectory(Cached("elements"));
        // Starts with the first four bytes of the PNG signature but holds no picture, so it has to
        // be decoded to be found bad.
        File.WriteAllBytes(Cached("elements/5.png"), [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);

        var sprite = Await(FirebaseStorageManager.DownloadImage("5", "elements", null, null, null, null, saveImageInCache: false));

        Assert.NotNull(sprite);
        // The bad cache file has been replaced by the bucket's bytes.
        Assert.Equal(Png(), File.ReadAllBytes(Cached("elements/5.png")));

        // A corrupt object in the bucket is not fetched over and over: once, then no picture.
        Put("elements/6.png", [1, 2, 3]);
        // Cache and bucket are both undecodable here. The task still ends, with null, where an
        // unbounded retry would run the wait out.
        File.WriteAllBytes(Cached("elements/6.png"), [4, 5, 6]);
        Assert.Null(Await(FirebaseStorageManager.DownloadImage("6", "elements", null, null, null, null, saveImageInCache: false)));
    }

    [Fact]
    public void A_download_without_the_cache_writes_no_file_and_names_its_sprite_after_the_object()
    {
        Put("elements/thumbs/3.png", Png());
        Put("creations/c1.png", Png());

        var thumb = Await(FirebaseStorageManager.DownloadImageWithoutLocalCache("3", "thumbnails", null, null, null, null));
        var creation = Await(FirebaseStorageManager.DownloadImageWithoutLocalCache("c1", "creations", null, null, null, null));

        // The sprite's name depends on the key: thumbnails get a "thumb-" prefix, creations keep
        // the bare object name.
        Assert.Equal("thumb-3", thumb!.Name);
        Assert.Equal("c1", creation!.Name);
        // The launch makes the cache folder; nothing is written into it.
        var sprites = Path.Combine(world.Folder.Path, "sprites");
        Assert.Empty(Directory.Exists(sprites) ? Directory.EnumerateFileSystemEntries(sprites, "*", SearchOption.AllDirectories) : []);
    }

    [Fact]
    public void Uploads_store_signed_in_pictures_and_refuse_empty_bytes_without_asking_the_backend()
    {
        // While offline, a request would fail and log an upload error. Finding only the message
        // about empty bytes shows that the check comes first.
        world.Backend.Simulation.Offline = true;
        Assert.False(Await(FirebaseStorageManager.UploadImage([], FirebaseStorageManager.elementsGarlandTempStorageReference, "x.png")));
        Assert.Contains("El array de bytes está vacío o es nulo.", world.Log.Messages);
        Assert.DoesNotContain(world.Log.Messages, m => m.StartsWith("Error al subir la imagen", StringComparison.Ordinal));
        world.Backend.Simulation.Offline = false;

        var png = Png();
        // Back online but with nobody signed in, the backend refuses the upload; the caller gets
        // false and a log line, not an exception.
        Assert.False(Await(FirebaseStorageManager.UploadImage(png, FirebaseStorageManager.elementsGarlandTempStorageReference, "g.png")));
        Assert.Contains(world.Log.Messages, m => m.StartsWith("Error al subir la imagen: ", StringComparison.Ordinal));

        world.SignUpBeforehand();
        // The object is named by its content: the SHA-256 of the bytes in lowercase hex, plus the
        // extension.
        var name = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(png)) + ".png";
        Assert.True(Await(FirebaseStorageManager.UploadImage(png, FirebaseStorageManager.elementsGarlandTempStorageReference, name)));
        Assert.Contains("Imagen subida exitosamente a Firebase: " + name, world.Log.Messages);
        Assert.Equal(png, world.Backend.Admin.ReadObject("elements/garland-temp/" + name));
    }

    [Fact]
    public void With_the_test_bucket_every_folder_lies_in_it_under_the_same_paths()
    {
        // The constructor has already loaded the normal bucket. Without clearing the folders and
        // the flag, the wait below would end at once on that earlier state.
        var test = StartupState.Current.Storage;
        test.Folders.Clear();
        test.StorageLoaded = false;
        new SceneObject("storage").AddComponent<FirebaseStorageManager>(m =>
        {
            m.backend = world.Backend;
            // Copies the backend's settings and changes the bucket switch alone, so the folder
            // paths stay the same.
            m.settings = StorageBucketSettings.Of(world.Backend) with { UseTestBucket = true };
        });
        world.StepUntilDone(() => FirebaseStorageManager.storageLoaded);

        Assert.Equal(FirebaseStorageManager.testBucketReference!.Bucket, FirebaseStorageManager.GetCurrentBucketReference()!.Bucket);
        Assert.Equal("gs://velmora-test.local/elements/thumbs", FirebaseStorageManager.elementsThumbsStorageReference!.ToString());
        Assert.Equal("gs://velmora-test.local/config/home_notification_modal", FirebaseStorageManager.homeNotificationStorageReference!.ToString());
    }

    [Theory]
    [InlineData("elements/7.png", true)]
    [InlineData("elements/short.png", false)]
    [InlineData("elements/text.png", false)]
    [InlineData("elements/missing.png", false)]
    public void The_emulator_download_gives_only_a_png_served_from_the_file_store(string path, bool given)
    {
        // All three objects are stored for each row and the path picks one: a whole picture, five
        // bytes of a PNG signature, plain text, or a name that was never stored.
        Put("elements/7.png", Png());
        Put("elements/short.png", [0x89, 0x50, 0x4E, 0x47, 0x0D]);
        Put("elements/text.png", "not a picture at all"u8.ToArray());
        var asked = new List<string?>();
        using var emulator = new Velmora.Tests.Device.Shared.LoopbackHttpServer(request =>
        {
            asked.Add(request.Header("Accept"));
            // The request target begins with a slash, which object paths do not have; an unknown
            // path is answered with 404.
            return world.Backend.Admin.ReadObject(request.Target.TrimStart('/')) is { } bytes
                ? Velmora.Tests.Device.Shared.LoopbackHttpServer.Reply(200, "OK", bytes, "image/png")
                : Velmora.Tests.Device.Shared.LoopbackHttpServer.Reply(404, "Not Found", [], null);
        });

        var bytes = Await(FirebaseStorageManager.DownloadFromEmulatorAsync(emulator.Url + path));

        Assert.Equal(given ? world.Backend.Admin.ReadObject(path) : null, bytes);
        // Exactly one request was made, asking for PNG, even in the rows whose answer is rejected,
        // so there is no retry.
        Assert.Equal(["image/png"], asked);
        // Text that is no address gives null like the other failures and does not throw.
        Assert.Null(Await(FirebaseStorageManager.DownloadFromEmulatorAsync("not an address")));
    }
}
