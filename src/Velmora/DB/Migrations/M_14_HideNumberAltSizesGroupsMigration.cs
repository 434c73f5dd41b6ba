/*
 * Hides a fixed set of groups with their elements, then enlarges the items placed in inspiration
 * projects. It changes no schema, but its Seed reads projects.collection_id and writes
 * project_elements.scale, which the Up methods of M_15 and M_13 add, so both must have run before
 * it.
 */
using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

public sealed class M_14_HideNumberAltSizesGroupsMigration : Migration
{
    private static readonly int[] HiddenGroups = [44, 45, 46, 59, 68, 16, 17, 18];

    private const float INSPIRATION_SCALE = 2.0f;

    public M_14_HideNumberAltSizesGroupsMigration(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up()
    {
    }

    public override void Down()
    {
    }

    public override void Seed()
    {
        foreach (var id in CatalogueQueries.ElementIdsOfGroups(db, HiddenGroups))
        {
            db.Exec("UPDATE elements SET available = 0 WHERE id = $1", id);
        }

        foreach (var groupId in HiddenGroups)
        {
            // An UPDATE that matches no row succeeds silently, so the group is checked before it
            // is changed.
            CatalogueQueries.RequireGroup(db, groupId);
            db.Exec("UPDATE groups SET available = 0, updated_at = $1 WHERE id = $2", MigrationSql.Now(), groupId);
        }

        // Type 2 is the inspiration type set in M_10_ProjectSubElementsMigration. An invisible
        // project with collection_id 0 or NULL is left out, since NULL <> 0 is not true in SQL.
        var inspirations = db.Query(
            "SELECT id FROM projects WHERE type = 2 AND (collection_id <> 0 OR visible = 1) ORDER BY updated_at DESC",
            r => r.Int("id"));
        foreach (var projectId in inspirations)
        {
            // The LEFT JOIN keeps placements whose element is gone, with element_row as NULL, so
            // the loop can stop on them; an inner join would drop them unnoticed.
            var placements = db.Query(
                "SELECT pe.id, e.category_id, e.id AS element_row FROM project_elements pe LEFT JOIN elements e ON e.id = pe.element_id " +
                "WHERE pe.project_id = $1 ORDER BY pe.order_index",
                r => (Id: r.Int("id"), CategoryId: r.Int("category_id"), HasElement: r.NullableInt("element_row") is not null),
                projectId);
            foreach (var placement in placements)
            {
                if (!placement.HasElement)
                {
                    throw new InvalidOperationException("El elemento colocado " + placement.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) + " no tiene elemento.");
                }
                // Backgrounds fill the stage whatever the scale, so they keep theirs.
                if (placement.CategoryId != 3)
                {
                    db.Exec("UPDATE project_elements SET scale = $1 WHERE id = $2", INSPIRATION_SCALE, placement.Id);
                }
            }
        }
    }
}
