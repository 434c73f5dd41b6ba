using System.Globalization;
using Microsoft.Data.Sqlite;
using Velmora.DB.Models;
using Velmora.DB.Models.Rewards;
using GiftTask = Velmora.DB.Models.Rewards.Task;

namespace Velmora.DB.Migrations.Packs;

/// <summary>
/// The gift feature's data: the tasks that unlock gifts, twelve rewards, the "Regalos" group with the
/// reward elements, one balloon for each reward garland, and every backdrop moved into the user's
/// backdrops group. The reward elements name group 106 and rewards 1-12, the ids these rows receive on
/// a fresh database.
/// </summary>
internal static class GiftsPack
{
    public const int GiftsGroup = 106;
    public const int Rewards = 12;

    public static readonly (string Description, int Type, TimeSpan Wait)[] Tasks =
    [
        ("Bienvenida", GiftTask.FEATURES_TYPE, TimeSpan.FromSeconds(3)),
        ("Guardar una creacion", GiftTask.FEATURES_TYPE, TimeSpan.FromMinutes(30)),
        ("Abrir una inspiracion", GiftTask.FEATURES_TYPE, TimeSpan.FromMinutes(360)),
        ("Compartir una creacion", GiftTask.FEATURES_TYPE, TimeSpan.FromMinutes(180)),
        ("Agregar Mis elementos", GiftTask.FEATURES_TYPE, TimeSpan.FromMinutes(360)),
        ("Agregar una mampara", GiftTask.FEATURES_TYPE, TimeSpan.FromMinutes(180)),
        ("Agregar una guirnalda", GiftTask.FEATURES_TYPE, TimeSpan.FromMinutes(180)),
        ("Regresar a la app 1", GiftTask.COMEBACK_TYPE, TimeSpan.FromSeconds(3)),
        ("Regresar a la app 2", GiftTask.COMEBACK_TYPE, TimeSpan.FromSeconds(3)),
    ];

    public static readonly GroupRow GiftsGroupRow = new("Regalos", "Gifts", 0, 1, 0);

    /// <summary>The reward elements in insertion order, by reward and remote id (within reward 9, 1004 before 1003).</summary>
    public static readonly (int Reward, int[] RemoteIds)[] RewardElements =
    [
        (1, [961, 962, 963, 964]),
        (2, [.. PackRuns.Range(965, 969)]),
        (3, [.. PackRuns.Range(970, 974)]),
        (4, [.. PackRuns.Range(975, 979)]),
        (5, [.. PackRuns.Range(980, 984)]),
        (6, [.. PackRuns.Range(985, 989)]),
        (7, [.. PackRuns.Range(990, 994)]),
        (8, [.. PackRuns.Range(995, 999)]),
        (9, [1000, 1001, 1002, 1004, 1003]),
        (10, [.. PackRuns.Range(1005, 1009)]),
        (11, [.. PackRuns.Range(1010, 1014)]),
        (12, [.. PackRuns.Range(1015, 1019)]),
        (1, [1311]),
        (1, [1313]),
        (3, [1314]),
        (5, [1315]),
    ];

    public static readonly int[] Garlands = [1313, 1314, 1315];
    public static readonly int[] Backgrounds = [974, 979, 984, 989, 994, 999, 1004, 1009, 1014, 1019];
    public static readonly int[] InModelsGroup = [983, 991, 997, 1008, 1013];

    /// <summary>Each reward garland's one balloon, by the garland's remote id and the balloon's local id.</summary>
    public static readonly (int Garland, int Balloon)[] GarlandBalloons = [(1313, 209), (1314, 213), (1315, 424)];

    /// <summary>The 63 reward element rows; garlands and backgrounds take their own group, category and type.</summary>
    public static IEnumerable<PackElementRow> Elements() =>
        from entry in RewardElements
        from remoteId in entry.RemoteIds
        select Garlands.Contains(remoteId)
            ? new PackElementRow(remoteId, Group.GARLANDS_GROUP, 0, 1f, 1, RecompenseId: entry.Reward, CategoryId: Category.GARLANDS_CATEGORY)
            : Backgrounds.Contains(remoteId)
                ? new PackElementRow(remoteId, Group.BACKGROUNDS_GROUP, Element.TYPE_NO_COLLIDER, 2f, 1, RecompenseId: entry.Reward, CategoryId: Category.BACKGROUNDS_CATEGORY)
                : new PackElementRow(remoteId, InModelsGroup.Contains(remoteId) ? Group.MODELS_GROUP : GiftsGroup, Element.TYPE_POLYGON_COLLIDER, 2f, 1, RecompenseId: entry.Reward);

    /// <summary>A waiting time as the tasks table holds it: two-digit hours, minutes and seconds.</summary>
    public static string WaitText(TimeSpan wait) => wait.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);

    public static void Write(SqliteConnection db)
    {
        var pack = new PackWriter(db);
        foreach (var task in Tasks)
        {
            var now = DbClock.Now;
            RowMapper.Insert(db, new GiftTask
            {
                description = task.Description,
                type = task.Type,
                status = GiftTask.UNCOMPLETED_UNACTIVE_STATUS,
                time_to_unlock_gift = WaitText(task.Wait),
                created_at = now,
                updated_at = now,
            });
        }
        for (var i = 0; i < Rewards; i++)
        {
            var now = DbClock.Now;
            RowMapper.Insert(db, new Recompense { status = Recompense.UNREDEEMED_AND_UNASIGNED_STATUS, created_at = now, updated_at = now });
        }
        pack.Group(GiftsGroupRow);
        pack.Elements(Elements());

        foreach (var (garland, balloon) in GarlandBalloons)
        {
            var parent = pack.ElementIdByRemoteId(garland);
            var now = DbClock.Now;
            RowMapper.Insert(db, new SubElements { parent_element_id = parent, sub_element_id = balloon, order_index = 0, created_at = now, updated_at = now });
        }

        // Every backdrop, shown or not, moves to the user's backdrops group; the rest of each row is written back as read.
        foreach (var backdrop in RowMapper.Query<Element>(db, "SELECT * FROM elements WHERE category_id = ?", Category.BACKDROPS_CATEGORY))
        {
            backdrop.group_id = Group.MY_BACKDROPS_GROUP;
            RowMapper.Update(db, backdrop);
        }
    }
}
