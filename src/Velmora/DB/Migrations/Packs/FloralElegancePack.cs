/*
 * Adds a themed set of catalogue data to the database by expanding compact static tables into
 * rows. Write first adjusts elements and a group that already exist, then inserts groups,
 * collections, elements and inspirations, and lastly the layers and balloons. That order matters
 * because later rows refer to earlier ones by literal id, and nothing translates those ids on the
 * way. PackWriter does the pack's inserts, while RowMapper is called directly for the changes to
 * existing rows.
 */
using Microsoft.Data.Sqlite;
using Velmora.DB.Models;

namespace Velmora.DB.Migrations.Packs;

/// <summary>
/// "Elegancia Floral", the first collection pack: floral props under one collection root group, two
/// dated collections and two inspirations that show them. The rows name one another by the ids they
/// receive on the standard catalogue (groups 89-96, collections 1-2, elements 651-755).
/// </summary>
internal static class FloralElegancePack
{
    /// <summary>
    /// List order decides the ids: the root comes first and receives 89, the number the other seven
    /// carry as parent, and they follow as 90 to 96, the numbers Runs uses. A group inserted in the
    /// middle would shift every later id and send whole runs to the wrong menu, so Runs has to
    /// change with it.
    /// </summary>
    public static readonly GroupRow[] Groups =
    [
        new("Elegancia Floral", "Floral Elegance", 0, 0, 0, Group.IS_COLLECTION_GROUP),
        new("Aros y mamparas", "Rings and Backdrops", 89, 1, 0),
        new("Cortinas", "Curtains", 89, 1, 0),
        new("Sillas y sofas", "Chairs and sofas", 89, 1, 0),
        new("Bases y pasteles", "Bases and Cakes", 89, 1, 0),
        new("Pedestales", "Pedestals", 89, 1, 0),
        new("Flores", "Flowers", 89, 1, 0),
        new("Plantas secas", "Dry plants", 89, 1, 0),
    ];

    /// <summary>
    /// Position gives the id here too: the first row becomes collection 1 and the second collection
    /// 2, which Runs and Inspirations refer to. Both hang from the root group 89. The null date is
    /// filled in by Write with the current time, so the first part unlocks as soon as the pack is
    /// applied, while the second keeps its fixed date.
    /// </summary>
    public static readonly CollectionRow[] Collections =
    [
        new("Elegancia Floral Parte 1", "Floral Elegance Part 1", 89, null),
        new("Elegancia Floral Parte 2", "Floral Elegance Part 2", 89, new DateTime(2024, 5, 6)),
    ];

    /// <summary>Runs of elements by the id each receives on the standard catalogue (650 + its place in the list).</summary>
    public static readonly (int First, int Last, int Group, int Type, int Collection, float Scale)[] Runs =
    [
        (651, 657, 90, 2, 1, 5.5f),
        (658, 662, 91, 2, 1, 6f),
        (663, 669, 92, 1, 1, 4f),
        (670, 678, 93, 1, 1, 2f),
        (679, 679, 94, 1, 1, 1.5f),
        (680, 684, 95, 1, 1, 3f),
        (685, 697, 96, 1, 1, 2f),
        (698, 701, 90, 2, 2, 5.5f),
        (702, 705, 91, 1, 2, 6f),
        (706, 714, 92, 1, 2, 3.5f),
        (715, 722, 93, 1, 2, 2f),
        (723, 725, 94, 1, 2, 3f),
        (726, 729, 95, 1, 2, 2f),
        (730, 744, 96, 1, 2, 2f),
        (745, 745, 94, 1, 2, 2f),
        (746, 746, 94, 1, 1, 2f),
        (747, 748, 94, 1, 2, 2f),
        (749, 751, 94, 1, 1, 2f),
        (752, 753, 93, 1, 2, 2f),
        (754, 754, 93, 1, 1, 2f),
        (755, 755, 93, 1, 2, 2f),
    ];

    /// <summary>The elements whose scale is not their run's.</summary>
    public static readonly Dictionary<int, float> OtherScales = new()
    {
        [669] = 6f, [673] = 3f, [674] = 3f, [676] = 4.5f, [683] = 2.5f,
        [706] = 4f, [711] = 4f, [713] = 4f, [714] = 4f, [715] = 1.5f, [732] = 3f,
    };

    /// <summary>The elements listed above 1 in their collection's menu; every other one has 1.</summary>
    public static readonly Dictionary<int, int> SortMenus = new()
    {
        [651] = 4, [654] = 2, [660] = 3, [665] = 5, [670] = 8, [677] = 10, [678] = 9, [679] = 6, [682] = 11, [691] = 12, [754] = 7,
        [700] = 4, [702] = 2, [704] = 3, [714] = 5, [715] = 8, [720] = 9, [725] = 10, [730] = 11, [732] = 12, [745] = 6, [755] = 7,
    };

    /// <summary>The 105 element rows in list order; their remote ids run on from the table's highest.</summary>
    public static IEnumerable<PackElementRow> Elements() =>
        from run in Runs
        from id in PackRuns.Range(run.First, run.Last)
        select new PackElementRow(null, run.Group, run.Type, OtherScales.Or(id, run.Scale), SortMenus.Or(id, 1), run.Collection);

    /// <summary>
    /// Each row fixes its own remote id, so the writer's fallback of highest plus one is not used.
    /// The last number is the collection the inspiration belongs to, and it does not limit its
    /// layers: the first one, in collection 1, also places elements 727 and 732 from collection 2.
    /// Write pairs these rows with their layer tables by position.
    /// </summary>
    public static readonly InspirationRow[] Inspirations =
    [
        new("Esplendor floral rosa", "Pink floral splendor", 29, 1),
        new("Gala dorada", "Golden gala", 30, 2),
    ];

    /// <summary>"Esplendor floral rosa": order index, element local id, x, y, z, rotation, scale.</summary>
    public static readonly PlacedRow[] PinkFloralSplendor =
    [
        new(0, 535, 0, 0, 0, 0, 0),
        new(1, 689, 5.05329f, -1.93348f, -1.1f, 8.5f, 2.68196f),
        new(2, 651, -6.372093f, 0.97520936f, -2.2f, 0, 6.5928183f),
        new(3, 680, -3.27314f, 36.5506f, -2.929f, 17.6138f, 2.534405f),
        new(4, 682, -4.0868f, 4.57895f, -3.6581f, 15.25f, 2.566715f),
        new(5, 689, -4.47035f, -7.54513f, -4.3871f, 19.808f, 2.134517f),
        new(6, 689, 2.38379f, 5.82218f, -5.1162f, 23.503f, 1.904394f),
        new(7, 686, -1.83976f, -7.00933f, -5.8452f, 22.75f, 1.563525f),
        new(8, 686, 11.85005f, -6.49202f, -6.5743f, 18.2681f, 3.149152f),
        new(9, 732, 2.20936f, 2.90376f, -7.3033f, 323.9586f, 2.601301f),
        new(10, 625, -0.29015f, 2.25f, -8.0323f, 0, 5.995308f),
        new(11, 665, -10.98688f, -8.15317f, -8.7614f, 0, 2.196985f),
        new(12, 72, 7.95355f, -8.1408f, -9.4904f, 0, 2.108001f),
        new(13, 571, 1.04247f, 2.40713f, -10.2195f, 0, 5.200779f),
        new(14, 233, 7.41183f, -7.081f, -10.9485f, 0, 1.576382f),
        new(15, 286, 8.93696f, -4.68448f, -11.6775f, 0, 1.968707f),
        new(16, 679, -8.71233f, -9.24678f, -12.4066f, 0, 1.248135f),
        new(17, 673, -4.83258f, -14.031891f, -13.1356f, 0, 2.119217f),
        new(18, 679, 8.70641f, -8.77954f, -13.8647f, 0, 2.254979f),
        new(19, 677, -10.01528f, -7.5086f, -14.5937f, 0, 1.53654f),
        new(20, 682, 6.83632f, 2.15773f, -15.3228f, 329.0549f, 2.864355f),
        new(21, 679, -13.985271f, -8.52602f, -16.0518f, 0, 1.367683f),
        new(22, 679, -8.38736f, -8.12432f, -16.7808f, 0, 2.257996f),
        new(23, 679, -4.99978f, -7.2981f, -17.5099f, 0, 2.472035f),
        new(24, 679, 2.2581f, -10.56069f, -18.2389f, 0, 2.67983f),
        new(25, 679, 14.434578f, -9.7601f, -18.968f, 0, 2.390666f),
        new(26, 677, -9.69591f, -5.7381f, -19.697f, 0, 1.77393f),
        new(27, 679, 9.26309f, -8.43863f, -20.4261f, 0, 1.580872f),
        new(28, 727, -7.74249f, 3.18609f, -21.1551f, 325.639f, 2.143461f),
        new(29, 678, -8.10056f, -6.65848f, -21.8841f, 0, 2.784223f),
        new(30, 689, 4.22048f, 5.9958f, -22.6132f, 325.5f, 2.192479f),
        new(31, 689, -4.1249f, 3.77909f, -23.3422f, 10.4286f, 1.913737f),
        new(32, 691, -11.09088f, 4.59682f, -24.0713f, 0, 1.855454f),
        new(33, 545, 4.9451885f, 7.9293585f, -24.800304f, 320.1878f, 1.8845137f),
        new(34, 681, -8.1499f, 2.15975f, -24.8005f, 334.57367f, 2.688116f),
        new(35, 689, 11.57925f, 5.06541f, -24.8007f, 0, 2.612734f),
        new(36, 691, 2.9497f, 5.25384f, -24.8009f, 0, 3.171609f),
        new(37, 545, 9.595623f, 3.238748f, -24.801094f, 180f, 1.8120867f),
        new(38, 681, 2.36881f, 5.92686f, -28.4005f, 0, 2.547803f),
        new(39, 681, 1.27433f, 4.14529f, -32.000004f, 0, 2.672662f),
    ];

    /// <summary>"Gala dorada": it has no layer with order index 18.</summary>
    public static readonly PlacedRow[] GoldenGala =
    [
        new(0, 536, 0, 0, 0, 0, 0),
        new(1, 652, -3.16268f, 2.97736f, -1.5f, 0, 6.7737226f),
        new(2, 700, 3.80456f, 2.28936f, -3.1f, 0, 5.975207f),
        new(3, 586, -3.4275f, 2.59865f, -4.7f, 0, 5.921652f),
        new(4, 37, 0.34636f, -3.97591f, -6.3f, 0, 2.472302f),
        new(5, 723, 9.99803f, -13.300877f, -7.9f, 0, 1.334849f),
        new(6, 716, 3.7514f, -7.14914f, -9.5f, 0, 1.478205f),
        new(7, 549, -7.8441f, -0.71842676f, -36.1f, 0, 3.0257509f),
        new(8, 684, 1.12043f, 2.38424f, -11.1f, 340.23477f, 2.688585f),
        new(9, 726, -6.30735f, 2.64867f, -12.7f, 8.5f, 1.985511f),
        new(10, 726, -3.78768f, 5.60339f, -14.3f, 15.25f, 1.472772f),
        new(11, 693, -14.068217f, -1.47411f, -15.9f, 22.75f, 3.038397f),
        new(12, 693, -7.08743f, -4.9998f, -17.5f, 325.5f, 2.969704f),
        new(13, 693, 10.59469f, -0.88645f, -19.1f, 8.5f, 1.740355f),
        new(14, 693, -4.82901f, 3.58173f, -20.7f, 31.7878f, 2.181371f),
        new(15, 693, 14.487194f, -2.18342f, -22.3f, 15.25f, 1.51068f),
        new(16, 545, 13.471378f, 5.456759f, -36.600002f, 325.31927f, 1.8078518f),
        new(17, 684, 3.25462f, 7.49934f, -29f, 22.75f, 2.778968f),
        new(19, 684, 7.9225736f, 8.650958f, -29.800024f, 0, 0),
        new(20, 684, -8.37165f, 9.087527f, -30.4f, 0, 2.850429f),
        new(21, 530, -6.32282f, -8.68013f, -31f, 0, 2.329989f),
    ];

    /// <summary>
    /// The first number is a layer's order index, not an element id: layers 33 and 37 both place
    /// element 545, and the index tells the two garlands apart. The balloons are local element ids,
    /// and their place in the array becomes their own order index, 0 to 3.
    /// </summary>
    public static readonly BalloonGroup[] PinkFloralSplendorBalloons =
    [
        new(33, [220, 211, 209, 209]),
        new(37, [223, 209, 211, 223]),
    ];

    /// <summary>
    /// Layers 7 and 16 place elements 549 and 545. The match is made on the stored order index, not
    /// on list position; the two part ways after the gap at 18, where order index 19 sits at
    /// position 18.
    /// </summary>
    public static readonly BalloonGroup[] GoldenGalaBalloons =
    [
        new(7, [215, 433, 223, 209]),
        new(16, [209, 223, 433, 215]),
    ];

    /// <summary>
    /// Expects the catalogue to be filled already, with the next free ids being group 89,
    /// collection 1 and element 651, since the tables are written with those numbers. An exception
    /// from any step leaves earlier writes to be undone by the surrounding transaction.
    /// </summary>
    public static void Write(SqliteConnection db)
    {
        var pack = new PackWriter(db);

        // Elements that came from the remote catalogue become templates; the whole row is written back as read.
        foreach (var element in RowMapper.Query<Element>(db, "SELECT * FROM elements"))
        {
            // This pass has to come before the pack's own elements are inserted. They receive
            // remote ids counted up from the highest one, so a later pass would match them as well
            // and reset the types set in Runs, such as 2 for element 651.
            if (element.remote_id != 0)
            {
                element.type = 0;
                RowMapper.Update(db, element);
            }
        }

        // GroupById throws when the group is missing, which stops the pack before any of its own
        // rows are inserted. Parent 0 places the group at the top level, as with the pack's root
        // group.
        var models = pack.GroupById(Group.MODELS_GROUP);
        models.parent_group_id = 0;
        models.updated_at = DbClock.Now;
        RowMapper.Update(db, models);

        // The returned ids are dropped because the child rows already carry their parent's number.
        foreach (var group in Groups)
        {
            pack.Group(group);
        }
        // The time is read once, before the first insert, and serves only as the unlock moment of
        // rows without a date; each row's created_at is read separately.
        pack.Collections(Collections, DbClock.Now);
        // The runs are contiguous, so the first row becomes element 651 and the last 755, with
        // remote ids from highest + 1 to highest + 105. Element 669, for example, lies in the run
        // 663 to 669: group 92, type 1, collection 1, but scale 6 from OtherScales instead of the
        // run's 4, and menu position 1 because SortMenus lacks it.
        pack.Elements(Elements());

        // ToArray performs the inserts here, once and in list order; a lazy sequence would insert
        // the projects again each time it was enumerated.
        var projects = Inspirations.Select(pack.Inspiration).ToArray();
        // Writes 40 layers, then 8 balloons. No id mapping is passed, so the element numbers are
        // stored as local ids, which is why the elements must exist by now.
        pack.Layers(projects[0], PinkFloralSplendor, PinkFloralSplendorBalloons);
        pack.Layers(projects[1], GoldenGala, GoldenGalaBalloons);
    }
}
