/*
 * Creates the groups table and fills it from the groups JSON, keeping the ids of the file so that
 * elements can refer to them. Each record also gets its titles in two languages.
 */
using Microsoft.Data.Sqlite;
using Velmora.DB.JsonSeeds;

namespace Velmora.DB.Migrations;

public sealed class M_05_GroupsMigration : Migration
{
    private GameJSON<GroupJson>? groupsJson;

    public M_05_GroupsMigration(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up() => SchemaGuard.Run(db, () =>
    {
        db.Exec("CREATE TABLE IF NOT EXISTS groups (id INTEGER PRIMARY KEY AUTOINCREMENT, parent_group_id INTEGER, title TEXT, created_at DATETIME DEFAULT CURRENT_TIMESTAMP, updated_at DATETIME DEFAULT CURRENT_TIMESTAMP);");
    });

    public override void Down()
    {
    }

    public override void Seed()
    {
        groupsJson = new GameJSON<GroupJson>(SeedFile.PATH_GROUPS_JSON, SeedFile.Resources);
        foreach (var record in groupsJson.getElements())
        {
            // The two zeros are available and sort_menu. The Seed of
            // M_11_AddAvailableToGroupsMigration later sets available again for every group, so
            // the zero here does not last.
            CatalogueRows.InsertGroup(db, record.id, record.name[0], record.group_id, 0, 0);
            CatalogueRows.InsertTitles(db, "groups", record.id, record.name[0], record.name[1]);
        }
        groupsJson = null;
    }
}
