/*
 * Generates C# source for a list of (element id, shape, colour) tuples from the catalogue in the
 * open database. The element groups are loaded first, then the colour variables and one row per
 * element are written to a new text file. Most groups get one fixed shape and black, while number
 * balloons get both values from words and digits in their titles. The shape and colour helpers
 * return pieces of source code, not plain values, so their results go into a row unchanged.
 */
using System.Globalization;
using System.Text;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Helpers;

namespace Velmora.DeveloperTools;

/// <summary>
/// A developer tool: writes seed rows that give shape and colour attributes to the catalogue elements of
/// fixed groups (curtains, numbers, stars, hearts, birthday letters), to be pasted into a migration.
/// </summary>
public static class FileCreatorTemp
{
    private const int MetalCurtainsGroup = 40;
    private const int SquareCurtainsGroup = 41;
    private const int NumbersRootGroup = 55;
    private const int ExcludedNumbersGroup = 14;
    private const int HeartsGroup = 23;
    private const int StarsGroup = 22;
    private const int HappyBirthdayGroup = 1;
    private const int HappyBdayGroup = 25;
    /// <summary>
    /// Carries its own quotes because it is pasted into a row as a C# literal, next to number rows
    /// that may hold a bare variable name instead.
    /// </summary>
    private const string Black = "\"000000\"";

    /// <summary>
    /// Each pair becomes a string variable in the generated text. The names must be valid C#
    /// identifiers and match the second column of ColourWords, or the generated rows would refer to
    /// variables that do not exist.
    /// </summary>
    private static readonly (string Name, string Hex)[] Colours =
    [
        ("rojo", "FF0000"), ("azul", "0000FF"), ("negro", "000000"), ("dorado", "FFD700"), ("plateado", "C0C0C0"),
        ("rosaOro", "B76E79"), ("fucsia", "FF00FF"), ("verde", "008000"), ("morado", "800080"),
    ];

    // The word looked for in a title, and the colour constant it gives.
    private static readonly (string Word, string Colour)[] ColourWords =
    [
        ("rojo", "rojo"), ("azul", "azul"), ("negro", "negro"), ("dorado", "dorado"), ("plata", "plateado"),
        ("rosa oro", "rosaOro"), ("fiusha", "fucsia"), ("verde", "verde"), ("morado", "morado"),
    ];

    /// <summary>
    /// Searched in this order, so the order decides which digit wins, not its place in the title.
    /// With 0 last, "10" counts as 1 and "20" as 2. Using nameof makes the compiler catch a renamed
    /// constant.
    /// </summary>
    private static readonly (char Digit, string Shape)[] NumberShapes =
    [
        ('1', nameof(ElementAttribute.ELEMENT_SHAPE_ATTRIBUTE_NUMBER_1)), ('2', nameof(ElementAttribute.ELEMENT_SHAPE_ATTRIBUTE_NUMBER_2)),
        ('3', nameof(ElementAttribute.ELEMENT_SHAPE_ATTRIBUTE_NUMBER_3)), ('4', nameof(ElementAttribute.ELEMENT_SHAPE_ATTRIBUTE_NUMBER_4)),
        ('5', nameof(ElementAttribute.ELEMENT_SHAPE_ATTRIBUTE_NUMBER_5)), ('6', nameof(ElementAttribute.ELEMENT_SHAPE_ATTRIBUTE_NUMBER_6)),
        ('7', nameof(ElementAttribute.ELEMENT_SHAPE_ATTRIBUTE_NUMBER_7)), ('8', nameof(ElementAttribute.ELEMENT_SHAPE_ATTRIBUTE_NUMBER_8)),
        ('9', nameof(ElementAttribute.ELEMENT_SHAPE_ATTRIBUTE_NUMBER_9)), ('0', nameof(ElementAttribute.ELEMENT_SHAPE_ATTRIBUTE_NUMBER_0)),
    ];

    /// <summary>Writes "CreacionInfo_" + the local time + ".txt" in the persistent data folder (or the given one); returns its path.</summary>
    public static string SaveElementAttributes(string? folder = null)
    {
        // The time uses dashes because colons are not allowed in Windows file names. It goes down
        // to the second, so two calls within one second in the same folder write the same file.
        // The folder must already exist, as the writer does not create it.
        var path = (folder ?? AppFolders.PersistentDataPath) + "/CreacionInfo_" + DbClock.Now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture) + ".txt";
        // All groups are loaded before the file is opened, so a query that throws leaves no
        // half-written file behind.
        var metalCurtains = Element.GetAllElementsByGroup(MetalCurtainsGroup);
        var squareCurtains = Element.GetAllElementsByGroup(SquareCurtainsGroup);
        // Number elements are collected from the subgroups of the root group, with one subgroup
        // left out by its id.
        var numberGroups = Tools.GetSubgroups(NumbersRootGroup).Where(id => id != ExcludedNumbersGroup).ToList();
        var numbers = Element.GetAllElementsByGroups(numberGroups, false, 1, 10, false);
        var hearts = Element.GetAllElementsByGroup(HeartsGroup);
        var stars = Element.GetAllElementsByGroup(StarsGroup);
        var happyBirthday = Element.GetAllElementsByGroup(HappyBirthdayGroup);
        var happyBday = Element.GetAllElementsByGroup(HappyBdayGroup);
        // Number titles are logged because their shape and colour are guessed from the title,
        // which lets a reader compare the two.
        foreach (var number in numbers)
        {
            Log.Info(number.title ?? "");
        }

        using var writer = new StreamWriter(path, append: false, new UTF8Encoding(false));
        writer.WriteLine();
        writer.WriteLine();
        // The variables must come before the list, since number rows use them by name: the first
        // line reads string rojo = "FF0000";
        foreach (var (name, hex) in Colours)
        {
            writer.WriteLine("string " + name + " = \"" + hex + "\";");
        }
        writer.WriteLine("var elementsAttributes = new List<(int elementId, string shape, string color)>");
        writer.WriteLine("{");
        WriteRows(writer, metalCurtains, _ => Shape(nameof(ElementAttribute.ELEMENT_SHAPE_ATTRIBUTE_METAL_CURTAIN)), _ => Black);
        WriteRows(writer, squareCurtains, _ => Shape(nameof(ElementAttribute.ELEMENT_SHAPE_ATTRIBUTE_SQUARES_CURTAIN)), _ => Black);
        // The only group whose shape and colour differ by element. A title "Numero 3 azul" gives
        // ELEMENT_SHAPE_ATTRIBUTE_NUMBER_3 and the variable azul.
        WriteRows(writer, numbers, e => NumberShape(e.title), e => NumberColour(e.title));
        WriteRows(writer, stars, _ => Shape(nameof(ElementAttribute.ELEMENT_SHAPE_ATTRIBUTE_STAR)), _ => Black);
        WriteRows(writer, hearts, _ => Shape(nameof(ElementAttribute.ELEMENT_SHAPE_ATTRIBUTE_HEART)), _ => Black);
        WriteRows(writer, happyBirthday, _ => Shape(nameof(ElementAttribute.ELEMENT_SHAPE_ATTRIBUTE_HAPPY_BIRTHDAY)), _ => Black);
        WriteRows(writer, happyBday, _ => Shape(nameof(ElementAttribute.ELEMENT_SHAPE_ATTRIBUTE_HAPPY_BDAY)), _ => Black);
        writer.WriteLine();
        writer.WriteLine("};");
        // The writer is disposed as the method returns, so the file is complete by the time the
        // caller has the path.
        return path;
    }

    /// <summary>The number shape of a title: the first of the digits 1 to 9, then 0, that it contains; none when it has no digit.</summary>
    public static string NumberShape(string? title)
    {
        foreach (var (digit, shape) in NumberShapes)
        {
            // A null title counts as empty and matches no digit. In a title with several digits
            // the table order rules: "52" gives the shape of 2.
            if ((title ?? "").Contains(digit, StringComparison.Ordinal))
            {
                return Shape(shape);
            }
        }
        // Two quote characters, an empty literal in the generated source, so the row still
        // compiles when no digit was found.
        return "\"\"";
    }

    /// <summary>The colour of a number title: the constant of the first colour word in the lower-case title, else "#000000".</summary>
    public static string NumberColour(string? title)
    {
        // The table words are lower case and compared ordinally, so the title is lowered first:
        // "Rosa Oro" then matches "rosa oro" and gives rosaOro.
        var lower = (title ?? "").ToLowerInvariant();
        foreach (var (word, colour) in ColourWords)
        {
            if (lower.Contains(word, StringComparison.Ordinal))
            {
                // Returned without quotes, as the name of a variable declared above the list. A
                // title with both "azul" and "rojo" gives rojo, which stands first in the table.
                return colour;
            }
        }
        return "\"#000000\"";
    }

    private static string Shape(string constant) => "ElementAttribute." + constant;

    /// <summary>
    /// An empty group adds no rows. The two functions run once per element, so a caller can give a
    /// fixed value or read one from the title.
    /// </summary>
    private static void WriteRows(StreamWriter writer, IEnumerable<Element> elements, Func<Element, string> shape, Func<Element, string> colour)
    {
        foreach (var element in elements)
        {
            // The title follows the tuple as a note for whoever checks the rows. It goes through
            // SeedText.Comment because after // a line break would turn the remainder into code.
            writer.WriteLine("    (" + SeedText.Int(element.id) + ", " + shape(element) + ", " + colour(element) + "), // " + SeedText.Comment(element.title));
        }
    }
}
