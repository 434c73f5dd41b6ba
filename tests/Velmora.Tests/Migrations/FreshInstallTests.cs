/*
 * Follows one database file through three launches: the first fails in the data step of place 18,
 * the second finishes the list and the third finds nothing to do. The failing list swaps in a
 * nested migration with the same type name as the real one, so its place in the list is unchanged.
 * Batch numbers in migration_records show which launch completed which step.
 */
using Microsoft.Data.Sqlite;
using Velmora.DB;
using Velmora.DB.Migrations;
using Velmora.Engine.Device;

namespace Velmora.Tests.Migrations;

public class FreshInstallTests
{
    [Fact]
    public void A_launch_that_fails_in_a_data_step_keeps_nothing_of_it_and_the_next_launch_finishes_the_list()
    {
        using var h = new MigrationHarness();
        var path = Path.Combine(h.Folder, "install.db");
        // Sets no migration list, so the second and third launches run the regular one.
        var options = new DatabaseOptions { PersistentDataPath = h.Folder, InstallPath = h.Folder };
        // The first launch meets a place 18 whose data step writes and then fails.
        var failing = MigrationRegistry.All.Select((create, i) => i == 17 ? c => new M_18_ElementsAttributesMigration(c) : create).ToList();

        var first = new DatabaseManager(new DatabaseOptions { PersistentDataPath = h.Folder, InstallPath = h.Folder, Migrations = failing });
        using (var log = new LogCapture())
        {
            // The failure is reported through the log and not thrown, so the test has to look at
            // the messages and at IsLoaded.
            first.connectWithDatabase(path);
            Assert.Contains("Error al conectar con la base de datos: " + M_18_ElementsAttributesMigration.Failure, log.Messages);
        }
        Assert.False(first.IsLoaded);
        // The connection is still there after the failed launch, which lets the test see what was
        // committed.
        var db = first.dbConnection!;
        var recorded = Column(db, "SELECT migration || ' ' || batch FROM migration_records ORDER BY id");
        // Places 1 to 17 were committed one by one and stay recorded in batch 1; place 18 must
        // leave no record, or the next launch would skip it.
        Assert.Equal(Enumerable.Range(1, 17).Select(p => MigrationHarness.NameAt(p) + " 1"), recorded);
        // The failing step had already inserted this category, so a count of 0 proves the
        // rollback.
        Assert.Equal(0L, Count(db, "SELECT COUNT(*) FROM categories WHERE title = 'Backdrops'"));
        first.CloseConnection();

        var second = new DatabaseManager(options);
        second.connectWithDatabase(path);
        try
        {
            Assert.True(second.IsLoaded);
            db = second.dbConnection!;
            // The range starts at 18 and has 22 entries, so it ends at place 39. All of them
            // belong to batch 2.
            Assert.Equal(Enumerable.Range(18, 22).Select(p => MigrationHarness.NameAt(p) + " 2"), Column(db, "SELECT migration || ' ' || batch FROM migration_records WHERE batch = 2 ORDER BY id"));
            // Exactly one: the row of the failed attempt is gone and the repeated step added its
            // own once.
            Assert.Equal(1L, Count(db, "SELECT COUNT(*) FROM categories WHERE title = 'Backdrops'"));
            Assert.Equal(1L, Count(db, "SELECT COUNT(*) FROM groups WHERE title = 'Mampara extension'"));
            Assert.Equal(8L, Count(db, "SELECT COUNT(*) FROM projects WHERE type = 2"));
            Assert.Equal(2L, Count(db, "SELECT status FROM tasks WHERE id = 3"));
            // After the removal of obsolete groups only the latex, garland and user groups and the self-parented ones stay.
            Assert.Equal(0L, Count(db, "SELECT COUNT(*) FROM groups WHERE parent_group_id = 0 AND id NOT IN (72, 80, 82)"));
            Assert.Equal(0L, Count(db, "SELECT COUNT(*) FROM groups WHERE id = 79"));
            Assert.Equal(550L, Count(db, "SELECT COUNT(*) FROM elements WHERE id <= 550"));

            var third = new DatabaseManager(options);
            third.connectWithDatabase(path);
            Assert.True(third.IsLoaded);
            // 17 records from the first launch and 22 from the second make 39; the third adds
            // none.
            Assert.Equal(39L, Count(third.dbConnection!, "SELECT COUNT(*) FROM migration_records"));
            third.CloseConnection();
        }
        finally
        {
            second.CloseConnection();
        }
    }

    /// <summary>Place 18 under its stored name, with its own schema step and a data step that fails after its first row.</summary>
    private sealed class M_18_ElementsAttributesMigration(SqliteConnection db) : Migration(db)
    {
        public const string Failure = "The data step of place 18 failed.";

        /// <summary>
        /// Hands over to the real schema step, so the tables are right for the second launch and
        /// only the data step differs. The full namespace is needed because the nested class hides
        /// the real one.
        /// </summary>
        public override void Up() => new Velmora.DB.Migrations.M_18_ElementsAttributesMigration(db).Up();

        public override void Down()
        {
        }

        public override void Seed()
        {
            // Writes before it throws, so that there is something to roll back.
            Exec(db, "INSERT INTO categories (title) VALUES ('Backdrops')");
            throw new InvalidOperationException(Failure);
        }
    }

    /// <summary>
    /// Reads the first column as text. GetString throws on NULL, so the queries must return a value
    /// in every row.
    /// </summary>
    private static List<string> Column(Microsoft.Data.Sqlite.SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        var values = new List<string>();
        while (r.Read())
        {
            values.Add(r.GetString(0));
        }
        return values;
    }

    /// <summary>
    /// Returns the first value of any query as a number, so it also serves to read a single status
    /// column.
    /// </summary>
    private static long Count(Microsoft.Data.Sqlite.SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Opens no transaction of its own, so the insert belongs to the one already open on the
    /// connection and is undone with it.
    /// </summary>
    private static void Exec(Microsoft.Data.Sqlite.SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
