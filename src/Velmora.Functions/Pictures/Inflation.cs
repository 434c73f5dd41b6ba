using OpenCvSharp;
using Velmora.Engine.Pictures;

namespace Velmora.Functions.Pictures;

/// <summary>
/// Makes a cut-out subject look like a balloon: the distance transform of its mask (how far each pixel lies
/// from the edge) becomes a rounded height, whose normals are lit by a soft, nearly frontal light with a
/// glossy highlight; the brightest band so follows the subject's ridge. Alpha is kept.
/// </summary>
internal static class Inflation
{
    private const float Ambient = 0.38f;
    private const float Diffuse = 0.72f;
    private const float Highlight = 0.55f;
    private const float Shininess = 24f;

    // A light slightly from the upper left: enough to model the shape, not so much that the slopes outshine the ridge.
    private static readonly (float X, float Y, float Z) Light = Normalize(-0.12f, -0.16f, 1f);

    /// <summary>The inflated picture; a picture without opaque pixels is given back unchanged.</summary>
    public static Picture Inflate(Picture source)
    {
        using var rgba = PictureMats.ToRgbaMat(source);
        using var alpha = new Mat();
        Cv2.ExtractChannel(rgba, alpha, 3);
        using var mask = new Mat();
        Cv2.Threshold(alpha, mask, 127, 255, ThresholdTypes.Binary);
        if (Cv2.CountNonZero(mask) == 0)
        {
            return source.Clone();
        }
        // The picture's own border counts as an edge: a subject that fills the picture (a photo with its
        // background) would otherwise have no edge at all and an unbounded distance.
        using var framed = new Mat();
        Cv2.CopyMakeBorder(mask, framed, 1, 1, 1, 1, BorderTypes.Constant, Scalar.All(0));
        using var framedDistance = new Mat();
        Cv2.DistanceTransform(framed, framedDistance, DistanceTypes.L2, DistanceTransformMasks.Precise);
        using var distance = new Mat(framedDistance, new Rect(1, 1, source.Width, source.Height)).Clone();
        Cv2.MinMaxLoc(distance, out _, out double maxDistance);

        // A round profile: steep at the edge, flat along the ridge.
        var d = PictureMats.Floats(distance);
        var height = new float[d.Length];
        var top = (float)maxDistance;
        for (var i = 0; i < d.Length; i++)
        {
            var x = 1f - Math.Min(d[i] / top, 1f);
            height[i] = top * MathF.Sqrt(Math.Max(0f, 1f - (x * x)));
        }
        using var heightMat = new Mat(source.Height, source.Width, MatType.CV_32FC1);
        System.Runtime.InteropServices.Marshal.Copy(height, 0, heightMat.Data, height.Length);
        // The medial axis is a crease in the distance transform; a light blur rounds it.
        var sigma = Math.Max(1.0, top * 0.15);
        var side = BlurKernelSide(sigma, source.Width, source.Height);
        Cv2.GaussianBlur(heightMat, heightMat, new Size(side, side), sigma);
        using var gx = new Mat();
        using var gy = new Mat();
        // Repeated, not mirrored, at the picture's border: a mirror would make the outermost slope flat and bright.
        Cv2.Sobel(heightMat, gx, MatType.CV_32F, 1, 0, 3, 0.125, 0, BorderTypes.Replicate);
        Cv2.Sobel(heightMat, gy, MatType.CV_32F, 0, 1, 3, 0.125, 0, BorderTypes.Replicate);
        var dx = PictureMats.Floats(gx);
        var dy = PictureMats.Floats(gy);

        var half = Normalize(Light.X, Light.Y, Light.Z + 1f);
        var result = source.Clone();
        var pixels = result.Pixels;
        for (var i = 0; i < d.Length; i++)
        {
            if (pixels[(i * 4) + 3] == 0)
            {
                continue;
            }
            var n = Normalize(-dx[i], -dy[i], 1f);
            var lambert = Math.Max(0f, (n.X * Light.X) + (n.Y * Light.Y) + (n.Z * Light.Z));
            var gloss = MathF.Pow(Math.Max(0f, (n.X * half.X) + (n.Y * half.Y) + (n.Z * half.Z)), Shininess) * Highlight * 255f;
            var shade = Ambient + (Diffuse * lambert);
            for (var c = 0; c < 3; c++)
            {
                var value = (pixels[(i * 4) + c] * shade) + gloss;
                pixels[(i * 4) + c] = (byte)Math.Clamp(MathF.Round(value), 0f, 255f);
            }
        }
        return result;
    }

    /// <summary>
    /// The blur's kernel side: three sigmas each way, no wider than the picture's longer side, always odd and at
    /// least 1 (the blur refuses any other).
    /// </summary>
    internal static int BlurKernelSide(double sigma, int width, int height)
    {
        var wanted = double.IsFinite(sigma) && sigma > 0 ? Math.Ceiling(sigma * 6.0) : 1.0;
        var side = (int)Math.Clamp(wanted, 1.0, Math.Max(1, Math.Max(width, height)));
        return side % 2 == 1 ? side : side - 1;
    }

    private static (float X, float Y, float Z) Normalize(float x, float y, float z)
    {
        var length = MathF.Sqrt((x * x) + (y * y) + (z * z));
        return (x / length, y / length, z / length);
    }
}
