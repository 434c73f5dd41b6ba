/*
 * Creates the categories table and seeds its four fixed rows. Other migrations write the resulting
 * ids as plain numbers, so the order of the titles is part of the data.
 */
using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

public sealed class M_06_CategoriesMigration : Migration
{
    public M_06_CategoriesMigration(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up() => SchemaGuard.Run(db, () =>
    {
        db.Exec("CREATE TABLE IF NOT EXISTS categories (id INTEGER PRIMARY KEY AUTOINCREMENT, title TEXT, created_at DATETIME DEFAULT CURRENT_TIMESTAMP, updated_at DATETIME DEFAULT CURRENT_TIMESTAMP);");
    });

    public override void Down()
    {
    }

    public override void Seed()
    {
        string[] titles = ["Products", "Models", "Backgrounds", "Garlands"];
        var now = MigrationSql.Now();
        for (var i = 0; i < titles.Length; i++)
        {
            // i + 1 gives Products 1, Models 2, Backgrounds 3 and Garlands 4. Reordering the
            // titles would break the category numbers used when elements are seeded and updated.
            db.Exec("INSERT INTO categories (id, title, created_at, updated_at) VALUES ($1, $2, $3, $3)", i + 1, titles[i], now);
        }
    }
}
