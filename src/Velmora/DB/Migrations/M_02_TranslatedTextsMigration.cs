/*
 * Creates translated_texts, where a row holds one text in one language for a given table, column
 * and row id. It seeds nothing itself.
 */
using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

public sealed class M_02_TranslatedTextsMigration : Migration
{
    public M_02_TranslatedTextsMigration(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up() => SchemaGuard.Run(db, () =>
    {
        // SQLite does not look up the parent table at CREATE TABLE, so languages may be created
        // later. "table" and "column" are SQL keywords and need the quotes.
        db.Exec("CREATE TABLE IF NOT EXISTS translated_texts (id INTEGER PRIMARY KEY AUTOINCREMENT, \"table\" TEXT NOT NULL, \"column\" TEXT NOT NULL, text TEXT NOT NULL, language_id INTEGER NOT NULL, table_id INTEGER NOT NULL, created_at DATETIME DEFAULT CURRENT_TIMESTAMP, updated_at DATETIME DEFAULT CURRENT_TIMESTAMP, FOREIGN KEY(language_id) REFERENCES languages(id));");
    });

    public override void Down()
    {
    }

    public override void Seed()
    {
    }
}
