using System.Numerics;

namespace Velmora.Engine.Ui;

/// <summary>
/// Scales a canvas so that an interface drawn for a reference resolution fits any screen: the scale is
/// the geometric blend of the width ratio and the height ratio, weighted by <see cref="MatchWidthOrHeight"/>
/// (0: follow the width, 1: follow the height).
/// </summary>
public sealed class CanvasScaler : UiBehaviour
{
    /// <summary>The screen size the interface was designed for, in pixels.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>0 matches the width, 1 the height, between blends them.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>The scale for a screen of the given size in pixels.</summary>
    public float ScaleFor(float pixelWidth, float pixelHeight)
    {
        var refW = Math.Max(1f, ReferenceResolution.X);
        var refH = Math.Max(1f, ReferenceResolution.Y);
        var logW = MathF.Log2(Math.Max(1f, pixelWidth) / refW);
        var logH = MathF.Log2(Math.Max(1f, pixelHeight) / refH);
        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + ((logH - logW) * match));
    }
}
