/*
 * Checks how loosely typed document maps and local rows become FirebaseElement records. Parsing
 * tests work on hand-made maps alone, the garland lookup goes through the backend wrapper that
 * counts reads, and the paging test fills the local database. The maps use the kinds a stored
 * document gives, long and double, so the narrowing to int and float is exercised too.
 */
using System.Numerics;
using Velmora.DB.FirebaseModels;
using Velmora.DB.Models;

namespace Velmora.Tests.Remote;

/// <summary>Catalogue records read from document maps and local rows, and the garland lookup by id.</summary>
public sealed class RemoteRecordTests : IDisposable
{
    private readonly RemoteWorld world = new();

    public void Dispose() => world.Dispose();

    private static Dictionary<string, object?> Vector(double x, double y, double z) => new() { ["x"] = x, ["y"] = y, ["z"] = z };

    /// <summary>
    /// A map with colorable_id, hex and wrapable becomes a colourable setting with null blocks.
    /// Without wrapable it is read as a garland instead and gets an empty block list, not null. The
    /// text "TRUE" counts as true.
    /// </summary>
    [Fact]
    public void Attribute_maps_become_colourable_or_garland_settings_with_the_balloon_defaults()
    {
        var colourable = FirebaseElement.ParseAttributes(new Dictionary<string, object?> { ["colorable_id"] = "c1", ["hex"] = "#FF0000", ["wrapable"] = "TRUE" })!;
        var partial = FirebaseElement.ParseAttributes(new Dictionary<string, object?> { ["colorable_id"] = "c1", ["hex"] = "#FF0000" })!;
        // The text entry among the blocks is passed over. The first balloon lacks rotation and
        // scale and gets zero and one. The second has a scale that is a number and not a map,
        // which gives zero: the default of one is for an absent scale.
        var garland = FirebaseElement.ParseAttributes(new Dictionary<string, object?>
        {
            ["blocks"] = new List<object?>
            {
                "skipped",
                new Dictionary<string, object?>
                {
                    ["color"] = "#00FF00", ["material"] = 2L,
                    ["balloons"] = new List<object?> { new Dictionary<string, object?> { ["position"] = Vector(1, 2, 3) }, new Dictionary<string, object?> { ["scale"] = 4L } },
                },
            },
        })!;

        Assert.Equal(("c1", "#FF0000", true, (List<Block>?)null), (colourable.colorable_id, colourable.hex, colourable.wrapable, colourable.blocks));
        Assert.Empty(partial.blocks!);
        var block = Assert.Single(garland.blocks!);
        Assert.Equal(("#00FF00", 2), (block.color, block.material));
        Assert.Equal((new Vector3(1, 2, 3), Vector3.Zero, Vector3.One), (block.balloons![0].position, block.balloons[0].rotation, block.balloons[0].scale));
        Assert.Equal(Vector3.Zero, block.balloons[1].scale);
        Assert.Null(FirebaseElement.ParseAttributes("not a map"));
        // All three keys are present but the id is empty and the colour has one digit. This throws
        // and does not fall back to a garland.
        Assert.Throws<FormatException>(() => FirebaseElement.ParseAttributes(new Dictionary<string, object?> { ["colorable_id"] = "", ["hex"] = "#1", ["wrapable"] = true }));
    }

    /// <summary>
    /// The category passed in, 12, wins over the stored 99, and the entry that is not a map is
    /// dropped. An id of 1L &lt;&lt; 40 is 1,099,511,627,776, too large for an int; it throws,
    /// where a plain cast would silently give 0.
    /// </summary>
    [Fact]
    public void Elements_of_a_category_document_take_its_category_and_numbers_become_32_bit_values()
    {
        var records = FirebaseElement.ConvertToFirebaseElements(
            [new Dictionary<string, object?> { ["id"] = 57L, ["category_id"] = 99L, ["version"] = 2.15, ["type"] = "garland", ["collection_id"] = 3L }, "x"], 12);

        var record = Assert.Single(records);
        Assert.Equal((57, 12, 3, 2.15f, "garland"), (record.id, record.category_id, record.collection_id, record.version, record.type));
        Assert.Throws<OverflowException>(() => FirebaseElement.ConvertToFirebaseElement(new Dictionary<string, object?> { ["id"] = 1L << 40 }));
    }

    /// <summary>
    /// The second lookup returns the very same object without a read. Misses are not remembered:
    /// asking twice for 404 costs two reads, so a garland added later can still be found.
    /// </summary>
    [Fact]
    public async Task A_garland_document_is_read_once_and_a_missing_or_empty_id_gives_none()
    {
        world.Put(FirebaseElement.GarlandsCollection, "6001", new() { ["id"] = 6001L, ["category_id"] = 21L, ["type"] = "garland", ["attributes"] = new Dictionary<string, object?> { ["blocks"] = new List<object?>() } });

        var first = await FirebaseElement.GetGarlandFirebaseElementById("6001");
        var second = await FirebaseElement.GetGarlandFirebaseElementById("6001");

        Assert.Same(first, second);
        Assert.Equal((6001, 21), (first!.id, first.category_id));
        Assert.Equal(1, world.Reads.ReadsOf("garlands/6001"));
        Assert.Contains("Garland 6001 recuperado desde cache.", world.Log.Messages);
        Assert.Null(await FirebaseElement.GetGarlandFirebaseElementById(""));
        Assert.Null(await FirebaseElement.GetGarlandFirebaseElementById("404"));
        Assert.Null(await FirebaseElement.GetGarlandFirebaseElementById("404"));
        Assert.Equal(2, world.Reads.ReadsOf("garlands/404"));
        Assert.Contains("El documentId es nulo o vacío.", world.Log.Messages);
    }

    /// <summary>
    /// Pages count from 1. With a size of 1, page 1 holds the 2025 element and page 2 the 2024 one,
    /// and the unavailable element appears on neither. Within group 30 the higher sort_menu comes
    /// first, 9 before 1.
    /// </summary>
    [Fact]
    public async Task Local_pages_show_the_users_elements_newest_first_and_a_group_by_menu_order()
    {
        world.Database.Group(Group.MY_ELEMENTS_GROUP);
        world.Database.Group(30);
        var old = world.Database.Element(Group.MY_ELEMENTS_GROUP, 1, e => e.created_at = new DateTime(2024, 1, 1));
        var recent = world.Database.Element(Group.MY_ELEMENTS_GROUP, 1, e => e.created_at = new DateTime(2025, 1, 1));
        world.Database.Element(Group.MY_ELEMENTS_GROUP, 1, e => e.available = 0);
        var low = world.Database.Element(30, 1, e => e.sort_menu = 1);
        var high = world.Database.Element(30, 1, e => { e.sort_menu = 9; e.collection_id = 4; });

        Assert.Equal([recent.id], (await FirebaseElement.GetMyElementsFromLocalDatabase(1, 1)).Select(e => e.id));
        Assert.Equal([old.id], (await FirebaseElement.GetMyElementsFromLocalDatabase(2, 1)).Select(e => e.id));
        var group = await FirebaseElement.GetElementsFromLocalDatabase(1, 5, 30);
        Assert.Equal([high.id, low.id], group.Select(e => e.id));
        Assert.Equal((1, 4, 9), (group[0].category_id, group[0].collection_id, group[0].sort_menu));
        // Reading a page from the local database does not make its records available to the lookup
        // by id.
        Assert.Null(FirebaseElement.GetElementById(high.id));
    }
}
