using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>
/// A rectangle of a texture placed in the world: its size in world units is its size in pixels
/// divided by <see cref="PixelsPerUnit"/>, and <see cref="Pivot"/> (0..1 of the rectangle, from the
/// bottom-left) is the point that sits at the renderer's position.
/// </summary>
public sealed class Sprite
{
    /// <summary>Pixels per world unit when none is given.</summary>
    public const float DefaultPixelsPerUnit = 100f;

    private Sprite(Texture texture, TextureRect rect, Vector2 pivot, float pixelsPerUnit, string name)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = name;
    }

    public Texture Texture { get; }

    /// <summary>The rectangle in the texture's pixels, from the bottom-left.</summary>
    public TextureRect Rect { get; }

    /// <summary>The pivot as a fraction of the rectangle.</summary>
    public Vector2 Pivot { get; }

    /// <summary>The pivot in pixels from the rectangle's bottom-left.</summary>
    public Vector2 PivotPixels => new(Pivot.X * Rect.Width, Pivot.Y * Rect.Height);

    public float PixelsPerUnit { get; }

    public string Name { get; set; }

    /// <summary>The sprite's box in its own space (z extent 0).</summary>
    public Bounds Bounds
    {
        get
        {
            var size = new Vector2(Rect.Width, Rect.Height) / PixelsPerUnit;
            var centre = (new Vector2(0.5f) - Pivot) * size;
            return new Bounds(new Vector3(centre, 0f), new Vector3(size * 0.5f, 0f));
        }
    }

    /// <summary>Texture coordinates of the rectangle: (u0, v0) at the bottom-left corner, (u1, v1) at the top-right, V down the stored rows.</summary>
    public (Vector2 BottomLeft, Vector2 TopRight) Uv
    {
        get
        {
            var w = (float)Texture.Width;
            var h = (float)Texture.Height;
            var u0 = Rect.X / w;
            var u1 = Rect.XMax / w;
            if (Texture.FlippedVertically)
            {
                return (new Vector2(u0, Rect.Y / h), new Vector2(u1, Rect.YMax / h));
            }
            return (new Vector2(u0, 1f - (Rect.Y / h)), new Vector2(u1, 1f - (Rect.YMax / h)));
        }
    }

    /// <summary>A sprite over a rectangle of a texture (the whole texture, centre pivot and 100 pixels per unit by default).</summary>
    public static Sprite Create(Texture texture, TextureRect? rect = null, Vector2? pivot = null, float pixelsPerUnit = DefaultPixelsPerUnit, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(pixelsPerUnit, 0f);
        var r = rect ?? new TextureRect(0, 0, texture.Width, texture.Height);
        if (r.Width <= 0 || r.Height <= 0 || r.X < 0 || r.Y < 0 || r.XMax > texture.Width || r.YMax > texture.Height)
        {
            throw new ArgumentException($"The rectangle {r} does not fit the {texture.Width}x{texture.Height} texture.", nameof(rect));
        }
        return new Sprite(texture, r, pivot ?? new Vector2(0.5f), pixelsPerUnit, name ?? texture.Name);
    }

    public override string ToString() => $"{Name} {Rect}";
}
