using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Ui;

/// <summary>A whole texture (a render target's too) drawn over the rectangle, through a window of its coordinates.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, as fractions from its bottom-left (the whole texture by default).</summary>
    public UiRect UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    protected internal override void Populate(UiQuadWriter writer)
    {
        var texture = Texture ?? Rendering.Texture.White;
        if (!texture.IsAlive)
        {
            return;
        }
        var r = RectTransform.Rect;
        var u = UvRect;
        Vector2 uv0;
        Vector2 uv1;
        if (texture.FlippedVertically)
        {
            uv0 = new Vector2(u.XMin, u.YMin);
            uv1 = new Vector2(u.XMax, u.YMax);
        }
        else
        {
            uv0 = new Vector2(u.XMin, 1f - u.YMin);
            uv1 = new Vector2(u.XMax, 1f - u.YMax);
        }
        writer.Quad(texture, r.Min, r.Max, uv0, uv1, DrawColor);
    }
}
