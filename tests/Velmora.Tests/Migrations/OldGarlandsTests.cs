/*
 * Checks how M_29_UpdateOldGarlands turns garlands described by a shape key and a list of balloons
 * into garlands holding a JSON block template. The conversion tests fill a catalogue through
 * MigrationHarness, run the migration and read the rows back with SQL; the last test reads
 * GarlandShapeTemplates directly. In element_attributes a garland's type 1 row holds the shape key
 * and its type 2 row the JSON, while a balloon's type 1 and type 2 rows hold material and colour.
 * Placed garlands of group 80 are first copied into group 117, and then the shape's factor and
 * mirror flag are applied to the placements.
 */
using System.Text.Json;
using Velmora.DB.Migrations;
using Velmora.Engine.Device;

namespace Velmora.Tests.Migrations;

public class OldGarlandsTests
{
    /// <summary>
    /// Sets up balloon group 72, catalogue garland group 80 and user garland group 117. Just the
    /// schema steps run, so the rows come from the test itself and exact totals such as zero
    /// sub_elements can be asserted.
    /// </summary>
    private static MigrationHarness Catalogue()
    {
        var h = new MigrationHarness();
        h.RunSchemaOnly();
        h.Group(72);
        h.Group(80, 80);
        h.Group(117, 117);
        // The balloons must exist before a test lists them in sub_elements or
        // project_sub_elements, where sub_element_id references elements.
        foreach (var balloon in new[] { 413, 222, 209, 211 })
        {
            h.Element(balloon, 72);
        }
        h.Project(1, type: 2);
        return h;
    }

    /// <summary>
    /// Parses the garland's type 2 attribute. The cast and the null-forgiving operator assume that
    /// the row exists, so a garland that was not converted makes the test fail here. The
    /// JsonDocument has to stay undisposed, since the returned element reads from its buffer.
    /// </summary>
    private static JsonElement GarlandJson(MigrationHarness h, long elementId) =>
        JsonDocument.Parse((string)h.Value("SELECT value FROM element_attributes WHERE element_id = $1 AND type = 2", elementId)!).RootElement;

    [Fact]
    public void A_placed_catalogue_garland_becomes_a_user_garland_moved_doubled_then_scaled_and_mirrored_to_its_template()
    {
        using var h = Catalogue();
        h.Element(547, 80, category: 4, scale: 0);
        h.Attribute(547, 1, "3");
        // The garland's own balloon is 209, while the placement below carries 222 and 211. The
        // different numbers show which list was used: the copy takes the placement's balloons, not
        // 209.
        h.Exec("INSERT INTO sub_elements (parent_element_id, sub_element_id, rotation_angle, order_index) VALUES (547, 209, 0, 0)");
        var placement = h.Placement(1, 547, scale: 0.5, x: 10, y: 5);
        // The parent here is the placement's id, not 547, because this table references
        // project_elements.
        h.Exec("INSERT INTO project_sub_elements (parent_element_id, sub_element_id, project_id, order_index, rotation_angle) VALUES ($1, 222, 1, 0, 0), ($1, 211, 1, 1, 0)", placement);

        var migration = (M_29_UpdateOldGarlands)h.Create<M_29_UpdateOldGarlands>();
        // Running this step alone makes the intermediate state visible before Seed applies the
        // shape factor. It creates a garland in group 117 and points the placement at it.
        migration.ChangeProjectSubElementsToSubElementsOfInspirations();

        var row = h.Rows("SELECT element_id, x, y, scale, is_flipped FROM project_elements WHERE id = $1", placement)[0];
        var newId = (long)row[0]!;
        // x goes from 10 to 7 and y from 5 to 3.5, both times 0.7, while scale is doubled from 0.5
        // to 1. The range 1..4 takes columns 1 to 3, as its end is exclusive.
        Assert.Equal([7.0, 3.5, 1.0], row[1..4]);
        // The picture name contains the new id, so it can be compared only after that id was read.
        // The source scale of 0 comes out as 2, whereas the 1.5 in the next test is carried over
        // unchanged.
        Assert.Equal("117 4 1 1 2 " + newId + ".png", string.Join(" ", h.Rows("SELECT group_id, category_id, type, available, scale, image_path FROM elements WHERE id = $1", newId)[0]));
        Assert.Equal("1 3", string.Join(" ", h.Rows("SELECT type, value FROM element_attributes WHERE element_id = $1", newId)[0]));
        // Balloon 222 is replaced by 413 on the way and 211 is copied as it is; order_index keeps
        // the placement's order.
        Assert.Equal("413:0|211:1", string.Join("|", h.Rows("SELECT sub_element_id, order_index FROM sub_elements WHERE parent_element_id = $1 ORDER BY id", newId).Select(r => $"{r[0]}:{r[1]}")));
        Assert.Equal(0L, h.Scalar("SELECT COUNT(*) FROM project_sub_elements"));

        // The placement has no project_sub_elements left and already points at the new garland, so
        // Seed must not double it again: its scale becomes 1 times the factor of shape 3.
        migration.Seed();
        row = h.Rows("SELECT element_id, scale, is_flipped FROM project_elements WHERE id = $1", placement)[0];
        // The factor is a float, and 0.384f widened to double is about 0.384000003, so a
        // comparison with the double literal 0.384 would fail.
        Assert.Equal((double)(1.0f * 0.384f), row[1]);
        Assert.Equal(1L, row[2]);
        Assert.Equal(3, GarlandJson(h, newId).GetProperty("blocks").GetArrayLength());
        // Conversion goes by the shape row, so none may remain beside the finished JSON.
        Assert.Equal(0L, h.Scalar("SELECT COUNT(*) FROM element_attributes WHERE type = 1 AND element_id = $1", newId));
        // The catalogue garland, left without placements, is converted from its own balloons.
        Assert.Equal(1L, h.Scalar("SELECT COUNT(*) FROM element_attributes WHERE element_id = 547 AND type = 2"));
        Assert.Equal(0L, h.Scalar("SELECT COUNT(*) FROM sub_elements"));
    }

    [Fact]
    public void A_placement_of_scale_zero_keeps_it_and_a_garland_without_a_shape_keeps_its_placement()
    {
        using var h = Catalogue();
        h.Element(544, 80, category: 4, scale: 1.5);
        h.Attribute(544, 1, "0");
        // Without a type 1 row no shape can be found for 545, which makes its placement the
        // failing case.
        h.Element(545, 80, category: 4);
        var zero = h.Placement(1, 544, scale: 0);
        var unshaped = h.Placement(1, 545, scale: 1);
        using var log = new LogCapture();

        h.Seed<M_29_UpdateOldGarlands>();

        var newId = (long)h.Value("SELECT element_id FROM project_elements WHERE id = $1", zero)!;
        Assert.NotEqual(544L, newId);
        Assert.Equal(1.5, h.Value("SELECT scale FROM elements WHERE id = $1", newId));
        // A zero scale has to survive both the doubling and the factor 0.344 of shape 0, with no
        // default put in its place.
        Assert.Equal(0.0, h.Value("SELECT scale FROM project_elements WHERE id = $1", zero));
        // The failure is confined to one placement: it still points at 545, while the other one
        // was converted in the same run.
        Assert.Equal(545L, h.Value("SELECT element_id FROM project_elements WHERE id = $1", unshaped));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Error procesando ProjectElement ID: " + unshaped + ". Exception: ", StringComparison.Ordinal));
        // One new garland for two placements, so the failed one leaves no half-made element
        // behind.
        Assert.Equal(1L, h.Scalar("SELECT COUNT(*) FROM elements WHERE group_id = 117"));
    }

    [Fact]
    public void Block_colours_and_materials_come_from_the_balloons_and_missing_blocks_keep_the_template()
    {
        using var h = Catalogue();
        h.Element(1, 117, category: 4);
        h.Attribute(1, 1, "8");
        h.Element(2, 117, category: 4);
        h.Attribute(2, 1, "0");
        h.Element(300, 72);
        h.Attribute(300, 1, "chrome");
        h.Attribute(300, 2, "#FF0000");
        h.Element(301, 72);
        h.Attribute(301, 1, "7");
        h.Element(302, 72);
        h.Attribute(302, 1, "gold");
        h.Attribute(302, 2, "729848");
        // Balloons are matched to blocks by order_index. Garland 1 has one balloon for the single
        // block of shape 8; garland 2 has two for the four blocks of shape 0.
        h.Exec("INSERT INTO sub_elements (parent_element_id, sub_element_id, rotation_angle, order_index) VALUES (1, 300, 0, 0), (2, 301, 0, 0), (2, 302, 0, 1)");

        h.Seed<M_29_UpdateOldGarlands>();

        var trio = GarlandJson(h, 1).GetProperty("blocks");
        Assert.Equal(1, trio.GetArrayLength());
        Assert.Equal("#FF0000", trio[0].GetProperty("color").GetString());
        Assert.Equal(2, trio[0].GetProperty("material").GetInt32());
        // Positions come from the template, as the garland's balloons supply just material and
        // colour.
        Assert.Equal(-0.6907, trio[0].GetProperty("balloons")[0].GetProperty("position").GetProperty("x").GetDouble());
        Assert.Equal(3, trio[0].GetProperty("balloons").GetArrayLength());

        var basic = GarlandJson(h, 2).GetProperty("blocks");
        // Block 1 takes material 7 from balloon 301 but keeps the template colour, since 301 has
        // no type 2 row. Block 2 takes both from 302: gold becomes 0, and 729848 is stored without
        // a leading #. Blocks 3 and 4 have no balloon and equal the template's own.
        Assert.Equal("7 #A06EECFA|0 729848|2 #D1B15EFA|1 #C1A3EEFA", string.Join("|",
            basic.EnumerateArray().Select(b => $"{b.GetProperty("material").GetInt32()} {b.GetProperty("color").GetString()}")));
        Assert.Equal(0L, h.Scalar("SELECT COUNT(*) FROM element_attributes WHERE element_id IN (1, 2) AND type = 1"));
    }

    [Fact]
    public void Garlands_that_cannot_be_converted_keep_their_rows_placements_and_pictures()
    {
        using var h = Catalogue();
        const string current = "{\"blocks\":[]}";
        h.Element(1, 117, category: 4, image: "1.png");
        // Garland 1 has a type 2 row but no shape row, and its JSON must come through untouched.
        h.Attribute(1, 2, current);
        h.Element(2, 117, category: 4, image: "2.png");
        // Shape 5 would bring factor 0.41 and the mirror flag, so the scale of 1 and flip of 0
        // checked below show that neither was applied to this garland, which has no balloons.
        h.Attribute(2, 1, "5");
        var placement = h.Placement(1, 2, scale: 1);
        h.Element(3, 117, category: 4);
        // The same shape is entered twice for one list of balloons. The first conversion uses up
        // the sub_elements, so the second attempt finds none and ends like garland 2.
        var first = h.Attribute(3, 1, "9");
        var second = h.Attribute(3, 1, "9");
        h.Exec("INSERT INTO sub_elements (parent_element_id, sub_element_id, rotation_angle, order_index) VALUES (3, 413, 0, 0)");
        // Starts at 1, so one conversion leaves 0.695, while two would leave about 0.483.
        var placement3 = h.Placement(1, 3, order: 1, scale: 1);
        var elements = Directory.CreateDirectory(Path.Combine(h.Folder, "user-elements", "Sprites", "elements")).FullName;
        File.WriteAllText(Path.Combine(elements, "2.png"), "x");
        using var log = new LogCapture();

        h.Seed<M_29_UpdateOldGarlands>();

        Assert.Contains("El JSON del atributo con valor " + current + " no es válido o no existe.", log.Messages);
        Assert.Contains("No se encontraron SubElements para Garland con ID: 2", log.Messages);
        Assert.Equal(current, h.Value("SELECT value FROM element_attributes WHERE element_id = 1"));
        Assert.Equal("1 5", string.Join(" ", h.Rows("SELECT type, value FROM element_attributes WHERE element_id = 2")[0]));
        Assert.Equal("1 0", string.Join(" ", h.Rows("SELECT scale, is_flipped FROM project_elements WHERE id = $1", placement)[0]));
        Assert.True(File.Exists(Path.Combine(elements, "2.png")));

        // Two shape rows on one garland: converted and rescaled once, the second row stays.
        Assert.Equal((double)0.695f, h.Value("SELECT scale FROM project_elements WHERE id = $1", placement3));
        Assert.Equal([second], h.Ints("SELECT id FROM element_attributes WHERE element_id = 3 AND type = 1"));
        Assert.NotEqual(first, second);
        Assert.Contains("No se encontraron SubElements para Garland con ID: 3", log.Messages);
    }

    /// <summary>
    /// Each row gives the shape key, its factor, the blocks as colour, material and balloon count,
    /// and the total of those counts: 8 + 4 + 5 + 12 = 29 for shape 0. Shapes 3 and 4 share blocks
    /// and factor, as do 5 and 6; within each pair the mirror flag differs.
    /// </summary>
    [Theory]
    [InlineData("0", 0.344f, "#A06EECFA 1 8|#7A2FE7FA 1 4|#D1B15EFA 2 5|#C1A3EEFA 1 12", 29)]
    [InlineData("1", 0.374f, "#67A62DFA 2 10|#D9B63AFA 1 2|#94BE40FF 1 6|#C06B2CFA 1 6", 24)]
    [InlineData("2", 0.457f, "#C06B2CFA 1 5|#67A62DFA 2 16|#94BE40FF 1 7|#C02CA9FA 1 8", 36)]
    [InlineData("3", 0.384f, "#C5C5C5FA 1 35|#D1B15EFA 2 27|#B4B4B4FF 2 27", 89)]
    [InlineData("4", 0.384f, "#C5C5C5FA 1 35|#D1B15EFA 2 27|#B4B4B4FF 2 27", 89)]
    [InlineData("5", 0.41f, "#D1B15EFA 2 23|#C5C5C5FA 1 25|#407D61FA 1 6|#0F7168FA 2 20", 74)]
    [InlineData("6", 0.41f, "#D1B15EFA 2 23|#C5C5C5FA 1 25|#407D61FA 1 6|#0F7168FA 2 20", 74)]
    [InlineData("7", 1.09f, "#D1B15EFA 2 8", 8)]
    [InlineData("8", 1.519f, "#B4B4B4FF 2 3", 3)]
    [InlineData("9", 0.695f, "#C02CA9FA 1 9", 9)]
    public void Every_shape_template_holds_its_blocks_and_balloons_within_the_shape_ranges(string key, float factor, string blocks, int balloons)
    {
        // Single fails on a missing key and also on one that occurs twice.
        var row = GarlandShapeTemplates.All.Single(r => r.Key == key);
        Assert.Equal(factor, row.ScaleFactor);
        var parsed = JsonDocument.Parse(row.TemplateJson).RootElement.GetProperty("blocks");
        Assert.Equal(blocks, string.Join("|", parsed.EnumerateArray().Select(b =>
            $"{b.GetProperty("color").GetString()} {b.GetProperty("material").GetInt32()} {b.GetProperty("balloons").GetArrayLength()}")));
        var all = parsed.EnumerateArray().SelectMany(b => b.GetProperty("balloons").EnumerateArray()).ToList();
        Assert.Equal(balloons, all.Count);
        foreach (var balloon in all)
        {
            var p = balloon.GetProperty("position");
            Assert.InRange(p.GetProperty("x").GetDouble(), -12.2552, 11.7916);
            Assert.InRange(p.GetProperty("y").GetDouble(), -17.3065, 10.8298);
            Assert.InRange(p.GetProperty("z").GetDouble(), -2.2712, 8.6097);
            foreach (var axis in new[] { "x", "y", "z" })
            {
                Assert.InRange(balloon.GetProperty("scale").GetProperty(axis).GetDouble(), 0.06, 0.2227);
                Assert.InRange(balloon.GetProperty("rotation").GetProperty(axis).GetDouble(), 0, 360);
            }
            var s = balloon.GetProperty("scale");
            // Shapes 5 and 6 are exempt from the rule that a balloon has equal x and z scale.
            if (key is not "5" and not "6")
            {
                Assert.Equal(s.GetProperty("x").GetDouble(), s.GetProperty("z").GetDouble());
            }
        }
        // Template colours need eight upper-case hex digits. Colours taken from balloons are not
        // held to this: #FF0000 and 729848 above are stored as they were.
        Assert.All(parsed.EnumerateArray(), b => Assert.Matches("^#[0-9A-F]{8}$", b.GetProperty("color").GetString()));
        Assert.Equal(key is "3" or "5", row.Mirror);
    }
}
