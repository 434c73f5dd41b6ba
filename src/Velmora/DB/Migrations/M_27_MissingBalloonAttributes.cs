/*
 * Gives balloon 437 its material, latex, as attribute 1 and its colour, 729848, as attribute 2; Up
 * and Down change nothing.
 */
using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

public sealed class M_27_MissingBalloonAttributes : Migration
{
    public M_27_MissingBalloonAttributes(SqliteConnection db)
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
        CatalogueRows.InsertAttribute(db, 437, 1, "latex");
        CatalogueRows.InsertAttribute(db, 437, 2, "729848");
    }
}
