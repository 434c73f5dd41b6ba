/*
 * Covers the elements table through the Element model: the group page query, creation from
 * pictures, parameters and remote records, duplication, lookups, renaming and deletion. The
 * database tests open their own TestDatabase, prepare the groups, collections or projects that the
 * rows point to, call the static Element methods and mostly reread the row, so that the stored
 * state is checked and not just the object in memory. Remote and Block build the remote records
 * used by the caching tests. Failures are provoked by removing or adding a referenced row, and the
 * row counts afterwards show that nothing was half done.
 */
using System.Numerics;
using Microsoft.Data.Sqlite;
using Velmora.DB;
using Velmora.DB.FirebaseModels;
using Velmora.DB.Models;
using Velmora.Engine.Device;

namespace Velmora.Tests.DB;

public class ElementTests
{
    /// <summary>
    /// Expected text shared by the cases below. Hidden rows pass only if they have a collection and
    /// category 3, and a tie on sort_menu goes to the higher group id.
    /// </summary>
    private const string GroupsPage = "SELECT * FROM elements WHERE group_id IN (72,118) AND (available = 1 OR (available = 0 AND collection_id IS NOT NULL AND category_id = 3)) ORDER BY sort_menu DESC, group_id DESC";

    /// <summary>
    /// Pages count from 1 and the offset is (page - 1) * size: page 3 of 20 starts at 40, page 1 at
    /// 0. Without paging, page and size leave no trace in the query. The date order has to come
    /// before LIMIT, or the SQL would be invalid.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0, false, GroupsPage)]
    [InlineData(false, 0, 0, true, GroupsPage + ", created_at DESC")]
    [InlineData(true, 3, 20, false, GroupsPage + " LIMIT 20 OFFSET 40")]
    [InlineData(true, 1, 20, true, GroupsPage + ", created_at DESC LIMIT 20 OFFSET 0")]
    public void The_group_page_query_is_built_as_the_catalogue_expects(bool paged, int page, int size, bool byDate, string expected) =>
        Assert.Equal(expected, Element.ElementsByGroupsSql([72, 118], paged, page, size, byDate));

    [Fact]
    public void A_group_page_lists_available_elements_and_hidden_collection_backgrounds_by_menu_order()
    {
        using var t = new TestDatabase();
        t.Group(72);
        t.Group(118);
        // Rows below point at collection 7, so it is inserted before them.
        RowMapper.Execute(t.Db, "INSERT INTO collections (id, title) VALUES (7, 'Verano')");
        var low = t.Element(72, with: e => e.sort_menu = 1);
        var high = t.Element(72, with: e => e.sort_menu = 9);
        // Shares sort_menu 9 with the row above; group 118 beats 72, so this one is listed first.
        var otherGroupTie = t.Element(118, with: e => e.sort_menu = 9);
        var hiddenBackgroundInCollection = t.Element(72, 3, e => { e.available = 0; e.collection_id = 7; e.sort_menu = 5; });
        // This row and the next two must stay out of the list: a hidden background without a
        // collection, a hidden collection row of category 1 instead of 3, and a row without a
        // group.
        t.Element(72, 3, e => e.available = 0);
        t.Element(72, 1, e => { e.available = 0; e.collection_id = 7; });
        t.Element(null);

        var all = Element.GetAllElementsByGroups([72, 118], false, 1, 10, false).Select(e => e.id);
        Assert.Equal([otherGroupTie.id, high.id, hiddenBackgroundInCollection.id, low.id], all);
        // Page 2 of size 2 skips the first two of the four ids above and returns the last two.
        Assert.Equal([hiddenBackgroundInCollection.id, low.id], Element.GetAllElementsByGroups([72, 118], true, 2, 2, false).Select(e => e.id));
        Assert.Empty(Element.GetAllElementsByGroups([], false, 1, 10, false));
    }

    /// <summary>
    /// Group 122 gives category 3 and type 3, while group 82 gives category 1 and type 2.
    /// </summary>
    [Theory]
    [InlineData(".jpg", 122, 3, 3)]
    [InlineData(".png", 82, 1, 2)]
    public void A_user_picture_is_a_background_only_in_the_backgrounds_group(string extension, int group, int category, int type)
    {
        using var t = new TestDatabase();
        t.Group(group);
        var element = Element.CreateCustomElement(extension, group);

        var stored = Element.GetElementById(element.id)!;
        // The picture name is the row's own id plus the extension, so an element with id 5 and
        // .jpg would be stored as 5.jpg.
        Assert.Equal((category, type, element.id + extension, 1, 0, 0f), (stored.category_id, stored.type, stored.image_path, stored.available, stored.bg_removed, stored.scale));
        Assert.Equal(TestDatabase.Now, stored.created_at);
    }

    [Fact]
    public void Create_stores_the_picture_name_and_a_product_and_a_duplicate_drops_picture_and_palette()
    {
        using var t = new TestDatabase();
        t.Group(117);
        var garland = Element.CreateElement(117, 1.5f, 4, 0, 0, 1, 1, "garland", 12);

        var stored = Element.GetElementById(garland.id)!;
        Assert.Equal(garland.id + ".png", stored.image_path);
        // Read from the raw column to show that the product link is stored as 0 and not as NULL.
        Assert.Equal("0", t.Raw("elements", "product_id", garland.id));
        Assert.Equal((117, 4, 1.5f, 1, "garland", 12, 0), (stored.group_id, stored.category_id, stored.scale, stored.new_garland, stored.remote_type, stored.preset_palette_id, stored.remote_id));
        Assert.Null(stored.title);

        // These two values are set in memory only and never saved. The copy still has them, so it
        // is made from the object passed in, not from the stored row.
        stored.x = 3;
        stored.width = 40;
        // Moves the clock one day on for this block, so a fresh created_at can be told from one
        // copied off the source.
        using (DbClock.Pin(TestDatabase.Now.AddDays(1)))
        {
            var copy = Element.DuplicateElement(stored)!;
            var copied = Element.GetElementById(copy.id)!;
            Assert.NotEqual(stored.id, copied.id);
            // The picture name becomes an empty string and the palette 0, while position, size,
            // category and scale carry over.
            Assert.Equal(("", 0, 3f, 40f, 4, 1.5f), (copied.image_path, copied.preset_palette_id, copied.x, copied.width, copied.category_id, copied.scale));
            Assert.Equal(TestDatabase.Now.AddDays(1), copied.created_at);
        }
        Assert.Null(Element.DuplicateElement(null));
    }

    [Fact]
    public void A_remote_id_finds_the_oldest_row_with_its_attributes_and_the_flag_takes_the_cached_category()
    {
        using var t = new TestDatabase();
        // Two rows share the remote id; their categories 3 and 1 show which one the lookup picked.
        var first = Element.CreateRemoteElement(91001, 3, 1, 4, null, null);
        Element.CreateRemoteElement(91001, 1, 1, 4, null, null);
        ElementAttribute.CreateElementAttribute(first.id, 1, "x");

        var found = Element.GetElementByRemoteId(91001, false)!;
        Assert.Equal((first.id, 3, 1), (found.id, found.category_id, found.elementAttributes!.Count));
        Assert.Null(Element.GetElementByRemoteId(91002, false));
        // A missing row gives null even with the flag set. A row that exists but has no cached
        // remote record throws instead, as the next check shows, so the cache must be filled
        // before asking with the flag.
        Assert.Null(Element.GetElementByRemoteId(91002, true));
        Assert.Throws<KeyNotFoundException>(() => Element.GetElementByRemoteId(91001, true));

        FirebaseElement.AddToCache(new FirebaseElement { id = 91001, category_id = 61 });
        // The cached category 61 replaces the value on the returned object only; the column keeps
        // 3.
        Assert.Equal(61, Element.GetElementByRemoteId(91001, true)!.category_id);
        Assert.Equal("3", t.Raw("elements", "category_id", first.id));
    }

    [Fact]
    public void A_missing_id_is_logged_and_skipped()
    {
        using var t = new TestDatabase();
        using var log = new LogCapture();
        var element = t.Element();

        // The unknown id comes first, which shows that the loop carries on after logging it.
        Assert.Equal([element.id], Element.GetElementsByIds([987654, element.id]).Select(e => e.id));
        Assert.Contains(log.Entries, e => e is { Level: LogLevel.Error, Message: "Element with ID 987654 not found." });
    }

    /// <summary>
    /// The zero collection_id is deliberate input: it means no collection and has to be stored as
    /// NULL, while recompense_id 4 is kept as it is.
    /// </summary>
    private static FirebaseElement Remote(int id, Attributes? attributes, int category = 1) => new()
    {
        id = id,
        category_id = category,
        collection_id = 0,
        recompense_id = 4,
        sort_menu = 8,
        available = 1,
        type = "garland",
        attributes = attributes,
    };

    /// <summary>
    /// Called without balloons, the params array is empty and gives an empty list; an explicit null
    /// array gives a null list.
    /// </summary>
    private static Block Block(string color, params Balloon[]? balloons) => new() { color = color, material = 1, balloons = balloons?.ToList() };

    [Fact]
    public void Caching_a_remote_record_stores_its_garland_or_colourable_attribute()
    {
        using var t = new TestDatabase();
        var balloon = new Balloon { position = new Vector3(1, 2, 0), rotation = Vector3.Zero, scale = Vector3.One };

        // The second argument, 5, ends up as the scale of the stored row.
        var garland = Element.CreateElementFromFirebaseElement(Remote(92001, new Attributes { blocks = [Block("#FF0000", balloon)] }), 5)!;
        var attribute = Assert.Single(ElementAttribute.GetAllElementAttributes(garland.id));
        Assert.Equal(2, attribute.type);
        // Garland blocks are stored as one attribute of type 2 whose value is the whole converted
        // config as JSON.
        Assert.Equal("""{"blocks":[{"color":"#FF0000","material":1,"balloons":[{"position":{"x":1,"y":2,"z":0},"rotation":{"x":0,"y":0,"z":0},"scale":{"x":1,"y":1,"z":1}}]}]}""", attribute.value);
        Assert.Equal(attribute.id, Assert.Single(garland.elementAttributes!).id);
        var stored = Element.GetElementById(garland.id)!;
        Assert.Equal((1, 1, 92001, 8, (int?)null, (int?)4, "garland", 5f, (string?)null), (stored.category_id, stored.type, stored.remote_id, stored.sort_menu, stored.collection_id, stored.recompense_id, stored.remote_type, stored.scale, stored.image_path));

        // This record has both a colorable_id and blocks. The colourable settings win: a single
        // attribute of type 1 is stored and the blocks are left out.
        var colourable = Element.CreateElementFromFirebaseElement(Remote(92002, new Attributes { colorable_id = "c7", hex = "#00FF00", wrapable = true, blocks = [Block("#FF0000")] }, 3), 0)!;
        var colourAttribute = Assert.Single(ElementAttribute.GetAllElementAttributes(colourable.id));
        Assert.Equal((1, """{"colorolable_id":"c7","hex":"#00FF00","wrapable":true,"over_image_meta":""}"""), (colourAttribute.type, colourAttribute.value));
        Assert.Equal(3, Element.GetElementById(colourable.id)!.category_id);

        // An empty block list still creates the element, but without an attribute.
        var empty = Element.CreateElementFromFirebaseElement(Remote(92003, new Attributes { blocks = [] }), 0)!;
        Assert.Empty(ElementAttribute.GetAllElementAttributes(empty.id));
    }

    [Fact]
    public void A_remote_record_whose_insert_fails_gives_nothing_and_leaves_no_row()
    {
        using var t = new TestDatabase();
        using var log = new LogCapture();
        // The remote record refers to category 1, so removing that category makes the insert fail.
        RowMapper.Execute(t.Db, "DELETE FROM categories WHERE id = 1");
        var before = t.Count("SELECT COUNT(*) FROM elements");

        var result = Element.CreateElementFromFirebaseElement(Remote(92004, new Attributes { blocks = [Block("#FFFFFF")] }), 0);

        // The failure is caught and logged with the remote id, and callers get null, so they must
        // check the result. The unchanged count proves that no partial row remains.
        Assert.Null(result);
        Assert.Equal(before, t.Count("SELECT COUNT(*) FROM elements"));
        Assert.Contains(log.Messages, m => m.StartsWith("Error al insertar el elemento: ", StringComparison.Ordinal) && m.EndsWith(", ID: 92004", StringComparison.Ordinal));
    }

    [Fact]
    public void Updating_from_a_remote_record_rewrites_the_row_and_adds_an_attribute_beside_the_old_ones()
    {
        using var t = new TestDatabase();
        var element = t.Element(with: e => e.image_path = "old.png");
        ElementAttribute.CreateElementAttribute(element.id, 2, "{}");

        Element.UpdateElementFromFirebaseElement(element, Remote(92005, new Attributes { blocks = [Block("#000000")] }), 0);

        var stored = Element.GetElementById(element.id)!;
        // The old picture name is cleared along with the rewrite of the other columns.
        Assert.Equal((92005, (string?)null, 8), (stored.remote_id, stored.image_path, stored.sort_menu));
        // The update adds its attribute without removing the earlier one, so repeated updates pile
        // up rows. The object passed in does not get the list either; reload it to see them.
        Assert.Equal(2, ElementAttribute.GetAllElementAttributes(element.id).Count);
        Assert.Null(element.elementAttributes);
    }

    [Fact]
    public void Renaming_a_user_element_updates_its_existing_title_rows_only()
    {
        using var t = new TestDatabase();
        var element = t.Element(with: e => e.title = "Foto");
        // The names table and column are SQL keywords and need the quotes. The test adds this
        // translation row itself, because the rename is expected to change existing rows.
        RowMapper.Execute(t.Db, "INSERT INTO translated_texts (\"table\", \"column\", text, language_id, table_id) VALUES ('elements', 'title', 'Foto', 1, ?)", element.id);

        element.title = "Mi foto";
        Element.UpdateCustomElementTitle(element);

        // One row with the new text shows that the rename updated it in place and added no second
        // one.
        Assert.Equal(["Mi foto"], DbTestKit.Column(t.Db, "SELECT text FROM translated_texts WHERE table_id = ?", element.id));
        Assert.Equal("Mi foto", Element.GetElementById(element.id)!.title);
    }

    [Fact]
    public void Deleting_an_element_removes_its_placements_and_attributes_or_nothing_when_a_reference_refuses()
    {
        using var t = new TestDatabase();
        var project = Project.CreateProject("P", 1, null);
        var balloon = t.Element();
        var garland = t.Element();
        ProjectElements.CreateProjectElement(project.id, balloon, 0, 0);
        ElementAttribute.CreateElementAttribute(balloon.id, 1, "1");
        // This row makes the balloon part of the garland and is the reference that blocks its
        // deletion.
        SubElements.CreateSubElement(garland.id, balloon.id, 0);

        // After the refusal the placement, the attribute and the element are still there, so the
        // deletions succeed or fail as one unit.
        Assert.Throws<SqliteException>(() => Element.DeleteElement(balloon));
        Assert.Equal(1, t.Count("SELECT COUNT(*) FROM project_elements WHERE element_id = ?", balloon.id));
        Assert.Equal(1, t.Count("SELECT COUNT(*) FROM element_attributes WHERE element_id = ?", balloon.id));
        Assert.NotNull(Element.GetElementById(balloon.id));

        // With the blocking reference gone, the same call now succeeds.
        RowMapper.Execute(t.Db, "DELETE FROM sub_elements");
        Element.DeleteElement(balloon);
        Assert.Equal(0, t.Count("SELECT COUNT(*) FROM project_elements"));
        Assert.Equal(0, t.Count("SELECT COUNT(*) FROM element_attributes"));
        Assert.Equal(0, t.Count("SELECT COUNT(*) FROM elements WHERE id = ?", balloon.id));
    }

    [Fact]
    public void Product_links_and_remote_id_lists_find_their_elements()
    {
        using var t = new TestDatabase();
        var product = Product.CreateProduct("Globo", 2.5f, 3, 1);
        // Holds product_id 0, which must not be counted among the elements of the real product.
        t.Element(with: e => e.product_id = 0);
        var first = t.Element(with: e => e.product_id = product.id);
        t.Element(with: e => e.product_id = product.id);
        var remote = t.Element(with: e => e.remote_id = 4242);

        Assert.Equal(first.id, Element.GetFirstElementByProductId(product)!.id);
        Assert.Equal(2, Element.GetAllElementsByProduct(product).Count);
        // The list is matched against remote_id, not id. The unknown 4343 is left out of the
        // result, and an empty list gives no elements.
        Assert.Equal([remote.id], Element.GetElementsByIdsList([4242, 4343]).Select(e => e.id));
        Assert.Empty(Element.GetElementsByIdsList([]));
    }
}
