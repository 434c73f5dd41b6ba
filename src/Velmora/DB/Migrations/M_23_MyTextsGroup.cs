using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

/// <summary>Content pack at place 23 of the migration list.</summary>
public sealed class M_23_MyTextsGroup : Migration
{
    public M_23_MyTextsGroup(SqliteConnection db)
        : base(db)
    {
    }

    public override void Up()
    {
    }

    public override void Down()
    {
    }

    /// <summary>Writes the pack's constant rows, in the order the pack lists them.</summary>
    public override void Seed() => Packs.TextsGroupPack.Write(db);
}
