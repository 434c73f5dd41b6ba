using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Ui;

/// <summary>
/// A text drawn in the rectangle: font family, size in canvas units, style flags, alignment, word wrap
/// and colour. Its preferred size (the whole text on one line for the width, the wrapped height at the
/// current width) feeds the layout.
/// </summary>
public class TextLabel : Graphic, ILayoutElement
{
    private string text = "";
    private TextLayoutResult? layout;
    private TextSettings? layoutSettings;
    private TextLayoutResult? measure;
    private TextSettings? measureSettings;

    // A dot drawn large and filtered down, so a mask dot is round and soft-edged at any font size.
    private static readonly Lazy<Texture> MaskDot = new(MakeMaskDot, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The diameter of a mask dot as a fraction of the font size.</summary>
    public const float MaskDotSize = 0.4f;

    /// <summary>Where a mask dot's centre sits above the baseline, as a fraction of the font size (the caret's middle).</summary>
    public const float MaskDotRise = 0.3f;

    public TextLabel()
    {
        RaycastTarget = false;
    }

    /// <summary>The text; "&lt;b&gt;", "&lt;i&gt;" and "&lt;u&gt;" tags style it while <see cref="RichText"/> is on.</summary>
    public string Text
    {
        get => text;
        set
        {
            var v = value ?? "";
            if (v != text)
            {
                text = v;
                MarkLayout();
            }
        }
    }

    /// <summary>The family (the shared default when null).</summary>
    public FontAsset? Font { get; set; }

    private float fontSize = 36f;

    /// <summary>The height of a line in canvas units.</summary>
    public float FontSize
    {
        get => fontSize;
        set
        {
            if (value != fontSize)
            {
                fontSize = value;
                MarkLayout();
            }
        }
    }

    private bool autoSize;

    /// <summary>
    /// Whether the text shrinks from <see cref="FontSize"/> down to no less than <see cref="FontSizeMin"/> until it
    /// fits the rectangle; the preferred size stays the one at <see cref="FontSize"/>.
    /// </summary>
    public bool AutoSize
    {
        get => autoSize;
        set
        {
            if (value != autoSize)
            {
                autoSize = value;
                layout = null;
                MarkLayout();
            }
        }
    }

    /// <summary>The smallest size an auto-sized text takes.</summary>
    public float FontSizeMin
    {
        get => fontSizeMin;
        set
        {
            if (value != fontSizeMin)
            {
                fontSizeMin = value;
                layout = null;
            }
        }
    }

    private float fontSizeMin = 12f;

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or the fitting size while <see cref="AutoSize"/> is on.</summary>
    public float ShownFontSize
    {
        get
        {
            _ = Layout;
            return layoutSettings?.FontSize ?? FontSize;
        }
    }

    public FontStyles Style { get; set; } = FontStyles.Normal;

    public TextAlignment Alignment { get; set; } = TextAlignment.TopLeft;

    public bool WordWrap { get; set; } = true;

    public bool RichText { get; set; } = true;

    /// <summary>Extra distance between lines, as a fraction of the font size.</summary>
    public float LineSpacing { get; set; }

    /// <summary>
    /// When true every visible character is drawn as a round dot centred in its advance on the middle of
    /// its line instead of its glyph (a password's mask); the layout, and so the caret, stays the text's.
    /// </summary>
    public bool DrawsDots { get; set; }

    /// <summary>The layout of the text at the rectangle's size (computed when something changed).</summary>
    public TextLayoutResult Layout
    {
        get
        {
            var r = RectTransform.Rect;
            return LayoutFor(r.Width, r.Height);
        }
    }

    /// <summary>The width the whole text wants on one line.</summary>
    public float PreferredWidth => MeasureFor(0f).PreferredWidth;

    /// <summary>The height the text wants at the rectangle's current width.</summary>
    public float PreferredHeight => MeasureFor(WordWrap ? RectTransform.Rect.Width : 0f).PreferredHeight;

    public float MinWidth => 0f;

    public float MinHeight => 0f;

    public float FlexibleWidth => -1f;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    /// <summary>The shown text: the text itself (a password field shows its own replacement).</summary>
    protected virtual string DisplayText => text;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    /// <summary>The preferred width of a text measured without a width or height limit.</summary>
    public float GetPreferredWidth(string value) => TextLayout.Compute(Settings(value, 0f, 0f)).PreferredWidth;

    /// <summary>Drops the cached layout so the next drawing lays the text out again.</summary>
    public void ForceMeshUpdate()
    {
        layout = null;
        measure = null;
    }

    /// <summary>The rectangle and the ink of the glyphs, which may reach past it.</summary>
    protected internal override UiRect LocalDrawBounds
    {
        get
        {
            var r = RectTransform.Rect;
            if (DisplayText.Length == 0)
            {
                return r;
            }
            var (min, max) = Layout.InkBounds;
            var origin = new Vector2(r.XMin, r.YMax);
            return UiRect.FromMinMax(Vector2.Min(r.Min, origin + min), Vector2.Max(r.Max, origin + max));
        }
    }

    protected internal override void Populate(UiQuadWriter writer)
    {
        if (DisplayText.Length == 0)
        {
            return;
        }
        var r = RectTransform.Rect;
        var result = LayoutFor(r.Width, r.Height);
        // Layout coordinates start at the rectangle's top-left corner, y up.
        var origin = new Vector2(r.XMin, r.YMax);
        var color = DrawColor;
        if (DrawsDots)
        {
            PopulateDots(writer, result, origin, color);
            return;
        }
        // Indexed, not enumerated: the lists are interfaces, and their enumerators would be allocated every frame.
        var glyphs = result.Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            EmitGlyph(writer, g, origin, color);
            if (g.FakeBold)
            {
                var shift = new Vector2(TextLayout.FakeBoldAdvance * (layoutSettings?.FontSize ?? FontSize) * 0.5f, 0f);
                EmitGlyph(writer, g, origin + shift, color);
            }
        }
        var underlines = result.Underlines;
        for (var i = 0; i < underlines.Count; i++)
        {
            var u = underlines[i];
            var min = origin + u.BottomLeft;
            writer.Solid(min, min + new Vector2(u.Length, u.Thickness), color);
        }
    }

    // A new text or size changes the preferred size: the layouts around it run again this frame.
    private void MarkLayout()
    {
        if (IsAlive && IsActiveAndEnabled)
        {
            LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
        }
    }

    private void PopulateDots(UiQuadWriter writer, TextLayoutResult result, Vector2 origin, Color color)
    {
        var size = layoutSettings?.FontSize ?? FontSize;
        var half = new Vector2(size * MaskDotSize / 2f);
        var dot = MaskDot.Value;
        var characters = result.Characters;
        for (var i = 0; i < characters.Count; i++)
        {
            var c = characters[i];
            if (c.Line < 0 || c.Line >= result.Lines.Count || c.Codepoint == ' ')
            {
                continue;
            }
            var centre = origin + new Vector2(c.X + (c.Advance / 2f), result.Lines[c.Line].Baseline + (size * MaskDotRise));
            writer.Quad(dot, centre - half, centre + half, new Vector2(0f, 1f), new Vector2(1f, 0f), color);
        }
    }

    private static Texture MakeMaskDot()
    {
        const int side = 64;
        var pixels = new byte[side * side * 4];
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var dx = x + 0.5f - (side / 2f);
                var dy = y + 0.5f - (side / 2f);
                var a = Math.Clamp((side / 2f) - MathF.Sqrt((dx * dx) + (dy * dy)) + 0.5f, 0f, 1f);
                var i = ((y * side) + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(a * 255f);
            }
        }
        return new Texture(side, side, pixels, "Mask dot") { Filter = TextureFilter.Trilinear };
    }

    private static void EmitGlyph(UiQuadWriter writer, PlacedGlyph g, Vector2 origin, Color color)
    {
        if (g.Image is { } picture)
        {
            // A character picture keeps its own colours; only the label's fading reaches it.
            var at = origin + g.BottomLeft;
            writer.Quad(picture, at, at + g.Size, new Vector2(0f, 1f), new Vector2(1f, 0f), new Color(1f, 1f, 1f, color.A));
            return;
        }
        var atlas = g.Face.Atlas;
        var w = (float)atlas.Width;
        var h = (float)atlas.Height;
        var gl = g.Glyph;
        // Each glyph is drawn with the empty margin the atlas keeps around it: a thin stem or a hyphen at a
        // small size is narrower than a pixel, and a quad that covers no pixel centre draws nothing at all.
        var pad = g.Face.Padding;
        var scale = gl.Height > 0f ? g.Size.Y / gl.Height : 0f;
        var margin = new Vector2(pad * scale);
        var uv0 = new Vector2((gl.AtlasX - pad) / w, (gl.AtlasY + gl.Height + pad) / h);
        var uv1 = new Vector2((gl.AtlasX + gl.Width + pad) / w, (gl.AtlasY - pad) / h);
        var min = origin + g.BottomLeft - margin;
        writer.Quad(atlas, min, origin + g.BottomLeft + g.Size + margin, uv0, uv1, color);
    }

    private TextLayoutResult LayoutFor(float width, float height)
    {
        if (layout is null || layoutSettings is null || !Same(layoutSettings, width, height, layoutSize))
        {
            layoutSize = FontSize;
            layoutSettings = Settings(DisplayText, width, height);
            layout = TextLayout.Compute(layoutSettings);
            if (AutoSize && width > 0f && height > 0f && !Fits(layout, width, height))
            {
                FitSize(width, height);
            }
        }
        return layout;
    }

    // The font size asked for when the cached layout was made (an auto-sized layout may be drawn smaller).
    private float layoutSize;

    // A single line fits by its width (its line box may stand a little taller than a snug rectangle, as every
    // label's does); wrapped text fits when its lines fit the height and no word runs past the width.
    private bool Fits(TextLayoutResult result, float width, float height) =>
        result.PreferredWidth <= width + 0.01f && (!WordWrap || result.PreferredHeight <= height + 0.01f);

    // Halves the range between the smallest size and the asked one a few times, keeping the largest size that fits.
    private void FitSize(float width, float height)
    {
        var low = Math.Min(FontSizeMin, FontSize);
        var high = FontSize;
        var best = Settings(DisplayText, width, height, low);
        var bestLayout = TextLayout.Compute(best);
        for (var i = 0; i < 7 && high - low > 0.25f; i++)
        {
            var middle = (low + high) / 2f;
            var trial = Settings(DisplayText, width, height, middle);
            var result = TextLayout.Compute(trial);
            if (Fits(result, width, height))
            {
                (low, best, bestLayout) = (middle, trial, result);
            }
            else
            {
                high = middle;
            }
        }
        layoutSettings = best;
        layout = bestLayout;
    }

    private TextLayoutResult MeasureFor(float width)
    {
        if (measure is null || measureSettings is null || !Same(measureSettings, width, 0f, measureSettings.FontSize))
        {
            measureSettings = Settings(DisplayText, width, 0f);
            measure = TextLayout.Compute(measureSettings);
        }
        return measure;
    }

    // Compared field by field so that drawing an unchanged label allocates nothing.
    private bool Same(TextSettings s, float width, float height, float askedSize) =>
        s.Width == width && s.Height == height && s.Text == DisplayText
        && ReferenceEquals(s.Font, Font ?? UiFonts.Default) && askedSize == FontSize && s.Style == Style
        && s.Alignment == Alignment && s.WordWrap == WordWrap && s.RichText == RichText && s.LineSpacing == LineSpacing
        && ReferenceEquals(s.Images, Images);

    // The loop's character pictures (emoji), when the program registered them.
    private static ITextImages? Images => Runtime.EngineLoop.Ambient?.Services.Find<ITextImages>();

    private TextSettings Settings(string value, float width, float height, float? size = null) => new()
    {
        Text = value,
        Images = Images,
        Font = Font ?? UiFonts.Default,
        FontSize = size ?? FontSize,
        Style = Style,
        Alignment = Alignment,
        Width = width,
        Height = height,
        WordWrap = WordWrap,
        RichText = RichText,
        LineSpacing = LineSpacing,
    };
}
