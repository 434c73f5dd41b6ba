/*
 * Exercises the embedded backend's object storage, each test on a temporary folder of its own.
 * Setup mostly goes through `backend.Admin`, which stores objects without a signed-in user, while
 * the behaviour under test goes through references taken from `backend.Storage`, as a client would
 * use them. Upload tests depend on who is signed in at that moment, so their sign-up and sign-in
 * calls must keep their order. The start-up test goes behind the backend instead: it closes it,
 * edits the bucket folder by hand, reopens it and compares the database rows with the files.
 */
using Microsoft.Data.Sqlite;
using Velmora.Cloud.Storage;
using Velmora.Engine.Device;

namespace Velmora.Cloud.Tests;

public class StorageTests
{
    /// <summary>
    /// The limit passed to each download, 2 × 1024 × 1024 bytes. An object of 2,097,152 bytes still
    /// fits and one of 2,097,153 does not.
    /// </summary>
    private const long Cap = 2_097_152;
    /// <summary>
    /// Some tests upload the literal bytes 1, 2, 3 under `ThumbnailName`, so changing this array
    /// alone would make their names and contents disagree.
    /// </summary>
    private static readonly byte[] Thumbnail = [1, 2, 3];
    /// <summary>
    /// Static fields are initialised in textual order, so this must stay below `Thumbnail`; above
    /// it, the hash would be asked for a null array.
    /// </summary>
    private static readonly string ThumbnailName = Sha256Hex.Of(Thumbnail) + ".png";

    [Theory]
    [InlineData(Cap, true)]
    [InlineData(Cap + 1, false)]
    public async Task A_download_of_up_to_the_cap_succeeds_and_one_byte_more_fails(long size, bool succeeds)
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);
        var bytes = new byte[size];
        // The array is otherwise all zeros, so a download that left the end of its buffer unfilled
        // would still compare equal without this last byte.
        bytes[^1] = 0x42;
        backend.Admin.PutObject("elements/1234.png", bytes, "image/png");
        var reference = backend.Storage.RootReference.Child("elements").Child("1234.png");

        if (succeeds)
        {
            Assert.Equal(bytes, await reference.GetBytesAsync(Cap));
        }
        else
        {
            // The object itself was stored whole despite its size; it is the limit given with the
            // download that makes this call fail.
            var error = await Assert.ThrowsAsync<StorageException>(() => reference.GetBytesAsync(Cap));
            Assert.Equal(StorageErrorCode.DownloadSizeExceeded, error.Code);
        }
    }

    [Fact]
    public async Task A_missing_object_and_an_offline_download_fail()
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);
        // This object does exist, whatever its name suggests, so the later failure to read it can
        // come only from being offline.
        backend.Admin.PutObject("users/none.png", [1, 2, 3], "image/png");
        var thumbs = backend.Storage.RootReference.Child("elements/thumbs");

        Assert.Equal(StorageErrorCode.ObjectNotFound, (await Assert.ThrowsAsync<StorageException>(() => thumbs.Child("9.png").GetBytesAsync(Cap))).Code);
        backend.Simulation.Offline = true;
        Assert.Equal(StorageErrorCode.Unavailable,
            (await Assert.ThrowsAsync<StorageException>(() => backend.Storage.RootReference.Child("users/none.png").GetBytesAsync(Cap))).Code);
    }

    [Fact]
    public async Task A_drawn_object_that_waits_for_another_thread_does_not_hold_the_caller_and_is_made_once()
    {
        using var folder = new TempFolder();
        var source = new WaitingSource();
        // Posted actions run at once on the posting thread, since a test has no main loop to hand
        // them to. The source is registered under the folder name `elements`, which is how
        // requests for `elements/7.png` and `elements/8.png` reach it.
        using var backend = EmbeddedBackend.Open(new CloudSettings
        {
            DataFolder = folder.Path,
            PasswordIterations = 1,
            PostToMainThread = a => a(),
            ObjectSources = new Dictionary<string, IStoredObjectSource> { ["elements"] = source },
        });
        var reference = backend.Storage.RootReference.Child("elements/7.png");

        // Not awaited here: the source answers only when `Finish` is called further down on this
        // same path, so an await would never end.
        var download = reference.GetBytesAsync(Cap);
        // The call came back while the source still waits: the caller's thread was not held.
        Assert.False(download.IsCompleted);
        source.Finish([9, 8, 7]);
        // The time limit turns a download that never completes into a failed test instead of a
        // hanging run.
        Assert.Equal([9, 8, 7], await download.WaitAsync(TimeSpan.FromSeconds(10)));
        // `Finish` has already put a fresh, unanswered task in the source, so this read can
        // complete only from the copy kept by the first one. The count of 1 below confirms that
        // the source was not asked again.
        Assert.Equal([9, 8, 7], await reference.GetBytesAsync(Cap));
        Assert.Equal(1, source.Asked);

        // A source that gives nothing leaves the object not found.
        var none = backend.Storage.RootReference.Child("elements/8.png").GetBytesAsync(Cap);
        source.Finish(null);
        Assert.Equal(StorageErrorCode.ObjectNotFound, (await Assert.ThrowsAsync<StorageException>(() => none.WaitAsync(TimeSpan.FromSeconds(10)))).Code);
    }

    /// <summary>
    /// A source whose answers the test releases by hand: requests share one pending task until
    /// `Finish` settles it.
    /// </summary>
    private sealed class WaitingSource : IStoredObjectSource
    {
        /// <summary>
        /// With this option `SetResult` does not run the waiting code inline, so the backend's
        /// continuation stays off the thread that calls `Finish`.
        /// </summary>
        private TaskCompletionSource<byte[]?> waiting = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>
        /// Counts requests as they arrive, answered or not.
        /// </summary>
        public int Asked { get; private set; }

        public Task<byte[]?> ProduceAsync(string folder, string fileName)
        {
            Asked++;
            return waiting.Task;
        }

        public void Finish(byte[]? bytes)
        {
            // The replacement goes in before the old task is settled, so a request arriving right
            // after the answer gets a new pending task. Without the swap, a second `Finish` would
            // throw, because a `TaskCompletionSource` accepts one result only.
            var done = waiting;
            waiting = new(TaskCreationOptions.RunContinuationsAsynchronously);
            done.SetResult(bytes);
        }
    }

    [Fact]
    public async Task Uploads_need_a_signed_in_user_and_keep_their_content_type()
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);
        var target = backend.Storage.RootReference.Child("elements/garland-temp").Child(ThumbnailName);

        // Tried before anyone signs up, with the same target, bytes and type as the accepted
        // upload below, so that signing in is the only difference between them.
        var anonymous = await Assert.ThrowsAsync<StorageException>(() => target.PutBytesAsync([1, 2, 3], "image/png"));
        await TestBackend.SignUp(backend, "ana@example.com");
        var stored = await target.PutBytesAsync([1, 2, 3], "image/png");

        Assert.Equal(StorageErrorCode.Unauthenticated, anonymous.Code);
        Assert.Equal(3, stored.SizeBytes);
        Assert.Equal("image/png", backend.Admin.ContentTypeOf("elements/garland-temp/" + ThumbnailName));
        Assert.Equal([1, 2, 3], await target.GetBytesAsync(Cap));
    }

    /// <summary>
    /// Each row gives the account that signs in, the object path and whether the upload is allowed.
    /// The marks in braces are filled in by the test, because a creation's id is known only once it
    /// has been added: `{ana}` becomes the id of the creation ana made, and `{thumbnail}` becomes
    /// `ThumbnailName`.
    /// </summary>
    public static TheoryData<string, string, bool> UploadCases => new()
    {
        { "ana", "creations/{ana}.png", true },
        { "bea", "creations/{ana}.png", false },
        { "admin", "creations/{ana}.png", true },
        { "ana", "creations/no_such_creation.png", false },
        { "ana", "creations/{ana}", false },
        { "ana", "creations/thumbs/{ana}.png", false },
        { "bea", "elements/garland-temp/{thumbnail}", true },
        { "ana", "elements/5001.png", false },
        { "ana", "elements/thumbs/5001.png", false },
        { "ana", "users/{ana}.png", false },
        { "ana", "config/home_notification_modal/summer_launch.png", false },
    };

    [Theory]
    [MemberData(nameof(UploadCases))]
    public async Task Uploads_go_only_to_the_users_own_creation_pictures_and_garland_thumbnails(string who, string path, bool allowed)
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);
        await TestBackend.SignUp(backend, "ana@example.com");
        // Must run before bea signs up: signing up also signs in, and the creation has to be made
        // while ana is the current user for the ownership rows to mean anything.
        var creation = await backend.DocumentDatabase.Collection("creations").AddAsync(new Dictionary<string, object?>());
        await TestBackend.SignUp(backend, "bea@example.com");
        var admin = await TestBackend.SignUp(backend, "admin@example.com");
        TestBackend.MakeAdmin(backend, admin.UserId);
        // The sign-ups left admin as the current user, so the account of the row signs in last,
        // after the admin right has been granted.
        await TestBackend.SignIn(backend, who + "@example.com");
        var target = backend.Storage.RootReference.Child(path.Replace("{ana}", creation.Id).Replace("{thumbnail}", ThumbnailName));

        // Kept as a task so that both branches can await it. A refusal therefore has to arrive
        // through the task; an exception thrown by the call itself would fail the test here.
        var upload = target.PutBytesAsync([1, 2, 3], "image/png");

        if (allowed)
        {
            await upload;
            Assert.Equal([1, 2, 3], await target.GetBytesAsync(Cap));
        }
        else
        {
            Assert.Equal(StorageErrorCode.Unauthorized, (await Assert.ThrowsAsync<StorageException>(() => upload)).Code);
            // A refusal must also leave nothing behind, which is read through `Admin` so that no
            // client permission affects the answer.
            Assert.Null(backend.Admin.ReadObject(target.Path));
        }
    }

    [Theory]
    [InlineData("../outside.png")]
    [InlineData("elements/../../outside.png")]
    [InlineData("elements//x.png")]
    [InlineData("/etc/passwd")]
    [InlineData("elements\\..\\x.png")]
    [InlineData("elements/./x.png")]
    [InlineData("elements/x\n.png")]
    public void Object_names_that_could_leave_their_folder_are_refused(string name)
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);

        // `Assert.Throws` wants exactly `ArgumentException`, not a derived type. The name is tried
        // relative to `elements` here and as a full object name below, so both ways in have to
        // check it.
        Assert.Throws<ArgumentException>(() => backend.Storage.RootReference.Child("elements").Child(name));
        Assert.Throws<ArgumentException>(() => backend.Admin.PutObject(name, [1], null));
        // Searches the whole data folder, not just the bucket: taken literally from the bucket
        // folder, `elements/../../outside.png` would land directly in `storage`.
        Assert.Empty(Directory.GetFiles(folder.Path, "*.png", SearchOption.AllDirectories));
    }

    [Fact]
    public void The_test_bucket_is_a_bucket_of_its_own_with_the_same_paths()
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);

        // The same child path is taken from both roots, so only the bucket can tell the two
        // references apart.
        var test = backend.Storage.GetReferenceFromUrl(backend.TestBucket).Child("config/season_banner_of_elements");
        var main = backend.Storage.RootReference.Child("config/season_banner_of_elements");

        Assert.Equal("config/season_banner_of_elements", test.Path);
        Assert.Equal("season_banner_of_elements", test.Name);
        Assert.NotEqual(main.Bucket, test.Bucket);
    }

    /// <summary>
    /// The single accepted row has the lower-case SHA-256 of the bytes plus `.png`, sent as
    /// `image/png`; the others each break one part of that. `ToUpperInvariant` also raises the
    /// extension, so the `Replace` puts `.png` back and leaves the case of the hex digits as the
    /// only difference.
    /// </summary>
    public static TheoryData<string, string?, bool> GarlandThumbnailCases => new()
    {
        { ThumbnailName, "image/png", true },
        { ThumbnailName, "image/jpeg", false },
        { ThumbnailName, null, false },
        { ThumbnailName.ToUpperInvariant().Replace(".PNG", ".png"), "image/png", false },
        { Sha256Hex.Of([9, 9, 9]) + ".png", "image/png", false }, // another file's name
        { Sha256Hex.Of(Thumbnail), "image/png", false },
        { "abc.png", "image/png", false },
    };

    [Theory]
    [MemberData(nameof(GarlandThumbnailCases))]
    public async Task A_garland_thumbnail_is_stored_only_under_the_sha256_of_its_bytes_as_png(string name, string? contentType, bool allowed)
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);
        await TestBackend.SignUp(backend, "ana@example.com");
        var target = backend.Storage.RootReference.Child("elements/garland-temp").Child(name);

        // The bytes are the same for each row, so the verdict depends on the name and content type
        // alone.
        var upload = target.PutBytesAsync(Thumbnail, contentType);

        if (allowed)
        {
            await upload;
            Assert.Equal(Thumbnail, backend.Admin.ReadObject(target.Path));
        }
        else
        {
            Assert.Equal(StorageErrorCode.Unauthorized, (await Assert.ThrowsAsync<StorageException>(() => upload)).Code);
            Assert.Null(backend.Admin.ReadObject(target.Path));
        }
    }

    [Theory]
    [InlineData("gs://somebody-elses-bucket.example")]
    [InlineData("gs://velmora-catalogue.local.evil")]
    [InlineData("other-host")]
    public void Only_the_configured_buckets_open_and_no_other_address_makes_a_folder(string address)
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);

        // `velmora-catalogue.local.evil` begins with a configured bucket's name, so comparing
        // prefixes would let it through; the whole name has to match.
        Assert.Throws<ArgumentException>(() => backend.Storage.GetReferenceFromUrl(address));
        // A slash at the end of the address is accepted and does not become part of the bucket
        // name.
        Assert.Equal("velmora-catalogue.local", backend.Storage.GetReferenceFromUrl("gs://velmora-catalogue.local/").Bucket);
        Assert.Equal("velmora-test.local", backend.Storage.GetReferenceFromUrl(backend.TestBucket).Bucket);
        // A bucket's files live in `storage` under its name, so a refused address must not have
        // created a folder there.
        Assert.False(Directory.Exists(Path.Combine(folder.Path, "storage", address.Replace("gs://", ""))));
    }

    /// <summary>
    /// Reads the records straight from the database, beside the running backend. The connection is
    /// read-only so that the check cannot alter what it checks, and unpooled so that no handle on
    /// the file outlives the call.
    /// </summary>
    private static Dictionary<string, (long Size, string? Type)> ObjectRows(string folder)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, "backend.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT path, size, content_type FROM objects";
        using var reader = command.ExecuteReader();
        var rows = new Dictionary<string, (long, string?)>();
        while (reader.Read())
        {
            // A record may have no content type, and `GetString` throws on a database null, hence
            // the test first.
            rows[reader.GetString(0)] = (reader.GetInt64(1), reader.IsDBNull(2) ? null : reader.GetString(2));
        }
        return rows;
    }

    [Fact]
    public void At_start_unfinished_part_files_go_and_the_records_agree_with_the_files_left_by_a_kill()
    {
        using var folder = new TempFolder();
        // This block closes the backend, so the edits below happen while nothing is running, as
        // after a kill.
        using (var backend = TestBackend.Open(folder.Path))
        {
            backend.Admin.PutObject("elements/1.png", [1], "image/png");
            backend.Admin.PutObject("elements/2.png", [2], "image/png");
            backend.Admin.PutObject("users/3.png", [3], "image/png");
        }
        var bucket = Path.Combine(folder.Path, "storage", "velmora-catalogue.local");
        // A kill during a write leaves its part file; one after the rename leaves a file without a record or with the old size.
        File.WriteAllBytes(Path.Combine(bucket, "elements", "1.png." + Guid.NewGuid().ToString("N") + ".part"), [9]);
        // No record exists for this file, so start-up has to add one: size 2, and a null type,
        // since the file alone does not tell it.
        File.WriteAllBytes(Path.Combine(bucket, "elements", "4.png"), [4, 4]);
        // The record says 1 byte and the file now has 3. The size is expected to follow the file
        // while the recorded type stays.
        File.WriteAllBytes(Path.Combine(bucket, "elements", "2.png"), [2, 2, 2]);
        // The opposite case: a record whose file is gone, which must be dropped.
        File.Delete(Path.Combine(bucket, "users", "3.png"));

        using (var backend = TestBackend.Open(folder.Path))
        {
            Assert.Empty(Directory.GetFiles(bucket, "*.part", SearchOption.AllDirectories));
            // Compares the full set of rows regardless of order, so a leftover record for
            // `users/3.png` would fail here too.
            Assert.Equal(new Dictionary<string, (long, string?)>
            {
                ["elements/1.png"] = (1, "image/png"),
                ["elements/2.png"] = (3, "image/png"),
                ["elements/4.png"] = (2, null),
            }, ObjectRows(folder.Path));
            Assert.Equal([2, 2, 2], backend.Admin.ReadObject("elements/2.png"));
            Assert.Null(backend.Admin.ReadObject("users/3.png"));
        }
    }
}
