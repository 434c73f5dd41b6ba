using Velmora.Engine.Rendering;

namespace Velmora.Common.ScreenKit;

/// <summary>
/// How well one colour reads on another: the contrast ratio of their relative luminances (1 for the same
/// colour, 21 for black on white), and the colour a see-through colour makes over what it lies on.
/// </summary>
public static class ColorContrast
{
    /// <summary>Text of ordinary size needs this ratio against what it stands on.</summary>
    public const float Text = 4.5f;

    /// <summary>Large text, icons, control borders and focus rings need this ratio.</summary>
    public const float Graphic = 3f;

    /// <summary>The contrast ratio of two opaque colours, from 1 up to 21.</summary>
    public static float Ratio(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05f) / (Math.Min(la, lb) + 0.05f);
    }

    /// <summary>The relative luminance of a colour's sRGB channels.</summary>
    public static float Luminance(Color c) => (0.2126f * Linear(c.R)) + (0.7152f * Linear(c.G)) + (0.0722f * Linear(c.B));

    /// <summary>A colour laid over an opaque one, by its alpha.</summary>
    public static Color Over(Color top, Color below)
    {
        var a = Math.Clamp(top.A, 0f, 1f);
        return new Color(
            (top.R * a) + (below.R * (1f - a)),
            (top.G * a) + (below.G * (1f - a)),
            (top.B * a) + (below.B * (1f - a)),
            1f);
    }

    private static float Linear(float channel)
    {
        var c = Math.Clamp(channel, 0f, 1f);
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }
}
