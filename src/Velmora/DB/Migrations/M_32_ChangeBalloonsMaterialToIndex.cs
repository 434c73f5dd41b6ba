/*
 * Replaces the material name of each balloon in groups 72 and 118 with its index, in the same
 * attribute row. Balloons without attribute 1 are skipped. M_29 looks materials up by name on the
 * balloons, so its Seed has to run before this one.
 */
using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

public sealed class M_32_ChangeBalloonsMaterialToIndex : Migration
{
    private const int LATEX_GROUP = 72;
    private const int MY_LATEX_GROUP = 118;

    public M_32_ChangeBalloonsMaterialToIndex(SqliteConnection db)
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
        var balloons = CatalogueQueries.ElementIdsOfGroup(db, LATEX_GROUP).Concat(CatalogueQueries.ElementIdsOfGroup(db, MY_LATEX_GROUP)).ToList();
        foreach (var id in balloons)
        {
            if (CatalogueQueries.Attribute(db, id, 1) is { } material)
            {
                var index = MaterialIndex.GetIndexByMaterialName(material.Value);
                db.Exec("UPDATE element_attributes SET value = $1 WHERE id = $2", index.ToString(System.Globalization.CultureInfo.InvariantCulture), material.Id);
            }
        }
    }
}
