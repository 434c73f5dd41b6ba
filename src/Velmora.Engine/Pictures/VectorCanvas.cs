using System.Numerics;
using System.Runtime.InteropServices;
using SkiaSharp;
using Svg.Skia;

namespace Velmora.Engine.Pictures;

/// <summary>
/// A small vector canvas on the CPU: filled and stroked paths with solid colours or gradients, optional blur,
/// glyph outlines of a font file and SVG documents, finished into a <see cref="Picture"/>. Used for pictures that
/// are drawn rather than shipped; it needs no display and may run on any thread.
/// </summary>
public sealed class VectorCanvas : IDisposable
{
    private readonly SKBitmap bitmap;
    private readonly SKCanvas canvas;
    private readonly Picture? over;
    private GCHandle pin;
    private bool overFinished;

    /// <summary>A transparent canvas of the given size in pixels.</summary>
    public VectorCanvas(int width, int height)
        : this(width, height, clear: true)
    {
    }

    private VectorCanvas(int width, int height, bool clear)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if ((long)width * height > Picture.MaxPixels)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "The canvas is larger than a picture may be.");
        }
        Width = width;
        Height = height;
        bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        canvas = new SKCanvas(bitmap);
        if (clear)
        {
            canvas.Clear(SKColors.Transparent);
        }
    }

    // A canvas over a picture draws on the picture's own pixels, pinned for as long as the canvas is open.
    private VectorCanvas(Picture picture)
    {
        Width = picture.Width;
        Height = picture.Height;
        over = picture;
        var pixels = MemoryMarshal.Cast<byte, uint>(picture.Pixels.AsSpan());
        Premultiply(pixels, pixels);
        pin = GCHandle.Alloc(picture.Pixels, GCHandleType.Pinned);
        bitmap = new SKBitmap();
        bitmap.InstallPixels(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul), pin.AddrOfPinnedObject(), Width * 4);
        canvas = new SKCanvas(bitmap);
    }

    /// <summary>
    /// A canvas that draws onto <paramref name="picture"/> itself, for painting over and behind a finished picture without
    /// copying it. The picture is being drawn on until <see cref="ToPicture"/> (or disposing) finishes it and gives it back.
    /// </summary>
    public static VectorCanvas Over(Picture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        return new VectorCanvas(picture);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Fills the path with the paint behind what the canvas holds: it shows only where the canvas is not opaque.</summary>
    public void FillBehind(VectorPath path, VectorPaint paint)
    {
        ArgumentNullException.ThrowIfNull(path);
        using var skPaint = ToSkia(paint, SKPaintStyle.Fill, 0);
        skPaint.BlendMode = SKBlendMode.DstOver;
        using var skPath = path.Snapshot();
        canvas.DrawPath(skPath, skPaint);
    }

    /// <summary>Fills the path with the paint.</summary>
    public void Fill(VectorPath path, VectorPaint paint)
    {
        ArgumentNullException.ThrowIfNull(path);
        using var skPaint = ToSkia(paint, SKPaintStyle.Fill, 0);
        using var skPath = path.Snapshot();
        canvas.DrawPath(skPath, skPaint);
    }

    /// <summary>Draws the outline of the path, <paramref name="width"/> pixels wide, with round joins and caps.</summary>
    public void Stroke(VectorPath path, float width, VectorPaint paint)
    {
        ArgumentNullException.ThrowIfNull(path);
        using var skPaint = ToSkia(paint, SKPaintStyle.Stroke, width);
        using var skPath = path.Snapshot();
        canvas.DrawPath(skPath, skPaint);
    }

    /// <summary>
    /// Fills a rectangle of whole pixels with a blend from top to bottom through evenly spaced colours, the blend running
    /// from <paramref name="y0"/> to <paramref name="y1"/> and holding its end colours beyond them. Each row is one colour,
    /// so rows are filled solid: the same picture a vertical gradient gives, at a fraction of its cost over a large area.
    /// With <paramref name="within"/>, only what lies inside that path (with smooth edges) is filled.
    /// </summary>
    public void FillVerticalGradient(int x, int y, int width, int height, float y0, float y1, IReadOnlyList<Rgba32> colors, VectorPath? within = null)
    {
        ArgumentNullException.ThrowIfNull(colors);
        ArgumentOutOfRangeException.ThrowIfLessThan(colors.Count, 1);
        using var paint = new SKPaint { IsAntialias = false, Style = SKPaintStyle.Fill };
        canvas.Save();
        if (within is not null)
        {
            using var clip = within.Snapshot();
            canvas.ClipPath(clip, SKClipOperation.Intersect, antialias: true);
        }
        var runStart = y;
        var runColour = RowColour(y);
        for (var row = y + 1; row <= y + height; row++)
        {
            var colour = row < y + height ? RowColour(row) : default;
            if (row < y + height && colour == runColour)
            {
                continue;
            }
            paint.Color = ToColor(runColour);
            canvas.DrawRect(new SKRect(x, runStart, x + width, row), paint);
            runStart = row;
            runColour = colour;
        }
        canvas.Restore();

        Rgba32 RowColour(int row)
        {
            // The colour at the row's centre, as a gradient shader samples it.
            var t = y1 == y0 ? 0f : Math.Clamp((row + 0.5f - y0) / (y1 - y0), 0f, 1f);
            if (colors.Count == 1)
            {
                return colors[0];
            }
            var position = t * (colors.Count - 1);
            var index = Math.Min((int)position, colors.Count - 2);
            var f = position - index;
            var a = colors[index];
            var b = colors[index + 1];
            return new Rgba32(Lerp(a.R, b.R, f), Lerp(a.G, b.G, f), Lerp(a.B, b.B, f), Lerp(a.A, b.A, f));
        }

        static byte Lerp(byte from, byte to, float f) => (byte)Math.Round(from + ((to - from) * f));
    }

    /// <summary>Fills the whole canvas with the paint.</summary>
    public void FillAll(VectorPaint paint)
    {
        using var all = VectorPath.Rectangle(0, 0, Width, Height);
        Fill(all, paint);
    }

    /// <summary>
    /// Draws an SVG document fitted into the box (proportions kept, centred); false when the text is no drawable SVG.
    /// </summary>
    public bool DrawSvg(string svgText, float x, float y, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(svgText);
        using var document = VectorSvg.Parse(svgText);
        return document is not null && DrawSvg(document, x, y, width, height);
    }

    /// <summary>Draws a parsed SVG document fitted into the box (proportions kept, centred); false when it has nothing to draw.</summary>
    public bool DrawSvg(VectorSvg document, float x, float y, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(document);
        var drawing = document.Drawing;
        var bounds = drawing?.CullRect ?? SKRect.Empty;
        if (drawing is null || bounds.Width <= 0f || bounds.Height <= 0f)
        {
            return false;
        }
        var scale = Math.Min(width / bounds.Width, height / bounds.Height);
        canvas.Save();
        canvas.Translate(x + ((width - (bounds.Width * scale)) / 2f), y + ((height - (bounds.Height * scale)) / 2f));
        canvas.Scale(scale);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(drawing);
        canvas.Restore();
        return true;
    }

    /// <summary>Draws a picture scaled into the box (proportions kept, centred), with smooth sampling.</summary>
    public void DrawPicture(Picture picture, float x, float y, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(picture);
        var info = new SKImageInfo(picture.Width, picture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            fixed (byte* p = picture.Pixels)
            {
                using var pixmap = new SKPixmap(info, (IntPtr)p, picture.Width * 4);
                using var image = SKImage.FromPixelCopy(pixmap);
                var scale = Math.Min(width / picture.Width, height / picture.Height);
                var w = picture.Width * scale;
                var h = picture.Height * scale;
                var target = new SKRect(x + ((width - w) / 2f), y + ((height - h) / 2f), x + ((width - w) / 2f) + w, y + ((height - h) / 2f) + h);
                using var paint = new SKPaint { IsAntialias = true };
                canvas.DrawImage(image, target, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
            }
        }
    }

    /// <summary>
    /// The finished drawing encoded as PNG. The canvas draws with premultiplied alpha and a PNG holds straight alpha:
    /// the pixels are turned straight here first, as the encoder's own conversion costs more than the encoding.
    /// </summary>
    public byte[] EncodePng() => PictureCodec.Encode(ToPicture(), SkiaSharp.SKEncodedImageFormat.Png, 100);

    /// <summary>The finished drawing as a picture with straight alpha; for a canvas over a picture, that picture, finished.</summary>
    public Picture ToPicture()
    {
        canvas.Flush();
        if (over is not null)
        {
            FinishOver();
            return over;
        }
        // Every byte is written below.
        var pixels = GC.AllocateUninitializedArray<byte>(Width * Height * 4);
        using var pixmap = bitmap.PeekPixels() ?? throw new InvalidOperationException("The canvas could not be read.");
        unsafe
        {
            var premultiplied = new ReadOnlySpan<uint>((void*)pixmap.GetPixels(), Width * Height);
            Unpremultiply(premultiplied, MemoryMarshal.Cast<byte, uint>(pixels.AsSpan()));
        }
        return new Picture(Width, Height, pixels);
    }

    /// <summary>
    /// Premultiplied RGBA pixels to straight ones, each channel rounded to the nearest. Drawn pictures are mostly
    /// clear or opaque, and those pixels are copied as they are, a vector's width at a time.
    /// </summary>
    internal static void Unpremultiply(ReadOnlySpan<uint> premultiplied, Span<uint> straight)
    {
        // A clear premultiplied pixel is all zero already, so clear and opaque pixels copy alike.
        var i = CopyClearAndOpaque(premultiplied, straight, zeroClear: false);
        for (; i < premultiplied.Length; i++)
        {
            straight[i] = Unpremultiplied(premultiplied[i]);
        }
    }

    /// <summary>
    /// Straight RGBA pixels to premultiplied ones, each channel rounded to the nearest; clear and opaque pixels, most of a
    /// rendered picture, need no arithmetic.
    /// </summary>
    internal static void Premultiply(ReadOnlySpan<uint> straight, Span<uint> premultiplied)
    {
        var i = CopyClearAndOpaque(straight, premultiplied, zeroClear: true);
        for (; i < straight.Length; i++)
        {
            premultiplied[i] = Premultiplied(straight[i]);
        }
    }

    // Converts whole vectors of pixels: a run of clear and opaque pixels is copied (clear ones zeroed when asked), and a
    // run holding any other pixel converts one by one. Returns where the pixels too few for a vector begin.
    private static int CopyClearAndOpaque(ReadOnlySpan<uint> from, Span<uint> to, bool zeroClear)
    {
        var lanes = Vector<uint>.Count;
        var alpha = new Vector<uint>(0xFF000000u);
        var i = 0;
        for (; i + lanes <= from.Length; i += lanes)
        {
            var v = new Vector<uint>(from[i..]);
            var a = v & alpha;
            var opaque = Vector.Equals(a, alpha);
            if (Vector.EqualsAll(opaque | Vector.Equals(a, Vector<uint>.Zero), Vector<uint>.AllBitsSet))
            {
                (zeroClear ? v & opaque : v).CopyTo(to[i..]);
                continue;
            }
            for (var k = i; k < i + lanes; k++)
            {
                to[k] = zeroClear ? Premultiplied(from[k]) : Unpremultiplied(from[k]);
            }
        }
        return i;
    }

    private static uint Unpremultiplied(uint p)
    {
        var a = p >> 24;
        if (a is 255 or 0)
        {
            return p;
        }
        var half = a / 2;
        var r = Math.Min(255u, (((p & 0xFF) * 255) + half) / a);
        var g = Math.Min(255u, ((((p >> 8) & 0xFF) * 255) + half) / a);
        var b = Math.Min(255u, ((((p >> 16) & 0xFF) * 255) + half) / a);
        return (a << 24) | (b << 16) | (g << 8) | r;
    }

    private static uint Premultiplied(uint p)
    {
        var a = p >> 24;
        if (a == 255)
        {
            return p;
        }
        if (a == 0)
        {
            return 0;
        }
        var r = (((p & 0xFF) * a) + 127) / 255;
        var g = ((((p >> 8) & 0xFF) * a) + 127) / 255;
        var b = ((((p >> 16) & 0xFF) * a) + 127) / 255;
        return (a << 24) | (b << 16) | (g << 8) | r;
    }

    // The picture under the canvas holds straight pixels again once drawing on it is done.
    private void FinishOver()
    {
        if (!overFinished)
        {
            overFinished = true;
            var pixels = MemoryMarshal.Cast<byte, uint>(over!.Pixels.AsSpan());
            Unpremultiply(pixels, pixels);
        }
    }

    public void Dispose()
    {
        canvas.Dispose();
        bitmap.Dispose();
        if (over is not null)
        {
            FinishOver();
            pin.Free();
        }
    }


    private static SKPaint ToSkia(VectorPaint paint, SKPaintStyle style, float strokeWidth)
    {
        ArgumentNullException.ThrowIfNull(paint);
        var skPaint = new SKPaint
        {
            IsAntialias = true,
            Style = style,
            StrokeWidth = strokeWidth,
            StrokeCap = SKStrokeCap.Round,
            StrokeJoin = SKStrokeJoin.Round,
            Color = ToColor(paint.Colors[0]),
        };
        if (paint.Colors.Count > 1)
        {
            var colors = paint.Colors.Select(ToColor).ToArray();
            var stops = paint.Stops?.ToArray();
            skPaint.Shader = paint.Kind switch
            {
                VectorPaintKind.Radial => SKShader.CreateRadialGradient(new SKPoint(paint.X0, paint.Y0), Math.Max(paint.Radius, 0.001f), colors, stops, SKShaderTileMode.Clamp),
                _ => SKShader.CreateLinearGradient(new SKPoint(paint.X0, paint.Y0), new SKPoint(paint.X1, paint.Y1), colors, stops, SKShaderTileMode.Clamp),
            };
        }
        if (paint.Blur > 0f)
        {
            skPaint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, paint.Blur);
        }
        return skPaint;
    }

    private static SKColor ToColor(Rgba32 c) => new(c.R, c.G, c.B, c.A);
}

/// <summary>A parsed SVG document, kept by whoever draws it often (parsing costs more than drawing). Thread-safe to draw.</summary>
public sealed class VectorSvg : IDisposable
{
    private readonly SKSvg svg;

    private VectorSvg(SKSvg svg, SKPicture drawing)
    {
        this.svg = svg;
        Drawing = drawing;
    }

    internal SKPicture Drawing { get; }

    /// <summary>The parsed document, or none when the text is no drawable SVG.</summary>
    public static VectorSvg? Parse(string svgText)
    {
        ArgumentNullException.ThrowIfNull(svgText);
        var svg = new SKSvg();
        try
        {
            if (svg.FromSvg(svgText) is { } drawing)
            {
                return new VectorSvg(svg, drawing);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The parser throws a range of XML and format errors; all mean the document cannot be drawn.
        }
        svg.Dispose();
        return null;
    }

    public void Dispose() => svg.Dispose();
}

/// <summary>How a <see cref="VectorPaint"/> colours what it fills.</summary>
public enum VectorPaintKind
{
    Solid,
    Linear,
    Radial,
}

/// <summary>
/// A fill or stroke: one colour, or a linear gradient from (X0, Y0) to (X1, Y1), or a radial one around (X0, Y0)
/// with <see cref="Radius"/>; <see cref="Blur"/> softens the edges by that many pixels.
/// </summary>
public sealed record VectorPaint(VectorPaintKind Kind, IReadOnlyList<Rgba32> Colors, float X0 = 0, float Y0 = 0, float X1 = 0, float Y1 = 0,
    float Radius = 0, IReadOnlyList<float>? Stops = null, float Blur = 0)
{
    public static VectorPaint Solid(Rgba32 color) => new(VectorPaintKind.Solid, [color]);

    public static VectorPaint Linear(float x0, float y0, float x1, float y1, IReadOnlyList<Rgba32> colors, IReadOnlyList<float>? stops = null) =>
        new(VectorPaintKind.Linear, colors, x0, y0, x1, y1, Stops: stops);

    public static VectorPaint Radial(float cx, float cy, float radius, IReadOnlyList<Rgba32> colors, IReadOnlyList<float>? stops = null) =>
        new(VectorPaintKind.Radial, colors, cx, cy, Radius: radius, Stops: stops);

    /// <summary>The same paint with blurred edges.</summary>
    public VectorPaint Blurred(float sigma) => this with { Blur = sigma };
}

/// <summary>A vector path in pixels: lines, curves, closed shapes and the outlines of text set in a font file.</summary>
public sealed class VectorPath : IDisposable
{
    private readonly SKPathBuilder builder;

    internal VectorPath(SKPath path)
    {
        builder = new SKPathBuilder(path);
        path.Dispose();
    }

    public VectorPath() => builder = new SKPathBuilder();

    /// <summary>The path as drawn now (a fresh snapshot the caller disposes).</summary>
    internal SKPath Snapshot() => builder.Snapshot();

    /// <summary>The tight box of the path: left, top, width, height.</summary>
    public (float X, float Y, float Width, float Height) Bounds
    {
        get
        {
            using var path = Snapshot();
            var b = path.TightBounds;
            return (b.Left, b.Top, b.Width, b.Height);
        }
    }

    public bool IsEmpty
    {
        get
        {
            using var path = Snapshot();
            return path.IsEmpty;
        }
    }

    public VectorPath MoveTo(float x, float y)
    {
        builder.MoveTo(x, y);
        return this;
    }

    public VectorPath LineTo(float x, float y)
    {
        builder.LineTo(x, y);
        return this;
    }

    public VectorPath QuadTo(float cx, float cy, float x, float y)
    {
        builder.QuadTo(cx, cy, x, y);
        return this;
    }

    public VectorPath CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        builder.CubicTo(c1x, c1y, c2x, c2y, x, y);
        return this;
    }

    /// <summary>An arc of the ellipse in the box, from <paramref name="startDegrees"/> sweeping <paramref name="sweepDegrees"/> (clockwise, 0 at three o'clock).</summary>
    public VectorPath ArcTo(float x, float y, float width, float height, float startDegrees, float sweepDegrees)
    {
        builder.ArcTo(new SKRect(x, y, x + width, y + height), startDegrees, sweepDegrees, false);
        return this;
    }

    public VectorPath Close()
    {
        builder.Close();
        return this;
    }

    public VectorPath AddEllipse(float cx, float cy, float rx, float ry)
    {
        builder.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), SKPathDirection.Clockwise);
        return this;
    }

    public VectorPath AddRectangle(float x, float y, float width, float height, float radius = 0)
    {
        if (radius > 0)
        {
            builder.AddRoundRect(new SKRect(x, y, x + width, y + height), radius, radius, SKPathDirection.Clockwise);
        }
        else
        {
            builder.AddRect(new SKRect(x, y, x + width, y + height), SKPathDirection.Clockwise);
        }
        return this;
    }

    public VectorPath AddPolygon(IReadOnlyList<(float X, float Y)> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        builder.AddPoly([.. points.Select(p => new SKPoint(p.X, p.Y))], true);
        return this;
    }

    /// <summary>Adds another path's outline.</summary>
    public VectorPath Add(VectorPath other)
    {
        ArgumentNullException.ThrowIfNull(other);
        using var path = other.Snapshot();
        builder.AddPath(path, SKPathAddMode.Append);
        return this;
    }

    /// <summary>The same path scaled about the origin and then moved.</summary>
    public VectorPath Transformed(float scaleX, float scaleY, float dx, float dy)
    {
        var copy = Snapshot();
        copy.Transform(SKMatrix.CreateScale(scaleX, scaleY).PostConcat(SKMatrix.CreateTranslation(dx, dy)));
        return new VectorPath(copy);
    }

    /// <summary>The same path fitted into the box (proportions kept, centred).</summary>
    public VectorPath FittedInto(float x, float y, float width, float height)
    {
        var (bx, by, bw, bh) = Bounds;
        if (bw <= 0 || bh <= 0)
        {
            return new VectorPath(Snapshot());
        }
        var scale = Math.Min(width / bw, height / bh);
        return Transformed(scale, scale, x + ((width - (bw * scale)) / 2f) - (bx * scale), y + ((height - (bh * scale)) / 2f) - (by * scale));
    }

    public static VectorPath Rectangle(float x, float y, float width, float height, float radius = 0) => new VectorPath().AddRectangle(x, y, width, height, radius);

    public static VectorPath Ellipse(float cx, float cy, float rx, float ry) => new VectorPath().AddEllipse(cx, cy, rx, ry);

    public static VectorPath Polygon(IReadOnlyList<(float X, float Y)> points) => new VectorPath().AddPolygon(points);

    /// <summary>
    /// The outlines of <paramref name="text"/> set on one line in the face of <paramref name="fontFile"/> at
    /// <paramref name="size"/> pixels, baseline at y = 0; empty when the file holds no usable face.
    /// </summary>
    public static VectorPath Glyphs(string fontFile, string text, float size)
    {
        using var face = VectorFont.Load(fontFile);
        return Glyphs(face, text, size);
    }

    /// <summary>The outlines of <paramref name="text"/> set on one line in a face already read, baseline at y = 0.</summary>
    public static VectorPath Glyphs(VectorFont face, string text, float size)
    {
        ArgumentNullException.ThrowIfNull(face);
        ArgumentNullException.ThrowIfNull(text);
        if (face.Typeface is not { } typeface)
        {
            return new VectorPath();
        }
        using var font = new SKFont(typeface, size);
        return new VectorPath(font.GetTextPath(text, new SKPoint(0, 0)));
    }

    public void Dispose() => builder.Dispose();
}
