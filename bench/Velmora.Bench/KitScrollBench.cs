using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Raylib;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Bench;

/// <summary>
/// A kit scroll grid of 1,000 kit tiles (each a rounded card, a picture well, an icon and a caption)
/// scrolled and drawn through the Raylib backend, against a bare Raylib loop drawing the quads our frame
/// shows (the page behind the grid and the visible tiles) and the tiles' captions in the same run. Every measured frame,
/// ours and the bare loop's alike, ends when the GL has finished its pixels (a software GL draws them after the calls
/// return, and nothing reads this target). Needs a display (xvfb-run); the window is hidden.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class KitScrollBench
{
    private const int Width = 540;
    private const int Height = 960;
    private const int ScrollTiles = 1_000;

    private readonly List<BareQuad> visibleQuads = [];
    private readonly List<BareLabel> visibleLabels = [];
    private RaylibRenderBareLoop bare = null!;
    private DrawnBenchHost drawn = null!;
    private ScrollRect view = null!;
    private float offset;

    [GlobalSetup]
    public void Setup()
    {
        drawn = new DrawnBenchHost(Width, Height);
        var kit = new ScreenKit(Theme.Default);

        var canvas = kit.Canvas("Scroll");
        canvas.TargetTexture = drawn.Target;
        var page = kit.Page(canvas.Transform);
        view = kit.ScrollGrid(page.Transform, "Tiles");
        var captions = new List<TextLabel>();
        for (var i = 0; i < ScrollTiles; i++)
        {
            var tile = kit.Tile(view.Content!.Transform, "Tile " + i, "balloon", 73, t => $"{t} {i}");
            captions.Add(tile.GetComponentInChildren<TextLabel>()!);
        }

        drawn.Host.Step(2);

        // The bare lists: every picture quad on screen (the page and the visible tiles) but text, and one caption per visible tile.
        var mask = view.Viewport.SceneObject.GetComponent<RectMask>()!;
        var clip = mask.ClipRect;
        var textures = new List<Texture?>();
        var items = UiSystem.Of(drawn.Host.Loop).BuildPass([canvas], Width, Height, null, null).Items;
        for (var i = 0; i < items.Count; i++)
        {
            ref var q = ref items[i];
            // The page behind the grid is on screen in our frame too; off-view tiles are not.
            if (q.Source is not Image image
                || (image.GetComponentInParent<Button>() is { } tile && tile.Transform.Parent == view.Content!.Transform && !clip.Overlaps(tile.RectTransform.WorldRect)))
            {
                continue;
            }
            var index = textures.IndexOf(q.Texture);
            if (index < 0)
            {
                textures.Add(q.Texture);
                index = textures.Count - 1;
            }
            visibleQuads.Add(new BareQuad(index, q.P0.X, Height - q.P2.Y, q.P2.X - q.P0.X, q.P2.Y - q.P0.Y, 240, 230, 245, 255));
        }
        foreach (var label in captions)
        {
            var r = label.RectTransform.WorldRect;
            if (clip.Overlaps(r))
            {
                visibleLabels.Add(new BareLabel(label.Text, r.X + 20f, Height - r.Center.Y - (label.FontSize / 4f), label.FontSize / 2f));
            }
        }
        var white = new byte[] { 255, 255, 255, 255 };
        bare = drawn.BareLoop([.. textures.Select(t => t?.Pixels is { } px ? (t.Width, t.Height, px) : (1, 1, white))]);
        Console.WriteLine($"// visible tiles: {visibleLabels.Count}, their quads: {visibleQuads.Count}, textures: {textures.Count}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bare.Dispose();
        drawn.Dispose();
    }

    [Benchmark(Baseline = true, Description = "bare Raylib: the visible kit tiles' quads + captions")]
    public void BareVisible()
    {
        bare.Draw(visibleQuads, visibleLabels);
        drawn.FinishFrame();
    }

    [Benchmark(Description = "our scroll frame of 1,000 kit tiles")]
    public void OurScrollFrame()
    {
        // Back and forth over two rows, so every frame shows about the same number of tiles.
        offset = offset >= 640f ? 0f : offset + 16f;
        view.Content!.AnchoredPosition = new Vector2(0f, 3000f + offset);
        drawn.StepFrame();
    }
}
