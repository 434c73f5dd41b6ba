/*
 * Creates the collections table and the columns that tie groups, projects and elements to
 * collections, then has FloralElegancePack write its rows. The Seed methods of M_10 and M_14 also
 * use projects.collection_id, so this Up must run before them.
 */
using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

/// <summary>Content pack at place 15 of the migration list.</summary>
public sealed class M_15_AddIsCollectionToGroupsMigration : Migration
{
    public M_15_AddIsCollectionToGroupsMigration(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up() => SchemaGuard.Run(db, () =>
    {
        db.Exec("CREATE TABLE IF NOT EXISTS collections (id INTEGER PRIMARY KEY AUTOINCREMENT, title TEXT, group_id INTEGER, available INTEGER DEFAULT 0, sort_menu INTEGER DEFAULT 0, unlock_collection_at DATETIME, created_at DATETIME DEFAULT CURRENT_TIMESTAMP, updated_at DATETIME DEFAULT CURRENT_TIMESTAMP, FOREIGN KEY(group_id) REFERENCES groups(id));");
        if (!HasColumn("groups", "is_collection"))
        {
            db.Exec("ALTER TABLE groups ADD COLUMN is_collection INTEGER DEFAULT 0;");
        }
        if (!HasColumn("projects", "collection_id"))
        {
            // Without a default, existing projects get NULL here, while the projects that M_10
            // inserts store 0. Queries have to treat both as belonging to no collection.
            db.Exec("ALTER TABLE projects ADD COLUMN collection_id INTEGER;");
        }
        if (!HasColumn("elements", "collection_id"))
        {
            db.Exec("ALTER TABLE elements ADD COLUMN collection_id INTEGER;");
        }
    });

    public override void Down()
    {
    }

    /// <summary>Writes the pack's constant rows, in the order the pack lists them.</summary>
    public override void Seed() => Packs.FloralElegancePack.Write(db);
}
