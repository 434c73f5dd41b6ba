/*
 * Turns a tagged string and its settings into placed glyphs, underline strokes, line and character
 * records and a preferred size. Compute has the tags parsed, Shape gives each parsed character one
 * entry with its face and advance, BreakLines cuts the entries into index ranges, and Compute then
 * places range after range. Shaping and breaking neither add nor drop entries, so one index names
 * the same character in the shaped list, the ranges and the character records. Y grows upwards
 * from 0 at the rectangle's top edge, so places inside it are negative. No state is kept between
 * calls.
 */
using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>
/// Lays text out in lines: styles from tags, glyphs from the family (or its fallback), word wrap to
/// the rectangle, alignment, margins and the preferred size. Works on the CPU only, so layouts can be
/// measured and tested without a window.
/// </summary>
public static class TextLayout
{
    /// <summary>Extra advance of a thickened (fake bold) glyph, as a fraction of the font size.</summary>
    public const float FakeBoldAdvance = 0.03f;

    /// <summary>Slant of fake italics: x moved per unit of height above the baseline.</summary>
    public const float FakeItalicSlant = 0.21f;

    private const char NoGlyph = '?';

    /// <summary>A character picture's square side and its drop below the baseline, as fractions of the font size.</summary>
    private const float ImageSize = 1.1f;
    /// <summary>
    /// With the square's side of 1.1, a picture reaches from 0.16 below the baseline to 0.94 above
    /// it.
    /// </summary>
    private const float ImageDrop = 0.16f;

    /// <summary>Lays the text out.</summary>
    public static TextLayoutResult Compute(TextSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var size = Math.Max(0f, settings.FontSize);
        var chars = TextMarkup.Parse(settings.Text ?? "", settings.Style, settings.RichText);
        var shaped = Shape(settings, chars, size);
        var m = settings.Margins;
        var unlimited = float.PositiveInfinity;
        // A width of 0 or less means no limit. Margins wider than the rectangle give a limit of 0,
        // which puts each character that has an advance on a line of its own.
        var wrapWidth = settings.WordWrap && settings.Width > 0 ? Math.Max(0f, settings.Width - m.Left - m.Right) : unlimited;

        var lines = BreakLines(shaped, wrapWidth);
        // The preferred width is that of the text without wrapping, so wrapped text is broken a
        // second time with no limit. The preferred height below still counts the wrapped lines.
        var preferredLines = wrapWidth == unlimited ? lines : BreakLines(shaped, unlimited);
        var widest = preferredLines.Count == 0 ? 0f : preferredLines.Max(l => l.Width);
        var preferredWidth = widest + m.Left + m.Right;

        var regular = settings.Font.Regular;
        var scale = size / regular.BaseSize;
        // Line metrics come from the regular face alone, so bold, italic or fallback glyphs do not
        // change the spacing of lines.
        var lineHeight = (regular.LineHeight * scale) + (settings.LineSpacing * size);
        var ascent = regular.Ascent * scale;
        var descent = regular.Descent * scale;
        var lineCount = Math.Max(1, lines.Count);
        // Only the steps between baselines use the line height; the first line adds its ascent and
        // the last its descent. Three lines at height 24, ascent 18 and descent 5 take 48 + 23 =
        // 71. Empty text still takes one line.
        var contentHeight = ((lineCount - 1) * lineHeight) + ascent + descent;
        var preferredHeight = contentHeight + m.Top + m.Bottom;

        // Without a given width the rectangle fits the widest line plus margins, so shorter lines
        // are aligned against that line.
        var rectWidth = settings.Width > 0 ? settings.Width : (lines.Count == 0 ? 0f : lines.Max(l => l.Width)) + m.Left + m.Right;
        var rectHeight = settings.Height > 0 ? settings.Height : preferredHeight;
        var inner = rectWidth - m.Left - m.Right;
        // The masks split the alignment into its two parts: BottomRight, 1028, gives 1024 and 4.
        var vertical = (int)settings.Alignment & 0xFF00;
        var horizontal = (int)settings.Alignment & 0xFF;
        // The y of the content's top edge. In a rectangle 100 high with content of 40 and no
        // margins, it is 0 for top, -30 for middle and -60 for bottom. Content taller than the
        // rectangle sticks out evenly at both ends when in the middle, and above the top when at
        // the bottom.
        var top = vertical switch
        {
            256 => -m.Top,
            1024 => -(rectHeight - m.Bottom - contentHeight),
            _ => -(m.Top + ((rectHeight - m.Top - m.Bottom - contentHeight) / 2f)),
        };

        var glyphs = new List<PlacedGlyph>(shaped.Count);
        var infos = new TextCharacterInfo[shaped.Count];
        var lineInfos = new List<TextLineInfo>(lines.Count);
        var underlines = new List<TextStroke>();
        var inkMin = new Vector2(float.MaxValue);
        var inkMax = new Vector2(float.MinValue);
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var baseline = top - ascent - (li * lineHeight);
            // Negative when the line is wider than the room; a centred line then sticks out on
            // both sides and a right-aligned one on the left.
            var spare = inner - line.Width;
            var left = m.Left + horizontal switch
            {
                2 => spare / 2f,
                4 => spare,
                _ => 0f,
            };
            var gaps = 0;
            // The last line of a paragraph keeps its natural spacing, as a few words would
            // otherwise be pulled across the whole width.
            var justify = horizontal == 8 && !line.EndsParagraph;
            if (justify)
            {
                // Stops at the visible end, so trailing spaces take no share of the spare width
                // and the last word reaches the right edge.
                for (var i = line.Start; i < line.VisibleEnd; i++)
                {
                    if (shaped[i].Character == ' ')
                    {
                        gaps++;
                    }
                }
            }
            var extraPerGap = justify && gaps > 0 && spare > 0 ? spare / gaps : 0f;
            var pen = left;
            // Starts afresh on each line, so an underlined run that wraps becomes one stroke per
            // line.
            float? underlineStart = null;
            for (var i = line.Start; i < line.End; i++)
            {
                var c = shaped[i];
                // Records the pen before it moves. The advance is the natural one, so on a
                // justified line the next character's X can lie further right than X plus advance.
                infos[i] = new TextCharacterInfo(c.Character, c.SourceIndex, li, pen, c.Advance);
                // Trailing spaces count as not underlined, which ends the stroke at the last
                // visible character.
                var underlined = (c.Style & FontStyles.Underline) != 0 && i < line.VisibleEnd && c.Character != '\n';
                if (underlined && underlineStart is null)
                {
                    underlineStart = pen;
                }
                else if (!underlined && underlineStart is not null)
                {
                    underlines.Add(Stroke(underlineStart.Value, pen, baseline, size));
                    underlineStart = null;
                }
                // A picture has no face of its own; the regular face and a default glyph only fill
                // the record's places.
                if (c.Image is not null)
                {
                    var box = new Vector2(size * ImageSize);
                    var bottomLeft = new Vector2(pen + (size * 0.02f), baseline - (size * ImageDrop));
                    glyphs.Add(new PlacedGlyph(settings.Font.Regular, default, bottomLeft, box, baseline, 0f, false, i, c.Image));
                    inkMin = Vector2.Min(inkMin, bottomLeft);
                    inkMax = Vector2.Max(inkMax, bottomLeft + box);
                }
                else if (c.Face is not null && !char.IsWhiteSpace(c.Character))
                {
                    var s = size / c.Face.BaseSize;
                    var g = c.Glyph;
                    // Glyph offsets count down from the top of the line, so the glyph's own face
                    // gives the ascent. Faces with different ascents thus still share one
                    // baseline.
                    var lineTop = baseline + (c.Face.Ascent * s);
                    var bottomLeft = new Vector2(pen + (g.OffsetX * s), lineTop - (g.OffsetY * s) - (g.Height * s));
                    var glyphSize = new Vector2(g.Width * s, g.Height * s);
                    var slant = c.FakeItalic ? FakeItalicSlant : 0f;
                    glyphs.Add(new PlacedGlyph(c.Face, g, bottomLeft, glyphSize, baseline, slant, c.FakeBold, i));
                    inkMin = Vector2.Min(inkMin, bottomLeft);
                    // Slanting moves the top of a glyph to the right, so the ink's right edge
                    // grows by slant times height: 2.1 for a glyph 10 high.
                    inkMax = Vector2.Max(inkMax, bottomLeft + glyphSize + new Vector2(slant * glyphSize.Y, 0f));
                }
                pen += c.Advance + (c.Character == ' ' ? extraPerGap : 0f);
            }
            // Closes a stroke still open because the line ends on an underlined character, with no
            // trailing space or newline to end it in the loop.
            if (underlineStart is not null)
            {
                var end = line.VisibleEnd > line.Start ? infos[line.VisibleEnd - 1].X + shaped[line.VisibleEnd - 1].Advance : pen;
                underlines.Add(Stroke(underlineStart.Value, end, baseline, size));
            }
            // An empty line after a final newline has no character to point to, so it takes the
            // length of the source text.
            var first = line.Start < shaped.Count ? shaped[line.Start].SourceIndex : (settings.Text ?? "").Length;
            lineInfos.Add(new TextLineInfo(line.Start, Math.Max(line.Start, line.End - 1), first, line.End - line.Start, line.Width, baseline, left));
        }
        if (glyphs.Count == 0)
        {
            // With nothing drawn the corners still hold their extreme starting values, so the box
            // becomes empty at the origin.
            inkMin = inkMax = Vector2.Zero;
        }
        return new TextLayoutResult
        {
            Glyphs = glyphs,
            Lines = lineInfos,
            Characters = infos,
            Underlines = underlines,
            PreferredWidth = preferredWidth,
            PreferredHeight = preferredHeight,
            RectWidth = rectWidth,
            RectHeight = rectHeight,
            InkBounds = (inkMin, inkMax),
        };
    }

    /// <summary>The width a text wants on one line (no limit), tags read as styles.</summary>
    public static float PreferredWidth(FontAsset font, float fontSize, string text, FontStyles style = FontStyles.Normal) =>
        Compute(new TextSettings { Font = font, FontSize = fontSize, Text = text, Style = style, WordWrap = false }).PreferredWidth;

    private static TextStroke Stroke(float from, float to, float baseline, float size)
    {
        // At size 20 the stroke is 1.1 thick and its position lies 3.3 below the baseline, a gap
        // of 2.2 plus the thickness.
        var thickness = size * 0.055f;
        return new TextStroke(new Vector2(from, baseline - (size * 0.11f) - thickness), Math.Max(0f, to - from), thickness);
    }

    /// <summary>
    /// Returns exactly one entry per input character, in the same order; characters that take no
    /// room get an advance of 0 instead of being left out, because line ranges and character
    /// records index this list.
    /// </summary>
    private static List<ShapedCharacter> Shape(TextSettings settings, List<StyledCharacter> chars, float size)
    {
        var result = new List<ShapedCharacter>(chars.Count);
        for (var index = 0; index < chars.Count; index++)
        {
            var ch = chars[index];
            if (ch.Character == '\n')
            {
                result.Add(new ShapedCharacter(ch.Character, ch.SourceIndex, ch.Style, null, default, 0f, false, false));
                continue;
            }
            // A no-break space is as wide as a space (faces often leave it out); it only forbids the break.
            var lookup = ch.Character == '\u00A0' ? ' ' : ch.Character;
            if (ch.Character == '\u00AD' || IsJoinerOrSelector(ch.Character))
            {
                result.Add(new ShapedCharacter(ch.Character, ch.SourceIndex, ch.Style, null, default, 0f, false, false));
                continue;
            }
            // A character above the basic plane comes as two halves: the first carries its picture (or the
            // family's "?"), the second takes no room, so there is still one entry per UTF-16 unit.
            if (char.IsHighSurrogate(ch.Character) && index + 1 < chars.Count && char.IsLowSurrogate(chars[index + 1].Character))
            {
                var codepoint = char.ConvertToUtf32(ch.Character, chars[index + 1].Character);
                if (settings.Images?.Image(codepoint) is { } image)
                {
                    // The advance of 1.14 sizes is the picture's 1.1 plus 0.02 on either side;
                    // Compute shifts the picture by the left 0.02.
                    result.Add(new ShapedCharacter(ch.Character, ch.SourceIndex, ch.Style, null, default, (ImageSize + 0.04f) * size, false, false, image));
                }
                else
                {
                    result.Add(Shaped(settings, ch, NoGlyph, size));
                }
                var low = chars[index + 1];
                result.Add(new ShapedCharacter(low.Character, low.SourceIndex, low.Style, null, default, 0f, false, false));
                index++;
                continue;
            }
            result.Add(Shaped(settings, ch, lookup, size));
        }
        return result;
    }

    /// <summary>
    /// Measures with the lookup character but keeps the real one in the entry, so a no-break space
    /// has a space's width and BreakLines still does not see a space. Without a face the advance
    /// stays 0, character spacing included.
    /// </summary>
    private static ShapedCharacter Shaped(TextSettings settings, StyledCharacter ch, char lookup, float size)
    {
        var bold = (ch.Style & FontStyles.Bold) != 0;
        var italic = (ch.Style & FontStyles.Italic) != 0;
        var (face, fakeBold, fakeItalic) = Find(settings.Font, lookup, bold, italic, out var glyph);
        var advance = 0f;
        if (face is not null)
        {
            // Glyph advances are in units of the face's base size: 10 at base size 40 becomes 5 at
            // font size 20, before spacing.
            advance = (glyph.Advance * size / face.BaseSize) + (settings.CharacterSpacing * size);
            if (fakeBold)
            {
                advance += FakeBoldAdvance * size;
            }
        }
        return new ShapedCharacter(ch.Character, ch.SourceIndex, ch.Style, face, glyph, advance, fakeBold, fakeItalic);
    }

    // The zero-width joiner and the variation selectors shape emoji sequences; alone they take no room.
    private static bool IsJoinerOrSelector(char c) => c is '\u200D' or '\uFE0E' or '\uFE0F';

    /// <summary>
    /// A real glyph from any fallback wins over the "?", which is taken only from the first font.
    /// The fake bold and italic flags come from the font that supplied the glyph, as each family
    /// may lack different styles. The fallback chain has to end in null for a missing character to
    /// leave the loop.
    /// </summary>
    private static (FontFace? Face, bool FakeBold, bool FakeItalic) Find(FontAsset font, char c, bool bold, bool italic, out Glyph glyph)
    {
        for (var f = font; f is not null; f = f.Fallback)
        {
            var (face, fb, fi) = f.FaceFor(bold, italic);
            if (face.TryGetGlyph(c, out glyph))
            {
                return (face, fb, fi);
            }
        }
        var (own, b, i) = font.FaceFor(bold, italic);
        if (c != NoGlyph && own.TryGetGlyph(NoGlyph, out glyph))
        {
            return (own, b, i);
        }
        glyph = default;
        return (null, false, false);
    }

    /// <summary>
    /// Greedy breaking into ranges that follow each other without gaps, so every entry belongs to
    /// one line. A newline or space stays at the end of the line it closes. There is at least one
    /// line, even for no characters.
    /// </summary>
    private static List<LineSpan> BreakLines(List<ShapedCharacter> chars, float maxWidth)
    {
        var lines = new List<LineSpan>();
        var start = 0;
        var x = 0f;
        var lastBreak = -1;
        for (var i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c.Character == '\n')
            {
                lines.Add(Span(chars, start, i + 1, endsParagraph: true));
                start = i + 1;
                x = 0f;
                lastBreak = -1;
                continue;
            }
            if (c.Character == ' ')
            {
                // A space never starts a new line itself; it may run past the limit, since Span
                // leaves trailing spaces out of the width.
                x += c.Advance;
                lastBreak = i + 1;
                continue;
            }
            // The second condition keeps at least one character on each line, so a character wider
            // than the limit cannot cause endless empty lines.
            if (x + c.Advance > maxWidth && i > start)
            {
                // Break after the last space of the line, or inside a word longer than the line.
                var at = lastBreak > start ? lastBreak : i;
                lines.Add(Span(chars, start, at, endsParagraph: false));
                start = at;
                lastBreak = -1;
                x = 0f;
                // Measures again the part of the word that moves down. In "ab cde" breaking at
                // "e", the new line starts at "c" and x becomes the width of "cd"; a break inside
                // a word leaves nothing to add.
                for (var k = start; k < i; k++)
                {
                    x += chars[k].Advance;
                }
            }
            x += c.Advance;
        }
        // Adds the rest of the text, or the empty line that a final newline opens: "a\n" gives two
        // lines, the second with no characters.
        if (start < chars.Count || lines.Count == 0 || chars[^1].Character == '\n')
        {
            lines.Add(Span(chars, start, chars.Count, endsParagraph: true));
        }
        return lines;
    }

    /// <summary>
    /// The width ends at the last visible character, so centred and right-aligned lines are placed
    /// by what is seen. A line of spaces alone has width 0.
    /// </summary>
    private static LineSpan Span(List<ShapedCharacter> chars, int start, int end, bool endsParagraph)
    {
        var visibleEnd = end;
        while (visibleEnd > start && (chars[visibleEnd - 1].Character == ' ' || chars[visibleEnd - 1].Character == '\n'))
        {
            visibleEnd--;
        }
        var width = 0f;
        for (var i = start; i < visibleEnd; i++)
        {
            width += chars[i].Advance;
        }
        return new LineSpan(start, end, visibleEnd, width, endsParagraph);
    }

    private readonly record struct ShapedCharacter(char Character, int SourceIndex, FontStyles Style, FontFace? Face, Glyph Glyph, float Advance, bool FakeBold, bool FakeItalic, Texture? Image = null);

    /// <summary>
    /// Start is inclusive, End and VisibleEnd are exclusive, and VisibleEnd lies between the two.
    /// </summary>
    private readonly record struct LineSpan(int Start, int End, int VisibleEnd, float Width, bool EndsParagraph);
}
