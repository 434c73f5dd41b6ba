/*
 * Creates the languages table and seeds Spanish as id 1 and English as id 2, the kind of id that
 * translated_texts.language_id refers to.
 */
using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

public sealed class M_04_LanguagesMigration : Migration
{
    public M_04_LanguagesMigration(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up() => SchemaGuard.Run(db, () =>
    {
        db.Exec("CREATE TABLE IF NOT EXISTS languages (id INTEGER PRIMARY KEY AUTOINCREMENT, language TEXT NOT NULL, code TEXT NOT NULL, created_at DATETIME DEFAULT CURRENT_TIMESTAMP, updated_at DATETIME DEFAULT CURRENT_TIMESTAMP);");
    });

    public override void Down()
    {
    }

    public override void Seed()
    {
        var now = MigrationSql.Now();
        // The ids are written out, so a second Seed on the same table fails on the primary key. $1
        // is bound once and fills both timestamps.
        db.Exec("INSERT INTO languages (id, language, code, created_at, updated_at) VALUES (1, 'Spanish', 'es', $1, $1)", now);
        db.Exec("INSERT INTO languages (id, language, code, created_at, updated_at) VALUES (2, 'English', 'en', $1, $1)", now);
    }
}
