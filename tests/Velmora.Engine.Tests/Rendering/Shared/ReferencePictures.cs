using Velmora.Engine.Raylib;
using Velmora.Engine.Rendering;

namespace Velmora.Tests.Rendering.Shared;

/// <summary>
/// Compares rendered pictures with the reference PNGs kept in fixtures/rendering/. One tolerance
/// serves every test: a pixel differs when a channel is off by more than <see cref="ChannelTolerance"/>,
/// and a picture fails when more than <see cref="DifferingFraction"/> of its pixels differ. On failure
/// (or when the reference is missing) the actual picture and a difference picture go to actual/
/// beside the fixtures of the source tree, which git ignores.
/// </summary>
public static class ReferencePictures
{
    public const int ChannelTolerance = 24;

    public const double DifferingFraction = 0.004;

    /// <summary>Fails the test when the picture differs from its reference (or there is none).</summary>
    public static void AssertMatches(PixelBuffer actual, string name)
    {
        var source = SourceFixtures();
        var reference = Path.Combine(source, name + ".png");
        var actualFolder = Path.Combine(Path.GetDirectoryName(source)!, "actual");
        if (!File.Exists(reference))
        {
            var candidate = Path.Combine(actualFolder, name + ".png");
            RaylibTextureFiles.SavePng(actual, candidate);
            Assert.Fail($"There is no reference picture {reference}; the candidate is at {candidate}.");
        }
        var expected = RaylibTextureFiles.LoadPng(reference);
        var (fraction, diff) = Compare(expected, actual);
        if (fraction > DifferingFraction)
        {
            RaylibTextureFiles.SavePng(actual, Path.Combine(actualFolder, name + ".png"));
            if (diff is not null)
            {
                RaylibTextureFiles.SavePng(diff, Path.Combine(actualFolder, name + ".diff.png"));
            }
            Assert.Fail($"{name}: {fraction:P2} of the pixels differ from the reference (at most {DifferingFraction:P2} may); see {actualFolder}.");
        }
    }

    /// <summary>The share of differing pixels and a picture that shows them in red over a faded copy (null when sizes differ).</summary>
    public static (double Fraction, PixelBuffer? Diff) Compare(PixelBuffer expected, PixelBuffer actual)
    {
        if (expected.Width != actual.Width || expected.Height != actual.Height)
        {
            return (1.0, null);
        }
        var a = expected.ToRgba32();
        var b = actual.ToRgba32();
        var diff = new byte[a.Length];
        var differing = 0;
        for (var i = 0; i < a.Length; i += 4)
        {
            var off = false;
            for (var c = 0; c < 4; c++)
            {
                off |= Math.Abs(a[i + c] - b[i + c]) > ChannelTolerance;
            }
            if (off)
            {
                differing++;
                diff[i] = 255;
                diff[i + 3] = 255;
            }
            else
            {
                diff[i] = diff[i + 1] = diff[i + 2] = (byte)(b[i + 1] / 4);
                diff[i + 3] = 255;
            }
        }
        return ((double)differing / (a.Length / 4), new PixelBuffer(actual.Width, actual.Height, diff));
    }

    /// <summary>fixtures/rendering of the test project in the source tree (found upwards from the test binaries).</summary>
    private static string SourceFixtures()
    {
        var project = typeof(ReferencePictures).Assembly.GetName().Name!;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", project, "fixtures", "rendering");
            if (Directory.Exists(Path.Combine(dir.FullName, "tests", project)))
            {
                return candidate;
            }
        }
        return Path.Combine(AppContext.BaseDirectory, "fixtures", "rendering");
    }
}
