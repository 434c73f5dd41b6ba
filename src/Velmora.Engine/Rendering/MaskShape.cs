using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>
/// A sprite mask as the backend needs it: the matrix from world space to the mask's unit square
/// (0..1 over the sprite's rectangle), the texture and the sprite's texture coordinates, and the alpha
/// above which a pixel of the mask counts as inside.
/// </summary>
public sealed record MaskShape(Matrix4x4 WorldToMask, Texture Texture, Vector2 UvBottomLeft, Vector2 UvTopRight, float AlphaCutoff)
{
    /// <summary>True when the world point falls inside the mask's rectangle and on a pixel above the cutoff (CPU check, for tests and picking).</summary>
    public bool Contains(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToMask);
        if (p.X < 0 || p.X > 1 || p.Y < 0 || p.Y > 1)
        {
            return false;
        }
        if (Texture.Pixels is null)
        {
            return true;
        }
        var u = UvBottomLeft.X + ((UvTopRight.X - UvBottomLeft.X) * p.X);
        var v = UvBottomLeft.Y + ((UvTopRight.Y - UvBottomLeft.Y) * p.Y);
        var x = Math.Clamp((int)(u * Texture.Width), 0, Texture.Width - 1);
        var y = Math.Clamp((int)(v * Texture.Height), 0, Texture.Height - 1);
        return Texture.GetPixelTopDown(x, y).A > AlphaCutoff;
    }
}
