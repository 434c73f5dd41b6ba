/*
 * Creates the element_attributes table in Up and writes a small set of catalogue rows in Seed: the
 * category Backdrops, a group with its titles, and the balloons of four garlands in inspiration
 * 32. Seed depends on that inspiration already being in the database with its placed elements, and
 * throws if the project or one of the four placements is missing.
 */
using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

public sealed class M_18_ElementsAttributesMigration : Migration
{
    private const int INSPIRATION_REMOTE_ID = 32;

    /// <summary>The balloons of the four garlands of inspiration 32, by the garland's order index.</summary>
    private static readonly (int OrderIndex, int[] Balloons)[] GarlandBalloons =
    [
        (5, [436, 225, 433, 211]),
        (10, [211, 426, 436, 225]),
        (11, [211, 426, 436, 225]),
        (13, [211, 426, 436, 225]),
    ];

    public M_18_ElementsAttributesMigration(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up() => SchemaGuard.Run(db, () =>
    {
        // SQLite gives a column declared STRING numeric affinity, so text that looks like a number
        // is stored as one: "000000" comes back as 0. Code that reads colours from value has to
        // restore the lost zeros.
        db.Exec("CREATE TABLE IF NOT EXISTS element_attributes (id INTEGER PRIMARY KEY AUTOINCREMENT, type INTEGER, value STRING, element_id INTEGER NOT NULL, created_at DATETIME DEFAULT CURRENT_TIMESTAMP, updated_at DATETIME DEFAULT CURRENT_TIMESTAMP, FOREIGN KEY(element_id) REFERENCES elements(id));");
    });

    public override void Down()
    {
    }

    public override void Seed()
    {
        var now = MigrationSql.Now();
        db.Exec("INSERT INTO categories (title, created_at, updated_at) VALUES ('Backdrops', $1, $1)", now);

        var groupId = CatalogueRows.InsertGroup(db, null, "Mampara extension", 0, 0, 0);
        // The group becomes its own parent, which needs a second statement because its id exists
        // only after the insert.
        db.Exec("UPDATE groups SET parent_group_id = $1, updated_at = $2 WHERE id = $1", groupId, MigrationSql.Now());
        CatalogueRows.InsertTitles(db, "groups", groupId, "Mampara extension", "Backdrop extension");

        // The cast to int? makes an empty result null instead of 0, so the exception is raised.
        var projectId = db.Query("SELECT id FROM projects WHERE remote_id = $1 ORDER BY id LIMIT 1", r => r.Int("id"), INSPIRATION_REMOTE_ID)
            .Cast<int?>().FirstOrDefault()
            ?? throw new InvalidOperationException("No existe la inspiración 32.");
        var placements = db.Query(
            "SELECT id, order_index FROM project_elements WHERE project_id = $1 ORDER BY order_index",
            r => (Id: r.Int("id"), OrderIndex: r.Int("order_index")), projectId);

        // ToList finds all four parents before the first balloon is written, and keeps parents[g]
        // in step with GarlandBalloons[g].
        var parents = GarlandBalloons.Select(g =>
            placements.Where(p => p.OrderIndex == g.OrderIndex).Select(p => (int?)p.Id).FirstOrDefault()
            ?? throw new InvalidOperationException("La inspiración 32 no tiene elemento colocado con order_index " + g.OrderIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + "."))
            .ToList();
        for (var g = 0; g < GarlandBalloons.Length; g++)
        {
            var balloons = GarlandBalloons[g].Balloons;
            for (var order = 0; order < balloons.Length; order++)
            {
                // The array position becomes the order: for index 5, balloon 436 gets 0 and 211
                // gets 3.
                CatalogueRows.InsertProjectSubElement(db, projectId, parents[g], balloons[order], order);
            }
        }
    }
}
