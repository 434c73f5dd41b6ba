/*
 * Checks the sub-element links of garlands, the listing and countdown of collections, and the
 * paging, ranking, copying and deletion of products. Each test creates its own `TestDatabase`
 * before anything else, since the static methods under test take no connection. Rows are made
 * through the model methods where possible and by raw SQL where a test needs exact dates,
 * translations or a broken link. Ids written into that SQL rely on the tables starting empty.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.Helpers.Multilanguage;

namespace Velmora.Tests.DB;

/// <summary>Sub-elements of catalogue garlands, collections and products.</summary>
public class CatalogueExtrasTests
{
    /// <summary>
    /// The preference store gets a folder with a random name, so a language saved by one test
    /// cannot reach another. `LANG` is set after construction, so the language under test does not
    /// depend on the culture passed in.
    /// </summary>
    private static MultilanguageManager Languages(int language)
    {
        var manager = new MultilanguageManager(new Velmora.Engine.Device.PreferenceStore(Path.Combine(Path.GetTempPath(), "velmora-tests", Guid.NewGuid().ToString("N"))), new CultureInfo("es-ES"));
        manager.LANG = language;
        return manager;
    }

    [Fact]
    public void Garland_links_come_in_insertion_order_with_their_balloons_even_when_one_is_gone()
    {
        using var t = new TestDatabase();
        var garland = t.Element();
        Assert.Empty(SubElements.GetGarlandSubElements(garland.id));
        var red = t.Element();
        var blue = t.Element();
        SubElements.CreateSubElement(garland.id, red.id, 2);
        // A link made without insert has parent 0 until `CreateSubElementFromSubElement` stores it
        // under a garland.
        var pending = SubElements.CreateSubElementWithoutInsert(blue.id, 0);
        Assert.Equal(0, pending.parent_element_id);
        SubElements.CreateSubElementFromSubElement(garland.id, pending);
        // Enforcement is switched off just long enough to store a link to an element that does not
        // exist. It must come back on, because the test later expects the same kind of insert to
        // throw.
        RowMapper.Execute(t.Db, "PRAGMA foreign_keys = OFF;");
        RowMapper.Execute(t.Db, "INSERT INTO sub_elements (parent_element_id, sub_element_id, rotation_angle, order_index) VALUES (?, 987654, 0, 1)", garland.id);
        RowMapper.Execute(t.Db, "PRAGMA foreign_keys = ON;");

        var links = SubElements.GetGarlandSubElements(garland.id);
        // Sorting by `order_index` would give 0, 1, 2; getting 2, 0, 1 shows the rows come in the
        // order they were inserted.
        Assert.Equal([2, 0, 1], links.Select(l => l.order_index));
        // The broken link is kept with a null element, so callers of `GetGarlandSubElements` must
        // allow for null, while `GetSubElements` leaves such links out.
        Assert.Equal([red.id, blue.id, (int?)null], links.Select(l => l.element?.id));
        Assert.Equal([red.id, blue.id], SubElements.GetSubElements(garland.id).Select(e => e.id));
        Assert.Throws<SqliteException>(() => SubElements.CreateSubElement(garland.id, 123456, 0));

        SubElements.DeleteSubElement(links[0]);
        Assert.Equal(2, SubElements.GetGarlandSubElements(garland.id).Count);
    }

    /// <summary>
    /// The unit is chosen before rounding, so a value can round up to a full next unit without
    /// changing its name: 23.5 hours gives "24 Hrs" and 59.5 minutes gives "60 Min". Halves go to
    /// the even number: 36 hours is 1.5 days and 60 hours is 2.5 days, and both read "2 Días".
    /// Twenty seconds is a third of a minute and reads "0 Min".
    /// </summary>
    [Theory]
    [InlineData(36 * 60, "2 Días")]
    [InlineData(60 * 60, "2 Días")]
    [InlineData(24 * 60, "1 Día")]
    [InlineData(23 * 60 + 30, "24 Hrs")]
    [InlineData(90, "2 Hrs")]
    [InlineData(60, "1 Hr")]
    [InlineData(59.5, "60 Min")]
    [InlineData(20.0 / 60, "0 Min")]
    public void The_countdown_rounds_half_to_even_in_days_hours_or_minutes(double minutes, string expected)
    {
        using var t = new TestDatabase();
        var spanish = Languages(MultilanguageManager.SPA);
        Assert.True(Collection.CalculateTimeRemaining(TestDatabase.Now.AddMinutes(minutes), spanish, out var left));
        Assert.Equal(expected, left);
        // With exactly no time left the method returns false and an empty text, not "0 Min".
        Assert.False(Collection.CalculateTimeRemaining(TestDatabase.Now, spanish, out var none));
        Assert.Equal("", none);
    }

    [Fact]
    public void Collections_list_hidden_first_then_oldest_with_titles_defaults_and_countdowns()
    {
        using var t = new TestDatabase();
        t.Group(130);
        foreach (var (title, available, created, unlock) in new[]
        {
            ("Verano", 1, "2024-01-01 00:00:00", "2024-06-01 00:00:00"),
            ("Navidad", 0, "2024-05-01 00:00:00", "2025-03-03 14:30:15"),
            ("Pascua", 0, "2024-02-01 00:00:00", "2025-03-01 14:30:15"),
        })
        {
            // Ids follow the insertion order: Verano 1, Navidad 2, Pascua 3. The translations
            // below point at Navidad through `table_id` 2.
            RowMapper.Execute(t.Db, "INSERT INTO collections (title, group_id, available, created_at, unlock_collection_at) VALUES (?, 130, ?, ?, ?)", title, available, created, unlock);
        }
        RowMapper.Execute(t.Db, "INSERT INTO translated_texts (\"table\", \"column\", text, language_id, table_id) VALUES ('collections', 'title', 'Navidad', 1, 2), ('collections', 'title', 'Christmas', 2, 2)");
        var languages = Languages(MultilanguageManager.GER);

        var collections = Collection.GetAllCollections(languages);

        // Pascua and Navidad are not available, so they lead, February before May; Verano is the
        // oldest but available, so it comes last.
        Assert.Equal(["Pascua", "Navidad", "Verano"], collections.Select(c => c.title));
        Assert.Equal(["Default Text 1", "Default Text 2"], collections[0].names);
        // German has no translation here, so the name falls back to "Christmas". The name is
        // worked out when read: changing `LANG` below changes it on the same object.
        Assert.Equal("Christmas", collections[1].name);
        languages.LANG = MultilanguageManager.SPA;
        Assert.Equal("Navidad", collections[1].name);
        Assert.Equal("Christmas", Collection.GetAllCollections(null)[1].name);
        // The countdown was fixed when the list was loaded in German, so unlike `name` it does not
        // follow the switch to Spanish. Collections with no time left have null here.
        Assert.Equal([null, "2 Tags", null], collections.Select(c => c.remainingTimeString));
        Assert.Equal([1, 2, 3], Collection.GetUnlockedCollectionsIdsLocally());
        Assert.Equal(3, Collection.GetCollectionsByGroup(130).Count);
        // Loading by group takes no language manager and leaves `names` empty, without the default
        // texts seen above.
        Assert.Empty(Collection.GetCollectionsByGroup(130)[0].names);
    }

    [Fact]
    public void Products_page_by_remote_category_and_carry_their_first_element()
    {
        using var t = new TestDatabase();
        // Even numbers go to category 10 and odd ones to 20, and the price is half the number, so
        // `products[2]` is P3 at 1.5.
        var products = Enumerable.Range(1, 25).Select(i => Product.CreateProduct("P" + i, i * 0.5f, i % 2 == 0 ? 10 : 20, 1)).ToList();
        var element = t.Element(with: e => e.product_id = products[1].id);

        // Pages count from 1: page 2 of 10 skips P1 to P10. With category 10 alone, the first two
        // are P2 and P4.
        Assert.Equal(Enumerable.Range(11, 10).Select(i => "P" + i), Product.GetProductsByCategoriesIds([10, 20], 2, 10).Select(p => p.title));
        Assert.Equal(["P2", "P4"], Product.GetProductsByCategoriesIds([10], 1, 2).Select(p => p.title));
        // An empty category list means no products, not an absent filter.
        Assert.Empty(Product.GetProductsByCategoriesIds([], 1, 10));
        Assert.Equal(element.id, Product.GetProductById(products[1].id)!.firstOrDefaultElement!.id);
        Assert.Null(Product.GetProductById(987654));
        Assert.Equal(1.5f, Product.GetProductById(products[2].id)!.unit_price);
    }

    [Fact]
    public void The_most_used_products_count_the_elements_without_product_as_one_place()
    {
        using var t = new TestDatabase();
        var a = Product.CreateProduct("A", 1, 1, 1);
        var b = Product.CreateProduct("B", 1, 1, 1);
        var c = Product.CreateProduct("C", 1, 1, 1);
        t.Element(with: e => { e.product_id = null; e.usage_count = 50; });
        t.Element(with: e => { e.product_id = c.id; e.usage_count = 9; });
        t.Element(with: e => { e.product_id = a.id; e.usage_count = 5; });
        t.Element(with: e => { e.product_id = a.id; e.usage_count = 5; });
        t.Element(with: e => { e.product_id = b.id; e.usage_count = 2; });
        t.Element(with: e => { e.product_id = 0; e.usage_count = 1; });

        // The usage adds up to 50 without product, 10 for A (5 + 5), 9 for C, 2 for B and 1 for
        // product 0. The limit of 3 is spent on the first three places, and the one without
        // product yields nothing, so only A and C return.
        Assert.Equal(["A", "C"], Product.GetProductsByMostUsage(3).Select(p => p.title));
        // By usage C would come before B; the limit picks by usage, but the result is not returned
        // in that order.
        Assert.Equal(["A", "B", "C"], Product.GetProductsByMostUsage(10).Select(p => p.title));
    }

    [Fact]
    public void A_duplicate_is_marked_as_a_copy_and_a_deleted_product_leaves_its_elements_at_zero()
    {
        using var t = new TestDatabase();
        var english = Languages(MultilanguageManager.ENG);
        var product = Product.CreateProduct("Arco", 12.5f, 7, 1);
        var untitled = Product.CreateProduct(null, 1, 7, 0);
        var element = t.Element(with: e => e.product_id = product.id);

        var copy = Product.DuplicateProduct(product, english);
        Assert.Equal(("Arco (copy)", 12.5f, 7, 1), (copy.title, copy.unit_price, copy.remote_category_id, copy.available));
        // A null title is treated as empty and still gets the suffix; without a language manager
        // there is no suffix at all.
        Assert.Equal(" (copy)", Product.DuplicateProduct(untitled, english).title);
        Assert.Equal("Arco", Product.DuplicateProduct(product, null).title);
        // Elements stay with the product they belong to, so a copy starts without any.
        Assert.Null(copy.firstOrDefaultElement);

        Product.DeleteProduct(product);
        // Deleting keeps the element row and sets its `product_id` to 0, not to null.
        Assert.Equal("0", t.Raw("elements", "product_id", element.id));
        Assert.Null(Product.GetProductById(product.id));
    }
}
