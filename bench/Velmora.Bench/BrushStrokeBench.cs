/*
 * Times one horizontal brush stroke over a square RGBA picture in two ways. Setup works out the
 * dab centres once, in picture coordinates from 0 to 1, and both benchmarks walk that same list:
 * BareDiscs zeroes pixels of a byte array itself, while BrushStroke hands each centre to the
 * material, which draws into a texture. Neither refills its picture, so later runs go over pixels
 * already stroked.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.DecoEditionScene.DecoEditionUIComponents.ImageEditor;
using Velmora.Engine.Rendering;

namespace Velmora.Bench;

/// <summary>
/// One frame of a fast stroke across a 1024 × 1024 picture: the dabs the brush lays at its spacing (1.1 radii),
/// each through the brush material, against a bare loop that clears the same discs in a byte array.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BrushStrokeBench
{
    private const int Side = 1024;
    private const float DisplayedWidth = 1000f;
    /// <summary>
    /// Divided by DisplayedWidth this is the brush radius as a share of the picture: 37.5 / 1000 =
    /// 0.0375, or 38.4 of 1024 pixels.
    /// </summary>
    private const float BrushSizeUI = 37.5f;

    private Texture picture = null!;
    private Texture original = null!;
    private byte[] bare = [];
    private Vector2[] dabs = [];
    private readonly RemoveBgBrushMaterial material = new();

    [GlobalSetup]
    public void Setup()
    {
        picture = new Texture(Side, Side, Filled(200));
        original = new Texture(Side, Side, Filled(255));
        bare = Filled(200);
        // The stroke crosses the picture in one frame: dabs at most 1.1 brush radii apart, as the brush lays them.
        var (from, to) = (new Vector2(0.05f, 0.5f), new Vector2(0.95f, 0.5f));
        // Rounding up keeps the gaps within the spacing: 0.9 / (0.0375 × 1.1) = 21.8 gives 22
        // dabs, about 0.041 apart. Counting from 1 leaves out the start point and puts the last
        // dab on the end point.
        var n = (int)MathF.Ceiling(Vector2.Distance(from, to) / (BrushSizeUI / DisplayedWidth * RemoveBgImageEditorComponent.DabSpacing));
        dabs = [.. Enumerable.Range(1, n).Select(i => from + ((to - from) * i / n))];
    }

    private static byte[] Filled(byte alpha)
    {
        var pixels = new byte[Side * Side * 4];
        // Starting at 3 and stepping by 4 touches only alpha, so the colour bytes stay zero.
        for (var i = 3; i < pixels.Length; i += 4)
        {
            pixels[i] = alpha;
        }
        return pixels;
    }

    [Benchmark(Baseline = true)]
    public int BareDiscs()
    {
        var radius = BrushSizeUI / DisplayedWidth * Side;
        var r2 = radius * radius;
        foreach (var c in dabs)
        {
            var (cx, cy) = (c.X * Side, (1f - c.Y) * Side);
            // The clamps keep the disc's bounding box inside the array; the first dab, centred at
            // x = 93.1, covers columns 54 to 131.
            for (var y = Math.Max(0, (int)(cy - radius)); y <= Math.Min(Side - 1, (int)(cy + radius)); y++)
            {
                for (var x = Math.Max(0, (int)(cx - radius)); x <= Math.Min(Side - 1, (int)(cx + radius)); x++)
                {
                    var (dx, dy) = (x + 0.5f - cx, y + 0.5f - cy);
                    if ((dx * dx) + (dy * dy) < r2)
                    {
                        bare.AsSpan(((y * Side) + x) * 4, 4).Clear();
                    }
                }
            }
        }
        return bare[0];
    }

    [Benchmark]
    public int BrushStroke()
    {
        foreach (var uv in dabs)
        {
            // One point per draw, so the 22 dabs cost 22 draws, followed by a single Apply.
            material.SetPoints(RemoveBgBrushMaterial.UVPointsProperty, [uv]);
            material.SetInt(RemoveBgBrushMaterial.PointCountProperty, 1);
            material.SetFloat(RemoveBgBrushMaterial.BrushSizeProperty, BrushSizeUI / DisplayedWidth);
            material.SetFloat(RemoveBgBrushMaterial.IsRestoringProperty, 0f);
            material.SetFloat(RemoveBgBrushMaterial.AspectProperty, 1f);
            material.SetTexture(RemoveBgBrushMaterial.OriginalTexProperty, original);
            material.Draw(picture);
        }
        picture.Apply();
        return picture.Version;
    }
}
