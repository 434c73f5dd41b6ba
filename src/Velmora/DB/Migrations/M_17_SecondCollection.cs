using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

/// <summary>Content pack at place 17 of the migration list.</summary>
public sealed class M_17_SecondCollection : Migration
{
    public M_17_SecondCollection(SqliteConnection db)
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
    public override void Seed() => Packs.SummerTimePack.Write(db);
}
