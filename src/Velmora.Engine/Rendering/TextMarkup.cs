namespace Velmora.Engine.Rendering;

/// <summary>One character of marked-up text with the styles its tags give it.</summary>
public readonly record struct StyledCharacter(char Character, int SourceIndex, FontStyles Style);

/// <summary>
/// Reads the simple style tags texts may hold: "&lt;b&gt;", "&lt;i&gt;", "&lt;u&gt;" and their closing
/// forms, in any letter case. Anything else in angle brackets stays text. "&amp;lt;" and "&amp;amp;" stand
/// for "&lt;" and "&amp;", so <see cref="Escape"/> lets any text show as written inside marked-up text.
/// </summary>
public static class TextMarkup
{
    private static readonly (string Tag, FontStyles Style, bool Open)[] Tags =
    [
        ("<b>", FontStyles.Bold, true), ("</b>", FontStyles.Bold, false),
        ("<i>", FontStyles.Italic, true), ("</i>", FontStyles.Italic, false),
        ("<u>", FontStyles.Underline, true), ("</u>", FontStyles.Underline, false),
    ];

    /// <summary>The visible characters with their styles (the base style combined with open tags).</summary>
    public static List<StyledCharacter> Parse(string text, FontStyles baseStyle, bool richText)
    {
        var result = new List<StyledCharacter>(text.Length);
        var depth = new int[3];
        for (var i = 0; i < text.Length; i++)
        {
            if (richText && text[i] == '<' && TryTag(text, i, out var tag))
            {
                var slot = tag.Style == FontStyles.Bold ? 0 : tag.Style == FontStyles.Italic ? 1 : 2;
                depth[slot] = Math.Max(0, depth[slot] + (tag.Open ? 1 : -1));
                i += tag.Tag.Length - 1;
                continue;
            }
            var character = text[i];
            var source = i;
            if (richText && character == '&' && TryEntity(text, i, out var decoded, out var length))
            {
                character = decoded;
                i += length - 1;
            }
            var style = baseStyle;
            if (depth[0] > 0)
            {
                style |= FontStyles.Bold;
            }
            if (depth[1] > 0)
            {
                style |= FontStyles.Italic;
            }
            if (depth[2] > 0)
            {
                style |= FontStyles.Underline;
            }
            result.Add(new StyledCharacter(character, source, style));
        }
        return result;
    }

    /// <summary>The text with the style tags removed.</summary>
    public static string Strip(string text) => new([.. Parse(text, FontStyles.Normal, richText: true).Select(c => c.Character)]);

    /// <summary>The text written so that marked-up text shows it as it is: no tag or entity in it is read.</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.AsSpan().IndexOfAny('<', '&') < 0)
        {
            return text ?? "";
        }
        return text.Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal);
    }

    private static bool TryEntity(string text, int at, out char decoded, out int length)
    {
        foreach (var (entity, c) in Entities)
        {
            if (string.CompareOrdinal(text, at, entity, 0, entity.Length) == 0)
            {
                decoded = c;
                length = entity.Length;
                return true;
            }
        }
        decoded = default;
        length = 0;
        return false;
    }

    private static readonly (string Entity, char Character)[] Entities = [("&lt;", '<'), ("&amp;", '&')];

    private static bool TryTag(string text, int at, out (string Tag, FontStyles Style, bool Open) found)
    {
        foreach (var t in Tags)
        {
            if (string.Compare(text, at, t.Tag, 0, t.Tag.Length, StringComparison.OrdinalIgnoreCase) == 0)
            {
                found = t;
                return true;
            }
        }
        found = default;
        return false;
    }
}
