/*
 * Pins down the rows that individual catalogue migrations add or change. A PackFixture built with
 * a pack's number supplies the database that pack starts from, Seed runs the pack, and Added
 * reports per table how many rows it gained, leaving out tables that did not grow. Anything a test
 * needs for comparison, such as time stamps, hidden ids or the highest attribute id, must
 * therefore be read before Seed. The other checks compare whole rows as text joined by spaces,
 * with null written out as "null".
 */
using Velmora.DB.Migrations;

namespace Velmora.Tests.Packs;

/// <summary>What the packs without inspirations add to a fresh database, each right after it ran in place order.</summary>
public class CataloguePackTests
{
    /// <summary>
    /// Columns that the packs leave at zero in new elements. NotEmpty counts the rows that break
    /// this or the list of null columns below, so a correct pack gives 0.
    /// </summary>
    private static readonly string[] ElementZeros = ["x", "y", "z", "rotation_angle", "height", "width", "usage_count", "is_inflated", "preset_palette_id"];
    private static readonly string[] ElementNulls = ["image_path", "product_id", "bg_removed", "new_garland", "reimagined", "crop_meta", "remote_type"];

    [Fact]
    public void The_backdrops_pack_resets_scales_shows_my_elements_and_adds_six_groups_and_a_hundred_titled_backdrops()
    {
        using var p = new PackFixture(13);
        // Read before the pack runs, because the pack changes group 82 in place and must leave its
        // title, parent and both time stamps alone.
        var myElementsBefore = p.Row("SELECT title, parent_group_id, created_at, updated_at FROM groups WHERE id = 82");

        p.Seed<M_13_AddMyElementsGroupMigration>();

        // The 212 texts are a Spanish and an English title for each of the 6 groups and 100
        // elements.
        Assert.Equal(new Dictionary<string, long> { ["groups"] = 6, ["translated_texts"] = 212, ["elements"] = 100 }, p.Added());
        Assert.Equal(myElementsBefore, p.Row("SELECT title, parent_group_id, created_at, updated_at FROM groups WHERE id = 82"));
        Assert.Equal("1 2", p.Row("SELECT available, sort_menu FROM groups WHERE id = 82"));
        // Has no id filter on purpose: the reset must also reach elements that were there before
        // the pack.
        Assert.Equal(0L, p.H.Scalar("SELECT COUNT(*) FROM elements WHERE scale <> 0"));
        // Mamparas has parent 0 and is the parent of the five shape groups through its id, 83.
        Assert.Equal(
            ["83 Mamparas 0 1 1 0", "84 Arco 83 1 0 0", "85 Arco chico 83 1 0 0", "86 Triangular 83 1 0 0", "87 Medio Arco 83 1 0 0", "88 Rectangular 83 1 0 0"],
            p.Lines_("SELECT id, title, parent_group_id, available, sort_menu, is_collection FROM groups WHERE id > 82 ORDER BY id"));
        Assert.Equal(["1 Medio Arco", "2 Half arch"], p.Titles("groups", 87));

        Assert.Equal(0L, p.H.Scalar("SELECT COUNT(*) FROM elements WHERE id > 550 AND remote_id <> id"));
        // Lowest id, highest id and count together prove there are no gaps, since 650 - 551 + 1 =
        // 100.
        Assert.Equal("551 650 100", p.Row("SELECT MIN(id), MAX(id), COUNT(*) FROM elements WHERE id > 550"));
        Assert.Equal(["1 Arco rojo claro", "2 Light red arch"], p.Titles("elements", 551));
        Assert.Equal(["1 Medio arco rosa oro", "2 Rose gold half arch"], p.Titles("elements", 629));
        Assert.Equal(["1 Rectangular césped", "2 Grass rectangular"], p.Titles("elements", 650));
        Assert.Equal("Rectangular césped 88 1 2 1 0 0 null null", p.Row("SELECT title, group_id, category_id, type, available, sort_menu, scale, collection_id, recompense_id FROM elements WHERE id = 650"));
        Assert.Equal(["84 20", "85 20", "86 20", "87 20", "88 20"], p.Lines_("SELECT group_id, COUNT(*) FROM elements WHERE id > 550 GROUP BY group_id ORDER BY 1"));
        Assert.Equal(0L, p.NotEmpty("elements", "id > 550", ElementZeros, ElementNulls));
        // Both stamps equal the fixture's fixed moment, so new rows take their time from there and
        // not from the running clock.
        Assert.Equal(PackFixture.MomentText + " " + PackFixture.MomentText, p.Row("SELECT created_at, updated_at FROM elements WHERE id = 600"));
    }

    [Fact]
    public void The_gifts_pack_adds_tasks_rewards_its_group_the_reward_elements_and_their_garland_balloons()
    {
        using var p = new PackFixture(19);
        // Two elements in group 82 that differ in category and visibility: the hidden backdrop,
        // category 5, must be moved by the pack and the category 3 element must stay. They are not
        // part of the 63 elements counted below.
        p.H.Element(2000, 82, category: 5, available: 0);
        p.H.Element(2001, 82, category: 3);
        var stamp = p.H.Value("SELECT updated_at FROM elements WHERE id = 2000");

        p.Seed<M_19_GiftsMigration>();

        // The 63 elements are five for each of the 12 rewards plus one extra for rewards 1, 3 and
        // 5. They carry no titles, so the only two texts are those of the new group.
        Assert.Equal(new Dictionary<string, long> { ["groups"] = 1, ["translated_texts"] = 2, ["elements"] = 63, ["sub_elements"] = 3, ["tasks"] = 9, ["recompenses"] = 12 }, p.Added());
        Assert.Equal(
        [
            "1 Bienvenida 1 0 00:00:03", "2 Guardar una creacion 1 0 00:30:00", "3 Abrir una inspiracion 1 0 06:00:00",
            "4 Compartir una creacion 1 0 03:00:00", "5 Agregar Mis elementos 1 0 06:00:00", "6 Agregar una mampara 1 0 03:00:00",
            "7 Agregar una guirnalda 1 0 03:00:00", "8 Regresar a la app 1 2 0 00:00:03", "9 Regresar a la app 2 2 0 00:00:03",
        ], p.Lines_("SELECT id, description, type, status, time_to_unlock_gift FROM tasks ORDER BY id"));
        // With 12 rows added, ids running from 1 to 12 leave no gaps, and a highest status of 0
        // shows that no reward starts with a higher one.
        Assert.Equal([1L, 12, 0], p.H.Rows("SELECT MIN(id), MAX(id), MAX(status) FROM recompenses")[0].Select(Convert.ToInt64));
        Assert.Equal("106 Regalos 0 1 0 0", p.Row("SELECT id, title, parent_group_id, available, sort_menu, is_collection FROM groups WHERE id = 106"));
        Assert.Equal(["1 Regalos", "2 Gifts"], p.Titles("groups", 106));

        // The new elements are found by remote_id because their own ids follow insertion order and
        // do not match it.
        const string NewElements = "remote_id BETWEEN 961 AND 1315";
        Assert.Equal(0L, p.H.Scalar("SELECT COUNT(*) FROM elements WHERE " + NewElements + " AND (available <> 0 OR sort_menu <> 1 OR collection_id IS NOT NULL OR title IS NOT NULL)"));
        Assert.Equal(0L, p.NotEmpty("elements", NewElements, ElementZeros, ElementNulls));
        // Element 1004 is inserted before 1003, so the order of ids is not the order of remote
        // ids.
        Assert.True((long)p.H.Value("SELECT id FROM elements WHERE remote_id = 1004")! < (long)p.H.Value("SELECT id FROM elements WHERE remote_id = 1003")!);
        Assert.Equal(
        [
            "961 106 1 1 2 1", "983 78 1 1 2 5", "1003 106 1 1 2 9", "1004 79 3 3 2 9", "1019 79 3 3 2 12",
            "1311 106 1 1 2 1", "1313 80 4 0 1 1", "1314 80 4 0 1 3", "1315 80 4 0 1 5",
        ], p.Lines_("SELECT remote_id, group_id, category_id, type, scale, recompense_id FROM elements WHERE remote_id IN (961, 983, 1003, 1004, 1019, 1311, 1313, 1314, 1315) ORDER BY remote_id"));
        Assert.Equal(10L, p.H.Scalar("SELECT COUNT(*) FROM elements WHERE " + NewElements + " AND group_id = 79 AND category_id = 3 AND type = 3"));
        // Rewards 1, 3 and 5 hold a sixth element each: 1311 and the garland 1313, the garlands 1314 and 1315.
        Assert.Equal(["1 6", "2 5", "3 6", "4 5", "5 6", "6 5", "7 5", "8 5", "9 5", "10 5", "11 5", "12 5"],
            p.Lines_("SELECT recompense_id, COUNT(*) FROM elements WHERE " + NewElements + " GROUP BY 1 ORDER BY 1"));
        Assert.Equal(["78 5", "79 10", "80 3", "106 45"], p.Lines_("SELECT group_id, COUNT(*) FROM elements WHERE " + NewElements + " GROUP BY 1 ORDER BY 1"));
        // Each reward garland holds exactly one balloon, at index 0 and with no offset or
        // rotation.
        Assert.Equal(
            ["1313 209 0 0 0 0 0", "1314 213 0 0 0 0 0", "1315 424 0 0 0 0 0"],
            p.Lines_("SELECT e.remote_id, s.sub_element_id, s.order_index, s.x, s.y, s.z, s.rotation_angle FROM sub_elements s JOIN elements e ON e.id = s.parent_element_id WHERE e.remote_id > 1312 ORDER BY s.id"));

        // Every backdrop, shown or not, now sits in the user's backdrops group with its time stamp as it was.
        Assert.Equal("105", p.Row("SELECT group_id FROM elements WHERE id = 2000"));
        Assert.Equal(stamp, p.H.Value("SELECT updated_at FROM elements WHERE id = 2000"));
        Assert.Equal("82", p.Row("SELECT group_id FROM elements WHERE id = 2001"));
    }

    [Fact]
    public void The_balloon_colours_pack_tags_the_balloons_retires_nine_shapes_ten_garlands_and_adds_two_own_groups()
    {
        using var p = new PackFixture(21);
        // Elements that were hidden already are remembered so that Except leaves only the nine
        // this pack retires.
        var hidden = p.H.Ints("SELECT id FROM elements WHERE available = 0");
        // Elements 201 and 230 are the first and last of the retired ones; hiding them must not
        // touch updated_at.
        var stamps = p.Lines_("SELECT id, updated_at FROM elements WHERE id IN (201, 230) ORDER BY id");

        p.Seed<M_21_ColorToBalloons>();

        // 37 latex and 14 chrome balloons get a finish and a colour each, which makes 102 rows,
        // and ten garlands get one shape number each, which makes 112.
        Assert.Equal(new Dictionary<string, long> { ["groups"] = 2, ["translated_texts"] = 4, ["element_attributes"] = 112 }, p.Added());
        Assert.Equal([201L, 206, 210, 214, 218, 220, 222, 226, 230], p.H.Ints("SELECT id FROM elements WHERE available = 0 ORDER BY id").Except(hidden));
        Assert.Equal(stamps, p.Lines_("SELECT id, updated_at FROM elements WHERE id IN (201, 230) ORDER BY id"));
        Assert.Equal(["1 latex", "2 BFB9AF"], p.Lines_("SELECT type, value FROM element_attributes WHERE element_id = 220 ORDER BY id"));
        Assert.Equal(["1 chrome", "2 9F935C"], p.Lines_("SELECT type, value FROM element_attributes WHERE element_id = 209 ORDER BY id"));
        Assert.Equal(37L, p.H.Scalar("SELECT COUNT(*) FROM element_attributes WHERE type = 1 AND value = 'latex'"));
        Assert.Equal(14L, p.H.Scalar("SELECT COUNT(*) FROM element_attributes WHERE type = 1 AND value = 'chrome'"));
        // This pack stores colours as bare hex digits, without a leading #.
        Assert.Equal(0L, p.H.Scalar("SELECT COUNT(*) FROM element_attributes WHERE type = 2 AND value LIKE '#%'"));
        // Shape numbers run from 0 in the order in which the garlands are listed, with the seven
        // older ones before the three from the gifts pack.
        Assert.Equal(
            ["544 0", "545 1", "546 2", "547 3", "548 4", "549 5", "550 6", "1313 7", "1314 8", "1315 9"],
            p.Lines_("SELECT e.remote_id, a.value FROM element_attributes a JOIN elements e ON e.id = a.element_id WHERE e.remote_id IN (544, 545, 546, 547, 548, 549, 550, 1313, 1314, 1315) ORDER BY a.id"));
        Assert.Equal(["117 Mis Gurinaldas 117 1 0 0", "118 Mis Globos Latex 118 1 0 0"], p.Lines_("SELECT id, title, parent_group_id, available, sort_menu, is_collection FROM groups WHERE id > 116 ORDER BY id"));
        Assert.Equal(["1 Mis Globos Latex", "2 My Latex Balloons"], p.Titles("groups", 118));
    }

    [Fact]
    public void A_garland_missing_from_the_catalogue_is_skipped_and_the_later_ones_take_the_lower_shapes()
    {
        using var p = new PackFixture(21);
        // Changing the remote id hides garland 546 from the pack's lookup while its row stays in
        // the table.
        p.H.Exec("UPDATE elements SET remote_id = 0 WHERE remote_id = 546");

        p.Seed<M_21_ColorToBalloons>();

        // The number is used up only when a garland is found, so 547 takes shape 2, which 546
        // would have had, and the last one ends at 8 instead of 9. The filters on type, category
        // and value leave out the balloons' finish rows.
        Assert.Equal(
            ["544 0", "545 1", "547 2", "548 3", "549 4", "550 5", "1313 6", "1314 7", "1315 8"],
            p.Lines_("SELECT e.remote_id, a.value FROM element_attributes a JOIN elements e ON e.id = a.element_id WHERE a.type = 1 AND e.category_id = 4 AND e.remote_id > 0 AND a.value NOT IN ('latex', 'chrome') ORDER BY a.id"));
    }

    [Fact]
    public void The_texts_group_is_its_own_parent_on_a_fresh_database()
    {
        using var p = new PackFixture(23);

        p.Seed<M_23_MyTextsGroup>();

        Assert.Equal(new Dictionary<string, long> { ["groups"] = 1, ["translated_texts"] = 2 }, p.Added());
        // Parent and id are both 119: the group points at itself, unlike top-level groups such as
        // Mamparas, whose parent is 0.
        Assert.Equal("119 Mis Textos 119 1 0 0", p.Row("SELECT id, title, parent_group_id, available, sort_menu, is_collection FROM groups WHERE id = 119"));
        // table_id is shared by all translated tables, so the filter on the table name is needed
        // to keep out texts of another table's row 119.
        Assert.Equal(["groups title Mis Textos 1 119", "groups title My Texts 2 119"],
            p.Lines_("SELECT \"table\", \"column\", text, language_id, table_id FROM translated_texts WHERE table_id = 119 AND \"table\" = 'groups' ORDER BY id"));
    }

    [Fact]
    public void The_colourable_elements_pack_gives_139_elements_a_shape_and_a_colour()
    {
        using var p = new PackFixture(24);
        // Earlier packs have already written attributes, so rows above this id are the ones this
        // pack adds; the queries below receive it as $1.
        var before = p.H.Scalar("SELECT MAX(id) FROM element_attributes");

        p.Seed<M_24_ColorToElements>();

        // 139 elements with two attributes each, type 1 for the shape and type 2 for the colour,
        // give 278 rows.
        Assert.Equal(new Dictionary<string, long> { ["groups"] = 1, ["translated_texts"] = 2, ["element_attributes"] = 278 }, p.Added());
        Assert.Equal("120 Mis Elementos Personalizados 120 1", p.Row("SELECT id, title, parent_group_id, available FROM groups WHERE id = 120"));
        Assert.Equal(["1 Mis Elementos Personalizados", "2 My Customized Elements"], p.Titles("groups", 120));
        const string Added = "SELECT type, value FROM element_attributes WHERE id > $1 AND element_id = $2 ORDER BY id";
        Assert.Equal(["1 32", "2 D62EBF"], p.Lines_(Added, before, 2));
        Assert.Equal(["1 7", "2 BA7CFB"], p.Lines_(Added, before, 258));
        Assert.Equal(["1 16", "2 FF454C"], p.Lines_(Added, before, 244));
        Assert.Equal(["1 4", "2 3BAFFD"], p.Lines_(Added, before, 60));
        // Of the 100 ids from 233 to 332 these ten receive no attributes from this pack.
        Assert.Equal([238L, 252, 265, 272, 278, 285, 290, 297, 302, 309],
            p.H.Ints("SELECT id FROM elements WHERE id BETWEEN 233 AND 332 AND id NOT IN (SELECT element_id FROM element_attributes WHERE id > $1) ORDER BY id", before));
        Assert.Equal(139L, p.H.Scalar("SELECT COUNT(DISTINCT element_id) FROM element_attributes WHERE id > $1", before));
        // The first attribute rows written are the curtain's; the first digit row is the lowest id of the first colour.
        Assert.Equal([2L, 2, 3], p.H.Ints("SELECT element_id FROM element_attributes WHERE id > $1 ORDER BY id LIMIT 3", before));
        // OFFSET 34 skips the two rows of each of the 17 elements written first, so row 35 belongs
        // to element 245.
        Assert.Equal(245L, p.H.Scalar("SELECT element_id FROM element_attributes WHERE id > $1 ORDER BY id LIMIT 1 OFFSET 34", before));
    }

    [Fact]
    public void The_backdrop_shapes_pack_adds_two_own_groups_29_shapes_and_releases_the_reward_garlands()
    {
        using var p = new PackFixture(28);
        // The reward garlands are recorded first, because the pack must change only their
        // availability and reward link and leave the time stamp, scale and group as they were.
        var garlandsBefore = p.Lines_("SELECT id, updated_at, scale, group_id FROM elements WHERE remote_id > 1312 ORDER BY remote_id");

        p.Seed<M_28_NewBackdropShapes>();

        // Two texts for each of the two groups make four, as the 29 shapes have no title; shape
        // and colour for each of them make 58 attributes.
        Assert.Equal(new Dictionary<string, long> { ["groups"] = 2, ["translated_texts"] = 4, ["elements"] = 29, ["element_attributes"] = 58 }, p.Added());
        Assert.Equal(["121 Formas de mamparas 121 1 0 0", "122 Mis Fondos 122 1 0 0"], p.Lines_("SELECT id, title, parent_group_id, available, sort_menu, is_collection FROM groups WHERE id > 120 ORDER BY id"));
        // The translated title differs from the group's own title column, "Formas de mamparas", so
        // neither can be derived from the other.
        Assert.Equal(["1 Mamparas", "2 Backdrops"], p.Titles("groups", 121));
        Assert.Equal(["1 Mis Fondos", "2 My Backgrounds"], p.Titles("groups", 122));

        Assert.Equal(["29 1 1 1 1 0 0"], p.Lines_("SELECT COUNT(*), category_id, type, available, scale, product_id, remote_id FROM elements WHERE group_id = 121 GROUP BY category_id, type, available, scale, product_id, remote_id"));
        Assert.Equal(0L, p.NotEmpty("elements", "group_id = 121", ["x", "y", "z", "rotation_angle", "sort_menu"], ["title", "image_path", "collection_id", "recompense_id"]));
        var first = p.H.Scalar("SELECT MIN(id) FROM elements WHERE group_id = 121");
        // Unlike the balloon and element packs, this one stores its colours with the leading #.
        Assert.Equal(["1 0", "2 #58B99D"], p.Lines_("SELECT type, value FROM element_attributes WHERE element_id = $1 ORDER BY id", first));
        // The third element has shape 12, so shape numbers do not follow the order of ids.
        Assert.Equal(["1 12", "2 #65C876"], p.Lines_("SELECT type, value FROM element_attributes WHERE element_id = $1 ORDER BY id", first + 2));
        // Each shape from 0 to 28 must occur exactly once. The value is text, so without the cast
        // "10" would sort before "2".
        Assert.Equal(Enumerable.Range(0, 29).Select(i => (long)i),
            p.H.Ints("SELECT CAST(value AS INTEGER) FROM element_attributes a JOIN elements e ON e.id = a.element_id WHERE e.group_id = 121 AND a.type = 1 ORDER BY 1"));

        Assert.Equal(garlandsBefore, p.Lines_("SELECT id, updated_at, scale, group_id FROM elements WHERE remote_id > 1312 ORDER BY remote_id"));
        // The garlands become available and lose their link to a reward, so they no longer depend
        // on one being unlocked.
        Assert.Equal(["1 null", "1 null", "1 null"], p.Lines_("SELECT available, recompense_id FROM elements WHERE remote_id > 1312 ORDER BY remote_id"));
    }

    [Fact]
    public void Backdrop_shape_groups_are_their_own_parents_whatever_ids_they_receive()
    {
        using var p = new PackFixture(28);
        // Taking id 130 pushes the new groups to 131 and 132. Parents, elements and titles must
        // follow the ids actually received, which would fail if the pack assumed 121 and 122.
        p.H.Group(130);

        p.Seed<M_28_NewBackdropShapes>();

        Assert.Equal(["131 Formas de mamparas 131", "132 Mis Fondos 132"], p.Lines_("SELECT id, title, parent_group_id FROM groups WHERE id > 130 ORDER BY id"));
        Assert.Equal(29L, p.H.Scalar("SELECT COUNT(*) FROM elements WHERE group_id = 131"));
        Assert.Equal(["1 Mamparas", "2 Backdrops"], p.Titles("groups", 131));
    }
}
