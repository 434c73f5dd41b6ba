/*
 * Checks how M_30_UpdateColorablesAndBackdrops rewrites colourable elements and backdrops.
 * Catalogue prepares the groups and the project, a test adds elements with their old attributes
 * and placements, and after Seed the Config helper reads the single JSON attribute that replaces
 * the old pair. Scales are compared on the element and on its placements, since the step changes
 * both.
 */
using System.Text.Json;
using Velmora.DB.Migrations;

namespace Velmora.Tests.Migrations;

public class ColourablesAndBackdropsTests
{
    /// <summary>
    /// Gives a harness with the schema, the four groups as their own parents, category 1 and a user
    /// project 1. The caller owns it and must dispose it, which also deletes its folder.
    /// </summary>
    private static MigrationHarness Catalogue()
    {
        var h = new MigrationHarness();
        h.RunSchemaOnly();
        foreach (var g in new[] { 40, 105, 120, 121 })
        {
            h.Group(g, g);
        }
        h.Category(1);
        h.Project(1, type: 1);
        return h;
    }

    /// <summary>
    /// Reads an element's configuration and at the same time asserts its form: exactly one
    /// attribute row, of type 1, whose JSON has these four properties in this order. An element
    /// that still has its old pair of rows fails here.
    /// </summary>
    private static (string Id, string Hex, bool Wrapable, string Meta) Config(MigrationHarness h, int element)
    {
        var rows = h.Rows("SELECT type, value FROM element_attributes WHERE element_id = $1", element);
        Assert.Single(rows);
        Assert.Equal(1L, rows[0][0]);
        var json = JsonDocument.Parse((string)rows[0][1]!).RootElement;
        Assert.Equal(["colorolable_id", "hex", "wrapable", "over_image_meta"], json.EnumerateObject().Select(p => p.Name));
        return (json.GetProperty("colorolable_id").GetString()!, json.GetProperty("hex").GetString()!, json.GetProperty("wrapable").GetBoolean(), json.GetProperty("over_image_meta").GetString()!);
    }

    [Fact]
    public void A_customised_colourable_gets_one_configuration_and_doubles_with_its_placements()
    {
        using var h = Catalogue();
        h.Element(900, 120, scale: 0.5);
        h.Attribute(900, 1, "7");
        h.Attribute(900, 2, "#FF00AA");
        // Doubling 0 would leave 0, so a placement without a scale needs a case of its own: it
        // ends at 2.0, while 1.5 simply doubles to 3.0.
        var zero = h.Placement(1, 900, scale: 0);
        var some = h.Placement(1, 900, order: 1, scale: 1.5);

        h.Seed<M_30_UpdateColorablesAndBackdrops>();

        Assert.Equal(("38", "#FF00AA", false, ""), Config(h, 900));
        Assert.Equal(1.0, h.Value("SELECT scale FROM elements WHERE id = 900"));
        Assert.Equal(2.0, h.Value("SELECT scale FROM project_elements WHERE id = $1", zero));
        Assert.Equal(3.0, h.Value("SELECT scale FROM project_elements WHERE id = $1", some));
    }

    [Fact]
    public void A_black_that_the_column_stored_as_a_number_comes_back_as_six_digits()
    {
        using var h = Catalogue();
        h.Element(902, 120, scale: 1);
        h.Attribute(902, 1, "7");
        // The value column has numeric affinity: "000000" is kept as the number 0.
        h.Attribute(902, 2, "000000");

        h.Seed<M_30_UpdateColorablesAndBackdrops>();

        // Read back as plain text the stored number would be "0"; the step has to pad it to six
        // digits again.
        Assert.Equal("000000", Config(h, 902).Hex);
    }

    [Fact]
    public void A_user_backdrop_moves_to_the_customised_group_with_a_quarter_more_scale()
    {
        using var h = Catalogue();
        h.Element(901, 105, category: 5, scale: 2, image: "901.png");
        h.Attribute(901, 1, "2");
        h.Attribute(901, 2, "FFFFFF");
        var placement = h.Placement(1, 901, scale: 0);
        var other = h.Placement(1, 901, order: 1, scale: 2);
        // The element's image path, 901.png, names this file. The step must remove the picture as
        // well as change the rows.
        var elements = Directory.CreateDirectory(Path.Combine(h.Folder, "user-elements", "Sprites", "elements")).FullName;
        File.WriteAllText(Path.Combine(elements, "901.png"), "x");

        h.Seed<M_30_UpdateColorablesAndBackdrops>();

        // Group 105 becomes 120, category 5 becomes 1, and the scale grows by a quarter: 2 × 1.25
        // = 2.5.
        Assert.Equal("120 1 2.5", string.Join(" ", h.Rows("SELECT group_id, category_id, scale FROM elements WHERE id = 901")[0]));
        Assert.Equal(("5", "FFFFFF", false, ""), Config(h, 901));
        // The placement with scale 0 ends at 4.0 here, not at the 2.0 a colourable gets, while the
        // one at scale 2 grows by a quarter like its element.
        Assert.Equal(4.0, h.Value("SELECT scale FROM project_elements WHERE id = $1", placement));
        Assert.Equal(2.5, h.Value("SELECT scale FROM project_elements WHERE id = $1", other));
        Assert.False(File.Exists(Path.Combine(elements, "901.png")));
    }

    [Fact]
    public void A_catalogue_colourable_also_in_the_customised_group_is_converted_and_rescaled_once()
    {
        using var h = Catalogue();
        // This element is in the customised group and also has a catalogue remote id, so two rules
        // could claim it. Its scale must go from 1 to 2; being handled twice would give 4.
        h.Element(2, 120, scale: 1, remoteId: 2);
        h.Attribute(2, 1, "32");
        h.Attribute(2, 2, "D62EBF");
        var placement = h.Placement(1, 2, scale: 1);
        // Not available and already stored as JSON: neither may keep it from being rescaled.
        h.Element(3, 40, scale: 1, remoteId: 3, available: 0);
        h.Attribute(3, 1, "{\"colorolable_id\":\"63\",\"hex\":\"DEDBDB\",\"wrapable\":false,\"over_image_meta\":\"\"}");

        h.Seed<M_30_UpdateColorablesAndBackdrops>();

        Assert.Equal(("63", "D62EBF", false, ""), Config(h, 2));
        Assert.Equal(2.0, h.Value("SELECT scale FROM elements WHERE id = 2"));
        Assert.Equal(2.0, h.Value("SELECT scale FROM project_elements WHERE id = $1", placement));
        // Already in the current form: left as it is but still rescaled.
        Assert.Equal(("63", "DEDBDB", false, ""), Config(h, 3));
        Assert.Equal(2.0, h.Value("SELECT scale FROM elements WHERE id = 3"));
    }

    [Fact]
    public void Backdrop_shapes_disappear_with_their_placements_and_attributes()
    {
        using var h = Catalogue();
        h.Element(950, 121);
        h.Attribute(950, 1, "0");
        h.Placement(1, 950);
        // Element 951 is a colourable whose first attribute, "abc", is not a number. The step must
        // go on past it and leave both of its attributes in place.
        h.Element(951, 120);
        h.Attribute(951, 1, "abc");
        h.Attribute(951, 2, "#000000");

        h.Seed<M_30_UpdateColorablesAndBackdrops>();

        Assert.Equal(0L, h.Scalar("SELECT COUNT(*) FROM elements WHERE id = 950"));
        // The only placement in the fixture belonged to element 950, so the whole table is empty
        // once that shape is gone.
        Assert.Equal(0L, h.Scalar("SELECT COUNT(*) FROM project_elements"));
        Assert.Equal(2L, h.Scalar("SELECT COUNT(*) FROM element_attributes WHERE element_id = 951"));
    }
}
