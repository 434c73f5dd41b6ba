/*
 * Checks TextRenderer through its own measurements and through the draw batches that a recording
 * backend receives. A test gets its text from the Text helper, changes a property and reads the
 * size or lines back, with no separate layout call in between. The constructor attaches the
 * backend to the host's loop and adds a camera, so a frame run with host.Step leaves its passes in
 * backend.Passes. The font is one shared asset, so the test that needs a glow sets it on a copy of
 * the font material.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Tests.Rendering;

/// <summary>World text as a user of the text layer sees it: sizes, lines and the neon glow, on the recording backend.</summary>
public sealed class TextRendererTests : IDisposable
{
    /// <summary>
    /// Loaded on first use and shared by the tests of this class, so a change made to the asset
    /// itself would leak into other tests.
    /// </summary>
    private static readonly Lazy<FontAsset> DejaVu = new(() => FontLibrary.LoadDejaVu());

    private readonly HeadlessHost host = new();
    private readonly RecordingRenderBackend backend = new();

    /// <summary>
    /// The test framework builds a new instance for each test. The host field is already set when
    /// this body runs, so there is a loop to attach to and a scene for the camera.
    /// </summary>
    public TextRendererTests()
    {
        RenderWorld.Of(host.Loop).Attach(backend);
        new SceneObject("Camera").AddComponent<Camera>().Transform.Position = new Vector3(0f, 0f, -10f);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_text_wraps_in_its_rectangle_and_reports_its_lines()
    {
        var text = Text("one two three four five six");
        var oneLine = text.PreferredWidth;
        // At 55% of the one-line width the text cannot fit on one line, so at least one break is
        // forced.
        text.RectWidth = oneLine * 0.55f;

        Assert.True(text.LineCount >= 2);
        // PreferredWidth is the width without wrapping, so narrowing the rectangle must not change
        // it.
        Assert.Equal(oneLine, text.PreferredWidth, 3);
        var second = text.TextInfo!.Lines[1];
        // FirstSourceIndex points into the source string. The character before the second line is
        // the space where the line broke, which shows that no word was split.
        Assert.Equal(' ', text.Text[second.FirstSourceIndex - 1]);
        Assert.True(text.PreferredHeight > text.GetPreferredValues("one").Y * 1.5f);
    }

    [Fact]
    public void Bold_markup_measures_wider_and_a_font_size_is_a_tenth_of_a_unit_per_point()
    {
        var text = Text("aa");
        var plain = text.GetPreferredValues("aa").X;
        Assert.True(text.GetPreferredValues("<b>aa</b>").X > plain);

        text.FontSize = 20f;
        // 20 points are 2 units, and the height of one line is that size times LineHeight /
        // BaseSize. With a ratio of 1.2, for example, the result would be 2.4 units.
        Assert.Equal(2f * DejaVu.Value.Regular.LineHeight / DejaVu.Value.Regular.BaseSize, text.GetPreferredValues("aa").Y, 3);
    }

    [Fact]
    public void Style_flags_combine_and_change_the_layout()
    {
        var text = Text("Fête");
        var plain = text.PreferredWidth;
        // XOR toggles flags: from no style it sets both, and the later XOR with Bold clears Bold
        // and leaves Underline.
        text.FontStyle ^= FontStyles.Bold | FontStyles.Underline;
        Assert.Equal(FontStyles.Bold | FontStyles.Underline, text.FontStyle);
        Assert.True(text.PreferredWidth > plain);
        Assert.Single(text.TextInfo!.Underlines);
        text.FontStyle ^= FontStyles.Bold;
        Assert.Equal(FontStyles.Underline, text.FontStyle);
        Assert.Equal(plain, text.PreferredWidth, 3);
    }

    [Fact]
    public void A_glowing_text_draws_its_halo_behind_its_letters_in_two_calls()
    {
        var text = Text("Neon");
        // A copy keeps the glow keyword off the font's shared material, which is asserted further
        // down.
        var material = new Material(text.FontMaterial!);
        material.EnableKeyword(ShaderCatalog.GlowKeyword);
        material.SetColor(ShaderCatalog.GlowColorProperty, new Color(1f, 0f, 1f));
        text.FontMaterial = material;

        host.Step();

        var pass = Assert.Single(backend.Passes);
        var face = DejaVu.Value.Regular;
        // Batches are listed in draw order, so the glow atlas must come first for the halo to lie
        // behind the letters. Each batch holds 4 items, one per letter of "Neon".
        Assert.Equal([face.GlowAtlas, face.Atlas], pass.Batches.Select(b => b.Texture));
        Assert.Equal([4, 4], pass.Batches.Select(b => b.Count));
        // Alpha is forced to 1 before comparing, so only red, green and blue are checked.
        Assert.Equal(new Color(1f, 0f, 1f), pass.Items[0].Color with { A = 1f });
        Assert.False(DejaVu.Value.Material.IsKeywordEnabled(ShaderCatalog.GlowKeyword));

        material.DisableKeyword(ShaderCatalog.GlowKeyword);
        // Drops the glowing frame's pass, otherwise Assert.Single would find two passes after the
        // next step.
        backend.Clear();
        host.Step();
        Assert.Single(Assert.Single(backend.Passes).Batches);
    }

    [Fact]
    public void An_underline_below_the_letters_is_inside_the_bounds()
    {
        var text = Text("aaa");
        var plain = text.Bounds;
        text.FontStyle = FontStyles.Underline;
        Assert.Single(text.TextInfo!.Underlines);

        // "a" has no descender, so only the underline reaches below the plain text's bounds.
        Assert.True(text.Bounds.Min.Y < plain.Min.Y - 0.01f);
        Assert.Equal(plain.Max.Y, text.Bounds.Max.Y, 3);
    }

    /// <summary>
    /// Size 10 is one unit, so a rectangle 100 units wide keeps the short test strings on one line
    /// until a test narrows it.
    /// </summary>
    private static TextRenderer Text(string content)
    {
        var t = new SceneObject("Text").AddComponent<TextRenderer>();
        t.Font = DejaVu.Value;
        t.Text = content;
        t.FontSize = 10f;
        t.RectWidth = 100f;
        return t;
    }
}
