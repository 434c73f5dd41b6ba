namespace Velmora.Engine.Rendering;

/// <summary>
/// One face of a font (regular, bold, italic or bold italic) rasterised at a base size: glyph boxes, an
/// atlas texture and the line metrics, all in pixels of the base size. Text of any size scales these.
/// A softened copy of the atlas (<see cref="GlowAtlas"/>) draws the halo of glowing text.
/// </summary>
public sealed class FontFace
{
    private readonly Dictionary<int, Glyph> glyphs = [];
    private readonly FontFaceData data;
    private Texture? glowAtlas;

    public FontFace(string name, FontFaceData data, TrueTypeMetrics metrics)
    {
        ArgumentNullException.ThrowIfNull(data);
        Name = name;
        this.data = data;
        BaseSize = data.BaseSize;
        Padding = data.Padding;
        var unitsTall = Math.Max(1, metrics.Ascender - metrics.Descender);
        var scale = (float)data.BaseSize / unitsTall;
        Ascent = metrics.Ascender * scale;
        Descent = -metrics.Descender * scale;
        LineGap = Math.Max(0, metrics.LineGap) * scale;
        foreach (var g in data.Glyphs)
        {
            glyphs[g.Codepoint] = g;
        }
        // Text is mostly drawn well below the 64-pixel size of its glyphs: mipmaps keep small text's strokes
        // even instead of sampling one texel per pixel.
        Atlas = new Texture(data.AtlasWidth, data.AtlasHeight, data.AtlasRgba, name + " atlas") { Filter = TextureFilter.Trilinear };
    }

    public string Name { get; }

    /// <summary>Pixels from the line's top (ascender) to its bottom (descender).</summary>
    public int BaseSize { get; }

    /// <summary>Empty pixels around each glyph in the atlas (room for the glow).</summary>
    public int Padding { get; }

    /// <summary>Pixels from the line's top to the baseline.</summary>
    public float Ascent { get; }

    /// <summary>Pixels from the baseline down to the line's bottom (positive).</summary>
    public float Descent { get; }

    public float LineGap { get; }

    /// <summary>Distance between baselines of consecutive lines, in base pixels.</summary>
    public float LineHeight => Ascent + Descent + LineGap;

    /// <summary>The glyphs, white on transparent.</summary>
    public Texture Atlas { get; }

    /// <summary>The atlas blurred, for glow halos (made on first use).</summary>
    public Texture GlowAtlas => glowAtlas ??= new Texture(data.AtlasWidth, data.AtlasHeight, BlurAlpha(data.AtlasRgba, data.AtlasWidth, data.AtlasHeight, Math.Max(1, Padding / 4)), Name + " glow");

    public bool HasGlyph(int codepoint) => glyphs.ContainsKey(codepoint);

    public bool TryGetGlyph(int codepoint, out Glyph glyph) => glyphs.TryGetValue(codepoint, out glyph);

    /// <summary>Three box blurs of the alpha channel approximate a Gaussian; colour stays white.</summary>
    private static byte[] BlurAlpha(byte[] rgba, int width, int height, int radius)
    {
        var a = new float[width * height];
        for (var i = 0; i < a.Length; i++)
        {
            a[i] = rgba[(i * 4) + 3];
        }
        var tmp = new float[a.Length];
        for (var pass = 0; pass < 3; pass++)
        {
            BoxBlur(a, tmp, width, height, radius, horizontal: true);
            BoxBlur(tmp, a, width, height, radius, horizontal: false);
        }
        var result = new byte[rgba.Length];
        for (var i = 0; i < a.Length; i++)
        {
            result[i * 4] = 255;
            result[(i * 4) + 1] = 255;
            result[(i * 4) + 2] = 255;
            // Lifted so that the halo stays visible after the blur spread the alpha thin.
            result[(i * 4) + 3] = (byte)Math.Clamp((int)(a[i] * 1.6f), 0, 255);
        }
        return result;
    }

    private static void BoxBlur(float[] src, float[] dst, int width, int height, int radius, bool horizontal)
    {
        var lines = horizontal ? height : width;
        var length = horizontal ? width : height;
        var norm = 1f / ((radius * 2) + 1);
        for (var line = 0; line < lines; line++)
        {
            var sum = 0f;
            for (var k = -radius; k <= radius; k++)
            {
                sum += Sample(src, width, horizontal, line, Math.Clamp(k, 0, length - 1));
            }
            for (var i = 0; i < length; i++)
            {
                var idx = horizontal ? (line * width) + i : (i * width) + line;
                dst[idx] = sum * norm;
                var add = Math.Min(length - 1, i + radius + 1);
                var remove = Math.Max(0, i - radius);
                sum += Sample(src, width, horizontal, line, add) - Sample(src, width, horizontal, line, remove);
            }
        }
    }

    private static float Sample(float[] src, int width, bool horizontal, int line, int i) =>
        horizontal ? src[(line * width) + i] : src[(i * width) + line];
}
