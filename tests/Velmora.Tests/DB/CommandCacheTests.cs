/*
 * Exercises `CommandCache`, which keeps commands per connection and SQL text so that `RowMapper`
 * can reuse them. `Rent` lends a command and `Return` gives it back; a text whose command is
 * already lent is served by a separate one. The tests cover what could leak between uses: open
 * readers, bound values, transactions, column order, a closed connection and a second thread. Some
 * rent directly to hold a command while `RowMapper` runs the same text.
 */
using Microsoft.Data.Sqlite;
using Velmora.DB;
using Velmora.DB.Models;

namespace Velmora.Tests.DB;

public class CommandCacheTests
{
    /// <summary>
    /// The rented command and the `RowMapper` queries must use this very text, or they would not
    /// compete for the same cache entry.
    /// </summary>
    private const string TitlesFrom = "SELECT title FROM groups WHERE id >= ? ORDER BY id";

    [Fact]
    public void A_query_run_while_a_reader_of_the_same_text_is_open_gets_its_own_command_and_both_read_their_rows()
    {
        using var t = new TestDatabase();
        t.Group(1);
        t.Group(2);
        t.Group(3);
        var named = RowMapper.NamePositionalParameters(TitlesFrom, 1);

        var outer = CommandCache.Rent(t.Db, named, ["@p0"]);
        outer.Parameters[0].Value = 1L;
        // The reader stays open across the two queries below and is closed by the end of this
        // block, before the command goes back; a returned command must be free to run again.
        using (var reader = outer.Command.ExecuteReader())
        {
            Assert.True(reader.Read());
            Assert.Equal("Grupo 1", reader.GetString(0));

            Assert.Equal(["Grupo 2", "Grupo 3"], RowMapper.Query<Group>(t.Db, TitlesFrom, 2).Select(g => g.title));
            Assert.Equal(["Grupo 3"], RowMapper.Query<Group>(t.Db, TitlesFrom, 3).Select(g => g.title));

            // The outer reader carries on at row 2. Had the inner queries rebound its command to 2
            // or 3, its place or its rows would have changed.
            Assert.True(reader.Read());
            Assert.Equal("Grupo 2", reader.GetString(0));
        }
        CommandCache.Return(outer);

        // The stand-in commands were thrown away; the kept one is lent again, with no value left from its last use.
        var again = CommandCache.Rent(t.Db, named, ["@p0"]);
        Assert.Same(outer, again);
        Assert.Equal(DBNull.Value, again.Parameters[0].Value);
        CommandCache.Return(again);
    }

    [Fact]
    public void Closing_the_connection_drops_its_commands_and_queries_work_again_once_it_is_reopened()
    {
        using var t = new TestDatabase();
        t.Group(7);
        // This query puts a command in the cache, so the drop to zero after closing means
        // something.
        Assert.Equal(7, RowMapper.Find<Group>(t.Db, 7)!.id);
        Assert.True(CommandCache.KeptCount(t.Db) > 0);

        // A command lent across the close comes back to a cache that no longer keeps it.
        var lent = CommandCache.Rent(t.Db, RowMapper.NamePositionalParameters(TitlesFrom, 1), ["@p0"]);
        t.Db.Close();
        Assert.Equal(0, CommandCache.KeptCount(t.Db));
        // A closed connection is not reopened behind the caller's back; the query throws.
        Assert.Throws<InvalidOperationException>(() => RowMapper.Find<Group>(t.Db, 7));

        t.Db.Open();
        // The command is returned after the reopening on purpose: it belongs to the time before
        // the close and must not disturb the queries that follow.
        CommandCache.Return(lent);
        Assert.Equal(7, RowMapper.Find<Group>(t.Db, 7)!.id);
        Assert.Equal(["Grupo 7"], RowMapper.Query<Group>(t.Db, TitlesFrom, 1).Select(g => g.title));

        t.Db.Dispose();
        Assert.Equal(0, CommandCache.KeptCount(t.Db));
        Assert.Throws<InvalidOperationException>(() => RowMapper.Find<Group>(t.Db, 7));
    }

    [Fact]
    public void A_reused_command_binds_only_the_values_of_its_own_call()
    {
        using var t = new TestDatabase();
        // Each value in turn through the same text: a type or value of the call before must never stick.
        (object? Value, string Storage)[] calls = [("7", "text"), (7, "integer"), (null, "null"), (2.5f, "real"), (true, "integer"), ("", "text")];
        foreach (var (value, storage) in calls)
        {
            // `typeof(?)` makes SQLite report how the value was really bound: `true` becomes an
            // integer, and an empty string stays text instead of becoming null. Going from "7" to
            // 7 would fail if the parameter kept its earlier type.
            Assert.Equal(storage, RowMapper.Scalar(t.Db, "SELECT typeof(?)", value));
        }

        // Row-type writes reuse their statements too: the second row gets its own nulls, not the first row's values.
        RowMapper.Insert(new Project { title = "Primero", type = 1, firebase_creation_id = "abc", collection_id = 4 });
        var second = new Project { title = null, type = 2 };
        // `Insert` fills in the id that the lookups below use. The fields left unset must be
        // stored as null and 0, not as the "abc" and 4 of the row before.
        RowMapper.Insert(second);
        Assert.Null(t.Raw("projects", "title", second.id));
        Assert.Equal("null", t.StorageClass("projects", "firebase_creation_id", second.id));
        Assert.Equal("0", t.Raw("projects", "collection_id", second.id));
    }

    [Fact]
    public void More_texts_than_the_cache_keeps_all_run_and_the_least_recently_used_make_room()
    {
        using var t = new TestDatabase();
        // Every round adds one new text and repeats a fixed one, which makes `Capacity` + 11
        // different texts, 11 more than fit.
        for (var n = 0; n < CommandCache.Capacity + 10; n++)
        {
            Assert.Equal((long)n, RowMapper.Scalar(t.Db, "SELECT " + n + " + ?", 0));
            Assert.Equal(7L, RowMapper.Scalar(t.Db, "SELECT ? + 0", 7));
        }
        Assert.Equal(CommandCache.Capacity, CommandCache.KeptCount(t.Db));
        // The text used on every round is the most recently used one, so it is still kept.
        var kept = CommandCache.Rent(t.Db, RowMapper.NamePositionalParameters("SELECT ? + 0", 1), ["@p0"]);
        Assert.NotNull(kept.Owner);
        CommandCache.Return(kept);
    }

    [Fact]
    public void A_kept_command_joins_a_transaction_opened_after_it_was_made_and_works_after_it_ends()
    {
        using var t = new TestDatabase();
        const string insert = "INSERT INTO groups (id, title) VALUES (?, ?)";
        RowMapper.Execute(t.Db, insert, 1, "antes");

        using (var transaction = t.Db.BeginTransaction())
        {
            // The same text was first run outside a transaction. SQLite's provider refuses a
            // command whose transaction is not the connection's current one, so the kept command
            // has to be attached here and detached again before the insert after the rollback.
            RowMapper.Execute(t.Db, insert, 2, "dentro");
            Assert.Equal(2, t.Count("SELECT COUNT(*) FROM groups"));
            transaction.Rollback();
        }
        RowMapper.Execute(t.Db, insert, 3, "después");

        Assert.Equal(["antes", "después"], DbTestKit.Column(t.Db, "SELECT title FROM groups ORDER BY id"));
    }

    [Fact]
    public void A_table_rebuilt_with_its_columns_in_another_order_is_read_by_name_through_a_kept_query()
    {
        using var t = new TestDatabase();
        RowMapper.Insert(new MigrationRecords { migration = "CreateGroups", batch = 3, created_at = TestDatabase.Now, updated_at = TestDatabase.Now });
        const string all = "SELECT * FROM migration_records";
        // Running the query once lets the mapper learn the column positions that the rebuild then
        // makes wrong.
        Assert.Equal(3, RowMapper.Query<MigrationRecords>(t.Db, all).Single().batch);

        // Same number of columns, other order: what was learned about the old statement must not be used.
        foreach (var statement in new[]
        {
            "CREATE TABLE rebuilt (batch INTEGER NOT NULL, updated_at DATETIME, migration TEXT NOT NULL, created_at DATETIME, id INTEGER PRIMARY KEY AUTOINCREMENT)",
            "INSERT INTO rebuilt (id, migration, batch, created_at, updated_at) SELECT id, migration, batch, created_at, updated_at FROM migration_records",
            "DROP TABLE migration_records",
            "ALTER TABLE rebuilt RENAME TO migration_records",
        })
        {
            RowMapper.Execute(t.Db, statement);
        }

        // `batch` is now the first column, and the two dates have changed places with `migration`
        // between them; reading by the old positions would mix up the values.
        var read = RowMapper.Query<MigrationRecords>(t.Db, all).Single();
        Assert.Equal(("CreateGroups", 3, TestDatabase.Now), (read.migration, read.batch, read.updated_at));
        // An added column changes the column count under the same text, and the kept query must
        // cope with that as well.
        RowMapper.Execute(t.Db, "ALTER TABLE migration_records ADD COLUMN note TEXT");
        Assert.Equal("CreateGroups", RowMapper.Query<MigrationRecords>(t.Db, all).Single().migration);
    }

    [Fact]
    public async System.Threading.Tasks.Task A_worker_thread_and_the_caller_share_the_connection_without_taking_each_others_command()
    {
        using var t = new TestDatabase();
        for (var id = 1; id <= 20; id++)
        {
            t.Group(id);
        }
        SqliteConnection db = t.Db;

        // The worker goes through ids 1 to 20 upwards while the caller goes from 20 down to 1, 200
        // lookups each. If one side got the other's command or parameter value, the id it found
        // would not match the one it asked for.
        var worker = System.Threading.Tasks.Task.Run(() => Enumerable.Range(0, 200).All(i => RowMapper.Find<Group>(db, 1 + i % 20)!.id == 1 + i % 20));
        var here = Enumerable.Range(0, 200).All(i => RowMapper.Find<Group>(db, 20 - i % 20)!.id == 20 - i % 20);

        Assert.True(here);
        Assert.True(await worker);
    }
}
