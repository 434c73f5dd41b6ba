/*
 * Installs the pack in dependency order: groups, collections, elements, then the inspirations with
 * their layers. Groups and collections are referred to by literal ids that the inserts are
 * expected to produce, so the tables hold together only when the next group id is 107 and the next
 * collection id is 6. Elements are referred to by remote id instead and resolved when the layers
 * are written. Elements are stored as compact runs, expanded while they are being inserted.
 */
using Microsoft.Data.Sqlite;
using Velmora.DB.Models;

namespace Velmora.DB.Migrations.Packs;

/// <summary>
/// "Essential props", the third collection pack: nine visible sub-groups under one collection root,
/// three dated collections, 292 elements by remote id and three inspirations whose layers name their
/// elements by remote id. Groups and collections are named by the ids they receive on the standard
/// catalogue (107-116, 6-8).
/// </summary>
internal static class EssentialPropsPack
{
    /// <summary>
    /// Row order fixes the ids: the root comes first and becomes 107, the parent named by the other
    /// nine, which become 108 to 116. Runs uses those numbers, so a row inserted in the middle
    /// would move the elements of the later groups into the wrong group.
    /// </summary>
    public static readonly GroupRow[] Groups =
    [
        new("Essential props", "Essential props", 0, 0, 0, Group.IS_COLLECTION_GROUP),
        new("Aros y mamparas", "Rings and Backdrops", 107, 1, 0),
        new("Sillas y sofas", "Chairs and sofas", 107, 1, 0),
        new("Alfombras", "Carpets", 107, 1, 0),
        new("Cortinas", "Curtains", 107, 1, 0),
        new("Pedestales", "Pedestals", 107, 1, 0),
        new("Bases y pasteles", "Bases and Cakes", 107, 1, 0),
        new("Mesas", "Tables", 107, 1, 0),
        new("Decorativos", "Decorative", 107, 1, 0),
        new("Lamparas", "Lamps", 107, 1, 0),
    ];

    /// <summary>
    /// These become collections 6, 7 and 8 in this order, the numbers used in Runs; all three hang
    /// on root group 107, and the first carries no date of its own.
    /// </summary>
    public static readonly CollectionRow[] Collections =
    [
        new("Essential props", "Essential props", 107, null),
        new("Essential props Parte 2", "Essential props Part 2", 107, new DateTime(2024, 6, 24)),
        new("Essential props Parte 3", "Essential props Part 3", 107, new DateTime(2024, 6, 28)),
    ];

    /// <summary>Runs of elements in write order: first and last remote id, group, collection, scale. 1312 comes last; 1311 is the gifts pack's.</summary>
    public static readonly (int First, int Last, int Group, int Collection, float Scale)[] Runs =
    [
        (1020, 1041, 108, 6, 5f),
        (1042, 1052, 109, 6, 4f),
        (1053, 1059, 110, 6, 4f),
        (1060, 1068, 111, 6, 6f),
        (1069, 1070, 112, 6, 3.5f),
        (1071, 1093, 113, 6, 2f),
        (1094, 1109, 114, 6, 2.5f),
        (1110, 1111, 115, 6, 2f),
        (1112, 1117, 116, 6, 4f),
        (1118, 1142, 108, 7, 5f),
        (1143, 1153, 109, 7, 4f),
        (1154, 1159, 110, 7, 4f),
        (1160, 1167, 111, 7, 6f),
        (1168, 1169, 112, 7, 3.5f),
        (1170, 1192, 113, 7, 2f),
        (1193, 1208, 114, 7, 2.5f),
        (1209, 1210, 115, 7, 2f),
        (1211, 1215, 116, 7, 4f),
        (1216, 1239, 108, 8, 5f),
        (1240, 1250, 109, 8, 4f),
        (1251, 1256, 110, 8, 4f),
        (1257, 1264, 111, 8, 6f),
        (1265, 1265, 112, 8, 3.5f),
        (1266, 1286, 113, 8, 2f),
        (1287, 1304, 114, 8, 2.5f),
        (1305, 1305, 115, 8, 2f),
        (1306, 1310, 116, 8, 4f),
        (1312, 1312, 108, 6, 2f),
    ];

    /// <summary>The elements placed above 1 in their collection's menu, by remote id; each collection holds 12 down to 2 once.</summary>
    public static readonly Dictionary<int, int> SortMenus = new()
    {
        [1055] = 12, [1104] = 11, [1111] = 10, [1031] = 9, [1050] = 8, [1060] = 7, [1078] = 6, [1115] = 5, [1112] = 4, [1048] = 3, [1058] = 2,
        [1210] = 12, [1209] = 11, [1187] = 10, [1155] = 9, [1153] = 8, [1134] = 7, [1133] = 6, [1144] = 5, [1154] = 4, [1198] = 3, [1131] = 2,
        [1255] = 12, [1284] = 11, [1259] = 10, [1239] = 9, [1280] = 8, [1305] = 7, [1246] = 6, [1228] = 5, [1253] = 4, [1292] = 3, [1226] = 2,
    };

    /// <summary>The 292 element rows in write order.</summary>
    public static IEnumerable<PackElementRow> Elements() =>
        from run in Runs
        from remoteId in PackRuns.Range(run.First, run.Last)
        select new PackElementRow(remoteId, run.Group, Element.TYPE_POLYGON_COLLIDER, run.Scale, SortMenus.Or(remoteId, 1), run.Collection);

    /// <summary>The inspirations take the next project remote id each, read anew before each one.</summary>
    public static readonly InspirationRow[] Inspirations =
    [
        new("Dulce Glamour", "Sweet Glamour", null, 7),
        new("Brillo Dorado", "Golden Glow", null, 6),
        new("¡Sueños de Mariposa!", "Butterfly Dreams!", null, 8),
    ];

    /// <summary>"Dulce Glamour": order index, element remote id, x, y, z, rotation, scale.</summary>
    public static readonly PlacedRow[] SweetGlamour =
    [
        new(0, 535, 0, 0, 0, 0, 4.14f),
        new(1, 1154, -0.39979f, -20.78716f, -1.85f, 0, 3.703395f),
        new(2, 1128, -1.45779f, 0.68787f, -3.7f, 0, 5.384999f),
        new(3, 1131, 0.91132f, 2.79817f, -5.55f, 0, 4.158954f),
        new(4, 546, -0.2326918f, 34.70436f, -7.4f, 0, 2.860384f),
        new(5, 549, 1.8031f, 5.08183f, -15.64f, 180f, 2.398067f),
        new(6, 550, 10.65995f, 3.86453f, -23.88f, 90f, 2.6952f),
        new(9, 1204, 5.96217f, -7.85055f, -32.12f, 0, 1.216812f),
        new(10, 1179, -2.17668f, -12.40808f, -40.36f, 0, 1.813449f),
        new(11, 1198, -2.42598f, -9.95036f, -48.6f, 0, 2.970162f),
    ];

    /// <summary>
    /// Columns are those of SweetGlamour. The order index has gaps, such as 7, 13 and 15, so it is
    /// not the position in the array. One element may fill several layers: 545 stands here nine
    /// times and 87 six times, each with its own place and scale. z falls from 0 to -211.4 as the
    /// index rises, so a new layer has to fit both orders.
    /// </summary>
    public static readonly PlacedRow[] GoldenGlow =
    [
        new(0, 536, 0, 0, 0, 0, 4.14f),
        new(1, 1058, 1.26198f, -13.8632f, -1.5f, 0, 3.965576f),
        new(2, 1025, -1.55518f, -2.57858f, -3f, 0, 4.831844f),
        new(3, 1027, 0.442f, -2.55907f, -4.5f, 0, 4.220203f),
        new(4, 27, -1.81014f, -9.5772f, -6f, 0, 0.9734817f),
        new(5, 545, -2.257952f, -8.478287f, -7.5f, 90f, 2.054309f),
        new(6, 545, -0.98138f, 4.23468f, -20.2437f, 341.4978f, 2.409453f),
        new(8, 545, -5.28152f, 6.70785f, -32.9875f, 18.4407f, 2.325944f),
        new(9, 545, 1.56685f, 5.54782f, -45.7313f, 180f, 2.348712f),
        new(10, 1094, 1.78062f, -7.60521f, -58.475f, 0, 2.108892f),
        new(11, 545, 10.24725f, 3.12628f, -71.2188f, 180f, 2.716924f),
        new(12, 1081, 7.8295f, -11.44288f, -83.9625f, 0, 2.413192f),
        new(14, 545, 9.3918f, 11.7248f, -96.7062f, 323.5536f, 2.663926f),
        new(16, 545, -5.8847f, 4.6794f, -109.45f, 180f, 1.878942f),
        new(17, 545, 9.96203f, 10.08002f, -122.1938f, 270f, 2.271653f),
        new(21, 545, 15.78585f, 11.84703f, -134.9375f, 19.5502f, 2.75972f),
        new(22, 87, 4.30049f, -7.65592f, -147.6813f, 0, 1.80123f),
        new(23, 87, 7.6041f, -3.06148f, -160.425f, 0, 1.580483f),
        new(24, 87, -9.3931f, -4.31482f, -173.1688f, 0, 1.419632f),
        new(25, 87, -6.69139f, -7.57018f, -185.9125f, 0, 2.795111f),
        new(26, 87, -1.18612f, -4.75737f, -198.6562f, 0, 1.745028f),
        new(28, 87, -1.612148f, -9.501703f, -211.4f, 23.7962f, 2.899829f),
    ];

    /// <summary>"¡Sueños de Mariposa!": the layer with order index 5 is written before the bottom layer.</summary>
    public static readonly PlacedRow[] ButterflyDreams =
    [
        new(5, 1226, 0, -2.034052f, -0.3f, 0, 5.2f),
        new(0, 542, 0, 0, 0, 0, 4.14f),
        new(1, 1252, -1.39974f, -13.94061f, -0.075f, 0, 4.025578f),
        new(3, 1228, -3.16287f, -1.79484f, -0.15f, 0, 4.066181f),
        new(4, 1237, -2.85886f, -0.53997f, -0.225f, 0, 4.607218f),
        new(6, 544, -15.78261f, 3.58351f, -17.95f, 90f, 1.883701f),
        new(8, 544, 15.49341f, -3.552667f, -35.6f, 270f, 2.823233f),
        new(9, 545, -2.0906f, 8.95618f, -40.2846f, 5.4809f, 2.157553f),
        new(10, 69, -0.97636f, -3.14693f, -44.9692f, 0, 1.838245f),
        new(11, 286, 6.10673f, -3.05728f, -49.6538f, 6.987503f, 2.553827f),
        new(12, 1292, -5.81702f, -12.96008f, -54.3385f, 0, 2.713939f),
        new(13, 1297, 10.24794f, -13.62632f, -59.0231f, 0, 2.017373f),
        new(14, 1276, 5.19776f, -11.34734f, -63.7077f, 0, 2.346039f),
        new(15, 545, -0.85544f, 5.60504f, -68.3923f, 90f, 1.815007f),
        new(17, 545, -0.6891f, 6.6451f, -73.0769f, 180f, 1.817308f),
        new(18, 545, -6.92592f, 6.06057f, -77.7615f, 15.1311f, 2.511956f),
        new(20, 545, -9.74971f, 3.70514f, -82.4462f, 28.2679f, 2.486998f),
        new(21, 545, 4.01209f, 7.16273f, -87.1308f, 270f, 2.971468f),
        new(22, 545, 1.30204f, 4.40981f, -91.8154f, 328.7188f, 2.453942f),
        new(23, 1245, -10.19308f, -6.68326f, -96.5f, 0, 1.83447f),
    ];

    /// <summary>
    /// The first number is the order index of a layer in SweetGlamour, not an element id: 4, 5 and
    /// 6 are the layers of the garlands 546, 549 and 550. The list holds four balloons and may
    /// repeat one, as 223 does in the first.
    /// </summary>
    public static readonly BalloonGroup[] SweetGlamourBalloons =
    [
        new(4, [436, 215, 223, 223]),
        new(5, [413, 213, 221, 227]),
        new(6, [413, 213, 221, 227]),
    ];

    /// <summary>
    /// The nine indexes are exactly the layers of GoldenGlow that place garland 545, and they share
    /// one set of balloons. Adding, removing or renumbering such a layer means changing this list
    /// too.
    /// </summary>
    public static readonly BalloonGroup[] GoldenGlowBalloons =
        [.. new[] { 5, 6, 8, 9, 11, 14, 16, 17, 21 }.Select(index => new BalloonGroup(index, [215, 209, 219, 437]))];

    /// <summary>
    /// Layers 6 and 8 place garland 544 and the other seven place 545; both sets use the same four
    /// balloons but in a different order, so they are not merged.
    /// </summary>
    public static readonly BalloonGroup[] ButterflyDreamsBalloons =
    [
        new(6, [415, 229, 227, 433]),
        new(8, [415, 229, 227, 433]),
        .. new[] { 9, 15, 17, 18, 20, 21, 22 }.Select(index => new BalloonGroup(index, [415, 433, 229, 227])),
    ];

    /// <summary>
    /// The layers also use elements this pack does not insert, such as 27, 69, 87, 286, 535, 536,
    /// 542 and the garlands 544 to 546, 549 and 550, so the earlier catalogue has to be in place
    /// before this runs.
    /// </summary>
    public static void Write(SqliteConnection db)
    {
        var pack = new PackWriter(db);
        foreach (var group in Groups)
        {
            pack.Group(group);
        }
        pack.Collections(Collections, DbClock.Now);
        // Each run expands to one row per remote id, both ends included: 1020 to 1041 gives 22
        // rows, where 1031 takes menu position 9 from SortMenus and 1020, which is not listed
        // there, takes 1. This must come before the layers, which look up new elements such as
        // 1154 and 1226.
        pack.Elements(Elements());

        // Each inspiration is written whole before the next, so the next one's remote id counts it.
        var layouts = new[]
        {
            (SweetGlamour, SweetGlamourBalloons),
            (GoldenGlow, GoldenGlowBalloons),
            (ButterflyDreams, ButterflyDreamsBalloons),
        };
        // Inspirations and layouts are paired by position alone, so reordering one without the
        // other would give a project the layers of another. The last number of each inspiration
        // (7, 6, 8) matches the collection from which its layers take their new elements.
        for (var i = 0; i < Inspirations.Length; i++)
        {
            var project = pack.Inspiration(Inspirations[i]);
            // The lookup is passed in because the placed rows hold remote ids, while the local ids
            // are known only once the elements have been inserted.
            pack.Layers(project, layouts[i].Item1, layouts[i].Item2, pack.ElementIdByRemoteId);
        }
    }
}
