/*
 * Draws a seeded picture from its shape name and two colours, with no image file involved. Render
 * walks the pixels and asks Shade for each one's colour and opacity, then encodes the result as
 * PNG. Shade works in coordinates from 0 to 1, so a shape stretches with the picture's width and
 * height. Shine adds a highlight to the round shapes, and Mix does the blending.
 */
using System.Globalization;
using Velmora.Engine.Pictures;

namespace Velmora.Cloud.Seed;

/// <summary>
/// A small generated picture for a seeded object: a flat drawing in the document's colours, so every
/// catalogue entry shows something that reads as what it is until real pictures replace it.
/// </summary>
internal sealed record SeedPicture(string Path, int Width, int Height, string Shape, string Color, string Accent)
{
    public byte[] Render()
    {
        var picture = new Picture(Width, Height);
        var pixels = picture.Pixels;
        // Colours are parsed only when drawing, so a malformed one throws FormatException here and
        // not when the record is created.
        var main = ParseColor(Color);
        var accent = ParseColor(Accent);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                // The half samples the pixel's centre: at width 4, u runs 0.125, 0.375, 0.625,
                // 0.875 and never reaches 0 or 1.
                var u = (x + 0.5) / Width;
                var v = (y + 0.5) / Height;
                var (c, alpha) = Shade(u, v, main, accent);
                var i = (y * Width + x) * 4;
                pixels[i] = c.R;
                pixels[i + 1] = c.G;
                pixels[i + 2] = c.B;
                pixels[i + 3] = alpha;
            }
        }
        return picture.EncodePng();
    }

    private ((byte R, byte G, byte B) Colour, byte Alpha) Shade(double u, double v, (byte R, byte G, byte B) main, (byte R, byte G, byte B) accent)
    {
        switch (Shape)
        {
            case "gradient":
                return (Mix(accent, main, v), 255);
            case "curtain":
                // Twelve vertical stripes: u = 0.1 gives 1, a blended stripe, and u = 0.2 gives 2,
                // a plain one.
                var stripe = (int)(u * 12) % 2 == 0 ? main : Mix(main, accent, 0.35);
                // The top quarter fades towards the accent, from half strength at v = 0 to none at
                // v = 0.25.
                return (Mix(stripe, accent, Math.Max(0, 0.25 - v) * 2), 255);
            case "balloon":
                var inBody = Sq((u - 0.5) / 0.42) + Sq((v - 0.42) / 0.38) <= 1;
                // The knot is a triangle widening downwards from the body's lower end, to a
                // half-width of 0.06 at v = 0.9.
                var inKnot = v > 0.8 && v < 0.9 && Math.Abs(u - 0.5) < (v - 0.8) * 0.6;
                return Shine(u, v, 0.38, 0.28, main, accent, inBody || inKnot);
            case "garland":
                for (var k = 0; k < 7; k++)
                {
                    // Centres follow an arch: k = 0 sits at (0.1, 0.7), k = 3 near (0.5, 0.25), k
                    // = 6 near (0.9, 0.7). Neighbours overlap, and the lower k wins because the
                    // first hit returns.
                    var cx = 0.1 + k * 0.133;
                    var cy = 0.7 - Math.Sin(k / 6.0 * Math.PI) * 0.45;
                    if (Sq((u - cx) / 0.09) + Sq((v - cy) / 0.13) <= 1)
                    {
                        return Shine(u, v, cx - 0.03, cy - 0.05, k % 2 == 0 ? main : Mix(main, accent, 0.5), accent, true);
                    }
                }
                return ((0, 0, 0), 0);
            case "scene":
                // A backdrop with a column of balloons on each side and a floor; the balloons alternate the colour and
                // a lighter tone of it, so pastels stay pastel instead of turning grey.
                var deep = Mix(main, accent, 0.4);
                for (var k = 0; k < 4; k++)
                {
                    foreach (var cx in (ReadOnlySpan<double>)[0.18, 0.82])
                    {
                        // Centres run from 0.22 to 0.70; a step of 0.16 is less than the 0.18
                        // diameter, so the upper balloon covers the one below.
                        var cy = 0.22 + k * 0.16;
                        if (Sq((u - cx) / 0.09) + Sq((v - cy) / 0.09) <= 1)
                        {
                            return Shine(u, v, cx - 0.03, cy - 0.03, k % 2 == 0 ? deep : main, accent, true);
                        }
                    }
                }
                // Reached only when no balloon covers the point: the floor is the main colour
                // darkened by 18 percent, the rest a vertical gradient.
                return (v > 0.8 ? Mix(main, (0, 0, 0), 0.18) : Mix(accent, main, v), 255);
            default:
                // An unrecognised shape name draws a disc instead of failing.
                var inDisc = Sq((u - 0.5) / 0.45) + Sq((v - 0.5) / 0.45) <= 1;
                return Shine(u, v, 0.38, 0.36, main, accent, inDisc);
        }
    }

    private static ((byte R, byte G, byte B) Colour, byte Alpha) Shine(double u, double v, double hx, double hy,
        (byte R, byte G, byte B) main, (byte R, byte G, byte B) accent, bool inside)
    {
        if (!inside)
        {
            return ((0, 0, 0), 0);
        }
        // Falls from 1 at the highlight's centre to 0 at a distance of 0.18, so the accent reaches
        // at most 70 percent.
        var glow = Math.Max(0, 1 - Math.Sqrt(Sq(u - hx) + Sq(v - hy)) / 0.18);
        return (Mix(main, accent, glow * 0.7), 255);
    }

    private static double Sq(double x) => x * x;

    private static (byte R, byte G, byte B) Mix((byte R, byte G, byte B) a, (byte R, byte G, byte B) b, double t)
    {
        // Clamping keeps each channel between those of a and b, so the byte casts cannot wrap;
        // they drop the fraction, so halfway from 0 to 255 gives 127.
        t = Math.Clamp(t, 0, 1);
        return ((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t));
    }

    private static (byte R, byte G, byte B) ParseColor(string hex)
    {
        var digits = hex.TrimStart('#');
        if (digits.Length != 6 || !int.TryParse(digits, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
        {
            throw new FormatException("The seed colour \"" + hex + "\" is not #RRGGBB.");
        }
        // Each cast keeps the low eight bits: "#FF8000" gives 255, 128, 0.
        return ((byte)(value >> 16), (byte)(value >> 8), (byte)value);
    }
}
