/*
 * Runs the collection migrations of places 15, 17 and 20 against a prepared database and compares
 * the rows they leave with literal lists. A PackFixture built for a place number supplies the
 * database; a test seeds the pack, then reads back through the fixture's query helpers or plain
 * SQL on p.H. The first three tests pin down one whole pack each, while the last three alter the
 * database beforehand to show how ids are chosen. Expected rows are column values joined by spaces
 * in SELECT order, so a query and its strings must change together.
 */
using Velmora.DB.Migrations;

namespace Velmora.Tests.Packs;

/// <summary>What the three collection packs add to a fresh database, each right after it ran in place order.</summary>
public class CollectionPackTests
{
    /// <summary>
    /// Columns given to NotEmpty as its zero list. The pack tests expect a count of 0 over the
    /// elements just written, so a pack that starts filling one of these columns must have it taken
    /// out of the list.
    /// </summary>
    private static readonly string[] ElementZeros = ["x", "y", "z", "rotation_angle", "height", "width", "usage_count", "is_inflated", "preset_palette_id"];
    /// <summary>
    /// The companion list for columns expected to stay NULL. The title is among them, which is why
    /// elements add nothing to the translated text counts below.
    /// </summary>
    private static readonly string[] ElementNulls = ["title", "image_path", "product_id", "bg_removed", "new_garland", "reimagined", "crop_meta", "remote_type", "recompense_id"];

    [Fact]
    public void Floral_elegance_retypes_remote_elements_frees_the_models_group_and_writes_its_groups_collections_elements_and_two_inspirations()
    {
        using var p = new PackFixture(15);
        // Taken before the seed so that the later comparison can show that updated_at did not
        // move. In SQL, remote_id <> 0 is not true for NULL, so rows without a remote id fall into
        // the next query instead.
        var stamps = p.Lines_("SELECT id, updated_at FROM elements WHERE remote_id <> 0 ORDER BY id");
        var untyped = p.Lines_("SELECT id, type FROM elements WHERE remote_id = 0 OR remote_id IS NULL ORDER BY id");
        // Guards the comparison further down, which would pass without proving anything if both
        // lists were empty.
        Assert.NotEmpty(stamps);

        p.Seed<M_15_AddIsCollectionToGroupsMigration>();

        // The counts follow from one another: 8 groups, 2 collections and 2 projects with a text
        // in two languages give 24 texts, the layers are 40 + 21 = 61, and four garlands of four
        // balloons give 16 sub elements.
        Assert.Equal(new Dictionary<string, long>
        {
            ["groups"] = 8, ["translated_texts"] = 24, ["collections"] = 2, ["elements"] = 105,
            ["projects"] = 2, ["project_elements"] = 61, ["project_sub_elements"] = 16,
        }, p.Added());
        // The limit of 650 keeps the pack's own elements, which start at 651 and have remote ids
        // too, out of the comparison with the earlier snapshot.
        Assert.Equal(stamps, p.Lines_("SELECT id, updated_at FROM elements WHERE remote_id <> 0 AND id <= 650 ORDER BY id"));
        // The retyping reaches the older elements that have a remote id and leaves them all at
        // type 0. The assertion after it shows that those without one keep the type they had.
        Assert.Equal(0L, p.H.Scalar("SELECT COUNT(*) FROM elements WHERE remote_id <> 0 AND id <= 650 AND type <> 0"));
        Assert.Equal(untyped, p.Lines_("SELECT id, type FROM elements WHERE (remote_id = 0 OR remote_id IS NULL) AND id <= 650 ORDER BY id"));
        // Group 78 ends up at the top level with the fixture's moment as its updated_at, unlike
        // the retyped elements, whose stamps stay as they were.
        Assert.Equal("0 " + PackFixture.MomentText, p.Row("SELECT parent_group_id, updated_at FROM groups WHERE id = 78"));

        // The root has parent 0, is marked as a collection and is not available, while its seven
        // sub groups point to 89, are available and are not marked.
        Assert.Equal(
        [
            "89 Elegancia Floral 0 0 0 1", "90 Aros y mamparas 89 1 0 0", "91 Cortinas 89 1 0 0", "92 Sillas y sofas 89 1 0 0",
            "93 Bases y pasteles 89 1 0 0", "94 Pedestales 89 1 0 0", "95 Flores 89 1 0 0", "96 Plantas secas 89 1 0 0",
        ], p.Lines_("SELECT id, title, parent_group_id, available, sort_menu, is_collection FROM groups WHERE id > 88 ORDER BY id"));
        Assert.Equal(["1 Plantas secas", "2 Dry plants"], p.Titles("groups", 96));
        // The first part unlocks at the moment the seed runs and the second on a fixed date, so
        // only the first expected string is built from the fixture's moment.
        Assert.Equal(
            ["1 Elegancia Floral Parte 1 89 0 0 " + PackFixture.MomentText, "2 Elegancia Floral Parte 2 89 0 0 2024-05-06 00:00:00"],
            p.Lines_("SELECT id, title, group_id, available, sort_menu, unlock_collection_at FROM collections ORDER BY id"));
        Assert.Equal(["1 Elegancia Floral Parte 2", "2 Floral Elegance Part 2"], p.Titles("collections", 2));

        // Local and remote ids run together from 651; the run table's exceptions land on their rows.
        Assert.Equal("651 755 0", p.Row("SELECT MIN(id), MAX(id), SUM(remote_id <> id) FROM elements WHERE id > 650"));
        // Samples from several runs of elements that share a group, type and scale. Neighbours
        // such as 682 and 683, or 745 and 746, sit on both sides of a change, so a run that is one
        // row too long or too short shows up here.
        Assert.Equal(
        [
            "651 90 2 5.5 4 1", "660 91 2 6 3 1", "669 92 1 6 1 1", "676 93 1 4.5 1 1", "682 95 1 3 11 1", "683 95 1 2.5 1 1",
            "702 91 1 6 2 2", "714 92 1 4 5 2", "715 93 1 1.5 8 2", "732 96 1 3 12 2", "745 94 1 2 6 2", "746 94 1 2 1 1",
            "754 93 1 2 7 1", "755 93 1 2 7 2",
        ], p.Lines_("SELECT id, group_id, type, scale, sort_menu, collection_id FROM elements WHERE id IN (651, 660, 669, 676, 682, 683, 702, 714, 715, 732, 745, 746, 754, 755) ORDER BY id"));
        Assert.Equal(0L, p.NotEmpty("elements", "id > 650", ElementZeros, ElementNulls));
        Assert.Equal(0L, p.H.Scalar("SELECT COUNT(*) FROM elements WHERE id > 650 AND (available <> 0 OR category_id <> 1)"));
        foreach (var collection in new[] { 1, 2 })
        {
            // Range(2, 11) yields 2 to 12. In each collection those places are taken exactly once,
            // and no other element has a sort_menu above 1, so two elements claiming the same
            // place would fail the comparison.
            Assert.Equal(Enumerable.Range(2, 11).Select(i => (long)i), p.H.Ints("SELECT sort_menu FROM elements WHERE collection_id = $1 AND sort_menu > 1 ORDER BY sort_menu", collection));
        }

        Assert.Equal(["1 29 Esplendor floral rosa 2 0 1 null", "2 30 Gala dorada 2 0 2 null"],
            p.Lines_("SELECT id, remote_id, title, type, visible, collection_id, firebase_creation_id FROM projects ORDER BY id"));
        Assert.Equal(["1 Gala dorada", "2 Golden gala"], p.Titles("projects", 2));
        // These are local element ids read in drawing order. Repeats such as 679 are separate
        // layers of the same element, so the list must not be reduced to distinct values.
        Assert.Equal(
            [535L, 689, 651, 680, 682, 689, 689, 686, 686, 732, 625, 665, 72, 571, 233, 286, 679, 673, 679, 677, 682, 679, 679, 679, 679, 679, 677, 679, 727, 678, 689, 689, 691, 545, 681, 689, 691, 545, 681, 681],
            p.H.Ints("SELECT element_id FROM project_elements WHERE project_id = 1 ORDER BY order_index"));
        // Reading by id instead of order_index shows that the 40 layers of the first inspiration
        // were also inserted in drawing order, with no index left out.
        Assert.Equal(Enumerable.Range(0, 40).Select(i => (long)i), p.H.Ints("SELECT order_index FROM project_elements WHERE project_id = 1 ORDER BY id"));
        Assert.Equal(
            [536L, 652, 700, 586, 37, 723, 716, 549, 684, 726, 726, 693, 693, 693, 693, 693, 545, 684, 684, 684, 530],
            p.H.Ints("SELECT element_id FROM project_elements WHERE project_id = 2 ORDER BY order_index"));
        // The second inspiration skips index 18. From there on a layer's position in the list
        // above is no longer its order_index, so the 21 layers reach beyond index 20.
        Assert.Equal(0L, p.H.Scalar("SELECT COUNT(*) FROM project_elements WHERE project_id = 2 AND order_index = 18"));
        Assert.Equal(
        [
            "1 0 535 0 0 0 0 0", "1 2 651 -6.372093 0.97520936 -2.2 0 6.5928183", "1 33 545 4.9451885 7.9293585 -24.800304 320.1878 1.8845137",
            "1 37 545 9.595623 3.238748 -24.801094 180 1.8120867", "2 0 536 0 0 0 0 0", "2 7 549 -7.8441 -0.71842676 -36.1 0 3.0257509",
            "2 16 545 13.471378 5.456759 -36.600002 325.31927 1.8078518", "2 19 684 7.9225736 8.650958 -29.800024 0 0",
        ], p.Lines_("SELECT project_id, order_index, element_id, x, y, z, rotation_angle, scale FROM project_elements WHERE (project_id = 1 AND order_index IN (0, 2, 33, 37)) OR (project_id = 2 AND order_index IN (0, 7, 16, 19)) ORDER BY project_id, order_index"));
        // COUNT on a column leaves out NULLs, so 61 proves that is_locked was written on all the
        // layers, and the maximum of 0 shows that none is locked.
        Assert.Equal(["0 0 61"], p.Lines_("SELECT MAX(is_flipped), MAX(is_locked), COUNT(is_locked) FROM project_elements"));

        // The join needs both the parent layer and the project to match, so a balloon filed under
        // the wrong inspiration would drop out and leave fewer than 16 rows. Sorting by s.id
        // checks the insertion order as well.
        Assert.Equal(
        [
            "1 33 0 220", "1 33 1 211", "1 33 2 209", "1 33 3 209", "1 37 0 223", "1 37 1 209", "1 37 2 211", "1 37 3 223",
            "2 7 0 215", "2 7 1 433", "2 7 2 223", "2 7 3 209", "2 16 0 209", "2 16 1 223", "2 16 2 433", "2 16 3 215",
        ], p.Lines_("SELECT s.project_id, e.order_index, s.order_index, s.sub_element_id FROM project_sub_elements s JOIN project_elements e ON e.id = s.parent_element_id AND e.project_id = s.project_id ORDER BY s.id"));
        Assert.Equal(0L, p.H.Scalar("SELECT COUNT(*) FROM project_sub_elements WHERE x <> 0 OR y <> 0 OR z <> 0 OR rotation_angle <> 0"));
    }

    [Fact]
    public void Summer_time_writes_its_groups_collections_203_elements_and_three_inspirations_with_its_log_lines()
    {
        using var p = new PackFixture(17);

        p.Seed<M_17_SecondCollection>();

        // Here 8 groups, 3 collections and 3 projects in two languages give 28 texts, the layers
        // are 23 + 15 + 17 = 55, and 16 garlands of four balloons give 64 sub elements.
        Assert.Equal(new Dictionary<string, long>
        {
            ["groups"] = 8, ["translated_texts"] = 28, ["collections"] = 3, ["elements"] = 203,
            ["projects"] = 3, ["project_elements"] = 55, ["project_sub_elements"] = 64,
        }, p.Added());
        Assert.Equal(
        [
            "97 Summer time 0 0 0 1", "98 Globos 97 1 0 0", "99 Mamparas 97 1 0 0", "100 Inflables 97 1 0 0", "101 Decorativos 97 1 0 0",
            "102 Sillas y sofas 97 1 0 0", "103 Mesas 97 1 0 0", "104 Bases y pasteles 97 1 0 0",
        ], p.Lines_("SELECT id, title, parent_group_id, available, sort_menu, is_collection FROM groups WHERE id > 96 ORDER BY id"));
        Assert.Equal(["1 Bases y pasteles", "2 Bases and cakes"], p.Titles("groups", 104));
        Assert.Equal(
        [
            "3 Summer time 97 " + PackFixture.MomentText, "4 Summer time Parte 2 97 2024-05-13 00:00:00", "5 Summer time Parte 3 97 2024-05-16 00:00:00",
        ], p.Lines_("SELECT id, title, group_id, unlock_collection_at FROM collections WHERE id > 2 ORDER BY id"));
        Assert.Equal(["1 Summer time Parte 3", "2 Summer time Part 3"], p.Titles("collections", 5));

        // Local ids follow the write order: 758 before 757, 921 after 924, no 932.
        Assert.Equal(
            ["756 758 98 3 1 1.5 5 1", "757 757 98 3 1 1.5 1 1", "919 920 100 5 1 3.5 1 1", "920 922 100 5 1 3.5 7 1", "923 921 101 5 1 2 1 1", "930 931 101 5 1 2 1 1",
             "931 933 102 5 1 4 9 1", "953 955 79 3 3 4.14 1 3", "958 960 79 5 3 4.14 1 3"],
            p.Lines_("SELECT id, remote_id, group_id, collection_id, type, scale, sort_menu, category_id FROM elements WHERE id IN (756, 757, 919, 920, 923, 930, 931, 953, 958) ORDER BY id"));
        // Ids 756 to 958 make up exactly the 203 new rows, so the local ids have no gap although
        // the remote ids do. Local 930 has remote 931 and local 931 has remote 933, so the usual
        // distance grows from one to two there.
        Assert.Equal("756 958", p.Row("SELECT MIN(id), MAX(id) FROM elements WHERE id > 755"));
        Assert.Equal(["3 71", "4 73", "5 59"], p.Lines_("SELECT collection_id, COUNT(*) FROM elements WHERE id > 755 GROUP BY collection_id ORDER BY 1"));
        // Six elements go to the existing group 79 with category 3 and type 3. The next assertion
        // accounts for the other 197, which belong to the pack's own sub groups, and 197 + 6 is
        // the full 203.
        Assert.Equal(["955 960 6"], p.Lines_("SELECT MIN(remote_id), MAX(remote_id), COUNT(*) FROM elements WHERE id > 755 AND category_id = 3 AND type = 3 AND group_id = 79"));
        Assert.Equal(197L, p.H.Scalar("SELECT COUNT(*) FROM elements WHERE id > 755 AND category_id = 1 AND type = 1 AND group_id BETWEEN 98 AND 104"));
        Assert.Equal(0L, p.NotEmpty("elements", "id > 755", ElementZeros, ElementNulls));
        Assert.Equal(0L, p.H.Scalar("SELECT COUNT(*) FROM elements WHERE id > 755 AND available <> 0"));
        // The elements have neither a title of their own nor translations, so the 28 new texts
        // belong to groups, collections and projects alone.
        Assert.Equal(0L, p.H.Scalar("SELECT COUNT(*) FROM translated_texts WHERE \"table\" = 'elements' AND table_id > 755"));
        foreach (var collection in new[] { 3, 4, 5 })
        {
            Assert.Equal(Enumerable.Range(2, 11).Select(i => (long)i), p.H.Ints("SELECT sort_menu FROM elements WHERE collection_id = $1 AND sort_menu > 1 ORDER BY sort_menu", collection));
        }

        Assert.Equal(["3 31 Fiesta Soleada 2 0 3", "4 32 Tropical Chic 2 0 4", "5 33 Jardín brillante 2 0 5"],
            p.Lines_("SELECT id, remote_id, title, type, visible, collection_id FROM projects WHERE id > 2 ORDER BY id"));
        Assert.Equal(["1 Tropical Chic", "2 Tropical Chic"], p.Titles("projects", 4));
        Assert.Equal(["1 Jardín brillante", "2 Sunshine Garden"], p.Titles("projects", 5));

        // The layers name local ids, not remote ones. The background 953, for example, is the
        // element whose remote id is 955, so reading these numbers as remote ids would point to
        // other pictures.
        Assert.Equal(
            [953L, 545, 555, 545, 781, 545, 549, 550, 765, 813, 815, 821, 816, 824, 545, 545, 545, 545, 765, 821, 765, 35, 768],
            p.H.Ints("SELECT element_id FROM project_elements WHERE project_id = 3 ORDER BY order_index"));
        Assert.Equal([542L, 648, 560, 609, 870, 549, 554, 840, 862, 862, 545, 545, 871, 545, 34],
            p.H.Ints("SELECT element_id FROM project_elements WHERE project_id = 4 ORDER BY order_index"));
        Assert.Equal([957L, 558, 558, 553, 546, 608, 550, 915, 942, 71, 928, 545, 951, 902, 902, 902, 902],
            p.H.Ints("SELECT element_id FROM project_elements WHERE project_id = 5 ORDER BY order_index"));
        // Unlike the layer query of the first pack, this one has is_flipped between the angle and
        // the scale. The backgrounds at index 0 have scale 4.14, whereas the layer at index 5 of
        // project 3 is stored with scale 0.
        Assert.Equal(
        [
            "3 0 953 0 0 0 0 0 4.14", "3 1 545 -3.5208604 1.156414 -7.1 40.545113 0 1.5020307", "3 5 545 -6.3821626 -1.2299995 -35.300003 0 0 0",
            "4 0 542 0 0 0 0 0 4.14", "4 4 870 -8.752982 9.81395 -0.5 233.62274 0 2.2426238", "5 0 957 0 0 0 0 0 4.14", "5 13 902 -6.365806 7.559395 -43.1 329.3334 0 1.0425825",
        ], p.Lines_("SELECT project_id, order_index, element_id, x, y, z, rotation_angle, is_flipped, scale FROM project_elements WHERE (project_id = 3 AND order_index IN (0, 1, 5)) OR (project_id = 4 AND order_index IN (0, 4)) OR (project_id = 5 AND order_index IN (0, 13)) ORDER BY project_id, order_index"));

        // Each balloon hangs under a garland layer of its own inspiration, four to a garland.
        Assert.Equal(["3 36", "4 16", "5 12"], p.Lines_("SELECT project_id, COUNT(*) FROM project_sub_elements WHERE project_id > 2 GROUP BY project_id ORDER BY 1"));
        // Covers all the inspirations, those of the earlier pack included. It counts balloons
        // whose parent layer lies in another project or is not one of the four garland elements.
        Assert.Equal(0L, p.H.Scalar("SELECT COUNT(*) FROM project_sub_elements s JOIN project_elements e ON e.id = s.parent_element_id WHERE e.project_id <> s.project_id OR e.element_id NOT IN (545, 546, 549, 550)"));
        // The reverse check: it starts from the garland layers, so a garland left with no balloons
        // is found too, which a query starting from the balloons would miss.
        Assert.Equal(0L, p.H.Scalar("SELECT COUNT(*) FROM project_elements e WHERE e.project_id > 2 AND e.element_id IN (545, 546, 549, 550) AND (SELECT COUNT(*) FROM project_sub_elements s WHERE s.parent_element_id = e.id) <> 4"));
        Assert.Equal(
            ["5 436 225 433 211", "10 211 426 436 225", "11 211 426 436 225", "13 211 426 436 225"],
            p.Lines_("SELECT e.order_index, GROUP_CONCAT(s.sub_element_id, ' ') FROM project_sub_elements s JOIN project_elements e ON e.id = s.parent_element_id WHERE s.project_id = 4 GROUP BY e.id ORDER BY e.order_index"));
        // Balloon 418 hangs twice in the same garland, so a garland's balloons are a list with
        // repeats and cannot be compared as a set.
        Assert.Equal(["418 215 213 418"], p.Lines_("SELECT GROUP_CONCAT(s.sub_element_id, ' ') FROM project_sub_elements s JOIN project_elements e ON e.id = s.parent_element_id WHERE s.project_id = 3 AND e.order_index = 15 ORDER BY s.order_index"));

        // Lines holds the captured log, unlike Lines_, which runs a query. The three counts match
        // the elements per collection, 71 + 73 + 59 = 203.
        Assert.Equal(71, p.Lines.Count(l => l == "Elemento: 3"));
        Assert.Equal(73, p.Lines.Count(l => l == "Elemento: 4"));
        Assert.Equal(59, p.Lines.Count(l => l == "Elemento: 5"));
        // There are as many lines reading 4 as garland layers, since 64 balloons at four to a
        // garland make 16. The total after it rules out any further log line.
        Assert.Equal(16, p.Lines.Count(l => l == "4"));
        Assert.Equal(203 + 16, p.Lines.Count);
    }

    [Fact]
    public void Essential_props_writes_its_groups_collections_292_elements_and_three_inspirations_found_by_remote_id()
    {
        using var p = new PackFixture(20);
        // States the starting point of the remote ids 34 to 36 expected below, so a change in an
        // earlier pack fails here with a clear cause.
        Assert.Equal(33L, p.H.Scalar("SELECT MAX(remote_id) FROM projects"));
        // Must be read before the seed. The queries below use it as the lower bound for the pack's
        // own rows, so no local id has to be written out.
        var firstElement = p.H.Scalar("SELECT MAX(id) FROM elements") + 1;

        p.Seed<M_20_ThirdCollection>();

        // 10 groups, 3 collections and 3 projects in two languages give 32 texts, the layers are
        // 10 + 22 + 20 = 52, and 21 garlands of four balloons give 84 sub elements.
        Assert.Equal(new Dictionary<string, long>
        {
            ["groups"] = 10, ["translated_texts"] = 32, ["collections"] = 3, ["elements"] = 292,
            ["projects"] = 3, ["project_elements"] = 52, ["project_sub_elements"] = 84,
        }, p.Added());
        Assert.Equal(
        [
            "107 Essential props 0 0 0 1", "108 Aros y mamparas 107 1 0 0", "109 Sillas y sofas 107 1 0 0", "110 Alfombras 107 1 0 0",
            "111 Cortinas 107 1 0 0", "112 Pedestales 107 1 0 0", "113 Bases y pasteles 107 1 0 0", "114 Mesas 107 1 0 0",
            "115 Decorativos 107 1 0 0", "116 Lamparas 107 1 0 0",
        ], p.Lines_("SELECT id, title, parent_group_id, available, sort_menu, is_collection FROM groups WHERE id > 106 ORDER BY id"));
        Assert.Equal(["1 Lamparas", "2 Lamps"], p.Titles("groups", 116));
        Assert.Equal(
        [
            "6 Essential props 107 " + PackFixture.MomentText, "7 Essential props Parte 2 107 2024-06-24 00:00:00", "8 Essential props Parte 3 107 2024-06-28 00:00:00",
        ], p.Lines_("SELECT id, title, group_id, unlock_collection_at FROM collections WHERE id > 5 ORDER BY id"));
        Assert.Equal(["1 Essential props Parte 2", "2 Essential props Part 2"], p.Titles("collections", 7));

        // The range covers 1020 to 1310, after which 1311 is left out and 1312 follows. Sorting by
        // local id shows that 1312 was written last, although it belongs to collection 6, the
        // first of the three.
        Assert.Equal([.. Enumerable.Range(1020, 291).Select(i => (long)i), 1312], p.H.Ints("SELECT remote_id FROM elements WHERE id >= $1 ORDER BY id", firstElement));
        Assert.Equal(["6 99", "7 98", "8 95"], p.Lines_("SELECT collection_id, COUNT(*) FROM elements WHERE id >= $1 GROUP BY collection_id ORDER BY 1", firstElement));
        Assert.Equal(["108 72", "109 33", "110 19", "111 25", "112 5", "113 67", "114 50", "115 5", "116 16"],
            p.Lines_("SELECT group_id, COUNT(*) FROM elements WHERE id >= $1 GROUP BY group_id ORDER BY 1", firstElement));
        Assert.Equal(["1020 108 6 5 1", "1055 110 6 4 12", "1265 112 8 3.5 1", "1305 115 8 2 7", "1310 116 8 4 1", "1312 108 6 2 1"],
            p.Lines_("SELECT remote_id, group_id, collection_id, scale, sort_menu FROM elements WHERE remote_id IN (1020, 1055, 1265, 1305, 1310, 1312) ORDER BY remote_id"));
        // A single group in the result means that all 292 rows share category 1, type 1 and
        // available 0. One differing row would add a second line.
        Assert.Equal(["292 1 1 0"], p.Lines_("SELECT COUNT(*), category_id, type, available FROM elements WHERE id >= $1 GROUP BY category_id, type, available", firstElement));
        Assert.Equal(0L, p.NotEmpty("elements", "id >= " + firstElement, ElementZeros, ElementNulls));
        foreach (var collection in new[] { 6, 7, 8 })
        {
            Assert.Equal(Enumerable.Range(2, 11).Select(i => (long)i), p.H.Ints("SELECT sort_menu FROM elements WHERE collection_id = $1 AND sort_menu > 1 ORDER BY sort_menu", collection));
        }

        // Collection ids do not run in step with the projects here: the first inspiration belongs
        // to collection 7 and the second to 6.
        Assert.Equal(["6 34 Dulce Glamour 2 0 7", "7 35 Brillo Dorado 2 0 6", "8 36 ¡Sueños de Mariposa! 2 0 8"],
            p.Lines_("SELECT id, remote_id, title, type, visible, collection_id FROM projects WHERE id > 5 ORDER BY id"));
        Assert.Equal(["1 ¡Sueños de Mariposa!", "2 Butterfly Dreams!"], p.Titles("projects", 8));
        // Translates the stored local ids back into remote ids, because this pack looks its
        // elements up by remote id and the two numberings have drifted apart by now.
        const string Layers = "SELECT e.remote_id FROM project_elements pe JOIN elements e ON e.id = pe.element_id WHERE pe.project_id = $1 ORDER BY pe.order_index";
        Assert.Equal([535L, 1154, 1128, 1131, 546, 549, 550, 1204, 1179, 1198], p.H.Ints(Layers, 6));
        Assert.Equal([536L, 1058, 1025, 1027, 27, 545, 545, 545, 545, 1094, 545, 1081, 545, 545, 545, 545, 87, 87, 87, 87, 87, 87], p.H.Ints(Layers, 7));
        Assert.Equal([542L, 1252, 1228, 1237, 1226, 544, 544, 545, 69, 286, 1292, 1297, 1276, 545, 545, 545, 545, 545, 545, 1245], p.H.Ints(Layers, 8));
        // Indexes 7 and 8 are missing, so these ten layers reach index 11, and order_index serves
        // for sorting and not as a dense position.
        Assert.Equal([0L, 1, 2, 3, 4, 5, 6, 9, 10, 11], p.H.Ints("SELECT order_index FROM project_elements WHERE project_id = 6 ORDER BY order_index"));
        // Insertion order and drawing order differ here: the layer with index 5 was written first.
        // A reader that sorts by id would stack this inspiration wrongly.
        Assert.Equal([5L, 0, 1, 3], p.H.Ints("SELECT order_index FROM project_elements WHERE project_id = 8 ORDER BY id LIMIT 4"));
        Assert.Equal(
        [
            "6 4 546 -0.2326918 34.70436 -7.4 0 2.860384", "7 5 545 -2.257952 -8.478287 -7.5 90 2.054309", "7 28 87 -1.612148 -9.501703 -211.4 23.7962 2.899829",
            "8 5 1226 0 -2.034052 -0.3 0 5.2", "8 8 544 15.49341 -3.552667 -35.6 270 2.823233",
        ], p.Lines_("SELECT pe.project_id, pe.order_index, e.remote_id, pe.x, pe.y, pe.z, pe.rotation_angle, pe.scale FROM project_elements pe JOIN elements e ON e.id = pe.element_id WHERE (pe.project_id = 6 AND pe.order_index = 4) OR (pe.project_id = 7 AND pe.order_index IN (5, 28)) OR (pe.project_id = 8 AND pe.order_index IN (5, 8)) ORDER BY pe.project_id, pe.order_index"));
        Assert.Equal(["0 0 52"], p.Lines_("SELECT MAX(is_flipped), MAX(is_locked), COUNT(is_locked) FROM project_elements WHERE project_id > 5"));

        Assert.Equal(["6 12", "7 36", "8 36"], p.Lines_("SELECT project_id, COUNT(*) FROM project_sub_elements WHERE project_id > 5 GROUP BY project_id ORDER BY 1"));
        // This pack also hangs balloons under 544, which joins the garland elements allowed by the
        // same check for the earlier packs.
        Assert.Equal(0L, p.H.Scalar("SELECT COUNT(*) FROM project_sub_elements s JOIN project_elements e ON e.id = s.parent_element_id WHERE e.project_id <> s.project_id OR e.element_id NOT IN (544, 545, 546, 549, 550)"));
        Assert.Equal(
            ["4 436 215 223 223", "5 413 213 221 227", "6 413 213 221 227"],
            p.Lines_("SELECT e.order_index, GROUP_CONCAT(s.sub_element_id, ' ') FROM project_sub_elements s JOIN project_elements e ON e.id = s.parent_element_id WHERE s.project_id = 6 GROUP BY e.id ORDER BY e.order_index"));
        Assert.Equal(
            ["6 415 229 227 433", "8 415 229 227 433", "9 415 433 229 227", "15 415 433 229 227", "17 415 433 229 227", "18 415 433 229 227", "20 415 433 229 227", "21 415 433 229 227", "22 415 433 229 227"],
            p.Lines_("SELECT e.order_index, GROUP_CONCAT(s.sub_element_id, ' ') FROM project_sub_elements s JOIN project_elements e ON e.id = s.parent_element_id WHERE s.project_id = 8 GROUP BY e.id ORDER BY e.order_index"));
    }

    [Fact]
    public void Floral_elegance_remote_ids_run_on_from_the_highest_while_its_layers_keep_naming_local_ids()
    {
        using var p = new PackFixture(15);
        // Raises the highest remote id to 700 while the highest local id stays at 650, so the two
        // numberings no longer coincide.
        p.H.Exec("UPDATE elements SET remote_id = 700 WHERE id = 650");

        p.Seed<M_15_AddIsCollectionToGroupsMigration>();

        // New remote ids count up from 700 while local ids count up from 650, a constant distance
        // of 50: 651 gets 701 and 755 gets 805.
        Assert.Equal("651 755 701 805 0", p.Row("SELECT MIN(id), MAX(id), MIN(remote_id), MAX(remote_id), SUM(remote_id <> id + 50) FROM elements WHERE id > 650"));
        // The layers still name 651 and 652, which are local ids, as the new elements now have
        // remote ids from 701 upwards.
        Assert.Equal(["1 2 651 701", "2 1 652 702"],
            p.Lines_("SELECT pe.project_id, pe.order_index, pe.element_id, e.remote_id FROM project_elements pe JOIN elements e ON e.id = pe.element_id WHERE (pe.project_id = 1 AND pe.order_index = 2) OR (pe.project_id = 2 AND pe.order_index = 1) ORDER BY pe.project_id"));
    }

    [Theory]
    [InlineData(17, 97, "Summer time", "Globos", 3)]
    [InlineData(20, 107, "Essential props", "Aros y mamparas", 6)]
    public void A_root_group_that_receives_another_id_leaves_the_constants_in_place_and_titles_follow_the_real_ids(int place, int root, string rootTitle, string firstSubGroup, int firstCollection)
    {
        using var p = new PackFixture(place);
        // Takes the id that the pack's root group would otherwise receive. For place 17 the root
        // moves to 98 and its first sub group to 99.
        p.H.Group(root, title: "Ocupado");

        p.SeedPlace(place);

        Assert.Equal(rootTitle + " 0", p.Row("SELECT title, parent_group_id FROM groups WHERE id = $1", root + 1));
        // The sub group still names the constant as its parent, so for place 17 group 99 hangs
        // under 97, the occupying group, and not under the real root 98.
        Assert.Equal(firstSubGroup + " " + root, p.Row("SELECT title, parent_group_id FROM groups WHERE id = $1", root + 2));
        Assert.Equal(["1 " + rootTitle, "2 " + rootTitle], p.Titles("groups", root + 1));
        // The collections keep the constant root id as well, whereas the translated titles checked
        // above are stored under the id the root really received.
        Assert.Equal(3L, p.H.Scalar("SELECT COUNT(*) FROM collections WHERE id >= $1 AND group_id = $2", firstCollection, root));
    }

    [Fact]
    public void Essential_props_inspirations_follow_the_highest_project_remote_id_and_the_first_element_of_a_remote_id()
    {
        using var p = new PackFixture(20);
        // Type 1 differs from the type 2 of the pack's inspirations, yet its remote id 90 still
        // counts towards the maximum, so the new ones start at 91.
        p.H.Project(500, type: 1, remoteId: 90);
        var twin = p.H.Scalar("SELECT MAX(id) FROM elements") + 1000;
        // A second element with remote id 535 but a much higher local id. The lookup must settle
        // on local element 535, as the final assertion checks.
        p.H.Element((int)twin, 82, remoteId: 535);

        p.Seed<M_20_ThirdCollection>();

        Assert.Equal([91L, 92, 93], p.H.Ints("SELECT remote_id FROM projects WHERE type = 2 AND id > 500 ORDER BY id"));
        Assert.Equal(535L, p.H.Scalar("SELECT element_id FROM project_elements WHERE project_id = 501 AND order_index = 0"));
    }
}
