/*
 * Tests for the generator that turns element titles into a text seed of attribute rows. The theory
 * calls the two title parsers directly, without a database. The fact fills a TestDatabase with
 * groups and elements, has SaveElementAttributes write its file into that database's folder, and
 * reads the file back line by line.
 */
using Velmora.DeveloperTools;
using Velmora.Tests.DB;

namespace Velmora.Tests.Services;

public sealed class AttributeSeedTests
{
    /// <summary>
    /// Expected values are source text, not plain values: a colour word gives an unquoted
    /// identifier, while a title without a digit or colour gives quoted literals. For several
    /// digits the result is not simply the leftmost one: 10 gives 1, but 98 gives 8.
    /// </summary>
    [Theory]
    [InlineData("Número 10 rojo", "ElementAttribute.ELEMENT_SHAPE_ATTRIBUTE_NUMBER_1", "rojo")]
    [InlineData("Numero 0 Rosa Oro", "ElementAttribute.ELEMENT_SHAPE_ATTRIBUTE_NUMBER_0", "rosaOro")]
    [InlineData("Número 7 plata", "ElementAttribute.ELEMENT_SHAPE_ATTRIBUTE_NUMBER_7", "plateado")]
    [InlineData("Número 98 fiusha", "ElementAttribute.ELEMENT_SHAPE_ATTRIBUTE_NUMBER_8", "fucsia")]
    [InlineData("Globo número", "\"\"", "\"#000000\"")]
    public void NumbersTakeTheirFirstDigitAndColourWord(string title, string shape, string colour)
    {
        Assert.Equal(shape, FileCreatorTemp.NumberShape(title));
        Assert.Equal(colour, FileCreatorTemp.NumberColour(title));
    }

    [Fact]
    public void TheSeedListsTheGroupsInOrderWithOneLineCommentsAndLeavesOutGroup14()
    {
        using var db = new TestDatabase();
        db.Group(55);
        db.Group(56, parent: 55);
        db.Group(14, parent: 55);
        db.Group(40);
        db.Group(22);
        db.Element(group: 56, with: e => e.title = "Número 10 rojo");
        db.Element(group: 14, with: e => e.title = "Número 3 excluido");
        db.Element(group: 40, with: e => e.title = "Cortina");
        // The line break in this title must come out as a space; otherwise the rest would leave
        // the trailing comment and become a code line in the seed.
        var star = db.Element(group: 22, with: e => e.title = "Estrella\n}; DeleteEverything(); //");

        var path = FileCreatorTemp.SaveElementAttributes(db.Folder.Path);

        Assert.Equal("CreacionInfo_2025-03-01_14-30-15.txt", Path.GetFileName(path));
        var lines = File.ReadAllLines(path);
        Assert.Equal(["", "", "string rojo = \"FF0000\";"], lines[..3]);
        var rows = lines.Where(l => l.StartsWith("    (", StringComparison.Ordinal)).ToArray();
        // Four elements go in and three rows come out, because group 14 is dropped although its
        // sibling 56 under parent 55 stays. Rows follow the generator's group order (40, 56, 22),
        // not insertion order.
        Assert.Equal(3, rows.Length);
        Assert.EndsWith("ElementAttribute.ELEMENT_SHAPE_ATTRIBUTE_METAL_CURTAIN, \"000000\"), // Cortina", rows[0], StringComparison.Ordinal);
        Assert.EndsWith("ElementAttribute.ELEMENT_SHAPE_ATTRIBUTE_NUMBER_1, rojo), // Número 10 rojo", rows[1], StringComparison.Ordinal);
        Assert.Equal("    (" + star.id + ", ElementAttribute.ELEMENT_SHAPE_ATTRIBUTE_STAR, \"000000\"), // Estrella }; DeleteEverything(); //", rows[2]);
        Assert.Equal(["", "};"], lines[^2..]);
    }
}
