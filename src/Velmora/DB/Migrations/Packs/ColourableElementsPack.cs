/*
 * Inserts one user group and then two attributes, shape and colour, for every row that Rows
 * yields. The data sits in three tables because the digits need their shape computed, while
 * curtains and signs name theirs directly; Rows flattens them lazily into one sequence that Write
 * consumes. Element numbers are local ids handed straight to the attribute insert, with no lookup
 * by remote id.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Velmora.DB.Models;

namespace Velmora.DB.Migrations.Packs;

/// <summary>
/// The user's customised elements group (its own parent on a fresh database) and the shape and default
/// colour of the 139 colourable catalogue elements: curtains, birthday signs, stars, hearts and digits.
/// </summary>
internal static class ColourableElementsPack
{
    /// <summary>
    /// This field hides the model type of the same name inside the class, which is why the constant
    /// is reached through Models.Group.
    /// </summary>
    public static readonly GroupRow Group = new("Mis Elementos Personalizados", "My Customized Elements", Models.Group.MY_CUSTOMIZED_ELEMENTS_GROUP, 1, 0);

    /// <summary>
    /// Curtains, grouped by shape so that each shape is named once; colours are six hex digits
    /// without a leading "#".
    /// </summary>
    public static readonly (string Shape, (int Element, string Colour)[] Rows)[] Shapes =
    [
        (ElementAttribute.ELEMENT_SHAPE_ATTRIBUTE_METAL_CURTAIN,
        [
            (2, "D62EBF"), (3, "DEDBDB"), (4, "F8B8DB"), (5, "FFC2E2"), (7, "DB484A"), (8, "B3DAFB"), (10, "FFE058"),
            (11, "FF8B2D"), (12, "CB968D"), (13, "FFFFFF"), (14, "3D3D3D"), (15, "74D26A"), (16, "4065FD"), (17, "942FBA"),
        ]),
        (ElementAttribute.ELEMENT_SHAPE_ATTRIBUTE_SQUARES_CURTAIN, [(1, "C39284"), (6, "FFFFFF"), (9, "FFC600")]),
    ];

    /// <summary>The digits, colour by colour: the element of each digit 0 to 9 (shape id = digit + 7).</summary>
    public static readonly (string Colour, int[] Digits)[] DigitGrid =
    [
        ("BA7CFB", [258, 271, 284, 296, 308, 320, 332, 245, 249, 262]),
        ("AAF835", [324, 236, 250, 263, 276, 289, 301, 314, 326, 239]),
        ("FF3DDA", [247, 260, 274, 287, 299, 312, 323, 235, 248, 261]),
        ("FFC2C7", [305, 317, 329, 242, 256, 269, 282, 294, 306, 318]),
        ("FFFFFF", [275, 288, 300, 313, 325, 237, 251, 264, 277, 310]),
        ("FFCF34", [321, 233, 246, 259, 273, 286, 298, 311, 322, 234]),
        ("5B5B5B", [280, 292, 255, 304, 316, 328, 241, 268, 281, 293]),
        ("43D8FF", [253, 266, 279, 291, 303, 315, 327, 240, 254, 267]),
        ("FF454C", [330, 243, 257, 270, 283, 295, 307, 319, 331, 244]),
    ];

    /// <summary>
    /// Kept apart from the curtains because Rows yields the digits between the two tables; merging
    /// them would change the insertion order.
    /// </summary>
    public static readonly (string Shape, (int Element, string Colour)[] Rows)[] SignShapes =
    [
        (ElementAttribute.ELEMENT_SHAPE_ATTRIBUTE_STAR,
        [
            (77, "D49A87"), (79, "F1F1F1"), (81, "9C25DE"), (83, "E02F00"), (85, "0FD20B"), (87, "E5C408"), (88, "E58D37"),
            (91, "C099D4"), (92, "313131"), (94, "37E5F8"), (96, "F622AF"), (97, "1676F1"), (98, "FFA8AE"),
        ]),
        (ElementAttribute.ELEMENT_SHAPE_ATTRIBUTE_HEART, [(78, "FFD24A"), (80, "F128E3"), (82, "ECB492"), (84, "C798DE"), (86, "D24213"), (89, "FFFFFF"), (93, "3B8BEC")]),
        (ElementAttribute.ELEMENT_SHAPE_ATTRIBUTE_HAPPY_BIRTHDAY, [(25, "FF4A4A"), (30, "FD66D0"), (40, "3BAFFD"), (41, "555050"), (65, "FFFFFF"), (69, "FFE610"), (76, "FFBABA")]),
        (ElementAttribute.ELEMENT_SHAPE_ATTRIBUTE_HAPPY_BDAY, [(27, "EAD206"), (35, "FFFFFF"), (51, "FD66D0"), (56, "FFBABA"), (60, "3BAFFD")]),
    ];

    /// <summary>The 139 rows in insertion order: curtains, then the digits colour by colour in ascending element id, then stars, hearts and signs.</summary>
    public static IEnumerable<(int Element, string Shape, string Colour)> Rows()
    {
        foreach (var (shape, rows) in Shapes)
        {
            foreach (var (element, colour) in rows)
            {
                yield return (element, shape, colour);
            }
        }
        foreach (var (colour, digits) in DigitGrid)
        {
            // The digit is the position in the array, so it is paired with its element before
            // sorting, which would otherwise lose it. For BA7CFB the array starts with 258 for
            // digit 0, yet the first row out is element 245, digit 7, shape "14"; then come 249
            // with "15" and 258 with "7".
            foreach (var (element, digit) in digits.Select((element, digit) => (element, digit)).OrderBy(d => d.element))
            {
                yield return (element, (digit + 7).ToString(CultureInfo.InvariantCulture), colour);
            }
        }
        foreach (var (shape, rows) in SignShapes)
        {
            foreach (var (element, colour) in rows)
            {
                yield return (element, shape, colour);
            }
        }
    }

    public static void Write(SqliteConnection db)
    {
        var pack = new PackWriter(db);
        pack.Group(Group);
        // Two inserts per row make 278 attributes in all, with the shape of an element written
        // just before its colour.
        foreach (var (element, shape, colour) in Rows())
        {
            pack.Attribute(element, ElementAttribute.ELEMENT_COLORABLE_ID_ATTRIBUTE, shape);
            pack.Attribute(element, ElementAttribute.ELEMENT_COLOR_ATTRIBUTE, colour);
        }
    }
}
