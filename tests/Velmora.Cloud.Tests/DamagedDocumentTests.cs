/*
 * Tests how the document store treats content it can't accept or can't decode: values nested too
 * deeply on a write, and rows whose stored bytes are unreadable on a read. The damage is done
 * straight in the SQLite file, past the public write path and its checks. A row must first exist
 * through the normal API, because the raw helper only updates. Collection queries are then
 * expected to skip the damaged row, while a direct read of it fails with a data loss error.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using Velmora.Cloud.Documents;
using Velmora.Engine.Device;

namespace Velmora.Cloud.Tests;

public class DamagedDocumentTests
{
    /// <summary>A value with the given number of maps and lists nested inside each other, maps and lists taking turns; the
    /// maps' "$" keys make each one take two levels of the stored form.</summary>
    private static object? Nested(int levels, object? leaf = null)
    {
        var value = leaf ?? "leaf";
        // Wraps from the inside out: step 0 makes a map, step 1 a list around it, step 2 a map
        // around that. Three levels are thus a map holding a list holding a map holding the leaf,
        // and zero levels give the leaf itself.
        for (var i = 0; i < levels; i++)
        {
            value = i % 2 == 0 ? new Dictionary<string, object?> { ["$down"] = value } : new List<object?> { value };
        }
        return value;
    }

    /// <summary>The stored form of a field "deep" nesting that many plain maps, as an older build could have written it.</summary>
    private static string NestedJson(int levels) =>
        "{\"deep\":" + string.Concat(Enumerable.Repeat("{\"a\":", levels)) + "1" + new string('}', levels) + "}";

    private static void PutRawRow(string folder, string table, string collection, string id, byte[] fields)
    {
        // With pooling off, disposing the connection really closes the database file instead of
        // keeping its handle open for reuse.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, "backend.db")};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // The table name is put into the text because SQL parameters can stand only for values;
        // the callers here pass literals.
        command.CommandText = $"UPDATE {table} SET fields = $fields WHERE collection = $collection AND id = $id";
        command.Parameters.AddWithValue("$fields", fields);
        command.Parameters.AddWithValue("$collection", collection);
        command.Parameters.AddWithValue("$id", id);
        // Exactly one row must be hit. With a wrong collection or id the update would change
        // nothing, and the test would go on with an intact row.
        Assert.Equal(1, command.ExecuteNonQuery());
    }

    private static byte[] RawRow(string folder, string collection, string id)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, "backend.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT fields FROM documents WHERE collection = $collection AND id = $id";
        command.Parameters.AddWithValue("$collection", collection);
        command.Parameters.AddWithValue("$id", id);
        // Without a matching row ExecuteScalar returns null and the cast lets it through, so it is
        // the caller's comparison with the expected bytes that fails.
        return (byte[])command.ExecuteScalar()!;
    }

    [Theory]
    [InlineData(20, true)]
    [InlineData(21, false)]
    public async Task Maps_and_lists_nest_up_to_twenty_levels_and_a_deeper_write_stores_nothing(int levels, bool stored)
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);
        await TestBackend.SignUp(backend, "ana@example.com");
        var creations = backend.DocumentDatabase.Collection("creations");
        var creation = await creations.AddAsync(new Dictionary<string, object?> { ["title"] = "Fiesta" });
        // A timestamp at the bottom takes one more level of the stored form: the reader must still accept it.
        var data = new Dictionary<string, object?> { ["deep"] = Nested(levels - 1, new Dictionary<string, object?> { ["$t"] = DateTime.UnixEpoch }) };

        // Both an overwrite and an add are tried, because a refused overwrite must leave the old
        // fields in place and a refused add must leave no new document.
        var write = creation.SetAsync(data);
        var add = creations.AddAsync(data);

        if (stored)
        {
            await write;
            await add;
            var fields = (await creation.GetSnapshotAsync()).ToDictionary()!;
            Assert.True(DocumentValues.ValuesEqual(DocumentValues.Normalize(data["deep"]), fields["deep"]));
            Assert.Equal(2, (await creations.GetSnapshotAsync()).Documents.Count);
        }
        else
        {
            Assert.Contains("at most 20 levels", (await TestBackend.Failure(write)).Message);
            Assert.IsType<ArgumentException>(await TestBackend.Failure(add));
            Assert.Equal("Fiesta", (await creation.GetSnapshotAsync()).ToDictionary()!["title"]);
            Assert.Single((await creations.GetSnapshotAsync()).Documents);
        }
    }

    [Fact]
    public async Task A_list_that_contains_itself_is_refused_rather_than_ending_the_program()
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);
        await TestBackend.SignUp(backend, "ana@example.com");
        var loop = new List<object?>();
        // A cycle has no bottom, so a recursive walk without a depth limit would overflow the
        // stack, which .NET code can't catch and which ends the whole process.
        loop.Add(loop);

        var error = await TestBackend.Failure(backend.DocumentDatabase.Collection("creations").AddAsync(new Dictionary<string, object?> { ["loop"] = loop }));

        Assert.IsType<ArgumentException>(error);
    }

    public static TheoryData<string> DamagedRows => new()
    {
        NestedJson(21), // written by an older build that allowed deeper documents
        "{\"title\":\"Fie", // cut short
        "{\"when\":{\"$t\":\"soon\"}}", // a timestamp that is text
        "[1,2]", // a list, not a map
        "{\"a\":1}{\"b\":2}", // data after the fields
        "\u0001\u0002garbage", // not JSON
    };

    [Theory]
    [MemberData(nameof(DamagedRows))]
    public async Task A_damaged_row_is_left_out_of_queries_logged_once_kept_and_fails_its_read_and_merge(string stored)
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);
        await TestBackend.SignUp(backend, "ana@example.com");
        var creations = backend.DocumentDatabase.Collection("creations");
        var good = await creations.AddAsync(new Dictionary<string, object?> { ["title"] = "Good" });
        var bad = await creations.AddAsync(new Dictionary<string, object?> { ["title"] = "Bad" });
        var damaged = Encoding.UTF8.GetBytes(stored);
        // The backend stays open, so the calls below meet bytes that were changed underneath it by
        // another connection.
        PutRawRow(folder.Path, "documents", "creations", bad.Id, damaged);
        // Capturing starts before the first read of the damaged row. The check below therefore
        // counts across both queries, the read and the merge, and just one message may call this
        // row damaged.
        using var log = new LogCapture();

        var first = await creations.GetSnapshotAsync();
        var second = await creations.WhereEqualTo("title", "Good").GetSnapshotAsync();
        var read = await TestBackend.Failure(bad.GetSnapshotAsync());
        var merge = await TestBackend.Failure(bad.SetAsync(new Dictionary<string, object?> { ["title"] = "Mended" }, SetOptions.MergeAll));

        Assert.Equal(good.Id, Assert.Single(first.Documents).Id);
        Assert.Equal(good.Id, Assert.Single(second.Documents).Id);
        Assert.Single(log.Messages, m => m.Contains("creations/" + bad.Id + " is damaged", StringComparison.Ordinal));
        Assert.Equal(DocumentErrorCode.DataLoss, Assert.IsType<DocumentDatabaseException>(read).Code);
        Assert.Contains("creations/" + bad.Id, read.Message);
        Assert.Equal(DocumentErrorCode.DataLoss, Assert.IsType<DocumentDatabaseException>(merge).Code);
        // The failed merge must not have replaced the stored bytes. They are compared raw because
        // the API can no longer decode them.
        Assert.Equal(damaged, RawRow(folder.Path, "creations", bad.Id));
    }

    [Fact]
    public async Task Offline_a_damaged_device_copy_is_left_out_of_its_collection_and_fails_its_read()
    {
        using var folder = new TempFolder();
        using (var backend = TestBackend.Open(folder.Path))
        {
            backend.Admin.SetDocument("AllPalettes", "a", new Dictionary<string, object?> { ["n"] = 1 });
            backend.Admin.SetDocument("AllPalettes", "b", new Dictionary<string, object?> { ["n"] = 2 });
            // Listing the collection while online is what fills the device copy; without it the
            // raw update below would find no row to change.
            Assert.Equal(2, (await backend.DocumentDatabase.Collection("AllPalettes").GetSnapshotAsync()).Documents.Count);
        }
        PutRawRow(folder.Path, "device_copy", "AllPalettes", "b", Encoding.UTF8.GetBytes(NestedJson(30)));
        using (var backend = TestBackend.Open(folder.Path))
        {
            backend.Simulation.Offline = true;
            var palettes = backend.DocumentDatabase.Collection("AllPalettes");

            var listed = await palettes.GetSnapshotAsync();
            var read = await TestBackend.Failure(palettes.Document("b").GetSnapshotAsync());

            Assert.Equal("a", Assert.Single(listed.Documents).Id);
            Assert.Equal(DocumentErrorCode.DataLoss, Assert.IsType<DocumentDatabaseException>(read).Code);
        }
    }
}
