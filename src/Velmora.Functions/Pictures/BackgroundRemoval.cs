using OpenCvSharp;
using Velmora.Engine.Pictures;

namespace Velmora.Functions.Pictures;

/// <summary>
/// Cuts the subject of a photo out of its background: GrabCut, seeded with a band along the border and every
/// transparent pixel as background, runs on a copy whose longer side is about <see cref="WorkingSide"/>; its
/// mask is cleaned of specks, scaled back up with a soft edge and becomes the picture's alpha.
/// </summary>
internal static class BackgroundRemoval
{
    /// <summary>The longer side GrabCut works at.</summary>
    public const int WorkingSide = 512;

    /// <summary>GrabCut's iterations; each re-estimates both colour models and the cut.</summary>
    public const int DefaultIterations = 5;

    /// <summary>The border band's width as a share of the working picture's longer side.</summary>
    private const double BandShare = 0.04;

    /// <summary>A piece of the cut smaller than this share of the largest piece is dropped as a speck.</summary>
    private const double SpeckShare = 0.05;

    /// <summary>The picture with its background transparent; same size.</summary>
    public static Picture Remove(Picture source, int iterations = DefaultIterations)
    {
        using var rgba = PictureMats.ToRgbaMat(source);
        var scale = Math.Min(1.0, (double)WorkingSide / Math.Max(source.Width, source.Height));
        var size = new Size(Math.Max(1, (int)Math.Round(source.Width * scale)), Math.Max(1, (int)Math.Round(source.Height * scale)));
        using var small = new Mat();
        Cv2.Resize(rgba, small, size, 0, 0, InterpolationFlags.Area);
        using var bgr = new Mat();
        Cv2.CvtColor(small, bgr, ColorConversionCodes.RGBA2BGR);

        using var mask = new Mat(size, MatType.CV_8UC1, new Scalar((int)GrabCutClasses.PR_FGD));
        var band = Math.Max(2, (int)Math.Round(BandShare * Math.Max(size.Width, size.Height)));
        if (size.Width <= band * 2 || size.Height <= band * 2)
        {
            // Too small to hold a border band and a subject: nothing can be told apart.
            return source.Clone();
        }
        var background = new Scalar((int)GrabCutClasses.BGD);
        foreach (var edge in new[]
                 {
                     new Rect(0, 0, size.Width, band), new Rect(0, size.Height - band, size.Width, band),
                     new Rect(0, 0, band, size.Height), new Rect(size.Width - band, 0, band, size.Height),
                 })
        {
            using var strip = new Mat(mask, edge);
            strip.SetTo(background);
        }
        using (var alpha = new Mat())
        using (var transparent = new Mat())
        {
            Cv2.ExtractChannel(small, alpha, 3);
            Cv2.Threshold(alpha, transparent, 16, 255, ThresholdTypes.BinaryInv);
            mask.SetTo(background, transparent);
        }

        using var bgdModel = new Mat();
        using var fgdModel = new Mat();
        Cv2.GrabCut(bgr, mask, default, bgdModel, fgdModel, iterations, GrabCutModes.InitWithMask);

        using var subject = new Mat();
        using (var sure = new Mat())
        using (var likely = new Mat())
        {
            Cv2.Compare(mask, new Scalar((int)GrabCutClasses.FGD), sure, CmpTypes.EQ);
            Cv2.Compare(mask, new Scalar((int)GrabCutClasses.PR_FGD), likely, CmpTypes.EQ);
            Cv2.BitwiseOr(sure, likely, subject);
        }
        DropSpecks(subject);

        using var soft = new Mat();
        subject.ConvertTo(soft, MatType.CV_32FC1, 1.0 / 255);
        using var full = new Mat();
        Cv2.Resize(soft, full, new Size(source.Width, source.Height), 0, 0, InterpolationFlags.Linear);
        // A blur of about one working pixel keeps the edge soft without eating into the subject.
        var sigma = Math.Max(0.8, 0.5 / scale);
        Cv2.GaussianBlur(full, full, new Size(0, 0), sigma);

        var weights = PictureMats.Floats(full);
        var result = source.Clone();
        var pixels = result.Pixels;
        for (var i = 0; i < weights.Length; i++)
        {
            var w = Math.Clamp(weights[i], 0f, 1f);
            pixels[(i * 4) + 3] = (byte)Math.Round(pixels[(i * 4) + 3] * w);
        }
        return result;
    }

    /// <summary>Removes the pieces of the cut that are much smaller than its largest piece.</summary>
    private static void DropSpecks(Mat subject)
    {
        using var labels = new Mat();
        using var stats = new Mat();
        using var centroids = new Mat();
        var count = Cv2.ConnectedComponentsWithStats(subject, labels, stats, centroids, PixelConnectivity.Connectivity8, MatType.CV_32S);
        if (count <= 2)
        {
            return;
        }
        var largest = 0;
        for (var l = 1; l < count; l++)
        {
            largest = Math.Max(largest, stats.At<int>(l, (int)ConnectedComponentsTypes.Area));
        }
        for (var l = 1; l < count; l++)
        {
            if (stats.At<int>(l, (int)ConnectedComponentsTypes.Area) < largest * SpeckShare)
            {
                using var piece = new Mat();
                Cv2.Compare(labels, new Scalar(l), piece, CmpTypes.EQ);
                subject.SetTo(new Scalar(0), piece);
            }
        }
    }
}
