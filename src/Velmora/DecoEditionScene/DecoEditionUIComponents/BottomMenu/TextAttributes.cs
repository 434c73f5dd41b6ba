using System.Globalization;
using Velmora.DB.Models;
using Velmora.Engine.Rendering;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;

/// <summary>
/// The stored look of a text element: one attribute row per value, written in the order styles, alignment, font,
/// text, colour, neon, and read back leniently (a value that does not parse is skipped).
/// </summary>
public static class TextAttributes
{
    /// <summary>The style names as stored, in writing order.</summary>
    public static readonly IReadOnlyList<(FontStyles Style, string Name)> StyleNames =
        [(FontStyles.Bold, "Bold"), (FontStyles.Italic, "Italic"), (FontStyles.Underline, "Underline")];

    /// <summary>The stored name of an alignment that is none of the three.</summary>
    public const string UnknownAlignment = "Unknown";

    /// <summary>The names of the styles that are on, in the order "Bold", "Italic", "Underline".</summary>
    public static List<string> StylesOf(FontStyles styles) => [.. StyleNames.Where(s => (styles & s.Style) != 0).Select(s => s.Name)];

    /// <summary>"Left", "Center" or "Right"; "Unknown" for any other alignment.</summary>
    public static string AlignmentName(TextAlignment alignment) => alignment switch
    {
        TextAlignment.Left => "Left",
        TextAlignment.Center => "Center",
        TextAlignment.Right => "Right",
        _ => UnknownAlignment,
    };

    /// <summary>A stored style name, case ignored; none for anything else.</summary>
    public static FontStyles? ParseStyle(string value)
    {
        foreach (var (style, name) in StyleNames)
        {
            if (string.Equals(name, value?.Trim(), StringComparison.OrdinalIgnoreCase))
            {
                return style;
            }
        }
        return null;
    }

    /// <summary>A stored alignment name, case ignored; none for "Unknown" or anything else.</summary>
    public static TextAlignment? ParseAlignment(string value)
    {
        foreach (var alignment in new[] { TextAlignment.Left, TextAlignment.Center, TextAlignment.Right })
        {
            if (string.Equals(AlignmentName(alignment), value?.Trim(), StringComparison.OrdinalIgnoreCase))
            {
                return alignment;
            }
        }
        return null;
    }

    /// <summary>A stored font index within the faces; none when it does not parse or names no face.</summary>
    public static int? ParseFont(string value, int faceCount) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) && index >= 0 && index < faceCount ? index : null;

    /// <summary>The rows of a text's look, unsaved, in writing order.</summary>
    public static List<ElementAttribute> Rows(FontStyles styles, TextAlignment alignment, int font, string text, Color color, bool neon)
    {
        var rows = new List<ElementAttribute>();
        foreach (var name in StylesOf(styles))
        {
            rows.Add(ElementAttribute.CreateElementAttributeWithoutInsert(ElementAttribute.TEXT_STYLE_ATTRIBUTE, name));
        }
        rows.Add(ElementAttribute.CreateElementAttributeWithoutInsert(ElementAttribute.TEXT_ALIGNMENT_ATTRIBUTE, AlignmentName(alignment)));
        rows.Add(ElementAttribute.CreateElementAttributeWithoutInsert(ElementAttribute.TEXT_FONT_ATTRIBUTE, Math.Max(0, font).ToString(CultureInfo.InvariantCulture)));
        rows.Add(ElementAttribute.CreateElementAttributeWithoutInsert(ElementAttribute.TEXT_CONTENT_ATTRIBUTE, text));
        rows.Add(ElementAttribute.CreateElementAttributeWithoutInsert(ElementAttribute.TEXT_COLOR_ATTRIBUTE, "#" + Velmora.Helpers.Tools.ColorToHex(color)));
        if (neon)
        {
            rows.Add(ElementAttribute.CreateElementAttributeWithoutInsert(ElementAttribute.TEXT_EFFECT_ATTRIBUTE, ElementAttribute.TEXT_EFFECT_ATTRIBUTE_NEON));
        }
        return rows;
    }
}
