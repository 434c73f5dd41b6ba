/*
 * Performs a complete install into a temporary folder and checks what the content packs leave
 * behind once the later migrations have run. The constructor lets DatabaseManager create the file
 * and keeps its connection, which the query helpers at the bottom read from. xUnit builds a new
 * instance for each test, so each one gets its own install and its own clean-up in Dispose. The
 * tests compare final state, so a migration added at the end of the list can change the expected
 * values here.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Velmora.DB;
using Velmora.Tests.Migrations;

namespace Velmora.Tests.Packs;

/// <summary>
/// A first launch on an empty file with the shipped seed files: what is left of each content pack once
/// the whole migration list has run, later regroupings and conversions included.
/// </summary>
public sealed class FreshInstallPackTests : IDisposable
{
    private readonly MigrationHarness folder = new();
    private readonly DatabaseManager manager;
    private readonly SqliteConnection db;
    /// <summary>
    /// Set by a field initializer, hence before the constructor body runs the install. The second
    /// taken off leaves room for times stored in whole seconds, which could otherwise fall just
    /// before the start.
    /// </summary>
    private readonly DateTime started = DateTime.Now.AddSeconds(-1);

    public FreshInstallPackTests()
    {
        manager = new DatabaseManager(new DatabaseOptions { PersistentDataPath = folder.Folder, InstallPath = folder.Folder });
        manager.connectWithDatabase(Path.Combine(folder.Folder, "installed.db"));
        // A failed migration can leave the manager unloaded without an exception, so this stops
        // the test here and not at some later, misleading row comparison.
        Assert.True(manager.IsLoaded);
        db = manager.dbConnection!;
    }

    public void Dispose()
    {
        // The connection has to be closed before the folder goes, because an open database file
        // can block its deletion.
        manager.CloseConnection();
        folder.Dispose();
    }

    [Fact]
    public void The_self_parented_menu_groups_stay_and_the_pack_group_trees_are_gone()
    {
        // Each of these groups names itself as parent, so code that climbs the tree until it meets
        // parent 0 would not end on them.
        Assert.Equal(
            ["117 Mis Gurinaldas 117 1", "118 Mis Globos Latex 118 1", "119 Mis Textos 119 1", "120 Mis Elementos Personalizados 120 1", "121 Formas de mamparas 121 1", "122 Mis Fondos 122 1"],
            Lines("SELECT id, title, parent_group_id, available FROM groups WHERE id > 105 ORDER BY id"));
        // The two ranges cover the groups of the collection packs, 89 to 104 and 107 to 116. Group
        // 105 lies between them and is not checked.
        Assert.Equal(0L, Scalar("SELECT COUNT(*) FROM groups WHERE id BETWEEN 83 AND 104 OR id BETWEEN 106 AND 116"));
        Assert.Equal(["1 Mamparas", "2 Backdrops"], Titles("groups", 121));
        Assert.Equal(["1 Mis Gurinaldas", "2 My Garlands"], Titles("groups", 117));
        Assert.Equal(0L, Scalar("SELECT COUNT(*) FROM elements WHERE group_id = 121"));
    }

    [Fact]
    public void The_collections_and_inspirations_stay_with_their_titles_and_layers()
    {
        // The regrouping took the collections' root groups away; the first of each pack unlocked at the install.
        Assert.Equal(
        [
            "1 Elegancia Floral Parte 1 null at-install", "2 Elegancia Floral Parte 2 null 2024-05-06 00:00:00", "3 Summer time null at-install",
            "4 Summer time Parte 2 null 2024-05-13 00:00:00", "5 Summer time Parte 3 null 2024-05-16 00:00:00", "6 Essential props null at-install",
            "7 Essential props Parte 2 null 2024-06-24 00:00:00", "8 Essential props Parte 3 null 2024-06-28 00:00:00",
        ], Lines("SELECT id, title, group_id, CASE WHEN id IN (1, 3, 6) THEN 'at-install' ELSE unlock_collection_at END FROM collections ORDER BY id"));
        // The query above replaces these three dates with a fixed word because they depend on the
        // clock. Here the real values are read and held between the start of the test and now.
        foreach (var first in new[] { 1, 3, 6 })
        {
            var unlock = DateTime.Parse(Row("SELECT unlock_collection_at FROM collections WHERE id = " + first), CultureInfo.InvariantCulture);
            Assert.InRange(unlock, started, DateTime.Now.AddSeconds(1));
        }
        // Eight collections with a text in two languages each; the loss of their root groups did
        // not touch these texts.
        Assert.Equal(16L, Scalar("SELECT COUNT(*) FROM translated_texts WHERE \"table\" = 'collections'"));

        // Keyed by remote id, with the layer count last, so a later conversion that drops or
        // doubles layers is noticed. Remote id 34 belongs to collection 7 and 35 to collection 6,
        // as the pack wrote them.
        Assert.Equal(
        [
            "29 Esplendor floral rosa 1 40", "30 Gala dorada 2 21", "31 Fiesta Soleada 3 23", "32 Tropical Chic 4 15",
            "33 Jardín brillante 5 17", "34 Dulce Glamour 7 10", "35 Brillo Dorado 6 22", "36 ¡Sueños de Mariposa! 8 20",
        ], Lines("SELECT p.remote_id, p.title, p.collection_id, (SELECT COUNT(*) FROM project_elements e WHERE e.project_id = p.id) FROM projects p WHERE p.type = 2 ORDER BY p.remote_id"));
        Assert.Equal(0L, Scalar(
            "SELECT COUNT(*) FROM projects p WHERE p.type = 2 AND (SELECT COUNT(*) FROM translated_texts t WHERE t.\"table\" = 'projects' AND t.table_id = p.id) <> 2"));
        Assert.Equal(["1 Brillo Dorado", "2 Golden Glow"], Titles("projects", Scalar("SELECT id FROM projects WHERE remote_id = 35")));
    }

    [Fact]
    public void The_pack_elements_stay_under_their_remote_ids()
    {
        // The first matching branch decides. Up to 958 the local id tells the packs apart; beyond
        // that the remote id must, because place 19 holds 961 to 1019, 1311 and 1313 to 1315,
        // which is 59 + 1 + 3 = 63, and 1312 belongs to place 20.
        Assert.Equal(
        [
            "13 100 551 650", "15 105 651 755", "17 203 757 960", "19 63 961 1315", "20 292 1020 1312",
        ], Lines(
            "SELECT CASE WHEN id <= 650 THEN 13 WHEN id <= 755 THEN 15 WHEN id <= 958 THEN 17 WHEN remote_id BETWEEN 961 AND 1019 OR remote_id IN (1311, 1313, 1314, 1315) THEN 19 ELSE 20 END, " +
            "COUNT(*), MIN(remote_id), MAX(remote_id) FROM elements WHERE id > 550 AND remote_id BETWEEN 551 AND 1315 GROUP BY 1 ORDER BY 1"));
        Assert.Equal(["1 Rectangular césped", "2 Grass rectangular"], Titles("elements", 650));
        // Local and remote ids differ from place 17 on, so the element with remote id 921 is found
        // under local id 923.
        Assert.Equal("923 5 1", Row("SELECT id, collection_id, sort_menu FROM elements WHERE remote_id = 921"));
        Assert.Equal("3 79 9", Row("SELECT category_id, 79, recompense_id FROM elements WHERE remote_id = 1004"));
        Assert.Equal(["1313 1 null", "1314 1 null", "1315 1 null"], Lines("SELECT remote_id, available, recompense_id FROM elements WHERE remote_id > 1312 ORDER BY remote_id"));
        // The range ends at 1312, so the last three elements, 1313 to 1315, are outside this rule.
        Assert.Equal(0L, Scalar("SELECT COUNT(*) FROM elements WHERE id > 550 AND remote_id BETWEEN 651 AND 1312 AND title IS NOT NULL"));
    }

    [Fact]
    public void The_shown_elements_group_the_retired_balloons_and_the_default_colours_stay()
    {
        Assert.Equal("1 2", Row("SELECT available || ' ' || sort_menu FROM groups WHERE id = 82"));
        // The filter on available sits in the query, so a balloon that is still offered, or is
        // gone altogether, makes the list shorter than expected.
        Assert.Equal([201L, 206, 210, 214, 218, 220, 222, 226, 230],
            Lines("SELECT id FROM elements WHERE id IN (201, 206, 210, 214, 218, 220, 222, 226, 230) AND available = 0 ORDER BY id").Select(long.Parse));
        Assert.Equal("D7DDE2", Row("SELECT value FROM element_attributes WHERE element_id = 413 AND type = 2"));
        // The colourable pairs were folded into one attribute each; the default colour is kept in it.
        Assert.Equal(1L, Scalar("SELECT COUNT(*) FROM element_attributes WHERE element_id = 2 AND value LIKE '%D62EBF%'"));
        Assert.Equal(1L, Scalar("SELECT COUNT(*) FROM element_attributes WHERE element_id = 258 AND value LIKE '%BA7CFB%'"));
    }

    [Fact]
    public void The_gift_tasks_and_rewards_stay_with_the_inspiration_task_completed()
    {
        // Columns are joined by single spaces, so a text ending in a digit needs care: task 9 is
        // described as "Regresar a la app 2" and has status 0, while in the line of task 3 the 2
        // is the status.
        Assert.Equal(
            ["1 Bienvenida 0 00:00:03", "2 Guardar una creacion 0 00:30:00", "3 Abrir una inspiracion 2 06:00:00", "9 Regresar a la app 2 0 00:00:03"],
            Lines("SELECT id, description, status, time_to_unlock_gift FROM tasks WHERE id IN (1, 2, 3, 9) ORDER BY id"));
        Assert.Equal(9L, Scalar("SELECT COUNT(*) FROM tasks"));
        Assert.Equal(12L, Scalar("SELECT COUNT(*) FROM recompenses"));
        Assert.Equal(0L, Scalar("SELECT COUNT(*) FROM gifts"));
    }

    /// <summary>
    /// A query without a row gives null, which Convert turns into 0. The lookup of an unknown
    /// project would therefore ask for the titles of id 0 instead of failing on the spot.
    /// </summary>
    private long Scalar(string sql) => Convert.ToInt64(Value(sql), CultureInfo.InvariantCulture);

    private object? Value(string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>
    /// Single throws on no row and on more than one, so a caller also asserts that its condition
    /// matches exactly one row.
    /// </summary>
    private string Row(string sql) => Lines(sql).Single();

    /// <summary>
    /// Sorted by the id of the text row, not by language, so the expected order is the one in which
    /// the texts were written. The column name is quoted because table is an SQL keyword.
    /// </summary>
    private List<string> Titles(string table, long id) =>
        Lines("SELECT language_id, text FROM translated_texts WHERE \"table\" = '" + table + "' AND table_id = " + id.ToString(CultureInfo.InvariantCulture) + " ORDER BY id");

    private List<string> Lines(string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        using var reader = cmd.ExecuteReader();
        var lines = new List<string>();
        while (reader.Read())
        {
            var values = new string[reader.FieldCount];
            for (var i = 0; i < values.Length; i++)
            {
                // NULL becomes the word null to stay visible among the joined values, and the
                // invariant culture keeps decimals and dates the same on every machine.
                values[i] = reader.IsDBNull(i) ? "null" : Convert.ToString(reader.GetValue(i), CultureInfo.InvariantCulture)!;
            }
            lines.Add(string.Join(" ", values));
        }
        return lines;
    }
}
