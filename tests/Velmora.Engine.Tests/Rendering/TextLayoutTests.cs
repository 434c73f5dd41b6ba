/*
 * Lays out short texts and checks line breaks, widths and character indices. Most tests go through
 * the Layout helper at font size 1, where a width of 0 means no wrapping. Expected widths are
 * built from other measurements, such as 1.5 times a measured word, and not from fixed numbers, so
 * they do not depend on the exact glyph advances. The loaded font is the one thing the tests
 * share.
 */
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Tests.Rendering;

/// <summary>Text layout measured from the font files alone, without a window.</summary>
public sealed class TextLayoutTests
{
    /// <summary>
    /// Loaded on first use and then kept, so the font files are read once however many tests ask
    /// for them.
    /// </summary>
    private static readonly Lazy<FontAsset> DejaVu = new(() => FontLibrary.LoadDejaVu());

    private static FontAsset Font => DejaVu.Value;

    [Fact]
    public void Every_character_of_the_six_languages_has_a_glyph()
    {
        // The no-break space and the soft hyphen are excused from having a glyph of their own.
        var missing = TextCharacterSet.All.Where(c => c != 0xA0 && c != 0xAD && !Font.Regular.HasGlyph(c)).ToArray();
        Assert.Empty(missing);
        Assert.All(TextCharacterSet.Extra, c => Assert.True(Font.Regular.HasGlyph(c), $"missing {c}"));
    }

    [Fact]
    public void A_no_break_space_is_as_wide_as_a_space_and_keeps_words_together()
    {
        Assert.Equal(Layout("a b", width: 0).PreferredWidth, Layout("a\u00A0b", width: 0).PreferredWidth, 4);
        var word = Layout("aaaa", width: 0).PreferredWidth;
        // One word fits in this width but two do not. With a plain space the second line starts at
        // index 5, right after it; with the no-break space that place is barred and the break
        // falls elsewhere.
        var spaced = Layout("aaaa bbbb", width: word * 1.5f);
        var joined = Layout("aaaa\u00A0bbbb", width: word * 1.5f);
        Assert.Equal(5, spaced.Lines[1].FirstCharacterIndex);
        Assert.NotEqual(5, joined.Lines[1].FirstCharacterIndex);
        // A question mark is what the layout shows for a character it cannot draw, so none may
        // appear for the no-break space.
        Assert.DoesNotContain(Layout("a\u00A0b", width: 0).Glyphs, g => g.Glyph.Codepoint == '?');
    }

    [Fact]
    public void Words_wrap_at_spaces_to_fit_the_width()
    {
        var one = Layout("aaaa", width: 0);
        var wordWidth = one.PreferredWidth;

        // Room for 2.6 words holds two words and their space but not a third. The second line
        // therefore starts at 4 + 1 + 4 + 1 = 10.
        var r = Layout("aaaa bbbb cccc", width: (wordWidth * 2) + (wordWidth * 0.6f));

        Assert.Equal(2, r.LineCount);
        Assert.Equal([0, 10], r.Lines.Select(l => l.FirstCharacterIndex));
        Assert.Equal(10, r.Lines[1].FirstSourceIndex);
        // The space where the line broke does not count in its width.
        Assert.True(r.Lines[1].Width <= wordWidth + 0.001f);
        Assert.True(r.PreferredWidth > r.RectWidth, "the preferred width is the unwrapped one");
    }

    [Fact]
    public void A_word_longer_than_the_line_is_broken_inside()
    {
        var r = Layout("abcdefghijklmnop", width: Layout("abcd", width: 0).PreferredWidth * 1.1f);
        Assert.True(r.LineCount >= 4);
        // The counts add up to the 16 letters, so breaking inside a word neither loses nor repeats
        // one.
        Assert.Equal(16, r.Lines.Sum(l => l.CharacterCount));
    }

    /// <summary>
    /// A break at the very end still opens an empty second line, and empty text still has one line.
    /// </summary>
    [Theory]
    [InlineData("one\ntwo", 2)]
    [InlineData("one\n", 2)]
    [InlineData("", 1)]
    [InlineData("one two three", 1)]
    public void Line_breaks_in_the_text_start_lines(string text, int lines)
    {
        Assert.Equal(lines, Layout(text, width: 0).LineCount);
    }

    [Fact]
    public void Bold_tags_style_their_part_and_are_not_characters()
    {
        var plain = Layout("aa", width: 0);
        var tagged = Layout("<b>aa</b>", width: 0);
        var styled = Layout("aa", width: 0, style: FontStyles.Bold);

        // The seven characters of the tags are not counted, which leaves the two letters.
        Assert.Equal(2, tagged.CharacterCount);
        Assert.True(tagged.PreferredWidth > plain.PreferredWidth);
        Assert.Equal(styled.PreferredWidth, tagged.PreferredWidth, 3);
        // Tags match in either case, even when opening and closing differ, while an unknown tag
        // such as <x> stays in the text.
        Assert.Equal("Hello world", TextMarkup.Strip("<b>Hello</b> <I>world</i>"));
        Assert.Equal("a <x>b", TextMarkup.Strip("a <x>b"));
    }

    /// <summary>
    /// The share is the part of the spare width that goes to the left of the line: none, half or
    /// all of it.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.Left, 0f)]
    [InlineData(TextAlignment.Center, 0.5f)]
    [InlineData(TextAlignment.Right, 1f)]
    public void Lines_sit_in_the_rectangle_by_alignment(TextAlignment alignment, float share)
    {
        var r = Layout("abc", width: 10f, alignment: alignment);
        var line = r.Lines[0];
        Assert.Equal((10f - line.Width) * share, line.Left, 3);
    }

    [Fact]
    public void Justified_lines_fill_the_width_except_the_last()
    {
        var word = Layout("aaaa", width: 0).PreferredWidth;
        var r = Layout("aaaa bb cc dddd", width: word * 2.6f, alignment: TextAlignment.Justified);
        var first = r.Lines[0];
        // The line's count includes the space at which it broke, so the last letter is at count -
        // 2. Here the line is "aaaa bb cc " with 11 characters, and the letter is at index 9.
        var lastChar = r.Characters[first.FirstCharacterIndex + first.CharacterCount - 2];
        Assert.Equal(word * 2.6f, lastChar.X + lastChar.Advance, 2);
    }

    [Fact]
    public void Margins_narrow_the_lines_and_count_in_the_preferred_size()
    {
        var bare = Layout("aaaa bbbb", width: 0);
        var margins = new TextMargins(1f, 0.5f, 2f, 0.25f);
        // The side margins take 1 + 2 = 3 units while the width adds only 1.5, so the text is 1.5
        // short of fitting on one line and wraps. Top and bottom add 0.5 + 0.25 = 0.75 to the
        // height.
        var r = TextLayout.Compute(new TextSettings { Font = Font, FontSize = 1f, Text = "aaaa bbbb", Width = bare.PreferredWidth + 1.5f, Margins = margins });

        Assert.Equal(2, r.LineCount);
        Assert.Equal(bare.PreferredWidth + 3f, r.PreferredWidth, 3);
        Assert.Equal(1f, r.Lines[0].Left, 3);
        Assert.Equal(Layout("aaaa\nbbbb", width: 0).PreferredHeight + 0.75f, r.PreferredHeight, 3);
    }

    [Fact]
    public void Sizes_scale_with_the_font_size()
    {
        var small = TextLayout.PreferredWidth(Font, 1f, "Fête €");
        var large = TextLayout.PreferredWidth(Font, 3f, "Fête €");
        Assert.True(small > 0f);
        Assert.Equal(small * 3f, large, 3);
    }

    [Fact]
    public void Missing_font_files_fail_clearly()
    {
        Assert.Throws<FileNotFoundException>(() => FontAsset.Load("none", new FontFiles("/nonexistent/font.ttf")));
        // A file that exists but holds no font must fail with a different exception from a missing
        // one. The finally block removes it even when the assertion fails.
        var junk = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(junk, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13]);
            Assert.Throws<InvalidDataException>(() => FontAsset.Load("junk", new FontFiles(junk)));
        }
        finally
        {
            File.Delete(junk);
        }
    }

    [Fact]
    public void An_emoji_is_one_picture_square_of_the_font_size_or_one_question_mark_without_pictures()
    {
        var balloon = new Texture(4, 4, "balloon");
        var images = new OnePicture(0x1F388, balloon);
        // Five UTF-16 units: a, two for the balloon, one for the variation selector that follows
        // it, and b. Without pictures they give three glyphs, because the selector gets none and
        // the balloon becomes a single question mark.
        const string text = "a\U0001F388\uFE0Fb";

        var shown = TextLayout.Compute(new TextSettings { Font = Font, FontSize = 10f, Text = text, Width = 0, Images = images });
        var plain = TextLayout.Compute(new TextSettings { Font = Font, FontSize = 10f, Text = text, Width = 0 });

        // One entry per UTF-16 unit either way, so carets and selections keep their indices.
        Assert.Equal(text.Length, shown.Characters.Count);
        var picture = Assert.Single(shown.Glyphs, g => g.Image is not null);
        Assert.Same(balloon, picture.Image);
        // At font size 10 the picture's side is 11, a little more than the font size.
        Assert.Equal(11f, picture.Size.X, 3);
        Assert.Equal(picture.Size.X, picture.Size.Y, 3);
        Assert.Equal(["a", "b"], shown.Glyphs.Where(g => g.Image is null).Select(g => char.ConvertFromUtf32(g.Glyph.Codepoint)));
        var b = shown.Glyphs.Single(g => g.Glyph.Codepoint == 'b');
        Assert.True(b.BottomLeft.X >= picture.BottomLeft.X + picture.Size.X, "the letter after the picture does not overlap it");

        Assert.Equal(["a", "?", "b"], plain.Glyphs.Select(g => char.ConvertFromUtf32(g.Glyph.Codepoint)));
    }

    /// <summary>
    /// Knows one code point and answers null for others, so the letters around the picture still
    /// come from the font.
    /// </summary>
    private sealed class OnePicture(int codepoint, Texture picture) : ITextImages
    {
        public Texture? Image(int asked) => asked == codepoint ? picture : null;
    }

    /// <summary>
    /// At font size 1 the results are in multiples of the font size, which lets tests add margins
    /// and compare widths directly.
    /// </summary>
    private static TextLayoutResult Layout(string text, float width, TextAlignment alignment = TextAlignment.Left, FontStyles style = FontStyles.Normal) =>
        TextLayout.Compute(new TextSettings { Font = Font, FontSize = 1f, Text = text, Width = width, Alignment = alignment, Style = style });
}
