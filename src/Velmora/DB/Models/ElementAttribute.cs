namespace Velmora.DB.Models;

/// <summary>One numbered setting of an element; the meaning of <see cref="type"/> depends on the element's kind.</summary>
[Table("element_attributes")]
public class ElementAttribute
{
    public const int BACKDROPS_SHAPE_ATTRIBUTE = 1;
    public const int BACKDROPS_COLOR_ATTRIBUTE = 2;
    public const int GARLAND_SHAPE_ATTRIBUTE = 1;
    public const int GARLAND_JSON_ATTRIBUTES = 2;
    public const int COLORABLE_JSON_ATTRIBUTES = 1;
    public const int GARLAND_BLOCK_MATERIAL_ATTRIBUTE = 1;
    public const int GARLAND_BLOCK_COLOR_ATTRIBUTE = 2;
    public const int ELEMENT_COLORABLE_ID_ATTRIBUTE = 1;
    public const int ELEMENT_COLOR_ATTRIBUTE = 2;
    public const int TEXT_STYLE_ATTRIBUTE = 1;
    public const int TEXT_COLOR_ATTRIBUTE = 2;
    public const int TEXT_ALIGNMENT_ATTRIBUTE = 3;
    public const int TEXT_CONTENT_ATTRIBUTE = 4;
    public const int TEXT_FONT_ATTRIBUTE = 5;
    public const int TEXT_EFFECT_ATTRIBUTE = 6;
    public const string TEXT_EFFECT_ATTRIBUTE_NEON = "0";
    public const int MATERIAL_ATTRIBUTE_MATE_INDEX = 0;
    public const int MATERIAL_ATTRIBUTE_LATEX_INDEX = 1;
    public const int MATERIAL_ATTRIBUTE_CHROME_INDEX = 2;
    public const string GARLAND_BLOCK_MATERIAL_ATTRIBUTE_LATEX = "latex";
    public const string GARLAND_BLOCK_MATERIAL_ATTRIBUTE_CHROME = "chrome";
    public const string GARLAND_BLOCK_MATERIAL_ATTRIBUTE_MATE = "mate";
    public const string GARLAND_SHAPE_BASIC = "0";
    public const string GARLAND_SHAPE_SHORT_ORGANIC = "1";
    public const string GARLAND_SHAPE_LONG_ORGANIC = "2";
    public const string GARLAND_SHAPE_L_LEFT = "3";
    public const string GARLAND_SHAPE_L_RIGHT = "4";
    public const string GARLAND_SHAPE_LEFT_TOWER = "5";
    public const string GARLAND_SHAPE_RIGHT_TOWER = "6";
    public const string TEXT_FONT_ATTRIBUTE_RALEWAY = "0";
    public const string TEXT_FONT_ATTRIBUTE_PACIFICO = "1";
    public const string TEXT_FONT_ATTRIBUTE_OPENSANS = "2";
    public const string TEXT_FONT_ATTRIBUTE_LOBSTER = "3";
    public const string TEXT_FONT_ATTRIBUTE_NOTOSERIF = "4";
    public const string TEXT_FONT_ATTRIBUTE_CAVEAT = "5";
    public const string ELEMENT_SHAPE_ATTRIBUTE_METAL_CURTAIN = "32";
    public const string ELEMENT_SHAPE_ATTRIBUTE_SQUARES_CURTAIN = "33";
    public const string ELEMENT_SHAPE_ATTRIBUTE_HAPPY_BIRTHDAY = "3";
    public const string ELEMENT_SHAPE_ATTRIBUTE_HAPPY_BDAY = "4";
    public const string ELEMENT_SHAPE_ATTRIBUTE_STAR = "5";
    public const string ELEMENT_SHAPE_ATTRIBUTE_HEART = "6";
    public const string ELEMENT_SHAPE_ATTRIBUTE_NUMBER_0 = "7";
    public const string ELEMENT_SHAPE_ATTRIBUTE_NUMBER_1 = "8";
    public const string ELEMENT_SHAPE_ATTRIBUTE_NUMBER_2 = "9";
    public const string ELEMENT_SHAPE_ATTRIBUTE_NUMBER_3 = "10";
    public const string ELEMENT_SHAPE_ATTRIBUTE_NUMBER_4 = "11";
    public const string ELEMENT_SHAPE_ATTRIBUTE_NUMBER_5 = "12";
    public const string ELEMENT_SHAPE_ATTRIBUTE_NUMBER_6 = "13";
    public const string ELEMENT_SHAPE_ATTRIBUTE_NUMBER_7 = "14";
    public const string ELEMENT_SHAPE_ATTRIBUTE_NUMBER_8 = "15";
    public const string ELEMENT_SHAPE_ATTRIBUTE_NUMBER_9 = "16";

    [AutoIncrementKey]
    public int id { get; set; }
    public int type { get; set; }
    public string? value { get; set; }
    public int element_id { get; set; }
    public DateTime created_at { get; set; }
    public DateTime updated_at { get; set; }

    public static List<ElementAttribute> GetAllElementAttributes(int elementId) =>
        RowMapper.Query<ElementAttribute>("SELECT * FROM element_attributes WHERE element_id = ?", elementId);

    /// <summary>The element's first attribute of that type (smallest id), or none.</summary>
    public static ElementAttribute? GetElementAttribute(int elementId, int attributeType) =>
        RowMapper.QueryFirst<ElementAttribute>(
            "SELECT * FROM element_attributes WHERE element_id = ? AND type = ? ORDER BY id LIMIT 1", elementId, attributeType);

    /// <summary>The newest attribute (largest id) holding exactly that value, or none.</summary>
    public static ElementAttribute? GetElementAttributeByValue(string value) =>
        RowMapper.Query<ElementAttribute>("SELECT * FROM element_attributes WHERE value = ?", value).LastOrDefault();

    /// <summary>The newest attribute (largest id) with exactly that type and value whose element is in the group, or none.</summary>
    public static ElementAttribute? GetLastElementAttributeByValueInGroup(string value, int attributeType, int groupId) =>
        RowMapper.QueryFirst<ElementAttribute>(
            "SELECT a.* FROM element_attributes a JOIN elements e ON e.id = a.element_id " +
            "WHERE a.value = ? AND a.type = ? AND e.group_id = ? ORDER BY a.id DESC LIMIT 1", value, attributeType, groupId);

    public static ElementAttribute CreateElementAttribute(int elementId, int attributeType, string? value)
    {
        var attribute = CreateElementAttributeWithoutInsert(attributeType, value);
        attribute.element_id = elementId;
        RowMapper.Insert(attribute);
        return attribute;
    }

    /// <summary>A new attribute that is not stored yet, for an element still to be created.</summary>
    public static ElementAttribute CreateElementAttributeWithoutInsert(int attributeType, string? value)
    {
        var now = DbClock.Now;
        return new ElementAttribute { type = attributeType, value = value, element_id = 0, created_at = now, updated_at = now };
    }

    public static ElementAttribute CreateElementAttributeFromAttribute(int elementId, ElementAttribute attribute)
    {
        attribute.element_id = elementId;
        RowMapper.Insert(attribute);
        return attribute;
    }

    public static ElementAttribute UpdateElementAttribute(ElementAttribute attribute)
    {
        RowMapper.Update(attribute);
        return attribute;
    }

    public static void DeleteElementAttribute(ElementAttribute attribute) => RowMapper.Delete(attribute);

    public static void DeleteElementAttributes(int elementId)
    {
        foreach (var attribute in GetAllElementAttributes(elementId))
        {
            RowMapper.Delete(attribute);
        }
    }

    /// <summary>The ids of the elements that have exactly that many attribute rows, in order of first appearance.</summary>
    public static List<int> GetElementIdsWithExactAttributeCount(int attributeCount) =>
        RowMapper.Query<ElementAttribute>("SELECT * FROM element_attributes")
            .GroupBy(a => a.element_id)
            .Where(g => g.Count() == attributeCount)
            .Select(g => g.Key)
            .ToList();

    /// <summary>
    /// The value read as a colour. The value column has numeric affinity, so a colour written without "#"
    /// and made only of digits loses its leading zeros ("000000" comes back as "0"); they are put back here.
    /// </summary>
    public string? GetColorValue() => RestoreColorDigits(value);

    /// <summary>Pads a colour text that is all digits and shorter than six back to six digits.</summary>
    public static string? RestoreColorDigits(string? color)
    {
        if (string.IsNullOrEmpty(color) || color.Length >= 6 || !color.All(char.IsAsciiDigit))
        {
            return color;
        }
        return color.PadLeft(6, '0');
    }
}
