/*
 * Compares the rows that the packs build in code with fixed totals, id ranges and titles, with no
 * database involved. Each test reads one pack, except the one that checks essential props and
 * gifts together because they share a range of remote ids. Several expectations compare sequences
 * unsorted, so the order of the rows is pinned as well as their content.
 */
using System.Text.RegularExpressions;
using Velmora.DB.Migrations;
using Velmora.DB.Migrations.Packs;

namespace Velmora.Tests.Packs;

/// <summary>The packs' constant rows against the totals their catalogues are known by.</summary>
public partial class PackRowTests
{
    /// <summary>
    /// Six upper-case hex digits without a hash, as balloons and colourable elements store them.
    /// Backdrop shapes carry a leading hash and are matched by a pattern of their own.
    /// </summary>
    [GeneratedRegex("^[0-9A-F]{6}$")]
    private static partial Regex HexColour();

    [Fact]
    public void Summer_time_groups_hold_their_stated_totals()
    {
        var rows = SummerTimePack.Elements().ToList();
        Assert.Equal(203, rows.Count);
        // GroupBy yields groups in order of first appearance, so this pins the order of the blocks
        // too, with group 79 last. The counts add up to the 203 rows above.
        Assert.Equal([(98, 51), (99, 24), (100, 26), (101, 27), (102, 32), (103, 18), (104, 19), (79, 6)],
            rows.GroupBy(r => r.GroupId!.Value).Select(g => (g.Key, g.Count())));
        Assert.DoesNotContain(rows, r => r.RemoteId == 932);
        // Scale follows the group without exception.
        Assert.All(rows.GroupBy(r => r.GroupId), g => Assert.Single(g.Select(r => r.Scale).Distinct()));
    }

    [Fact]
    public void Essential_props_and_gifts_share_out_the_remote_ids_from_1020()
    {
        var props = EssentialPropsPack.Elements().Select(r => r.RemoteId!.Value).ToList();
        var gifts = GiftsPack.Elements().Select(r => r.RemoteId!.Value).ToList();
        Assert.Equal(292, props.Count);
        Assert.Equal(63, gifts.Count);
        Assert.Empty(props.Intersect(gifts));
        // The range 1020 to 1312 holds 293 ids: the 292 props and the single gift 1311. Order
        // keeps duplicates, so a repeated id fails. As props and gifts do not overlap, the other
        // 62 gifts must have ids outside this range.
        Assert.Equal(Enumerable.Range(1020, 293), props.Concat(gifts.Where(id => id is 1311)).Order());
        Assert.Equal([1, 2, 3], GiftsPack.Elements().Where(r => r.Scale == 1).Select(r => r.RecompenseId!.Value).Order().Select((_, i) => i + 1));
    }

    [Fact]
    public void Balloon_colours_cover_the_shipped_balloons_once_with_one_retired_twice()
    {
        var entries = BalloonColoursPack.Balloons;
        Assert.Equal(60, entries.Length);
        Assert.Equal(37, entries.Count(e => e.Material == "latex"));
        Assert.Equal(14, entries.Count(e => e.Material == "chrome"));
        // These nine entries have neither material nor colour. With 37 latex and 14 chrome they
        // make up the 60, so no entry has another material.
        Assert.Equal([230, 201, 222, 218, 214, 206, 210, 220, 226], entries.Where(e => e.Material is null && e.Colour is null).Select(e => e.Element));
        Assert.All(entries.Where(e => e.Colour is not null), e => Assert.Matches(HexColour(), e.Colour!));
        // Two id blocks, 200 to 231 and 413 to 443, each missing two ids, give 30 + 29 = 59
        // elements. Against 60 entries, exactly one element is listed twice.
        var expected = Enumerable.Range(200, 32).Except([204, 207]).Concat(Enumerable.Range(413, 31).Except([437, 440]));
        Assert.Equal(expected, entries.Select(e => e.Element).Distinct().Order());
    }

    [Fact]
    public void Colourable_elements_are_139_distinct_ids_in_the_stated_shape_blocks()
    {
        var rows = ColourableElementsPack.Rows().ToList();
        Assert.Equal(139, rows.Count);
        Assert.Equal(139, rows.Select(r => r.Element).Distinct().Count());
        // The colourable editor keeps the same elements in the same order.
        Assert.Equal(ColorableCatalogue.colorableElementsIds, rows.Select(r => r.Element));
        Assert.All(rows, r => Assert.Matches(HexColour(), r.Colour));
        var perShape = rows.GroupBy(r => r.Shape).ToDictionary(g => g.Key, g => g.Count());
        // Shapes outside 7 to 16 are listed one by one and add up to 49. The ten shapes from 7 to
        // 16 have nine rows each, checked next, and 49 + 90 gives the 139 rows.
        Assert.Equal(new Dictionary<string, int> { ["32"] = 14, ["33"] = 3, ["5"] = 13, ["6"] = 7, ["3"] = 7, ["4"] = 5 },
            perShape.Where(s => int.Parse(s.Key, System.Globalization.CultureInfo.InvariantCulture) is < 7 or > 16).ToDictionary());
        Assert.All(Enumerable.Range(7, 10), shape => Assert.Equal(9, perShape[shape.ToString(System.Globalization.CultureInfo.InvariantCulture)]));
        // Within one colour the digits go by ascending element id: the first white digit row is element 237, the digit 5.
        Assert.Equal((237, "12", "FFFFFF"), rows.First(r => r.Colour == "FFFFFF" && r.Shape != "32" && r.Shape != "33"));
    }

    [Fact]
    public void Backdrop_shapes_use_each_index_once_with_a_hash_colour()
    {
        var shapes = BackdropShapesPack.Shapes;
        // Sorting leaves the array's order open here and only proves that each of 0 to 28 occurs
        // once. The first five entries are pinned in their written order further down.
        Assert.Equal(Enumerable.Range(0, 29), shapes.Select(s => s.Shape).Order());
        Assert.All(shapes, s => Assert.Matches("^#[0-9A-F]{6}$", s.Colour));
        Assert.Equal([0, 1, 12, 2, 21], shapes.Take(5).Select(s => s.Shape));
    }

    [Fact]
    public void Backdrop_titles_put_the_shape_first_in_spanish_and_last_in_english()
    {
        var rows = BackdropsPack.Elements().ToList();
        Assert.Equal(100, rows.Count);
        // Sampled by position, so inserting or moving a row shifts these checks even when the
        // titles themselves are right.
        Assert.Equal(("Arco rojo claro", "Light red arch"), (rows[0].Spanish, rows[0].English));
        Assert.Equal(("Arco chico rojo claro", "Light red small arch"), (rows[20].Spanish, rows[20].English));
        Assert.Equal(("Triangular rosa oro", "Rose gold triangular"), (rows[58].Spanish, rows[58].English));
        Assert.Equal(("Rectangular césped", "Grass rectangular"), (rows[99].Spanish, rows[99].English));
        Assert.Equal(100, rows.Select(r => r.Spanish).Distinct().Count());
    }
}
