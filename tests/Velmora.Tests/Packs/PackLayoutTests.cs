/*
 * Checks the constant layouts of three content packs directly, without opening a database. Each
 * pack has a test that pins the value ranges, scales and order indexes of its layers, using two
 * shared helpers: one for exact extremes and one for depth order. The last test joins each layout
 * to its balloon table through the order index of the garland layers. A changed row in a pack
 * therefore usually means changing a number here as well.
 */
using Velmora.DB.Migrations.Packs;

namespace Velmora.Tests.Packs;

/// <summary>
/// The inspirations' layouts against the ranges their decorations are known by: every value inside,
/// each stated extreme reached, the bottom layer at the back, and the stated counts.
/// </summary>
public class PackLayoutTests
{
    /// <summary>
    /// Element ids that count as garlands in these tests. The rotation test exempts them and the
    /// balloon test expects one balloon group for each layer that uses one, so a layout with a new
    /// garland id needs that id here too.
    /// </summary>
    private static readonly int[] LegacyGarlands = [544, 545, 546, 549, 550];

    /// <summary>The smallest and largest of the values are exactly the stated ones.</summary>
    private static void Spans(IEnumerable<float> values, float min, float max)
    {
        // The values are copied to a list because they are read twice. The comparison has no
        // tolerance, so a bound must be the same float as the one in the layout, and an empty
        // sequence throws in Min.
        var list = values.ToList();
        Assert.Equal(min, list.Min());
        Assert.Equal(max, list.Max());
    }

    /// <summary>
    /// Sorts by order index, so the array itself may be in another order. The bottom layer must lie
    /// at exactly 0 and each later one strictly lower, so two layers sharing a depth fail. The last
    /// one must be at the stated lowest z.
    /// </summary>
    private static void ZFallsWithTheOrderIndex(PlacedRow[] layers, float lowest)
    {
        var ordered = layers.OrderBy(l => l.OrderIndex).ToList();
        Assert.Equal(0f, ordered[0].Z);
        for (var i = 1; i < ordered.Count; i++)
        {
            Assert.True(ordered[i].Z < ordered[i - 1].Z, "z rises at order index " + ordered[i].OrderIndex);
        }
        Assert.Equal(lowest, ordered[^1].Z);
    }

    [Fact]
    public void Floral_elegance_layouts_keep_their_ranges_and_rotated_counts()
    {
        var pink = FloralElegancePack.PinkFloralSplendor;
        Spans(pink.Select(l => l.X), -13.985271f, 14.434578f);
        Spans(pink.Select(l => l.Y), -14.031891f, 36.5506f);
        Spans(pink.Select(l => l.Z), -32.000004f, 0f);
        Spans(pink.Select(l => l.Rotation), 0f, 334.57367f);
        Spans(pink.Select(l => l.Scale), 0f, 6.5928183f);
        Assert.Equal(15, pink.Count(l => l.Rotation != 0));
        // Compared unsorted, so the rows must also be written in order index order, 0 to 39
        // without a gap.
        Assert.Equal(Enumerable.Range(0, 40), pink.Select(l => l.OrderIndex));

        var gala = FloralElegancePack.GoldenGala;
        Spans(gala.Select(l => l.X), -14.068217f, 14.487194f);
        Spans(gala.Select(l => l.Y), -13.300877f, 9.087527f);
        Spans(gala.Select(l => l.Z), -36.600002f, 0f);
        Spans(gala.Select(l => l.Rotation), 0f, 340.23477f);
        Spans(gala.Select(l => l.Scale), 0f, 6.7737226f);
        Assert.Equal(10, gala.Count(l => l.Rotation != 0));
        // Index 18 is skipped, which leaves 21 layers numbered 0 to 17 and 19 to 21.
        Assert.Equal([.. Enumerable.Range(0, 18), 19, 20, 21], gala.Select(l => l.OrderIndex));

        // Only the bottom layers (and the flower at 19 of the gala) take the element's own scale.
        Assert.Equal([0], pink.Where(l => l.Scale == 0).Select(l => l.OrderIndex));
        Assert.Equal([0, 19], gala.Where(l => l.Scale == 0).Select(l => l.OrderIndex));
        Assert.All(new[] { pink[0], gala[0] }, bottom => Assert.Equal((0f, 0f, 0f, 0f), (bottom.X, bottom.Y, bottom.Z, bottom.Rotation)));
    }

    [Fact]
    public void Summer_time_layouts_stand_on_their_backgrounds_and_fall_back_to_front()
    {
        PlacedRow[][] all = [SummerTimePack.SunnyFiesta, SummerTimePack.TropicalChic, SummerTimePack.SunshineGarden];
        var rows = all.SelectMany(r => r).ToList();
        Assert.Equal(55, rows.Count);
        Spans(rows.Select(l => l.X), -15.913196f, 14.911307f);
        Spans(rows.Select(l => l.Y), -17.903778f, 36.834034f);
        Spans(rows.Select(l => l.Rotation), 0f, 329.3334f);
        // Scale 0 means the element's own scale. Those rows are left out, otherwise the minimum
        // would be 0 and say nothing about the explicit scales.
        Spans(rows.Where(l => l.Scale != 0).Select(l => l.Scale), 0.8492774f, 4.49284f);
        // The pairs are the inspiration's position in the array and the order index: (2, 14) is
        // layer 14 of SunshineGarden. No pair starts with 1, so TropicalChic gives each of its
        // layers an explicit scale.
        Assert.Equal(
            [(0, 5), (0, 16), (0, 17), (0, 19), (2, 2), (2, 14)],
            all.SelectMany((layers, i) => layers.Where(l => l.Scale == 0).Select(l => (i, l.OrderIndex))));

        ZFallsWithTheOrderIndex(all[0], -127.39999f);
        ZFallsWithTheOrderIndex(all[1], -57.08255f);
        ZFallsWithTheOrderIndex(all[2], -43.36968f);
        Assert.Equal([953, 542, 957], all.Select(layers => layers[0].Element));
        Assert.All(all, layers => Assert.Equal((0f, 0f, 0f, 4.14f), (layers[0].X, layers[0].Y, layers[0].Rotation, layers[0].Scale)));
        Assert.All(all, layers => Assert.Equal(Enumerable.Range(0, layers.Length), layers.Select(l => l.OrderIndex)));
    }

    [Fact]
    public void Essential_props_layouts_rotate_only_garlands_and_two_named_layers()
    {
        PlacedRow[][] all = [EssentialPropsPack.SweetGlamour, EssentialPropsPack.GoldenGlow, EssentialPropsPack.ButterflyDreams];
        var rows = all.SelectMany(r => r).ToList();
        Assert.Equal(52, rows.Count);
        Spans(rows.Select(l => l.X), -15.78261f, 15.78585f);
        Spans(rows.Select(l => l.Y), -20.78716f, 34.70436f);
        Spans(rows.Select(l => l.Z), -211.4f, 0f);
        Spans(rows.Select(l => l.Rotation), 0f, 341.4978f);
        // No zero is filtered out here: a minimum above 0 also proves that each layer of this pack
        // has its own explicit scale.
        Spans(rows.Select(l => l.Scale), 0.9734817f, 5.384999f);

        // Keeps the rotated layers that are not garlands, paired with the inspiration's position,
        // so (1, 28) is layer 28 of GoldenGlow.
        var rotatedOthers = all.SelectMany((layers, i) => layers.Where(l => l.Rotation != 0 && !LegacyGarlands.Contains(l.Element)).Select(l => (i, l.OrderIndex, l.Rotation)));
        Assert.Equal([(1, 28, 23.7962f), (2, 11, 6.987503f)], rotatedOthers);
        Assert.Equal([3, 9, 9], all.Select(layers => layers.Count(l => LegacyGarlands.Contains(l.Element))));
        Assert.All(all, layers =>
        {
            // The bottom layer is looked up by its order index, not taken from the first position,
            // because ButterflyDreams starts with the row of index 5.
            var bottom = Assert.Single(layers, l => l.OrderIndex == 0);
            Assert.Equal((0f, 0f, 0f, 0f, 4.14f), (bottom.X, bottom.Y, bottom.Z, bottom.Rotation, bottom.Scale));
            // Weaker than in the summer pack: the other layers need only lie behind the bottom
            // one, and their order indexes must be distinct but may have gaps.
            Assert.All(layers.Where(l => l.OrderIndex != 0), l => Assert.True(l.Z < 0));
            Assert.Equal(layers.Length, layers.Select(l => l.OrderIndex).Distinct().Count());
        });
        Assert.Equal(5, all[2][0].OrderIndex);
    }

    [Fact]
    public void Balloon_tables_hang_four_balloons_under_each_garland_layer_and_no_other()
    {
        (PlacedRow[] Layers, BalloonGroup[] Balloons)[] inspirations =
        [
            (FloralElegancePack.PinkFloralSplendor, FloralElegancePack.PinkFloralSplendorBalloons),
            (FloralElegancePack.GoldenGala, FloralElegancePack.GoldenGalaBalloons),
            (SummerTimePack.SunnyFiesta, SummerTimePack.SunnyFiestaBalloons),
            (SummerTimePack.TropicalChic, SummerTimePack.TropicalChicBalloons),
            (SummerTimePack.SunshineGarden, SummerTimePack.SunshineGardenBalloons),
            (EssentialPropsPack.SweetGlamour, EssentialPropsPack.SweetGlamourBalloons),
            (EssentialPropsPack.GoldenGlow, EssentialPropsPack.GoldenGlowBalloons),
            (EssentialPropsPack.ButterflyDreams, EssentialPropsPack.ButterflyDreamsBalloons),
        ];
        foreach (var (layers, balloons) in inspirations)
        {
            Assert.All(balloons, b => Assert.Equal(4, b.Balloons.Length));
            // The garland indexes are sorted but the balloon groups are taken as written, so a
            // table must list its groups in ascending order. A garland without a group fails, and
            // so does a group on any other layer.
            Assert.Equal(
                layers.Where(l => LegacyGarlands.Contains(l.Element)).Select(l => l.OrderIndex).Order(),
                balloons.Select(b => b.GarlandIndex));
        }
        // Four balloons per garland: the 3, 9 and 9 garlands of the essential props give 12, 36
        // and 36.
        Assert.Equal([8, 8, 36, 16, 12, 12, 36, 36], inspirations.Select(i => i.Balloons.Sum(b => b.Balloons.Length)));
    }
}
