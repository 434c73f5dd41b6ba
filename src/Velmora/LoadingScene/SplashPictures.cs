using Velmora.Engine.Rendering;

namespace Velmora.LoadingScene;

/// <summary>The splash's two drawn pictures: the backdrop's soft gradient and the rounded bar.</summary>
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

    private static void Put(byte[] px, int i, Color c)
    {
        px[i] = ColorBytes.ToByte(c.R);
        px[i + 1] = ColorBytes.ToByte(c.G);
        px[i + 2] = ColorBytes.ToByte(c.B);
        px[i + 3] = ColorBytes.ToByte(c.A);
    }
}
