/*
 * Checks that a failing migration leaves no trace and that launches pick up where the records say.
 * The theory breaks one row in a PackFixture database and seeds a single pack, while the other two
 * tests run DatabaseManager twice on the same file to follow migration_records across launches. A
 * nested migration, slipped into the list, provokes the failure of the first launch. The static
 * helpers at the end run SQL on a manager's connection, so they must be called before that manager
 * is closed.
 */
using Velmora.DB;
using Velmora.DB.Migrations;
using Velmora.Engine.Device;
using Velmora.Tests.Migrations;

namespace Velmora.Tests.Packs;

/// <summary>A pack that meets a missing row fails, and its transaction takes back everything it wrote.</summary>
public class PackFailureTests
{
    /// <summary>
    /// Each row gives the place, the SQL that breaks the data and the expected message. Some packs
    /// look a row up and name the missing id; others run into the foreign key, as place 17 does
    /// when it hangs balloon 418 in a garland. Setting remote_id to 0 hides an element from a
    /// lookup without deleting it.
    /// </summary>
    [Theory]
    [InlineData(13, "UPDATE elements SET scale = 2 WHERE id = 1; DELETE FROM groups WHERE id = 82", "No group has the id 82.")]
    [InlineData(15, "UPDATE elements SET group_id = NULL WHERE group_id = 78; DELETE FROM groups WHERE id = 78", "No group has the id 78.")]
    [InlineData(17, "DELETE FROM elements WHERE id = 418", "FOREIGN KEY constraint failed")]
    [InlineData(19, "DELETE FROM elements WHERE id = 424", "FOREIGN KEY constraint failed")]
    [InlineData(20, "UPDATE elements SET remote_id = 0 WHERE remote_id = 87", "No element has the remote id 87.")]
    [InlineData(21, "DELETE FROM elements WHERE id = 226", "Element with ID 226 not found.")]
    [InlineData(24, "DELETE FROM elements WHERE id = 60", "FOREIGN KEY constraint failed")]
    [InlineData(28, "UPDATE elements SET remote_id = 0 WHERE remote_id = 1315", "No element has the remote id 1315.")]
    public void A_pack_missing_a_row_it_names_fails_and_leaves_no_row_of_its_own(int place, string breakIt, string message)
    {
        using var p = new PackFixture(place);
        p.H.Exec("PRAGMA foreign_keys = OFF;");
        p.H.Exec(breakIt);
        p.H.Exec("PRAGMA foreign_keys = ON;");
        // Counted after the damage, so the deleted row is already missing from the baseline and
        // only the pack's own writes could change it.
        var counts = p.Counts();
        // Row counts do not reveal an UPDATE, so the sums of scale and available stand in for the
        // changes a pack makes to existing elements.
        var scales = p.H.Scalar("SELECT TOTAL(scale) FROM elements");
        var available = p.H.Scalar("SELECT TOTAL(available) FROM elements");

        // ThrowsAny also accepts derived types, which is needed because constraint errors from
        // SQLite and the packs' own lookup errors are different exceptions.
        var error = Assert.ThrowsAny<Exception>(() => p.SeedPlace(place));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        Assert.Equal(counts, p.Counts());
        Assert.Equal(scales, p.H.Scalar("SELECT TOTAL(scale) FROM elements"));
        Assert.Equal(available, p.H.Scalar("SELECT TOTAL(available) FROM elements"));
        // For place 21 the message is also expected in the captured log, besides the exception.
        if (place == 21)
        {
            Assert.Contains(message, p.Lines);
        }
    }

    [Fact]
    public void A_pack_that_failed_runs_again_at_the_next_launch_once_its_row_exists()
    {
        using var h = new MigrationHarness();
        var path = Path.Combine(h.Folder, "velmora.db");
        // Before place 13 a step of its own takes the user's elements group away.
        List<Func<Microsoft.Data.Sqlite.SqliteConnection, Migration>> list = [.. MigrationRegistry.All];
        // Index 12 counts from zero, so the step runs after the first twelve migrations and right
        // before place 13. The spread above made a copy, so the shared registry keeps its own
        // list.
        list.Insert(12, c => new RemoveMyElementsGroup(c));
        var options = new DatabaseOptions { PersistentDataPath = h.Folder, InstallPath = h.Folder, Migrations = list };

        var first = new DatabaseManager(options);
        using (var log = new LogCapture())
        {
            // The manager does not let the exception out: the failure shows in the log and in
            // IsLoaded, while the connection stays usable for the queries below.
            first.connectWithDatabase(path);
            Assert.Contains("Error al conectar con la base de datos: No group has the id 82.", log.Messages);
        }
        Assert.False(first.IsLoaded);
        var db = first.dbConnection!;
        // Twelve regular migrations plus the inserted step were recorded; the failing one was not,
        // which is what makes it run again.
        Assert.Equal(13L, Scalar(db, "SELECT COUNT(*) FROM migration_records"));
        Assert.Equal(0L, Scalar(db, "SELECT COUNT(*) FROM migration_records WHERE migration = 'M_13_AddMyElementsGroupMigration'"));
        Assert.Equal(0L, Scalar(db, "SELECT COUNT(*) FROM groups WHERE id > 81"));
        Assert.Equal(550L, Scalar(db, "SELECT COUNT(*) FROM elements"));
        // Puts back the row the pack needs, with available 0 and sort_menu 1. The second launch
        // must turn these into 1 and 2, as checked further down.
        Exec(db, "INSERT INTO groups (id, parent_group_id, title, available, sort_menu, is_collection) VALUES (82, 0, 'Mis Elementos', 0, 1, 0)");
        first.CloseConnection();

        // The same options still contain the deleting step, but it is already recorded and is not
        // run again; otherwise it would remove group 82 once more.
        var second = new DatabaseManager(options);
        second.connectWithDatabase(path);
        try
        {
            Assert.True(second.IsLoaded);
            db = second.dbConnection!;
            // The list has 40 entries with the inserted step and 13 are done, so 27 remain for the
            // second batch, starting with the pack that failed.
            Assert.Equal(27L, Scalar(db, "SELECT COUNT(*) FROM migration_records WHERE batch = 2"));
            Assert.Equal("Arco rojo claro", Text(db, "SELECT title FROM elements WHERE id = 551"));
            Assert.Equal(100L, Scalar(db, "SELECT COUNT(*) FROM elements WHERE id BETWEEN 551 AND 650 AND remote_id = id"));
            Assert.Equal("1 2", Text(db, "SELECT available || ' ' || sort_menu FROM groups WHERE id = 82"));
            Assert.Equal(8L, Scalar(db, "SELECT COUNT(*) FROM projects WHERE type = 2"));
        }
        finally
        {
            second.CloseConnection();
        }
    }

    [Fact]
    public void A_database_that_records_a_pack_gets_nothing_from_it_even_when_its_rows_are_gone()
    {
        using var h = new MigrationHarness();
        var path = Path.Combine(h.Folder, "velmora.db");
        var options = new DatabaseOptions { PersistentDataPath = h.Folder, InstallPath = h.Folder };
        var first = new DatabaseManager(options);
        first.connectWithDatabase(path);
        Assert.True(first.IsLoaded);
        Exec(first.dbConnection!, "DELETE FROM groups WHERE id = 119");
        Exec(first.dbConnection!, "DELETE FROM translated_texts WHERE \"table\" = 'groups' AND table_id = 119");
        // Counted after the deletions, so a pack that ran again and wrote its titles would raise
        // the number.
        var texts = Scalar(first.dbConnection!, "SELECT COUNT(*) FROM translated_texts");
        first.CloseConnection();

        var second = new DatabaseManager(options);
        second.connectWithDatabase(path);
        try
        {
            Assert.True(second.IsLoaded);
            // The title is searched as well, because a group written anew might receive another id
            // than 119.
            Assert.Equal(0L, Scalar(second.dbConnection!, "SELECT COUNT(*) FROM groups WHERE id = 119 OR title = 'Mis Textos'"));
            Assert.Equal(texts, Scalar(second.dbConnection!, "SELECT COUNT(*) FROM translated_texts"));
            // One record for each migration of the unchanged list; a second run of any of them
            // would add to the 39.
            Assert.Equal(39L, Scalar(second.dbConnection!, "SELECT COUNT(*) FROM migration_records"));
        }
        finally
        {
            // Closed in a finally block so that the file is released before the harness is
            // disposed, even when an assertion fails.
            second.CloseConnection();
        }
    }

    /// <summary>A step placed before the backdrops pack that deletes the group the pack needs.</summary>
    private sealed class RemoveMyElementsGroup(Microsoft.Data.Sqlite.SqliteConnection db) : Migration(db)
    {
        /// <summary>
        /// The step changes no tables, so Up and Down stay empty and its deletions happen in Seed.
        /// </summary>
        public override void Up()
        {
        }

        public override void Down()
        {
        }

        public override void Seed()
        {
            // Titles are tied to a group by table name and id, so they are removed explicitly and
            // not left behind for an id that is used again later.
            Exec(db, "DELETE FROM translated_texts WHERE \"table\" = 'groups' AND table_id = 82");
            Exec(db, "DELETE FROM groups WHERE id = 82");
        }
    }

    /// <summary>
    /// No row gives 0, because Convert maps null to it, whereas a NULL value in the row throws.
    /// </summary>
    private static long Scalar(Microsoft.Data.Sqlite.SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// No row and a NULL value both come back as an empty string, so this helper cannot tell them
    /// apart.
    /// </summary>
    private static string? Text(Microsoft.Data.Sqlite.SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void Exec(Microsoft.Data.Sqlite.SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
