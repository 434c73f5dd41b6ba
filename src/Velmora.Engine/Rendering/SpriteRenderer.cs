using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>Draws a sprite at its object, tinted, optionally mirrored and cut by sprite masks.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied with the sprite's pixels.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Mirror left-right about the pivot.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirror top-bottom about the pivot.</summary>
    public bool FlipY { get; set; }

    /// <summary>How sprite masks cut this sprite (not at all by default).</summary>
    public MaskInteraction MaskInteraction { get; set; }

    /// <summary>The sprite's box in the object's own space (mirroring applied).</summary>
    public Bounds LocalBounds
    {
        get
        {
            if (Sprite is null)
            {
                return default;
            }
            var b = Sprite.Bounds;
            var c = b.Center;
            return new Bounds(new Vector3(FlipX ? -c.X : c.X, FlipY ? -c.Y : c.Y, 0f), b.Extents);
        }
    }

    public override Bounds Bounds => Sprite is null ? new Bounds(Transform.Position, Vector3.Zero) : LocalBounds.Transformed(Transform.LocalToWorldMatrix);

    protected internal override void Collect(DrawList list, RenderView view)
    {
        var sprite = Sprite;
        if (sprite is null || !sprite.Texture.IsAlive)
        {
            return;
        }
        var b = sprite.Bounds;
        var min = new Vector2(b.Min.X, b.Min.Y);
        var max = new Vector2(b.Max.X, b.Max.Y);
        var (uv0, uv1) = sprite.Uv;
        if (FlipX)
        {
            (min.X, max.X) = (-max.X, -min.X);
            (uv0.X, uv1.X) = (uv1.X, uv0.X);
        }
        if (FlipY)
        {
            (min.Y, max.Y) = (-max.Y, -min.Y);
            (uv0.Y, uv1.Y) = (uv1.Y, uv0.Y);
        }
        list.Mask = MaskInteraction;
        var tint = SharedMaterial is { IsAlive: true } m ? ColorBytes.Multiply(Color, m.Color) : Color;
        list.AddQuad(sprite.Texture, Transform.LocalToWorldMatrix, min, max, uv0, uv1, tint);
    }
}
