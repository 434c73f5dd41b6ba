/*
 * Writes one content pack into the database from the static tables below, all of it through a
 * single PackWriter. Write is the entry point and goes in dependency order: groups, collections,
 * elements, inspirations, then the layers and balloons of each inspiration. The tables refer to
 * each other by literal row ids that come from insertion order, so moving, adding or removing a
 * row shifts later ids and breaks the references to them. Two numberings are in use: Runs and
 * SortMenus hold remote ids, while the layer tables hold local element ids.
 */
using Microsoft.Data.Sqlite;
using Velmora.DB.Models;
using Velmora.Engine.Device;

namespace Velmora.DB.Migrations.Packs;

/// <summary>
/// "Summer time", the second collection pack: seven visible sub-groups under one collection root,
/// three dated collections, 203 elements by remote id (six of them backgrounds) and one inspiration per
/// collection. Rows name one another by the ids they receive on the standard catalogue (groups 97-104,
/// collections 3-5, elements 756-958).
/// </summary>
internal static class SummerTimePack
{
    /// <summary>Remote ids from this one up are the pack's backgrounds.</summary>
    public const int FirstBackgroundRemoteId = 955;

    /// <summary>
    /// Order matters: the root comes first and receives id 97, which the other seven rows name as
    /// their parent. They then receive 98 to 104 in turn, the group numbers used in Runs, so
    /// "Globos" is 98 and "Bases y pasteles" is 104.
    /// </summary>
    public static readonly GroupRow[] Groups =
    [
        new("Summer time", "Summer time", 0, 0, 0, Group.IS_COLLECTION_GROUP),
        new("Globos", "Balloons", 97, 1, 0),
        new("Mamparas", "Backdrops", 97, 1, 0),
        new("Inflables", "Inflatables", 97, 1, 0),
        new("Decorativos", "Decorative", 97, 1, 0),
        new("Sillas y sofas", "Chairs and sofas", 97, 1, 0),
        new("Mesas", "Tables", 97, 1, 0),
        new("Bases y pasteles", "Bases and cakes", 97, 1, 0),
    ];

    /// <summary>
    /// The rows receive ids 3, 4 and 5 in this order, and Runs and Inspirations refer to them by
    /// those numbers. All three belong to the root group 97. The first row has no date of its own,
    /// the other two carry fixed ones.
    /// </summary>
    public static readonly CollectionRow[] Collections =
    [
        new("Summer time", "Summer time", 97, null),
        new("Summer time Parte 2", "Summer time Part 2", 97, new DateTime(2024, 5, 13)),
        new("Summer time Parte 3", "Summer time Part 3", 97, new DateTime(2024, 5, 16)),
    ];

    /// <summary>Runs of elements in write order: remote ids, group, collection, type, scale. 758 precedes 757, 921 follows 924, and 932 has no row.</summary>
    public static readonly (int[] RemoteIds, int Group, int Collection, int Type, float Scale)[] Runs =
    [
        ([758, 757, .. PackRuns.Range(759, 777)], 98, 3, 1, 1.5f),
        ([.. PackRuns.Range(778, 786)], 99, 3, 1, 6f),
        ([.. PackRuns.Range(787, 795)], 100, 3, 1, 3.5f),
        ([.. PackRuns.Range(796, 801)], 101, 3, 1, 2f),
        ([.. PackRuns.Range(802, 813)], 102, 3, 1, 4f),
        ([.. PackRuns.Range(814, 818)], 103, 3, 1, 2f),
        ([.. PackRuns.Range(819, 825)], 104, 3, 1, 2f),
        ([.. PackRuns.Range(826, 840)], 98, 4, 1, 1.5f),
        ([.. PackRuns.Range(841, 849)], 99, 4, 1, 6f),
        ([.. PackRuns.Range(850, 860)], 100, 4, 1, 3.5f),
        ([.. PackRuns.Range(861, 873)], 101, 4, 1, 2f),
        ([.. PackRuns.Range(874, 884)], 102, 4, 1, 4f),
        ([.. PackRuns.Range(885, 890)], 103, 4, 1, 2f),
        ([.. PackRuns.Range(891, 896)], 104, 4, 1, 2f),
        ([.. PackRuns.Range(897, 911)], 98, 5, 1, 1.5f),
        ([.. PackRuns.Range(912, 917)], 99, 5, 1, 6f),
        ([918, 919, 920, 922, 923, 924], 100, 5, 1, 3.5f),
        ([921, .. PackRuns.Range(925, 931)], 101, 5, 1, 2f),
        ([.. PackRuns.Range(933, 941)], 102, 5, 1, 4f),
        ([.. PackRuns.Range(942, 948)], 103, 5, 1, 2f),
        ([.. PackRuns.Range(949, 954)], 104, 5, 1, 2f),
        ([955, 956], Group.BACKGROUNDS_GROUP, 3, Element.TYPE_NO_COLLIDER, 4.14f),
        ([957, 958], Group.BACKGROUNDS_GROUP, 4, Element.TYPE_NO_COLLIDER, 4.14f),
        ([959, 960], Group.BACKGROUNDS_GROUP, 5, Element.TYPE_NO_COLLIDER, 4.14f),
    ];

    /// <summary>The elements placed above 1 in their collection's menu, by remote id; each collection holds 12 down to 2 once.</summary>
    public static readonly Dictionary<int, int> SortMenus = new()
    {
        [824] = 12, [821] = 11, [818] = 10, [805] = 9, [812] = 8, [776] = 7, [761] = 6, [758] = 5, [801] = 4, [778] = 3, [781] = 2,
        [893] = 12, [895] = 11, [887] = 10, [875] = 9, [879] = 8, [860] = 7, [834] = 6, [826] = 5, [862] = 4, [843] = 3, [848] = 2,
        [954] = 12, [949] = 11, [944] = 10, [933] = 9, [940] = 8, [922] = 7, [897] = 6, [908] = 5, [919] = 4, [916] = 3, [915] = 2,
    };

    /// <summary>The 203 element rows in write order; the category follows from the remote id.</summary>
    public static IEnumerable<PackElementRow> Elements() =>
        from run in Runs
        from remoteId in run.RemoteIds
        select new PackElementRow(remoteId, run.Group, run.Type, run.Scale, SortMenus.Or(remoteId, 1), run.Collection,
            CategoryId: remoteId >= FirstBackgroundRemoteId ? Category.BACKGROUNDS_CATEGORY : Category.PRODUCTS_CATEGORY);

    /// <summary>
    /// The last value is the collection id, one inspiration for each of 3, 4 and 5. Position
    /// matters too: Write pairs the first row with SunnyFiesta, the second with TropicalChic and
    /// the third with SunshineGarden, so reordering the rows here means reordering those calls.
    /// </summary>
    public static readonly InspirationRow[] Inspirations =
    [
        new("Fiesta Soleada", "Sunny Fiesta", 31, 3),
        new("Tropical Chic", "Tropical Chic", 32, 4),
        new("Jardín brillante", "Sunshine Garden", 33, 5),
    ];

    /// <summary>"Fiesta Soleada": order index, element local id, x, y, z, rotation, scale.</summary>
    public static readonly PlacedRow[] SunnyFiesta =
    [
        new(0, 953, 0, 0, 0, 0, 4.14f),
        new(1, 545, -3.5208604f, 1.156414f, -7.1f, 40.545113f, 1.5020307f),
        new(2, 555, 0.79508f, 0.52703f, -14.15f, 0, 3.210328f),
        new(3, 545, -6.92808f, 7.34484f, -21.2f, 320.7801f, 1.543399f),
        new(4, 781, 0.64118f, 2.14613f, -28.25f, 0, 4.49284f),
        new(5, 545, -6.3821626f, -1.2299995f, -35.300003f, 0, 0),
        new(6, 549, 5.28054f, 7.97691f, -40.7176f, 27.9398f, 1.723451f),
        new(7, 550, -0.1911f, 5.61354f, -46.1353f, 15.4262f, 2.218198f),
        new(8, 765, -7.97602f, 4.99091f, -51.5529f, 0, 1.303196f),
        new(9, 813, -4.29186f, -17.903778f, -56.9706f, 0, 1.227172f),
        new(10, 815, 9.77621f, -10.45976f, -62.3882f, 0, 1.460833f),
        new(11, 821, 10.44028f, -10.40736f, -67.8059f, 0, 1.658455f),
        new(12, 816, -15.913196f, -7.6912f, -73.2235f, 0, 2.247103f),
        new(13, 824, 14.911307f, -8.77025f, -78.6412f, 0, 1.432784f),
        new(14, 545, 3.30624f, 3.78358f, -84.0588f, 324.9074f, 1.378754f),
        new(15, 545, 8.29268f, 6.16576f, -89.4765f, 6.234f, 1.925829f),
        new(16, 545, 0.45251f, 5.88567f, -94.8941f, 0, 0),
        new(17, 545, -3.62162f, 7.25912f, -100.3118f, 0, 0),
        new(18, 765, 3.8813f, 11.18897f, -105.7294f, 0, 1.499874f),
        new(19, 821, 1.78497f, -5.32064f, -111.1471f, 0, 0),
        new(20, 765, -9.6044f, 6.39133f, -116.5647f, 0, 1.091216f),
        new(21, 35, 6.78878f, -4.54412f, -121.9823f, 0, 2.256777f),
        new(22, 768, 7.44108f, 10.51427f, -127.39999f, 0, 1.096804f),
    ];

    /// <summary>
    /// Same columns as SunnyFiesta. Its background, 542, lies outside this pack's ids 756 to 958,
    /// as do 34, 545, 549, 554, 560, 609 and 648, so those elements must already be in the
    /// catalogue. The pack's own rows are found by write position: local id 862 is remote id 863,
    /// which Runs puts in group 101 of collection 4. As in the other two tables, z falls with each
    /// order index.
    /// </summary>
    public static readonly PlacedRow[] TropicalChic =
    [
        new(0, 542, 0, 0, 0, 0, 4.14f),
        new(1, 648, -4.53778f, 1.69338f, -0.125f, 0, 3.168263f),
        new(2, 560, 1.52368f, -0.46757f, -0.25f, 0, 3.179525f),
        new(3, 609, -3.82607f, 2.51766f, -0.375f, 0, 3.757175f),
        new(4, 870, -8.752982f, 9.81395f, -0.5f, 233.62274f, 2.2426238f),
        new(5, 549, 2.6275f, 5.5599f, -6.1583f, 270f, 1.954726f),
        new(6, 554, 2.02462f, 1.92839f, -11.8165f, 0, 3.77472f),
        new(7, 840, -2.91293f, 2.08497f, -17.4748f, 0, 3.647214f),
        new(8, 862, 3.11347f, -6.60328f, -23.133f, 0, 2.589207f),
        new(9, 862, -6.09626f, -9.34597f, -28.7913f, 0, 1.624911f),
        new(10, 545, 8.60774f, 5.1905f, -34.4495f, 16.7671f, 2.077018f),
        new(11, 545, 7.25235f, 6.44915f, -40.1078f, 328.9432f, 1.801993f),
        new(12, 871, -9.77852f, -5.38021f, -45.766f, 0, 2.487477f),
        new(13, 545, 0.50838f, 7.70058f, -51.4243f, 90f, 1.87929f),
        new(14, 34, 7.89326f, -7.80229f, -57.08255f, 0, 0.8492774f),
    ];

    /// <summary>
    /// Same columns as SunnyFiesta. The background 957 is remote id 959: local ids trail remote ids
    /// by one up to 920 and by two from 933 on, because 932 has no row. An element may be placed
    /// repeatedly, as 902 is at indexes 13 to 16, so a layer is identified by its order index and
    /// not by its element id.
    /// </summary>
    public static readonly PlacedRow[] SunshineGarden =
    [
        new(0, 957, 0, 0, 0, 0, 4.14f),
        new(1, 558, -4.48336f, 0.75167f, -3.3154f, 0, 3.140277f),
        new(2, 558, -1.99576f, -0.87869f, -6.6308f, 0, 0),
        new(3, 553, -1.24851f, 0.66308f, -9.9462f, 0, 3.314777f),
        new(4, 546, -1.82015f, 36.834034f, -13.2615f, 0, 2.388064f),
        new(5, 608, -1.99832f, 1.58865f, -16.5769f, 0, 3.743233f),
        new(6, 550, -9.84887f, 5.4113f, -19.8923f, 325.7532f, 2.269364f),
        new(7, 915, 0.86517f, -0.15877f, -23.2077f, 0, 3.375512f),
        new(8, 942, 3.57691f, -5.57687f, -26.5231f, 0, 1.138599f),
        new(9, 71, -7.07863f, -7.65522f, -29.8385f, 0, 1.76729f),
        new(10, 928, 8.87385f, -7.3867f, -33.1538f, 0, 1.867598f),
        new(11, 545, 10.72727f, 8.91258f, -36.4692f, 325.1567f, 2.346243f),
        new(12, 951, 9.2735f, -8.55289f, -39.7846f, 0, 1.948219f),
        new(13, 902, -6.365806f, 7.559395f, -43.1f, 329.3334f, 1.0425825f),
        new(14, 902, 4.68446f, 4.84965f, -43.1899f, 325.5f, 0),
        new(15, 902, 9.10148f, 4.1542f, -43.2798f, 8.5f, 1.520687f),
        new(16, 902, -0.43847f, 9.08163f, -43.36968f, 0, 1.287851f),
    ];

    /// <summary>
    /// The first number is the order index of a layer in SunnyFiesta, not an element id, and the
    /// array holds four ids for that layer. The indexes listed are exactly the layers that place
    /// element 545, 549 or 550, so renumbering the layers means renumbering these entries as well.
    /// </summary>
    public static readonly BalloonGroup[] SunnyFiestaBalloons =
    [
        new(1, [418, 215, 213, 418]),
        new(3, [418, 418, 418, 418]),
        new(5, [215, 215, 215, 215]),
        new(6, [215, 418, 418, 213]),
        new(7, [215, 418, 418, 213]),
        new(14, [215, 215, 215, 215]),
        new(15, [418, 215, 213, 418]),
        new(16, [215, 215, 215, 215]),
        new(17, [215, 215, 215, 215]),
    ];

    /// <summary>
    /// Keyed by order index in TropicalChic: 5 is the layer placing element 549, while 10, 11 and
    /// 13 place 545.
    /// </summary>
    public static readonly BalloonGroup[] TropicalChicBalloons =
    [
        new(5, [436, 225, 433, 211]),
        new(10, [211, 426, 436, 225]),
        new(11, [211, 426, 436, 225]),
        new(13, [211, 426, 436, 225]),
    ];

    /// <summary>
    /// Keyed by order index in SunshineGarden: 4, 6 and 11 are the layers placing elements 546, 550
    /// and 545.
    /// </summary>
    public static readonly BalloonGroup[] SunshineGardenBalloons =
    [
        new(4, [219, 424, 229, 229]),
        new(6, [424, 225, 229, 219]),
        new(11, [219, 229, 424, 229]),
    ];

    /// <summary>
    /// Expects a catalogue whose next group, collection and element ids are 97, 3 and 756, since
    /// the tables are written against those numbers. Nothing in this method looks for rows from an
    /// earlier run.
    /// </summary>
    public static void Write(SqliteConnection db)
    {
        // The same writer serves every step below.
        var pack = new PackWriter(db);
        foreach (var group in Groups)
        {
            // Written one by one in array order, so the root exists before the sub-groups that
            // name it.
            pack.Group(group);
        }
        // Comes before the elements, whose rows name collections 3 to 5. The clock is read once,
        // so the three rows share one moment.
        pack.Collections(Collections, DbClock.Now);
        // Elements() is a lazy query that builds its rows as they are enumerated, in the order of
        // Runs, and this order decides the local ids. The callback logs a row's collection id;
        // every run sets one, so the fallback to 0 is not used with this data.
        pack.Elements(Elements(), row => Log.Info("Elemento: " + Log.Num(row.CollectionId ?? 0)));

        // All three projects and their titles come first; then each inspiration's layers and balloons.
        var projects = Inspirations.Select(pack.Inspiration).ToArray();
        // ToArray has already run all three inserts, so index 0 is the project of the first
        // Inspirations row. Layers and balloons are passed together because the balloon entries
        // point to layers by order index.
        pack.Layers(projects[0], SunnyFiesta, SunnyFiestaBalloons);
        // Only this inspiration passes a beforeBalloon callback, which logs the number of its
        // project.
        pack.Layers(projects[1], TropicalChic, TropicalChicBalloons, beforeBalloon: () => Log.Info(Log.Num(projects[1])));
        pack.Layers(projects[2], SunshineGarden, SunshineGardenBalloons);
    }
}
