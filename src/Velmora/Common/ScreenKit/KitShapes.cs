using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Ui;

namespace Velmora.Common.ScreenKit;

/// <summary>
/// The few pictures the kit cuts its pieces from, drawn once: a soft rounded rectangle for sliced
/// surfaces (also a disc when drawn whole), a ring with a gap for the spinner and a vertical gradient.
/// </summary>
public static class KitShapes
{
    /// <summary>Radius in pixels of the corner ramp inside <see cref="Rounded"/>.</summary>
    public const int SpriteRadius = 64;

    private static readonly Lazy<Sprite> RoundedSprite = new(MakeRounded);
    private static readonly Lazy<Sprite> RingSprite = new(MakeRing);

    /// <summary>A white rounded rectangle with a wide, soft corner, for sliced images.</summary>
    public static Sprite Rounded => RoundedSprite.Value;

    /// <summary>A white ring open on one side, for the spinner.</summary>
    public static Sprite Ring => RingSprite.Value;

    /// <summary>Gives an image the rounded sliced look with corners of a radius in canvas units.</summary>
    public static void Round(Image image, float radius)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.Sprite = Rounded;
        image.Type = ImageType.Sliced;
        image.Border = new Vector4(SpriteRadius);
        image.PixelsPerUnitMultiplier = SpriteRadius / radius;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Color Top, Color Bottom), Sprite> Gradients = new();

    /// <summary>A one-pixel-wide vertical gradient from top to bottom, stretched over a page (made once per pair).</summary>
    public static Sprite Gradient(Color top, Color bottom) => Gradients.GetOrAdd((top, bottom), static k => MakeGradient(k.Top, k.Bottom));

    private static Sprite MakeGradient(Color top, Color bottom)
    {
        const int height = 256;
        var px = new byte[height * 4];
        for (var y = 0; y < height; y++)
        {
            Put(px, y * 4, ColorBytes.Lerp(top, bottom, y / (float)(height - 1)));
        }
        return Sprite.Create(new Texture(1, height, px, "Page gradient"), name: "Page gradient");
    }

    private static Sprite MakeRounded()
    {
        const int r = SpriteRadius;
        const int size = (r * 2) + 2;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance outside the rounded rectangle at the pixel's centre gives a one-pixel soft edge.
                var cx = Math.Clamp(x + 0.5f, r, size - r);
                var cy = Math.Clamp(y + 0.5f, r, size - r);
                var d = MathF.Sqrt(((x + 0.5f - cx) * (x + 0.5f - cx)) + ((y + 0.5f - cy) * (y + 0.5f - cy)));
                Put(pixels, ((y * size) + x) * 4, Color.White with { A = Math.Clamp(r - d + 0.5f, 0f, 1f) });
            }
        }
        return Sprite.Create(new Texture(size, size, pixels, "Kit rounded"), name: "Kit rounded");
    }

    private static Sprite MakeRing()
    {
        const int size = 128;
        const float outer = 62f, inner = 50f;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - (size / 2f);
                var dy = y + 0.5f - (size / 2f);
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                var edge = Math.Clamp(Math.Min(outer - d, d - inner) + 0.5f, 0f, 1f);
                // A quarter of the ring is left open and the rest fades in towards its head, so the turn reads.
                var turn = (MathF.Atan2(dy, dx) + MathF.PI) / (2f * MathF.PI);
                var along = turn < 0.25f ? 0f : 0.35f + (0.65f * (turn - 0.25f) / 0.75f);
                Put(pixels, ((y * size) + x) * 4, Color.White with { A = edge * along });
            }
        }
        return Sprite.Create(new Texture(size, size, pixels, "Kit ring"), name: "Kit ring");
    }

    private static void Put(byte[] px, int i, Color c)
    {
        px[i] = ColorBytes.ToByte(c.R);
        px[i + 1] = ColorBytes.ToByte(c.G);
        px[i + 2] = ColorBytes.ToByte(c.B);
        px[i + 3] = ColorBytes.ToByte(c.A);
    }
}
