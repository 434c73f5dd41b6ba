/*
 * Converts colours to hue, saturation and value and back, treating the hue circle as six sectors
 * of one sixth each. ToColor wraps the hue and clamps saturation and value, so components above 1
 * do not survive a round trip.
 */
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Ui;

/// <summary>A colour as hue, saturation and value, each 0 to 1, with its alpha.</summary>
public readonly record struct HsvColor(float H, float S, float V, float A = 1f)
{
    public static HsvColor FromColor(Color c)
    {
        var max = Math.Max(c.R, Math.Max(c.G, c.B));
        var min = Math.Min(c.R, Math.Min(c.G, c.B));
        var d = max - min;
        float h;
        if (d <= 0f)
        {
            h = 0f;
        }
        else if (max == c.R)
        {
            h = (c.G - c.B) / d / 6f;
        }
        else if (max == c.G)
        {
            h = (2f + ((c.B - c.R) / d)) / 6f;
        }
        else
        {
            h = (4f + ((c.R - c.G) / d)) / 6f;
        }
        // Red with more blue than green gives a negative hue: (1, 0, 0.5) yields -0.083, wrapped
        // to 0.917.
        if (h < 0f)
        {
            h += 1f;
        }
        return new HsvColor(h, max <= 0f ? 0f : d / max, max, c.A);
    }

    public Color ToColor()
    {
        var h = (H - MathF.Floor(H)) * 6f;
        var s = Math.Clamp(S, 0f, 1f);
        var v = Math.Clamp(V, 0f, 1f);
        // The remainder matters when a tiny negative H rounds up to a full turn: h is then 6, and
        // sector 0 is right.
        var i = (int)MathF.Floor(h) % 6;
        var f = h - MathF.Floor(h);
        var p = v * (1f - s);
        var q = v * (1f - (s * f));
        var t = v * (1f - (s * (1f - f)));
        // H 0.5 with full S and V gives sector 3, f 0, p 0 and q 1: cyan (0, 1, 1).
        return i switch
        {
            0 => new Color(v, t, p, A),
            1 => new Color(q, v, p, A),
            2 => new Color(p, v, t, A),
            3 => new Color(p, q, v, A),
            4 => new Color(t, p, v, A),
            _ => new Color(v, p, q, A),
        };
    }
}
