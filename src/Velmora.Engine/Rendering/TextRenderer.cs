using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>
/// Text in the world: content with simple style tags, a font family, size, styles, alignment, a
/// rectangle (centred on the object by default) with margins and word wrap, a colour and a font
/// material whose "GLOW_ON" keyword adds a neon halo. The layout is rebuilt when something changes,
/// or at once with <see cref="ForceMeshUpdate"/>. Sizes are world units except the font size, which
/// is in points of <see cref="UnitsPerPoint"/> world units.
/// </summary>
public sealed class TextRenderer : Renderer
{
    /// <summary>World units per point of font size (a 10-point line is one unit tall).</summary>
    public const float UnitsPerPoint = 0.1f;

    private string text = "";
    private FontAsset? font;
    private float fontSize = 36f;
    private FontStyles fontStyle;
    private TextAlignment alignment = TextAlignment.Left;
    private float rectWidth = 20f;
    private float rectHeight = 5f;
    private TextMargins margins;
    private bool wordWrap = true;
    private bool richText = true;
    private Vector2 pivot = new(0.5f);
    private Material? fontMaterial;
    private TextLayoutResult? layout;

    public string Text { get => text; set => Set(ref text, value ?? ""); }

    public FontAsset? Font
    {
        get => font;
        set
        {
            if (font != value)
            {
                font = value;
                fontMaterial = null;
                layout = null;
            }
        }
    }

    public float FontSize { get => fontSize; set => Set(ref fontSize, value); }

    public FontStyles FontStyle { get => fontStyle; set => Set(ref fontStyle, value); }

    public TextAlignment Alignment { get => alignment; set => Set(ref alignment, value); }

    /// <summary>Width of the text's rectangle in world units.</summary>
    public float RectWidth { get => rectWidth; set => Set(ref rectWidth, value); }

    /// <summary>Height of the text's rectangle in world units.</summary>
    public float RectHeight { get => rectHeight; set => Set(ref rectHeight, value); }

    public TextMargins Margins { get => margins; set => Set(ref margins, value); }

    public bool WordWrap { get => wordWrap; set => Set(ref wordWrap, value); }

    public bool RichText { get => richText; set => Set(ref richText, value); }

    /// <summary>The point of the rectangle at the object's position (0..1 from the bottom-left).</summary>
    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }

    /// <summary>The face colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The material drawn with: the font's own until one is set (copy it to change values).</summary>
    public Material? FontMaterial
    {
        get => fontMaterial ?? font?.Material;
        set => fontMaterial = value;
    }

    /// <summary>The layout (lines, characters), rebuilt if something changed.</summary>
    public TextLayoutResult? TextInfo => font is null ? null : layout ??= TextLayout.Compute(Settings(rectWidth, rectHeight, text));

    public int LineCount => TextInfo?.LineCount ?? 0;

    /// <summary>The width the text wants without a limit, in world units.</summary>
    public float PreferredWidth => TextInfo?.PreferredWidth ?? 0f;

    /// <summary>The height the text wants at the rectangle's width, in world units.</summary>
    public float PreferredHeight => TextInfo?.PreferredHeight ?? 0f;

    /// <summary>The size another string would want in this text's font, size and style, without a limit.</summary>
    public Vector2 GetPreferredValues(string other)
    {
        if (font is null)
        {
            return Vector2.Zero;
        }
        var r = TextLayout.Compute(Settings(0f, 0f, other ?? "") with { WordWrap = false });
        return new Vector2(r.PreferredWidth, r.PreferredHeight);
    }

    /// <summary>Rebuilds the layout now.</summary>
    public void ForceMeshUpdate() => layout = null;

    public override Bounds Bounds
    {
        get
        {
            var info = TextInfo;
            if (info is null || info.Glyphs.Count == 0)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }
            var o = Offset(info);
            var (min, max) = info.InkBounds;
            // Underlines are drawn too, so a capture framed by the bounds keeps them.
            foreach (var stroke in info.Underlines)
            {
                min = Vector2.Min(min, stroke.BottomLeft);
                max = Vector2.Max(max, stroke.BottomLeft + new Vector2(stroke.Length, stroke.Thickness));
            }
            var local = Bounds.FromMinMax(new Vector3(min + o, 0f), new Vector3(max + o, 0f));
            return local.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    protected internal override void Collect(DrawList list, RenderView view)
    {
        var info = TextInfo;
        if (info is null || info.Glyphs.Count == 0 && info.Underlines.Count == 0)
        {
            return;
        }
        var material = FontMaterial;
        var face = material is { IsAlive: true } ? ColorBytes.Multiply(Color, material.GetColor(ShaderCatalog.FaceColorProperty)) : Color;
        list.SortPoint = Transform.Position;
        TextQuads.Emit(list, info, Transform.LocalToWorldMatrix, Offset(info), face, TextGlow.FromMaterial(material));
    }

    private Vector2 Offset(TextLayoutResult info) => new(-pivot.X * info.RectWidth, (1f - pivot.Y) * info.RectHeight);

    private TextSettings Settings(float width, float height, string content) => new()
    {
        Text = content,
        Font = font!,
        FontSize = fontSize * UnitsPerPoint,
        Style = fontStyle,
        Alignment = alignment,
        Width = width,
        Height = height,
        Margins = margins,
        WordWrap = wordWrap,
        RichText = richText,
    };

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            layout = null;
        }
    }
}
