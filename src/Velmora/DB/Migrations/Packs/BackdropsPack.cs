using Microsoft.Data.Sqlite;
using Velmora.DB.Models;

namespace Velmora.DB.Migrations.Packs;

/// <summary>
/// The first backdrop catalogue: the root group "Mamparas" with five shape groups and one titled
/// backdrop per shape and colour. It also resets every element's scale and shows the user's elements group.
/// </summary>
internal static class BackdropsPack
{
    public static readonly GroupRow[] Groups =
    [
        new("Mamparas", "Backdrops", 0, 1, 1),
        new("Arco", "Arch", Group.BACKDROPS_GROUP, 1, 0),
        new("Arco chico", "Small arch", Group.BACKDROPS_GROUP, 1, 0),
        new("Triangular", "Triangular", Group.BACKDROPS_GROUP, 1, 0),
        new("Medio Arco", "Half arch", Group.BACKDROPS_GROUP, 1, 0),
        new("Rectangular", "Rectangular", Group.BACKDROPS_GROUP, 1, 0),
    ];

    /// <summary>Each shape group with the words that start its Spanish titles and end its English ones.</summary>
    public static readonly (int Group, string Spanish, string English)[] Shapes =
    [
        (84, "Arco", "arch"),
        (85, "Arco chico", "small arch"),
        (86, "Triangular", "triangular"),
        (87, "Medio arco", "half arch"),
        (88, "Rectangular", "rectangular"),
    ];

    public static readonly (string Spanish, string English)[] Colours =
    [
        ("rojo claro", "Light red"),
        ("rojo", "Red"),
        ("rosa claro", "Light pink"),
        ("rosa", "Pink"),
        ("morado claro", "Light purple"),
        ("morado", "Purple"),
        ("azul claro", "Light blue"),
        ("azul", "Blue"),
        ("verde claro", "Light green"),
        ("verde", "Green"),
        ("amarillo claro", "Light yellow"),
        ("amarillo", "Yellow"),
        ("naranja claro", "Light orange"),
        ("naranja", "Orange"),
        ("blanco", "White"),
        ("negro", "Black"),
        ("dorado", "Gold"),
        ("plata", "Silver"),
        ("rosa oro", "Rose gold"),
        ("césped", "Grass"),
    ];

    /// <summary>The 100 backdrops, shape by shape, each shape in the colour order; remote ids run on from the table's highest.</summary>
    public static IEnumerable<PackElementRow> Elements() =>
        from shape in Shapes
        from colour in Colours
        select new PackElementRow(null, shape.Group, Element.TYPE_BOX_COLLIDER, 0, Available: 1,
            Spanish: shape.Spanish + " " + colour.Spanish, English: colour.English + " " + shape.English);

    public static void Write(SqliteConnection db)
    {
        var pack = new PackWriter(db);
        RowMapper.Execute(db, "UPDATE elements\nSET scale = 0;");

        // Only the two menu columns change: the row keeps its title, parent and time stamps.
        var myElements = pack.GroupById(Group.MY_ELEMENTS_GROUP);
        myElements.available = 1;
        myElements.sort_menu = 2;
        RowMapper.Update(db, myElements);

        foreach (var group in Groups)
        {
            pack.Group(group);
        }
        pack.Elements(Elements());
    }
}
