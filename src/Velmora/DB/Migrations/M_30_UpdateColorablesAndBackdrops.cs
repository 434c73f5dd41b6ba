/*
 * Converts colourable elements and user backdrops from a shape number and a colour to one JSON
 * configuration, and rescales them with their placements. Seed deletes the elements of group 121,
 * then handles the colourables, then the backdrops, which it moves to group 120. That order
 * matters: group 120 also feeds the list of colourables, so backdrops moved earlier would be
 * rescaled twice. Both loops fill one list of pictures, whose files are deleted after the commit.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Velmora.DB.Models;
using Velmora.Engine.Device;

namespace Velmora.DB.Migrations;

public sealed class M_30_UpdateColorablesAndBackdrops : Migration
{
    private const int MY_BACKDROPS_GROUP = 105;
    private const int MY_CUSTOMIZED_ELEMENTS_GROUP = 120;
    private const int BACKDROP_SHAPES_GROUP = 121;
    private const int PRODUCTS_CATEGORY = 1;
    private const int COLORABLE_JSON_ATTRIBUTES = 1;
    private const int ELEMENT_COLOR_ATTRIBUTE = 2;
    /// <summary>
    /// The offsets shift old shape numbers to their new ones: shape 2 becomes 33 for a colourable
    /// and 5 for a backdrop.
    /// </summary>
    private const int COLORABLE_OFFSET = 31;
    private const int BACKDROP_OFFSET = 3;

    public M_30_UpdateColorablesAndBackdrops(SqliteConnection db)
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
        DeleteLocalBackdropShapes();
        var pictures = new List<string>();

        // An element both in the group and in the catalogue list is converted and rescaled once.
        var colourables = CatalogueQueries.ElementIdsOfGroup(db, MY_CUSTOMIZED_ELEMENTS_GROUP)
            .Concat(ColourableCatalogueElements())
            .Distinct()
            .ToList();
        foreach (var elementId in colourables)
        {
            ConvertAttributes(elementId, COLORABLE_OFFSET);
            var (scale, image) = ReadElement(elementId);
            db.Exec("UPDATE elements SET scale = $1 WHERE id = $2", scale * 2f, elementId);
            foreach (var placement in CatalogueQueries.Placements(db, elementId))
            {
                // A placement scale of 0 would stay 0 when doubled, so it is set to 2; 1.5 becomes
                // 3.
                db.Exec("UPDATE project_elements SET scale = $1 WHERE id = $2", placement.Scale == 0 ? 2f : placement.Scale * 2f, placement.Id);
            }
            AddPicture(pictures, image);
        }

        foreach (var elementId in CatalogueQueries.ElementIdsOfGroup(db, MY_BACKDROPS_GROUP))
        {
            ConvertAttributes(elementId, BACKDROP_OFFSET);
            var (scale, image) = ReadElement(elementId);
            // The scale grows by a quarter, so 2 becomes 2.5.
            db.Exec("UPDATE elements SET category_id = $1, group_id = $2, scale = $3 WHERE id = $4",
                PRODUCTS_CATEGORY, MY_CUSTOMIZED_ELEMENTS_GROUP, scale + (scale * 0.25f), elementId);
            foreach (var placement in CatalogueQueries.Placements(db, elementId))
            {
                var s = placement.Scale;
                // Placements grow by the same quarter, but a scale of 0 is set to 4.
                db.Exec("UPDATE project_elements SET scale = $1 WHERE id = $2", s == 0 ? 4f : (s * 0.25f) + s, placement.Id);
            }
            AddPicture(pictures, image);
        }

        var files = MigrationFolders.UserPictures(db);
        AfterCommit(() =>
        {
            foreach (var picture in pictures)
            {
                files.DeleteUserFile(MigrationFolders.ELEMENTS_FOLDER, picture);
            }
        });
    }

    /// <summary>Removes the backdrop shape elements with their placements and attributes.</summary>
    public void DeleteLocalBackdropShapes()
    {
        foreach (var elementId in CatalogueQueries.ElementIdsOfGroup(db, BACKDROP_SHAPES_GROUP))
        {
            // Rows that refer to the element go first; element_attributes has a foreign key to
            // elements.
            db.Exec("DELETE FROM project_elements WHERE element_id = $1", elementId);
            db.Exec("DELETE FROM element_attributes WHERE element_id = $1", elementId);
            db.Exec("DELETE FROM elements WHERE id = $1", elementId);
        }
    }

    /// <summary>
    /// The catalogue list holds remote ids. The query turns them into local ids, and a remote id
    /// without a row drops out.
    /// </summary>
    private List<int> ColourableCatalogueElements()
    {
        // Integers of our own list, written in the invariant culture.
        var list = string.Join(",", ColorableCatalogue.colorableElementsIds.Select(id => id.ToString(CultureInfo.InvariantCulture)));
        return db.Query("SELECT id FROM elements WHERE remote_id IN (" + list + ") ORDER BY id", r => r.Int("id"));
    }

    /// <summary>The old shape number and colour pair becomes one colourable configuration; other forms stay.</summary>
    private void ConvertAttributes(int elementId, int offset)
    {
        var shape = CatalogueQueries.Attribute(db, elementId, COLORABLE_JSON_ATTRIBUTES);
        var color = CatalogueQueries.Attribute(db, elementId, ELEMENT_COLOR_ATTRIBUTE);
        // Accepts a sign and outer spaces but no decimals or separators: "7" and " 7 " pass, while
        // JSON text fails and leaves the attributes untouched.
        const NumberStyles Whole = NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;
        if (shape is null || color is null || !int.TryParse(shape.Value.Value, Whole, CultureInfo.InvariantCulture, out var number))
        {
            return;
        }
        var config = ColorableAttributesUtils.CreateColorableConfig((number + offset).ToString(CultureInfo.InvariantCulture), ElementAttribute.RestoreColorDigits(color.Value.Value), false);
        var json = JsonMapper.ToJson(config);
        // Clears the element's attributes of every type, so the configuration is the only one
        // left. It takes over type 1, which held the shape number, and is built before the delete.
        db.Exec("DELETE FROM element_attributes WHERE element_id = $1", elementId);
        CatalogueRows.InsertAttribute(db, elementId, COLORABLE_JSON_ATTRIBUTES, json);
    }

    private (float Scale, string? Image) ReadElement(int elementId) =>
        db.Query("SELECT scale, image_path FROM elements WHERE id = $1", r => (r.Float("scale"), r.Text("image_path")), elementId)[0];

    private static void AddPicture(List<string> pictures, string? image)
    {
        if (!string.IsNullOrEmpty(image))
        {
            pictures.Add(image);
        }
    }
}
