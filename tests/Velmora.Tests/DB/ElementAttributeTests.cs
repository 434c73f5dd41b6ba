/*
 * Checks how element attributes are stored and looked up, and how garland and colourable settings
 * move between remote records, config objects and JSON text. The tests that need rows open a
 * TestDatabase and create the owning element first, because an attribute for an unknown element id
 * is refused. The conversion and JSON tests work on plain objects without a database. Where a
 * method reports trouble by logging, a LogCapture is opened before the call so that the exact
 * message can be compared afterwards.
 */
using System.Numerics;
using Velmora.DB.FirebaseModels;
using Velmora.DB.Models;
using Velmora.Engine.Device;

namespace Velmora.Tests.DB;

public class ElementAttributeTests
{
    [Fact]
    public void One_type_gives_the_oldest_row_and_one_value_the_newest()
    {
        using var t = new TestDatabase();
        var element = t.Element();
        var other = t.Element();
        // The two rows of type 1 differ in value but not in type, so only the lookup order decides
        // between them: the lower id wins.
        var older = ElementAttribute.CreateElementAttribute(element.id, 1, "Bold");
        ElementAttribute.CreateElementAttribute(element.id, 1, "Italic");
        ElementAttribute.CreateElementAttribute(element.id, 2, "#112233");
        // The same value now sits on two elements. The search by value has to return this later
        // row, although it belongs to the other element.
        var newest = ElementAttribute.CreateElementAttribute(other.id, 2, "#112233");

        Assert.Equal(older.id, ElementAttribute.GetElementAttribute(element.id, 1)!.id);
        Assert.Null(ElementAttribute.GetElementAttribute(element.id, 4));
        Assert.Equal(newest.id, ElementAttribute.GetElementAttributeByValue("#112233")!.id);
        Assert.Null(ElementAttribute.GetElementAttributeByValue("#445566"));
        // The first element has three attributes and the other has one, so a count of 1 leaves
        // just the other.
        Assert.Equal([other.id], ElementAttribute.GetElementIdsWithExactAttributeCount(1));
    }

    [Fact]
    public void Attributes_collected_before_their_element_exists_are_stored_once_it_does()
    {
        using var t = new TestDatabase();
        // The attribute has no row yet, which shows as id 0 and element_id 0.
        var pending = ElementAttribute.CreateElementAttributeWithoutInsert(4, "Hola");
        Assert.Equal((0, 0), (pending.id, pending.element_id));

        var element = t.Element();
        // The same object is updated next and the stored row follows, so this call must leave the
        // new keys in the object it was given.
        ElementAttribute.CreateElementAttributeFromAttribute(element.id, pending);
        pending.value = "Adiós";
        ElementAttribute.UpdateElementAttribute(pending);

        Assert.Equal("Adiós", ElementAttribute.GetElementAttribute(element.id, 4)!.value);
        ElementAttribute.DeleteElementAttributes(element.id);
        Assert.Empty(ElementAttribute.GetAllElementAttributes(element.id));
        // No element has this id; the refusal reaches the caller as a SqliteException.
        Assert.Throws<Microsoft.Data.Sqlite.SqliteException>(() => ElementAttribute.CreateElementAttribute(987654, 1, "x"));
    }

    [Fact]
    public void A_remote_garland_converts_block_by_block_and_warns_about_a_block_without_balloons()
    {
        using var log = new LogCapture();
        var balloon = new Balloon { position = new Vector3(0.5f, -1, 0), rotation = new Vector3(0, 0, 30), scale = new Vector3(1.2f) };
        var attributes = new Attributes
        {
            blocks =
            [
                new Block { color = "#FF0000", material = 2, balloons = [balloon] },
                new Block { color = "#00AAFF", material = 1, balloons = null },
                new Block { color = "#FFFFFF", material = 0, balloons = [] },
            ],
        };

        var config = GarlandAttributesUtils.ConvertAttributesToBalloonConfig(attributes);

        Assert.Equal(["#FF0000", "#00AAFF", "#FFFFFF"], config.blocks.Select(b => b.color));
        // A null list and an empty list both become zero balloons, and the block stays in place,
        // so block indexes match the remote list.
        Assert.Equal([1, 0, 0], config.blocks.Select(b => b.balloons.Count));
        Assert.Equal(new Vector3(0, 0, 30), config.blocks[0].balloons[0].rotation);
        Assert.Single(log.Messages, m => m.StartsWith("El bloque con color ", StringComparison.Ordinal) && m.Contains("#00AAFF", StringComparison.Ordinal));
        Assert.Single(log.Messages, m => m == "El bloque con color #00AAFF no contiene globos.");

        // Missing blocks give an empty list, not null, plus a logged message.
        Assert.Empty(GarlandAttributesUtils.ConvertAttributesToBalloonConfig(new Attributes()).blocks);
        Assert.Contains("Attributes no contiene bloques.", log.Messages);
    }

    /// <summary>
    /// With two blocks the valid indexes are 0 and 1, so -1 and 2 are the nearest values outside on
    /// either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void A_block_index_out_of_range_is_logged_and_changes_nothing(int index)
    {
        using var log = new LogCapture();
        var config = new GarlandConfig { blocks = [new BlockData { color = "#111111", material = 1 }, new BlockData { color = "#222222" }] };

        GarlandAttributesUtils.ChangeBlockColor(config, index, "#999999");
        GarlandAttributesUtils.ChangeBlockMaterial(config, index, 2);

        Assert.Equal(["#111111", "#222222"], config.blocks.Select(b => b.color));
        Assert.Equal([1, 0], config.blocks.Select(b => b.material));
        // Both the colour call and the material call log the same text, hence two messages per
        // index.
        Assert.Equal(2, log.Messages.Count(m => m == "Invalid block index: " + index));

        GarlandAttributesUtils.ChangeBlockColor(config, 1, "#999999");
        Assert.Equal("#999999", config.blocks[1].color);
    }

    [Fact]
    public void Records_are_written_with_their_field_names_in_order_and_read_back_leniently()
    {
        var colourable = ColorableAttributesUtils.CreateColorableConfig("33", "#A1B2C3", false);
        // The field names, including the spelling colorolable_id, and their order are part of the
        // stored text, so renaming or moving a field breaks this comparison.
        Assert.Equal("""{"colorolable_id":"33","hex":"#A1B2C3","wrapable":false,"over_image_meta":""}""", JsonMapper.ToJson(colourable));
        Assert.Equal("", JsonMapper.FromJson<ColorableConfig>(JsonMapper.ToJson(colourable))!.over_image_meta);

        var meta = new ImageMeta { image_name = "img_1a2b3c4d.png", x = 0.25f, y = -1.5f, scale = 2, z_angle = 90, is_flipped = true };
        // The image settings are kept as JSON text inside a string field, so they are serialised
        // before being handed over.
        ColorableAttributesUtils.ChangeOverImageMeta(colourable, JsonMapper.ToJson(meta));
        Assert.Equal("""{"image_name":"img_1a2b3c4d.png","x":0.25,"y":-1.5,"scale":2,"z_angle":90,"is_flipped":true}""", colourable.over_image_meta);

        // Unknown names are ignored and absent numbers stay 0: a position with only x 1.5 reads as
        // (1.5, 0, 0), and the missing material reads as 0.
        var read = JsonMapper.FromJson<GarlandConfig>("""{"blocks":[{"color":"#FFF","unknown":1,"balloons":[{"position":{"x":1.5}}]}],"extra":true}""")!;
        Assert.Equal(("#FFF", 0, new Vector3(1.5f, 0, 0)), (read.blocks[0].color, read.blocks[0].material, read.blocks[0].balloons[0].position));
    }
}
