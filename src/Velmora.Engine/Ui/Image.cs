using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Ui;

/// <summary>
/// A sprite (or a plain colour without one) drawn in the rectangle: stretched, sliced in nine pieces by
/// <see cref="Border"/>, or filled to a share; tinted by its colour. With <see cref="PreserveAspect"/> a
/// simple image keeps the sprite's proportions, centred in the rectangle.
/// </summary>
public class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Keep the sprite's width-to-height ratio inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Slice borders in sprite pixels: x left, y bottom, z right, w top.</summary>
    public Vector4 Border { get; set; }

    /// <summary>Divides the borders' size in canvas units (2 draws the corners half as large).</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>Draw the centre piece of a sliced image.</summary>
    public bool FillCenter { get; set; } = true;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 grows from the left (or bottom), 1 from the right (or top).</summary>
    public int FillOrigin { get; set; }

    /// <summary>The share drawn by a filled image, 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The sprite's size in canvas units (100 pixels per unit is one unit per pixel), or zero without a sprite.</summary>
    public Vector2 NativeSize => Sprite is null ? Vector2.Zero : new Vector2(Sprite.Rect.Width, Sprite.Rect.Height) * (Sprite.DefaultPixelsPerUnit / Sprite.PixelsPerUnit);

    /// <summary>Gives the rectangle the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null)
        {
            return;
        }
        var size = NativeSize;
        RectTransform.AnchorMax = RectTransform.AnchorMin;
        RectTransform.SizeDelta = size;
    }

    protected internal override void Populate(UiQuadWriter writer)
    {
        var r = RectTransform.Rect;
        var texture = Sprite?.Texture ?? Texture.White;
        if (!texture.IsAlive)
        {
            return;
        }
        var (uv0, uv1) = Sprite?.Uv ?? (new Vector2(0f, 1f), new Vector2(1f, 0f));
        var color = DrawColor;
        var min = r.Min;
        var max = r.Max;
        if (PreserveAspect && Sprite is not null && Type != ImageType.Sliced)
        {
            (min, max) = Fit(r, Sprite.Rect.Width / Sprite.Rect.Height);
        }
        switch (Type)
        {
            case ImageType.Sliced when Sprite is not null && Border != Vector4.Zero:
                Sliced(writer, texture, min, max, uv0, uv1, color);
                break;
            case ImageType.Filled:
                Filled(writer, texture, min, max, uv0, uv1, color);
                break;
            default:
                writer.Quad(texture, min, max, uv0, uv1, color);
                break;
        }
    }

    private static (Vector2 Min, Vector2 Max) Fit(UiRect r, float aspect)
    {
        var size = r.Size;
        if (size.Y <= 0f || aspect <= 0f)
        {
            return (r.Min, r.Max);
        }
        var fitted = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
        var min = r.Center - (fitted / 2f);
        return (min, min + fitted);
    }

    private void Filled(UiQuadWriter writer, Texture texture, Vector2 min, Vector2 max, Vector2 uv0, Vector2 uv1, Color color)
    {
        if (fillAmount <= 0f)
        {
            return;
        }
        var axis = FillMethod == FillMethod.Horizontal ? 0 : 1;
        var from = FillOrigin == 0 ? 0f : 1f - fillAmount;
        var to = FillOrigin == 0 ? fillAmount : 1f;
        var qmin = min;
        var qmax = max;
        var u0 = uv0;
        var u1 = uv1;
        qmin[axis] = float.Lerp(min[axis], max[axis], from);
        qmax[axis] = float.Lerp(min[axis], max[axis], to);
        u0[axis] = float.Lerp(uv0[axis], uv1[axis], from);
        u1[axis] = float.Lerp(uv0[axis], uv1[axis], to);
        writer.Quad(texture, qmin, qmax, u0, u1, color);
    }

    private void Sliced(UiQuadWriter writer, Texture texture, Vector2 min, Vector2 max, Vector2 uv0, Vector2 uv1, Color color)
    {
        var sprite = Sprite!;
        var unitsPerPixel = Sprite.DefaultPixelsPerUnit / sprite.PixelsPerUnit / Math.Max(0.0001f, PixelsPerUnitMultiplier);
        var b = Border * unitsPerPixel;
        var size = max - min;
        // Corners that do not fit shrink together so that the pieces never overlap.
        var sx = b.X + b.Z > size.X && b.X + b.Z > 0f ? size.X / (b.X + b.Z) : 1f;
        var sy = b.Y + b.W > size.Y && b.Y + b.W > 0f ? size.Y / (b.Y + b.W) : 1f;
        Span<float> xs = [min.X, min.X + (b.X * sx), max.X - (b.Z * sx), max.X];
        Span<float> ys = [min.Y, min.Y + (b.Y * sy), max.Y - (b.W * sy), max.Y];
        var w = sprite.Rect.Width;
        var h = sprite.Rect.Height;
        Span<float> us = [uv0.X, float.Lerp(uv0.X, uv1.X, Border.X / w), float.Lerp(uv0.X, uv1.X, 1f - (Border.Z / w)), uv1.X];
        Span<float> vs = [uv0.Y, float.Lerp(uv0.Y, uv1.Y, Border.Y / h), float.Lerp(uv0.Y, uv1.Y, 1f - (Border.W / h)), uv1.Y];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !FillCenter)
                {
                    continue;
                }
                writer.Quad(texture, new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1]), new Vector2(us[i], vs[j]), new Vector2(us[i + 1], vs[j + 1]), color);
            }
        }
    }
}
