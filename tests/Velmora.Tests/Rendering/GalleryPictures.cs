/*
 * Fills byte arrays pixel by pixel and wraps them in textures for the gallery scene to place as
 * sprites and masks. Four bytes make a pixel and rows follow one another, so a pixel's offset is
 * (y * width + x) * 4, which Put expects. Row 0 is the top of the picture. Shapes carry their
 * outline in alpha alone, with a ramp about one pixel wide in place of a hard edge.
 */
using Velmora.Engine.Rendering;

namespace Velmora.Tests.Rendering;

/// <summary>Small pictures drawn in code for the gallery: a backdrop gradient, a soft disc, stripes, a rounded panel.</summary>
internal static class GalleryPictures
{
    public static Texture Gradient(Color top, Color bottom, int height = 256)
    {
        // Colour changes only from row to row, so four columns are enough; the sprite stretches
        // them to the width it needs.
        var px = new byte[4 * height * 4];
        for (var y = 0; y < height; y++)
        {
            var c = ColorBytes.Lerp(top, bottom, y / (float)(height - 1));
            for (var x = 0; x < 4; x++)
            {
                Put(px, ((y * 4) + x) * 4, c);
            }
        }
        return new Texture(4, height, px, "Gradient");
    }

    public static Texture Disc(int size = 128)
    {
        var px = new byte[size * size * 4];
        // For size 128 the radius is 62.5: alpha is 1 up to distance 62 and 0 from 63 on, so the
        // rim fades out before the texture's edge at 64.
        var r = (size / 2f) - 1.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt(MathF.Pow(x + 0.5f - (size / 2f), 2) + MathF.Pow(y + 0.5f - (size / 2f), 2));
                Put(px, ((y * size) + x) * 4, Color.White with { A = Math.Clamp(r - d + 0.5f, 0f, 1f) });
            }
        }
        return new Texture(size, size, px, "Disc");
    }

    public static Texture Star(int size = 128)
    {
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - (size / 2f);
                var dy = (size / 2f) - (y + 0.5f);
                // The angle is counted from straight up, so one of the points stands upright.
                var a = MathF.Atan2(dy, dx) - (MathF.PI / 2f);
                var d = MathF.Sqrt((dx * dx) + (dy * dy)) / (size / 2f);
                // Five points: the radius swings between the inner and outer tips.
                var t = MathF.Abs(((a * 5f / (2f * MathF.PI)) % 1f + 1f) % 1f - 0.5f) * 2f;
                // Straight up, t is 1 and the edge lies at 0.98; 36 degrees further t is 0 and it
                // lies at 0.42. Squaring t keeps the points narrow.
                var edge = float.Lerp(0.42f, 0.98f, t * t);
                Put(px, ((y * size) + x) * 4, Color.White with { A = Math.Clamp((edge - d) * size / 2f, 0f, 1f) });
            }
        }
        return new Texture(size, size, px, "Star");
    }

    public static Texture Stripes(Color a, Color b, int size = 128, int band = 16)
    {
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                Put(px, ((y * size) + x) * 4, ((x + y) / band) % 2 == 0 ? a : b);
            }
        }
        return new Texture(size, size, px, "Stripes");
    }

    public static Texture Panel(Color color, int width = 256, int height = 96, int radius = 28)
    {
        var px = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // The nearest point of the rectangle inset by radius: beside a straight edge the
                // outermost pixel is 27.5 away and stays opaque, while the corner pixel is about
                // 38.9 away and turns clear. Both sides must be at least twice the radius, or
                // Math.Clamp throws.
                var cx = Math.Clamp(x + 0.5f, radius, width - radius);
                var cy = Math.Clamp(y + 0.5f, radius, height - radius);
                var d = MathF.Sqrt(MathF.Pow(x + 0.5f - cx, 2) + MathF.Pow(y + 0.5f - cy, 2));
                Put(px, ((y * width) + x) * 4, color with { A = color.A * Math.Clamp(radius - d + 0.5f, 0f, 1f) });
            }
        }
        return new Texture(width, height, px, "Panel");
    }

    private static void Put(byte[] px, int i, Color c)
    {
        px[i] = ColorBytes.ToByte(c.R);
        px[i + 1] = ColorBytes.ToByte(c.G);
        px[i + 2] = ColorBytes.ToByte(c.B);
        px[i + 3] = ColorBytes.ToByte(c.A);
    }
}
