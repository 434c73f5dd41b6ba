/*
 * Writes the balloon data in three passes through one PackWriter: balloons, then garlands, then
 * the two user groups. Balloons are addressed by local id, while garlands are looked up by remote
 * id and then written by the local id found. The passes treat a missing row differently: a balloon
 * to be retired must exist or the whole write stops, whereas a garland may be absent.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Velmora.DB.Models;
using Velmora.Engine.Device;

namespace Velmora.DB.Migrations.Packs;

/// <summary>
/// Material and colour of the shipped balloons (and nine balloons retired), the legacy shape of ten
/// garlands, and the user's garlands and latex balloons groups, each its own parent.
/// </summary>
internal static class BalloonColoursPack
{
    private const string Latex = ElementAttribute.GARLAND_BLOCK_MATERIAL_ATTRIBUTE_LATEX;
    private const string Chrome = ElementAttribute.GARLAND_BLOCK_MATERIAL_ATTRIBUTE_CHROME;

    /// <summary>Balloons by local id; an entry without material and colour retires the balloon. 220 stands twice.</summary>
    public static readonly (int Element, string? Material, string? Colour)[] Balloons =
    [
        (413, Latex, "D7DDE2"), (429, Chrome, "A5303B"), (414, Latex, "FE272B"),
        (230, null, null), (216, Chrome, "BB611F"), (421, Latex, "F37E22"),
        (231, Latex, "F8D4A4"), (441, Latex, "FDDD5A"), (415, Latex, "FFFF37"),
        (223, Latex, "E1D49F"), (442, Latex, "CED725"), (443, Chrome, "BFDD3D"),
        (202, Chrome, "7C9A35"), (427, Latex, "66972E"), (205, Chrome, "235146"),
        (428, Chrome, "133728"), (228, Latex, "33513A"), (215, Latex, "9CBCAF"),
        (426, Latex, "239078"), (433, Latex, "528983"), (430, Latex, "394B84"),
        (200, Chrome, "1C2D3F"), (416, Latex, "525BBA"), (417, Latex, "34AEFC"),
        (219, Latex, "B0C9E6"), (201, null, null), (435, Latex, "472E4C"),
        (438, Latex, "672268"), (422, Latex, "6D3693"), (229, Chrome, "9D70EA"),
        (423, Latex, "7F7AE0"), (418, Latex, "C182C7"), (227, Latex, "D0C0E6"),
        (222, null, null), (436, Latex, "BE6278"), (225, Chrome, "77454F"),
        (221, Chrome, "8C5264"), (424, Latex, "D122B5"), (425, Latex, "EB5C89"),
        (419, Latex, "FF8FD0"), (211, Latex, "CAAEB9"), (218, null, null),
        (212, Latex, "5C412A"), (217, Chrome, "7B5140"), (208, Chrome, "846A64"),
        (432, Latex, "7B634C"), (431, Latex, "A88D76"), (224, Latex, "C7A173"),
        (220, Latex, "BFB9AF"), (214, null, null), (209, Chrome, "9F935C"),
        (206, null, null), (213, Chrome, "69737C"), (210, null, null),
        (434, Latex, "616C77"), (439, Latex, "7E8B98"), (203, Latex, "2A2C30"),
        (420, Latex, "101010"), (220, null, null), (226, null, null),
    ];

    /// <summary>Garlands by remote id; those found take the shapes "0", "1", ... in this order.</summary>
    public static readonly int[] Garlands = [544, 545, 546, 547, 548, 549, 550, 1313, 1314, 1315];

    /// <summary>
    /// The parent of each row is a fixed constant, so a group is its own parent only if the insert
    /// gives it exactly that id. That depends on the order of these two rows and on the groups
    /// inserted before them.
    /// </summary>
    public static readonly GroupRow[] Groups =
    [
        new("Mis Gurinaldas", "My Garlands", Group.MY_GARLANDS_GROUP, 1, 0),
        new("Mis Globos Latex", "My Latex Balloons", Group.MY_LATEX_GROUP, 1, 0),
    ];

    /// <summary>
    /// Table order matters for balloon 220: its first entry writes latex and BFB9AF, and its
    /// second, near the end, retires it, so it ends up with both attributes and available 0.
    /// </summary>
    public static void Write(SqliteConnection db)
    {
        var pack = new PackWriter(db);
        foreach (var (element, material, colour) in Balloons)
        {
            // Each entry gives both values or neither, which is what lets the two null-forgiving
            // marks below hold; a new entry must keep to that.
            if (material is not null || colour is not null)
            {
                pack.Attribute(element, ElementAttribute.GARLAND_BLOCK_MATERIAL_ATTRIBUTE, material!);
                pack.Attribute(element, ElementAttribute.GARLAND_BLOCK_COLOR_ATTRIBUTE, colour!);
                continue;
            }
            var retired = RowMapper.Find<Element>(db, element);
            // An exception here leaves the later balloons, the garlands and the groups unwritten,
            // and the message is logged first so the id shows up in the log.
            if (retired is null)
            {
                var message = string.Format(CultureInfo.InvariantCulture, "Element with ID {0} not found.", element);
                Log.Error(message);
                throw new InvalidOperationException(message);
            }
            // Only the flag changes; the row stays, so whatever refers to its id still finds it.
            retired.available = 0;
            RowMapper.Update(db, retired);
        }

        // A garland missing from the catalogue is skipped, and the ones after it take the lower shapes.
        var shape = 0;
        foreach (var remoteId in Garlands)
        {
            var garland = pack.FindElementByRemoteId(remoteId);
            if (garland is null)
            {
                continue;
            }
            // With all ten present, 544 takes "0" and 1315 takes "9"; if 546 were missing, 547
            // would take "2" and 1315 "8". The shape is therefore a running count of the garlands
            // found, not the position in the array.
            pack.Attribute(garland.id, ElementAttribute.GARLAND_SHAPE_ATTRIBUTE, shape.ToString(CultureInfo.InvariantCulture));
            shape++;
        }

        foreach (var group in Groups)
        {
            pack.Group(group);
        }
    }
}
