/*
 * Checks what opening the backend does with files in its data folder that it cannot use: the
 * database `backend.db`, its `-wal` companion and `token_signing.key`. Tests prepare a folder
 * while the backend is closed, open it, and then look at the folder. An unusable file is expected
 * to be renamed to a `.foreign-` or `.damaged-` name, with a working one in its place and files
 * outside the folder unchanged. `RunSql` and `MarkOf` open the database on connections of their
 * own and are called only while no backend has it open.
 */
using Microsoft.Data.Sqlite;
using Velmora.Cloud.Auth;
using Velmora.Engine.Device;

namespace Velmora.Cloud.Tests;

public class StoreFileTests
{
    /// <summary>
    /// The `application_id` expected in a store of the backend. SQLite keeps this number in the
    /// file header for programs to recognise their own files by.
    /// </summary>
    private const int OurMark = 0x564C4342;

    /// <summary>
    /// Creates the database if the path does not exist yet, which the fixtures rely on. Pooling is
    /// off so that the file is closed on return and can then be read, replaced or moved.
    /// </summary>
    private static void RunSql(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static long MarkOf(string path)
    {
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA application_id;";
        // SQLite integers arrive boxed as `long`, so unboxing straight to `int` would throw. A
        // database that was never marked gives 0.
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>A store of ours holding one document, closed.</summary>
    private static void StoreWithOneDocument(string folder)
    {
        using var backend = TestBackend.Open(folder);
        // Stored as an `int` but read back as a `long`, which is why the tests compare with `1L`.
        backend.Admin.SetDocument("AllPalettes", "AllPalettesDoc", new Dictionary<string, object?> { ["n"] = 1 });
    }

    /// <summary>Puts a fixture at backend.db (inside <paramref name="folder"/>, with <paramref name="outside"/> to point links at).</summary>
    private static void PutFixture(string kind, string folder, string outside)
    {
        var store = Path.Combine(folder, "backend.db");
        switch (kind)
        {
            case "foreign tables":
                // Carries no mark, just like an older store of ours, so its tables are what must
                // tell the two apart.
                RunSql(store, "CREATE TABLE customers (name TEXT); INSERT INTO customers VALUES ('Ana');");
                break;
            case "another program's mark":
                RunSql(store, "PRAGMA application_id = 42; CREATE TABLE documents (x);");
                break;
            case "not a database":
                // 40 × 39 characters make 1,560 bytes, well beyond SQLite's 100-byte header, so
                // the file is refused for its content and not for being too short.
                File.WriteAllText(store, string.Concat(Enumerable.Repeat("These are not the pages of a database. ", 40)));
                break;
            case "damaged pages":
                StoreWithOneDocument(folder);
                var bytes = File.ReadAllBytes(store);
                // Overwrites bytes 100 to 299. The header before them, mark included, stays
                // intact, so the file still claims to be ours while its first page is unreadable.
                bytes.AsSpan(100, 200).Fill(0xFF);
                File.WriteAllBytes(store, bytes);
                break;
            case "link to a file elsewhere":
                // The target is a real database that could be opened, so following the link would
                // succeed and change a file outside the folder.
                RunSql(Path.Combine(outside, "elsewhere.db"), "CREATE TABLE documents (x);");
                File.CreateSymbolicLink(store, Path.Combine(outside, "elsewhere.db"));
                break;
            case "dangling link":
                // Opening a database through this link could create the missing target, which the
                // later listing of the outside folder would show.
                File.CreateSymbolicLink(store, Path.Combine(outside, "not-there.db"));
                break;
            default:
                // Catches a kind listed in the test data that has no fixture here.
                throw new ArgumentException(kind);
        }
    }

    [Theory]
    [InlineData("foreign tables")]
    [InlineData("another program's mark")]
    [InlineData("not a database")]
    [InlineData("damaged pages")]
    [InlineData("link to a file elsewhere")]
    [InlineData("dangling link")]
    public void A_store_file_that_is_not_ours_is_moved_aside_untouched_and_a_fresh_one_made_inside_the_folder(string kind)
    {
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        PutFixture(kind, folder.Path, outside.Path);
        var store = Path.Combine(folder.Path, "backend.db");
        var linkTarget = new FileInfo(store).LinkTarget;
        // Contents are kept only for a plain file: a dangling link has none to read, and for links
        // the test compares the target path instead.
        var before = linkTarget is null ? File.ReadAllBytes(store) : null;
        var outsideBefore = Directory.GetFiles(outside.Path).ToDictionary(f => f, File.ReadAllBytes);
        // Starts before the backend opens, because the move and its log entry happen during
        // opening.
        using var log = new LogCapture();

        using (var backend = TestBackend.Open(folder.Path))
        {
            backend.Admin.SetDocument("AllPalettes", "fresh", new Dictionary<string, object?> { ["n"] = 2 });
            Assert.Equal(2L, backend.Admin.GetDocument("AllPalettes", "fresh")!["n"]);
        }

        // The pattern also matches `-wal` and `-shm` companions moved along with the store, so
        // these are left out before exactly one entry is required.
        var kept = Assert.Single(Directory.GetFileSystemEntries(folder.Path, "backend.db.foreign-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        if (linkTarget is null)
        {
            Assert.Equal(before, File.ReadAllBytes(kept));
        }
        else
        {
            Assert.Equal(linkTarget, new FileInfo(kept).LinkTarget);
        }
        // The fresh store must be a plain file; a link here would mean that the documents went
        // elsewhere.
        Assert.Null(new FileInfo(store).LinkTarget);
        Assert.Equal(OurMark, MarkOf(store));
        // The names show that nothing was added or removed outside, and the next check that no
        // contents changed.
        Assert.Equal(outsideBefore.Keys.Order(), Directory.GetFiles(outside.Path).Order());
        Assert.All(outsideBefore, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(Path.GetFileName(kept), StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)] // made by an earlier build, before the store carried its mark
    [InlineData(true)] // an empty file
    public void A_store_of_ours_without_the_mark_is_kept_with_its_data_and_given_the_mark(bool empty)
    {
        using var folder = new TempFolder();
        var store = Path.Combine(folder.Path, "backend.db");
        if (empty)
        {
            // SQLite treats a file of zero bytes as a valid empty database, so it holds nothing
            // foreign and may be used in place.
            File.WriteAllBytes(store, []);
        }
        else
        {
            StoreWithOneDocument(folder.Path);
            // 0 is SQLite's default for this field, so writing it makes the store look as if it
            // had never been marked.
            RunSql(store, "PRAGMA application_id = 0;");
        }

        using (var backend = TestBackend.Open(folder.Path))
        {
            // An empty store has no such document, so the `?.` access gives null there instead of
            // failing.
            Assert.Equal(empty ? null : 1L, backend.Admin.GetDocument("AllPalettes", "AllPalettesDoc")?["n"]);
        }

        Assert.Empty(Directory.GetFileSystemEntries(folder.Path, "backend.db.foreign-*"));
        Assert.Equal(OurMark, MarkOf(store));
    }

    [Fact]
    public void A_store_companion_file_that_is_a_link_is_moved_aside_and_never_written_through()
    {
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        StoreWithOneDocument(folder.Path);
        var target = Path.Combine(outside.Path, "precious");
        File.WriteAllText(target, "keep me");
        // SQLite keeps its write-ahead log under the store's name plus `-wal`, so a link followed
        // here would send log pages into the target. Creating it also needs the name to be free,
        // hence the closed store.
        File.CreateSymbolicLink(Path.Combine(folder.Path, "backend.db-wal"), target);

        using (var backend = TestBackend.Open(folder.Path))
        {
            backend.Admin.SetDocument("AllPalettes", "more", new Dictionary<string, object?> { ["n"] = 3 });
            // Only the companion is set aside; the store beside it keeps its earlier document.
            Assert.Equal(1L, backend.Admin.GetDocument("AllPalettes", "AllPalettesDoc")!["n"]);
        }

        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.Single(Directory.GetFileSystemEntries(folder.Path, "backend.db-wal.foreign-*"));
    }

    /// <summary>
    /// Each name needs a case in the test's switch, which has no default: with an unknown one the
    /// key would simply be missing, and the check for a set-aside file would fail.
    /// </summary>
    public static TheoryData<string> DamagedKeys => new()
    {
        "empty",
        "short",
        "long",
        "link",
        "folder",
    };

    [Theory]
    [MemberData(nameof(DamagedKeys))]
    public async Task A_damaged_signing_key_is_moved_aside_and_replaced_and_the_user_signs_in_again(string kind)
    {
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        string oldToken;
        using (var backend = TestBackend.Open(folder.Path))
        {
            var user = await TestBackend.SignUp(backend, "ana@example.com");
            // Signed with the first key and kept to show that the replacement key no longer
            // accepts it.
            oldToken = await user.TokenAsync(false);
        }
        var keyFile = Path.Combine(folder.Path, "token_signing.key");
        // The good key has to go first, since neither a link nor a folder can be created where a
        // file exists.
        File.Delete(keyFile);
        switch (kind)
        {
            case "empty":
                File.WriteAllBytes(keyFile, []);
                break;
            case "short":
                // A usable key has 32 bytes, so 7 and 33 fall on either side of it.
                File.WriteAllBytes(keyFile, new byte[7]);
                break;
            case "long":
                File.WriteAllBytes(keyFile, new byte[33]);
                break;
            case "link":
                // The target has the right length, so being a link is the only thing wrong with
                // this key.
                File.WriteAllBytes(Path.Combine(outside.Path, "secret"), new byte[32]);
                File.CreateSymbolicLink(keyFile, Path.Combine(outside.Path, "secret"));
                break;
            case "folder":
                Directory.CreateDirectory(keyFile);
                break;
        }
        using var log = new LogCapture();

        using (var backend = TestBackend.Open(folder.Path))
        {
            Assert.Null(backend.Auth.CurrentUser);
            Assert.Equal(AuthErrorCode.InvalidToken, Assert.Throws<AuthException>(() => backend.VerifyIdToken(oldToken)).ErrorCode);
            // Accounts live in the store and not in the key, so the old password still works and
            // yields a token that the new key verifies.
            var user = (await backend.Auth.SignInWithEmailAndPasswordAsync("ana@example.com", TestBackend.Password)).User!;
            Assert.Equal(user.UserId, backend.VerifyIdToken(await user.TokenAsync(false)).Subject);
        }

        Assert.Equal(32, File.ReadAllBytes(keyFile).Length);
        Assert.Single(Directory.GetFileSystemEntries(folder.Path, "token_signing.key.damaged-*"));
        Assert.Contains(log.Messages, m => m.Contains("token_signing.key is damaged", StringComparison.Ordinal));
        if (kind == "link")
        {
            // A new key written through the link would have replaced this file's contents.
            Assert.Equal(new byte[32], File.ReadAllBytes(Path.Combine(outside.Path, "secret")));
        }
    }
}
