using Microsoft.Data.Sqlite;
using Velmora.DB.Models;
using Velmora.Engine.Device;

namespace Velmora.DB.Migrations.Packs;

/// <summary>
/// The backdrop shapes group with its 29 shape elements, the user's backgrounds group (both their own
/// parents whatever ids they receive), and the reward garlands released as ordinary available garlands.
/// </summary>
internal static class BackdropShapesPack
{
    public static readonly GroupRow ShapesGroup = new("Mamparas", "Backdrops", 0, 1, 0, StoredTitle: "Formas de mamparas");
    public static readonly GroupRow BackgroundsGroup = new("Mis Fondos", "My Backgrounds", 0, 1, 0);

    /// <summary>The shapes in insertion order: shape index and colour.</summary>
    public static readonly (int Shape, string Colour)[] Shapes =
    [
        (0, "#58B99D"), (1, "#65C876"), (12, "#65C876"), (2, "#5296D8"), (21, "#D65A42"), (3, "#925EB3"),
        (7, "#854AAA"), (4, "#4A9D86"), (17, "#437EB6"), (6, "#437EB6"), (14, "#925EB3"), (8, "#EAC636"),
        (5, "#55AB65"), (18, "#854AAA"), (19, "#EAC636"), (15, "#4A9D86"), (9, "#D88433"), (25, "#925EB3"),
        (10, "#D65A42"), (11, "#58B99D"), (13, "#5296D8"), (16, "#55AB65"), (20, "#D88433"), (22, "#58B99D"),
        (23, "#65C876"), (24, "#5296D8"), (26, "#4A9D86"), (27, "#437EB6"), (28, "#854AAA"),
    ];

    public static readonly int[] RewardGarlands = [1313, 1314, 1315];

    public static void Write(SqliteConnection db)
    {
        var pack = new PackWriter(db);
        var shapesGroup = pack.SelfParentedGroup(ShapesGroup);
        foreach (var (shape, colour) in Shapes)
        {
            var element = pack.Element(new PackElementRow(null, shapesGroup, Element.TYPE_POLYGON_COLLIDER, 1f, Available: 1, ProductId: 0), 0);
            pack.Attribute(element.id, ElementAttribute.BACKDROPS_SHAPE_ATTRIBUTE, Log.Num(shape));
            pack.Attribute(element.id, ElementAttribute.BACKDROPS_COLOR_ATTRIBUTE, colour);
        }
        pack.SelfParentedGroup(BackgroundsGroup);

        // All three are looked up before any is written, so a missing one releases none.
        var garlands = RewardGarlands.Select(pack.ElementByRemoteId).ToList();
        foreach (var garland in garlands)
        {
            garland.recompense_id = null;
            garland.available = 1;
            RowMapper.Update(db, garland);
        }
    }
}
