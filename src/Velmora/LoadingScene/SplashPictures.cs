using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.LoadingScene;

/// <summary>The start-up screens' drawn pictures: the backdrop's soft gradient, the rounded bar and the overlay's balloons.</summary>
public static class SplashPictures
{
    /// <summary>A tall strip fading from the top colour to the bottom one.</summary>
    public static Texture Gradient(Color top, Color bottom)
    {
        const int height = 256;
        var px = new byte[height * 4];
        for (var y = 0; y < height; y++)
        {
            Put(px, y * 4, ColorBytes.Lerp(top, bottom, y / (float)(height - 1)));
        }
        return new Texture(1, height, px, "Splash gradient");
    }

    /// <summary>A white pill with smooth edges, to be tinted.</summary>
    public static Texture Pill(int width = 256, int height = 24)
    {
        var px = new byte[width * height * 4];
        var r = height / 2f;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var cx = Math.Clamp(x + 0.5f, r, width - r);
                var d = MathF.Sqrt(MathF.Pow(x + 0.5f - cx, 2) + MathF.Pow(y + 0.5f - r, 2));
                Put(px, ((y * width) + x) * 4, Color.White with { A = Math.Clamp(r - d, 0f, 1f) });
            }
        }
        return new Texture(width, height, px, "Splash bar");
    }

    /// <summary>
    /// A latex balloon of the colour, lit from the upper left, with its knot below: the overlay's balloon
    /// picture, drawn once per colour.
    /// </summary>
    public static Texture Balloon(Color color, int width = 96, int height = 128)
    {
        var px = new byte[width * height * 4];
        var rx = width / 2f;
        // The body takes the top seven eighths; the knot sits in the rest.
        var ry = height * 0.875f / 2f;
        var cx = rx;
        var cy = ry;
        var highlight = new Vector2(cx - (rx * 0.38f), cy - (ry * 0.42f));
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var dx = (x + 0.5f - cx) / rx;
                // A little narrower toward the knot, as a balloon is.
                var taper = 1f + (Math.Max(0f, (y + 0.5f - cy) / ry) * 0.18f);
                var dy = (y + 0.5f - cy) / ry;
                var d = MathF.Sqrt((dx * taper * dx * taper) + (dy * dy));
                var alpha = Math.Clamp((1f - d) * rx, 0f, 1f);
                var shine = Math.Clamp(1f - (Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), highlight) / (rx * 0.55f)), 0f, 1f);
                var shade = Math.Clamp(d * d * 0.25f, 0f, 0.25f);
                var c = ColorBytes.Lerp(ColorBytes.Lerp(color, Color.Black, shade), Color.White, shine * shine * 0.6f);
                // The knot: a small flared neck under the body, its sides covered by distance so they are smooth, not stepped.
                var below = y + 0.5f - (ry * 2f) + 1.5f;
                var knotLength = (height - (ry * 2f)) * 0.7f;
                var knotHalf = rx * (0.05f + (0.1f * Math.Clamp(below / knotLength, 0f, 1f)));
                var knot = below < 0f ? 0f : Math.Clamp(knotHalf - MathF.Abs(x + 0.5f - cx) + 0.5f, 0f, 1f) * Math.Clamp(knotLength - below + 0.5f, 0f, 1f);
                if (knot > alpha)
                {
                    var k = ColorBytes.Lerp(color, Color.Black, 0.2f);
                    c = ColorBytes.Lerp(k, c, alpha);
                    alpha = knot;
                }
                Put(px, ((y * width) + x) * 4, c with { A = alpha });
            }
        }
        return new Texture(width, height, px, "Overlay balloon");
    }

    private static void Put(byte[] px, int i, Color c)
    {
        px[i] = ColorBytes.ToByte(c.R);
        px[i + 1] = ColorBytes.ToByte(c.G);
        px[i + 2] = ColorBytes.ToByte(c.B);
        px[i + 3] = ColorBytes.ToByte(c.A);
    }
}
