/*
 * Checks how the live text is laid out and coloured, partly through the static Wrap and
 * NeonFaceColor and partly through the open editor. Expected widths are not fixed numbers: they
 * are measured with a separate TextRenderer that has the same font and size as the preview, so
 * they follow the font's metrics. The colour tests read the two preview texts, their materials and
 * the bloom of the main camera, which have to change together when neon or the font is switched.
 */
using Velmora.ColorSelector;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Tests.DecoEditionScene;

/// <summary>The live text of the text editor: its wrap, its cut at eight lines, and its neon colours.</summary>
public sealed class TextPreviewTests : IDisposable
{
    private const string Wide = "WWWWWWWW";

    private readonly TextsWorld texts = new();

    public void Dispose() => texts.Dispose();

    /// <summary>
    /// The font and size must match those of the preview, or the widths measured here could not be
    /// compared with its rectangle.
    /// </summary>
    private static TextRenderer Measure()
    {
        var text = new SceneObject("Measure").AddComponent<TextRenderer>();
        text.Font = TextsWorld.DejaVu.Value;
        text.FontSize = Velmora.Scenes.TextsExtensionBuilder.PreviewFontSize;
        return text;
    }

    private static float W(TextRenderer m, string s) => m.GetPreferredValues(s).X;

    /// <summary>
    /// The space is measured between two letters, as the difference to the same letters without it,
    /// so it is the width a space adds inside a line.
    /// </summary>
    private static float Space(TextRenderer m) => W(m, "a a") - W(m, "aa");

    [Fact]
    public void Wrapping_breaks_before_a_word_that_passes_the_width_and_counts_on_from_the_space()
    {
        var m = Measure();
        var huge = new string('W', 20);
        Assert.True(W(m, huge) > 33f);

        // A first word over the limit still gets its own line: the text begins with a break, and the line after
        // it is already over the limit, so the next word breaks too.
        var (first, firstWidest) = TextPreviewComponent.Wrap(m, huge + " ab", 33f);
        Assert.Equal("\n" + huge + "\nab", first);
        // The running width restarts at the space and not at zero, so the widest line is a space
        // wider than the word alone.
        Assert.Equal(Space(m) + W(m, huge), firstWidest, 3);

        // After a break the running width is the space plus the word, so it can be the widest line.
        var (second, secondWidest) = TextPreviewComponent.Wrap(m, Wide + " " + Wide, 33f);
        Assert.Equal(Wide + "\n" + Wide, second);
        Assert.Equal(Space(m) + W(m, Wide), secondWidest, 3);

        var (fits, fitsWidest) = TextPreviewComponent.Wrap(m, "ab cd", 33f);
        Assert.Equal("ab cd", fits);
        Assert.Equal(W(m, "ab") + Space(m) + W(m, "cd"), fitsWidest, 3);
    }

    /// <summary>
    /// Bold words are measured inside bold tags, and each space is widened by BoldSpaceExtra on top
    /// of its measured bold width.
    /// </summary>
    [Fact]
    public void Bold_words_are_measured_bold_with_the_wider_space()
    {
        var m = Measure();
        m.FontStyle = FontStyles.Bold;
        var (_, widest) = TextPreviewComponent.Wrap(m, "ab cd", 33f);
        var space = W(m, "<b>a a</b>") - W(m, "<b>aa</b>") + TextPreviewComponent.BoldSpaceExtra;
        Assert.Equal(W(m, "<b>ab</b>") + space + W(m, "<b>cd</b>"), widest, 3);
    }

    [Theory]
    [InlineData(" ")]
    [InlineData("i")]
    [InlineData("Happy birthday")]
    public void The_rectangle_is_the_widest_line_between_one_and_thirty_three_units(string typed)
    {
        texts.Open();
        texts.Type(typed);

        // Narrow text is held at 1 unit and wide text at 33. Both preview texts and the collider
        // take the same width, so the area that can be touched fits what is shown.
        var expected = Math.Clamp(TextPreviewComponent.Wrap(Measure(), typed, 33f).Widest, 1f, 33f);
        Assert.Equal(expected, texts.Preview.previewText!.RectWidth, 3);
        Assert.Equal(expected, texts.Preview.altPreviewText!.RectWidth, 3);
        Assert.Equal(expected, texts.Preview.previewTextCollider2D!.Size.X, 3);
    }

    [Fact]
    public void Nine_lines_are_cut_to_eight_with_an_input_limit_that_lifts_once_the_text_fits()
    {
        texts.Open();
        // Two of these words do not fit on one line, so nine of them make nine lines, one more
        // than MaxLines.
        texts.Type(string.Join(" ", Enumerable.Repeat(Wide, 9)));

        var capture = texts.Preview.previewText!;
        Assert.Equal(TextPreviewComponent.MaxLines, capture.LineCount);
        Assert.Equal(capture.Text, texts.Preview.altPreviewText!.Text);
        Assert.True(texts.Preview.maxLinesReached);
        Assert.True(texts.Editor.inputField!.CharacterLimit > 0);

        // A limit of 0 means none. It has to be lifted when the text becomes short again, or the
        // field would go on refusing letters.
        texts.Type(Wide);
        Assert.False(texts.Preview.maxLinesReached);
        Assert.Equal(0, texts.Editor.inputField.CharacterLimit);
        Assert.Equal(Wide, capture.Text);
    }

    /// <summary>
    /// Pairs of chosen colour and expected face. Normally a channel moves 80% of the way to 1, so 0
    /// becomes 0.8 and an alpha of 0.5 becomes 0.9. When red, green and blue are all above 0.7 they
    /// move 95% of the way to 0.705, so 1 becomes 0.05 + 0.66975 = 0.71975, and an alpha of 0.5
    /// becomes 0.975.
    /// </summary>
    public static TheoryData<float[], float[]> NeonCases => new()
    {
        { [1f, 0f, 0f, 1f], [1f, 0.8f, 0.8f, 1f] },
        { [1f, 1f, 1f, 1f], [0.71975f, 0.71975f, 0.71975f, 1f] },
        { [0.7f, 0.8f, 0.9f, 0.5f], [0.94f, 0.96f, 0.98f, 0.9f] },
        { [0.8f, 0.8f, 0.8f, 0.5f], [0.70975f, 0.70975f, 0.70975f, 0.975f] },
        // A channel of exactly 0.7 is not above the threshold.
        { [0.9f, 0.7f, 0.9f, 1f], [0.98f, 0.94f, 0.98f, 1f] },
    };

    [Theory]
    [MemberData(nameof(NeonCases))]
    public void Neon_faces_are_lightened_towards_white_or_towards_a_soft_grey_for_light_colours(float[] chosen, float[] face)
    {
        var f = TextPreviewComponent.NeonFaceColor(new Color(chosen[0], chosen[1], chosen[2], chosen[3]));
        Assert.Equal(face, new[] { f.R, f.G, f.B, f.A }, (a, b) => MathF.Abs(a - b) < 1e-4f);
    }

    [Fact]
    public void White_neon_shows_a_grey_face_while_glow_bloom_and_the_current_colour_stay_white()
    {
        texts.Open();
        texts.Type("Neon");
        texts.Editor.OnPressToggleNeonEffect();
        texts.Preview.SetTextColor(Color.White);

        foreach (var text in new[] { texts.Preview.previewText!, texts.Preview.altPreviewText! })
        {
            Assert.Equal(0.71975f, text.Color.R, 4);
            Assert.True(text.FontMaterial!.IsKeywordEnabled(ShaderCatalog.GlowKeyword));
            Assert.Equal(Color.White, text.FontMaterial.GetColor(ShaderCatalog.GlowColorProperty));
        }
        Assert.Equal(Color.White, Camera.Main!.Bloom.Tint);
        Assert.True(Camera.Main.Bloom.Enabled);
        // The current colour is the chosen one, not the grey of the face. Reading it from the face
        // would save the wrong colour.
        Assert.Equal(Color.White, texts.Preview.GetCurrentColor());

        texts.Editor.OnPressToggleNeonEffect();
        Assert.False(Camera.Main.Bloom.Enabled);
        Assert.Equal(Color.White, texts.Preview.previewText!.Color);
        Assert.False(texts.Preview.previewText.FontMaterial!.IsKeywordEnabled(ShaderCatalog.GlowKeyword));
    }

    [Fact]
    public void A_font_change_under_neon_keeps_the_chosen_colour_and_makes_the_neon_look_for_the_new_face()
    {
        texts.Open();
        texts.Type("Fiesta");
        var red = new Color(1f, 0f, 0f, 1f);
        texts.Editor.OnPressToggleNeonEffect();
        texts.Preview.SetTextColor(red);

        texts.Editor.ToggleFont(3);

        var capture = texts.Preview.previewText!;
        Assert.Equal(3, texts.Preview.currentFont);
        Assert.Equal(red, texts.Preview.GetCurrentColor());
        // Red's green channel is 0, so 0.8 shows that the new face was given the neon colour
        // again.
        Assert.Equal(0.8f, capture.Color.G, 4);
        // The glow must sit on a material of the text's own, because changing the font's material
        // would affect other texts that use it.
        Assert.NotSame(capture.Font!.Material, capture.FontMaterial);
        Assert.True(capture.FontMaterial!.IsKeywordEnabled(ShaderCatalog.GlowKeyword));
        Assert.Equal(red, capture.FontMaterial.GetColor(ShaderCatalog.GlowColorProperty));
        Assert.True(TextEditorComponent.IsSelected(texts.Editor.fontButtonsParentTransform!.GetChild(3)));
    }

    [Fact]
    public void The_preview_hears_the_colour_selector_only_while_it_is_shown()
    {
        texts.Open();
        var selector = texts.Texts.colorSelectorManager!;
        var blue = new Color(0.2f, 0.5f, 1f, 1f);
        selector.UpdateElementColor(blue);
        Assert.Equal(blue, texts.Preview.GetCurrentColor());

        // After Exit and one step the preview must no longer follow the selector, so white leaves
        // the text blue.
        texts.Preview.Exit();
        texts.Host.Step();
        selector.UpdateElementColor(Color.White);
        Assert.Equal(blue, texts.Preview.previewText!.Color);
    }
}
