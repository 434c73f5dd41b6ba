/*
 * Adds the available and sort_menu columns to groups, inserts the root menu groups and then
 * decides for every group whether it is shown. The new groups must go in first so that the final
 * pass covers them too. M_14_HideNumberAltSizesGroupsMigration hides further groups, so its Seed
 * has to come after this one, which would show them again.
 */
using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

public sealed class M_11_AddAvailableToGroupsMigration : Migration
{
    private static readonly (string Spanish, string English, int Parent, int Available, int SortMenu)[] RootGroups =
    [
        ("Modelos", "Models", 78, 1, 0),
        ("Fondos", "Backgrounds", 79, 1, 0),
        ("Guirnaldas", "Garlands", 80, 1, 0),
        ("Latex", "Latex", 81, 1, 0),
        ("Mis Elementos", "My Elements", 0, 0, 1),
    ];

    /// <summary>
    /// Group ids hidden by the last step of Seed. This set decides the final value of available,
    /// overriding the one given in RootGroups.
    /// </summary>
    private static readonly HashSet<int> HiddenGroups = [36, 37, 39, 42, 43, 61, 58, 70, 72, 69, 82];

    public M_11_AddAvailableToGroupsMigration(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up() => SchemaGuard.Run(db, () =>
    {
        // SQLite has no IF NOT EXISTS for ADD COLUMN and fails on a duplicate, so the check is
        // what lets Up run twice.
        if (!HasColumn("groups", "available"))
        {
            db.Exec("ALTER TABLE groups ADD COLUMN available INTEGER DEFAULT 1;");
        }
        if (!HasColumn("groups", "sort_menu"))
        {
            db.Exec("ALTER TABLE groups ADD COLUMN sort_menu INTEGER DEFAULT 0;");
        }
    });

    public override void Down()
    {
    }

    public override void Seed()
    {
        foreach (var group in RootGroups)
        {
            // The null id leaves the number to AUTOINCREMENT; the returned id then ties the titles
            // to the group.
            var id = CatalogueRows.InsertGroup(db, null, group.Spanish, group.Parent, group.Available, group.SortMenu);
            CatalogueRows.InsertTitles(db, "groups", id, group.Spanish, group.English);
        }

        var ids = db.Query("SELECT id FROM groups ORDER BY sort_menu DESC", r => r.Int("id"));
        DbTransaction.Run(db, () =>
        {
            foreach (var id in ids)
            {
                db.Exec("UPDATE groups SET available = $1 WHERE id = $2", HiddenGroups.Contains(id) ? 0 : 1, id);
            }
        });
    }
}
