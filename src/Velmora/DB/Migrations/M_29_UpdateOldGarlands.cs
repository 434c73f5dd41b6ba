/*
 * Turns old garlands, described by a shape attribute plus balloon rows, into garlands described by
 * one JSON attribute. Seed runs two steps in a fixed order: the first moves each placement of a
 * group 80 garland to a new element in group 117 with its own shape and balloons, and the second
 * converts the shapes in both groups, so it also picks up the elements just made. The steps hand
 * data on through the database alone. A failure on a single garland, placement, balloon or
 * attribute is logged and the loop goes on, except for OutOfMemoryException, which passes through.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Helpers;

namespace Velmora.DB.Migrations;

public sealed class M_29_UpdateOldGarlands : Migration
{
    private const int GARLANDS_GROUP = 80;
    private const int MY_GARLANDS_GROUP = 117;
    private const int GARLANDS_CATEGORY = 4;
    /// <summary>
    /// Attribute numbers depend on the kind of element: on a garland 1 is the shape and 2 the JSON,
    /// on a balloon 1 is the material and 2 the colour.
    /// </summary>
    private const int GARLAND_SHAPE_ATTRIBUTE = 1;
    private const int GARLAND_JSON_ATTRIBUTES = 2;
    private const int GARLAND_BLOCK_MATERIAL_ATTRIBUTE = 1;
    private const int GARLAND_BLOCK_COLOR_ATTRIBUTE = 2;
    private const int REPLACEMENT_BALLOON = 413;

    /// <summary>Balloons no longer in the catalogue; a garland that used one gets the white balloon instead.</summary>
    private static readonly HashSet<int> RetiredBalloons = [230, 201, 222, 218, 214, 206, 210, 220, 226];

    /// <summary>
    /// IsFlipped stays an int as stored, because the conversion either inverts it or writes it back
    /// unchanged.
    /// </summary>
    private sealed record Placement(int Id, float X, float Y, float Scale, int IsFlipped);

    /// <summary>
    /// Inside this class the name hides System.Attribute. Value is not null, since the query that
    /// fills it turns NULL into an empty string.
    /// </summary>
    private sealed record Attribute(int Id, int ElementId, string Value);

    public M_29_UpdateOldGarlands(SqliteConnection db)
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
        ChangeProjectSubElementsToSubElementsOfInspirations();
        ConvertShapesToGarlandJson();
    }

    /// <summary>Gives every placement of a catalogue garland a garland element of its own that carries its balloons.</summary>
    public void ChangeProjectSubElementsToSubElementsOfInspirations()
    {
        var garlands = CatalogueQueries.ElementIdsOfGroup(db, GARLANDS_GROUP);
        // Holds the ids of project_sub_elements rows whose balloon was copied. They are deleted
        // after the loop over all garlands, and a row whose copy failed is not added, so it stays.
        var toDelete = new List<int>();
        try
        {
            foreach (var garlandId in garlands)
            {
                try
                {
                    // Read once per garland and passed on to each element made for its placements.
                    var garlandScale = db.Query("SELECT scale FROM elements WHERE id = $1", r => r.Float("scale"), garlandId)[0];
                    foreach (var placement in ReadPlacements(garlandId))
                    {
                        CopyPlacement(garlandId, garlandScale, placement, toDelete);
                    }
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Error(Format("Error procesando DefaultGarland ID: {0}. Exception: {1}", garlandId, e.Message));
                }
            }

            foreach (var projectSubElementId in toDelete)
            {
                try
                {
                    db.Exec("DELETE FROM project_sub_elements WHERE id = $1", projectSubElementId);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Error(Format("Error eliminando SubElement ID: {0}. Exception: {1}", projectSubElementId, e.Message));
                }
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Error en la ejecución principal. Exception: " + e.Message);
        }
    }

    /// <summary>
    /// Copies the shape and the balloons to a new element, then points the placement at it, so a
    /// garland placed three times ends as three elements with separate balloon rows. A balloon that
    /// cannot be copied is logged and left out while the others go on; a missing shape ends the
    /// whole placement before anything is written.
    /// </summary>
    private void CopyPlacement(int garlandId, float garlandScale, Placement placement, List<int> toDelete)
    {
        try
        {
            // In this table parent_element_id holds the id of a placement, whereas in sub_elements
            // it holds the id of an element.
            var projectSubElements = db.Query(
                "SELECT id, sub_element_id, order_index FROM project_sub_elements WHERE parent_element_id = $1 ORDER BY id",
                r => (Id: r.Int("id"), SubElementId: r.Int("sub_element_id"), OrderIndex: r.Int("order_index")), placement.Id);
            // Checked before the new element exists, so a garland without a shape leaves nothing behind.
            var shape = CatalogueQueries.Attribute(db, garlandId, GARLAND_SHAPE_ATTRIBUTE)
                ?? throw new InvalidOperationException(Format("La guirnalda {0} no tiene atributo de forma.", garlandId, ""));

            // A stored scale of 0 becomes 2; any other value is kept, so 1.5 stays 1.5.
            var newId = CreateGarlandElement(garlandScale == 0 ? 2f : garlandScale);
            CatalogueRows.InsertAttribute(db, newId, GARLAND_SHAPE_ATTRIBUTE, shape.Value ?? "");

            foreach (var sub in projectSubElements)
            {
                try
                {
                    // Balloon 201 is in the retired set and becomes 413, while 436 is copied as it
                    // is. The order index is carried over in both cases.
                    var balloon = RetiredBalloons.Contains(sub.SubElementId) ? REPLACEMENT_BALLOON : sub.SubElementId;
                    CatalogueRows.InsertSubElement(db, newId, balloon, sub.OrderIndex);
                    toDelete.Add(sub.Id);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Error(Format("Error creando SubElement para ProjectSubElement ID: {0}. Exception: {1}", sub.Id, e.Message));
                }
            }

            try
            {
                // A placement of garland 547 at (10, 10) moves to (7, 8.5), and one of garland 548
                // at the same point to (13, 11.5); other garlands keep their position.
                var (x, y) = (placement.X, placement.Y);
                // These two garlands were drawn off-centre in their old pictures.
                if (garlandId == 547)
                {
                    x += -3f;
                    y += -1.5f;
                }
                else if (garlandId == 548)
                {
                    x += 3f;
                    y += 1.5f;
                }
                // The scale doubles here, so 1.5 becomes 3. ConvertAttribute finds the placement
                // again under its new element and multiplies that result by the template's
                // ScaleFactor.
                db.Exec("UPDATE project_elements SET element_id = $1, x = $2, y = $3, scale = $4 WHERE id = $5",
                    newId, x, y, placement.Scale * 2f, placement.Id);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error(Format("Error copiando o creando ProjectElement ID: {0}. Exception: {1}", placement.Id, e.Message));
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(Format("Error procesando ProjectElement ID: {0}. Exception: {1}", placement.Id, e.Message));
        }
    }

    /// <summary>A user garland element: group 117, its picture named after its id.</summary>
    private int CreateGarlandElement(float scale)
    {
        var now = MigrationSql.Now();
        // $3 fills both timestamps. The list names columns that M_19, M_25 and M_33 add, such as
        // recompense_id, usage_count and new_garland, so they must exist before this runs.
        var id = db.Insert(
            "INSERT INTO elements (title, group_id, category_id, type, x, y, z, rotation_angle, created_at, updated_at, " +
            "available, sort_menu, scale, height, width, remote_id, image_path, collection_id, recompense_id, usage_count, " +
            "product_id, bg_removed, new_garland, reimagined, crop_meta, remote_type, is_inflated, preset_palette_id) " +
            "VALUES (NULL, $1, $2, 1, 0, 0, 0, 0, $3, $3, 1, 0, $4, 0, 0, 0, NULL, NULL, NULL, 0, 0, NULL, NULL, NULL, NULL, '', 0, 0)",
            MY_GARLANDS_GROUP, GARLANDS_CATEGORY, now, scale);
        // The name needs the generated id, hence a second statement: id 812 gives 812.png.
        db.Exec("UPDATE elements SET image_path = $1 WHERE id = $2", id.ToString(CultureInfo.InvariantCulture) + ".png", id);
        return id;
    }

    /// <summary>Replaces each shape attribute by the garland JSON of its shape, coloured from the garland's balloons.</summary>
    private void ConvertShapesToGarlandJson()
    {
        var templates = GarlandShapeTemplates.All;
        var garlandIds = CatalogueQueries.ElementIdsOfGroups(db, [GARLANDS_GROUP, MY_GARLANDS_GROUP]);
        // The query below reads the whole attribute table and this set narrows it in memory to the
        // two groups. Attributes of every type pass the filter; those whose value matches no
        // template are turned down in ConvertAttribute.
        var idSet = garlandIds.ToHashSet();
        var attributes = db.Query("SELECT id, element_id, value FROM element_attributes ORDER BY id",
                r => new Attribute(r.Int("id"), r.Int("element_id"), r.Text("value") ?? ""))
            .Where(a => idSet.Contains(a.ElementId))
            .ToList();
        var pictures = MigrationFolders.UserPictures(db);

        // The list was completed before this loop, so JSON attributes written during the
        // conversion are not visited. Within a group of equal values, the garlands are converted
        // first and their old attributes deleted afterwards.
        foreach (var valueGroup in attributes.GroupBy(a => a.Value, StringComparer.Ordinal))
        {
            var value = valueGroup.Key;
            try
            {
                var toDelete = new List<Attribute>();
                foreach (var attribute in valueGroup)
                {
                    try
                    {
                        // Only a true result marks the row for deletion, so a refusal or an
                        // exception leaves the old attribute in place.
                        if (ConvertAttribute(attribute, templates, pictures))
                        {
                            toDelete.Add(attribute);
                        }
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        Log.Error("Error procesando atributo con valor: " + value + ": " + e.Message);
                    }
                }
                foreach (var attribute in toDelete)
                {
                    try
                    {
                        db.Exec("DELETE FROM element_attributes WHERE id = $1", attribute.Id);
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        Log.Error("Error eliminando atributo con valor: " + value + ": " + e.Message);
                    }
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error("Error procesando oldGarlandShape con ID: " + value + ": " + e.Message);
            }
        }
    }

    /// <summary>Converts one garland; false when the attribute is left as it is.</summary>
    private bool ConvertAttribute(Attribute attribute, IReadOnlyList<GarlandShapeTemplates.Row> templates, UserPictureFiles pictures)
    {
        // The comparison is ordinal, so the stored value has to equal the template key character
        // for character.
        var row = templates.FirstOrDefault(t => string.Equals(t.Key, attribute.Value, StringComparison.Ordinal));
        if (row is null)
        {
            Log.Warning("El JSON del atributo con valor " + attribute.Value + " no es válido o no existe.");
            return false;
        }
        // Parsed on each call, because the block changes below are made on this object, which is
        // then written out as the garland's own JSON.
        var config = JsonMapper.FromJson<GarlandConfig>(row.TemplateJson)!;
        var elementId = attribute.ElementId;

        // Known to be convertible before anything about it changes: a garland without balloons keeps
        // its shape, its placements and its picture.
        var subElements = db.Query(
            "SELECT id, sub_element_id FROM sub_elements WHERE parent_element_id = $1 ORDER BY id",
            r => (Id: r.Int("id"), SubElementId: r.Int("sub_element_id")), elementId);
        if (subElements.Count == 0)
        {
            Log.Warning(Format("No se encontraron SubElements para Garland con ID: {0}", elementId, ""));
            return false;
        }

        var imagePath = db.Query("SELECT image_path FROM elements WHERE id = $1", r => r.Text("image_path"), elementId).FirstOrDefault();
        if (!string.IsNullOrEmpty(imagePath))
        {
            // Deletion waits for the commit, since a rollback would bring back a garland that
            // still needs its old picture.
            AfterCommit(() => pictures.DeleteUserFile(MigrationFolders.ELEMENTS_FOLDER, imagePath));
        }

        foreach (var placement in ReadPlacements(elementId))
        {
            // A mirrored template inverts the flag: 0 becomes 1 and any other value becomes 0.
            // Without Mirror the stored flag is kept.
            var flipped = row.Mirror ? (placement.IsFlipped == 0 ? 1 : 0) : placement.IsFlipped;
            db.Exec("UPDATE project_elements SET scale = $1, is_flipped = $2 WHERE id = $3", placement.Scale * row.ScaleFactor, flipped, placement.Id);
        }

        // Block i takes its look from balloon i in row id order, the order in which CopyPlacement
        // inserts them. The shorter list ends the loop: with 5 blocks and 4 balloons the fifth
        // block keeps the template's look, and with 6 balloons the sixth has no effect.
        for (var i = 0; i < config.blocks.Count && i < subElements.Count; i++)
        {
            var balloonId = subElements[i].SubElementId;
            try
            {
                // Material and colour are handled separately, so a balloon that lacks one of them
                // leaves that part of the block as the template has it.
                if (CatalogueQueries.Attribute(db, balloonId, GARLAND_BLOCK_MATERIAL_ATTRIBUTE) is { } material)
                {
                    // The lookup expects a material name, so this has to run before M_32 replaces
                    // the names on the balloons with indexes.
                    GarlandAttributesUtils.ChangeBlockMaterial(config, i, MaterialIndex.GetIndexByMaterialName(material.Value));
                }
                if (CatalogueQueries.Attribute(db, balloonId, GARLAND_BLOCK_COLOR_ATTRIBUTE) is { } color)
                {
                    // A colour column may have lost its leading zeros ("000000" stored as 0).
                    GarlandAttributesUtils.ChangeBlockColor(config, i, ElementAttribute.RestoreColorDigits(color.Value));
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error(Format("Error procesando SubElement con ID: {0}: {1}", balloonId, e.Message));
            }
        }

        // The JSON now carries the look of the balloons, so their rows go, including any beyond
        // the last block.
        foreach (var sub in subElements)
        {
            try
            {
                db.Exec("DELETE FROM sub_elements WHERE id = $1", sub.Id);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error(Format("Error eliminando SubElement con ID: {0}: {1}", sub.SubElementId, e.Message));
            }
        }

        // Written as a new row of type 2; the caller removes the old shape row after the true
        // result.
        CatalogueRows.InsertAttribute(db, elementId, GARLAND_JSON_ATTRIBUTES, JsonMapper.ToJson(config));
        return true;
    }

    /// <summary>
    /// Returns a finished list, so callers can update project_elements while looping over it, even
    /// the element_id this query filters on.
    /// </summary>
    private List<Placement> ReadPlacements(int elementId) =>
        db.Query("SELECT id, x, y, scale, is_flipped FROM project_elements WHERE element_id = $1 ORDER BY id",
            r => new Placement(r.Int("id"), r.Float("x"), r.Float("y"), r.Float("scale"), r.Int("is_flipped")), elementId);

    /// <summary>
    /// Messages that use only {0} pass an empty string as the last argument, which string.Format
    /// ignores.
    /// </summary>
    private static string Format(string text, int id, string message) =>
        string.Format(CultureInfo.InvariantCulture, text, id, message);
}
