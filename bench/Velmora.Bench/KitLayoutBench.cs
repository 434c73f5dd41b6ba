using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Bench;

/// <summary>
/// 3,000 kit tiles laid out from dirty (the grid places every tile; inside a tile the pieces hang from its edges), against a same-run
/// baseline that measures each caption with the same font and writes the 3,000 rectangles in one loop.
/// Needs no display.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class KitLayoutBench
{
    private const int LayoutTiles = 3_000;

    private readonly List<TextLabel> captions = [];
    private UiRect[] bareRects = [];
    private HeadlessHost host = null!;
    private RectTransform grid = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(540, 960);
        var kit = new ScreenKit(Theme.Default);
        var canvas = kit.Canvas("Layout");
        grid = kit.TileGrid(canvas.Transform, "Tiles");
        grid.SetAnchorsAndPivot(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f));
        ScreenKit.FitHeight(grid);
        for (var i = 0; i < LayoutTiles; i++)
        {
            var tile = kit.Tile(grid.Transform, "Tile " + i, "balloon", 73, t => $"{t} {i}");
            captions.Add(tile.GetComponentInChildren<TextLabel>()!);
        }
        bareRects = new UiRect[LayoutTiles];
        host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true, Description = "bare layout: measure 3,000 captions, write 3,000 rects")]
    public UiRect[] BareLayout()
    {
        const float cell = 314f, gap = 20f;
        for (var i = 0; i < captions.Count; i++)
        {
            var label = captions[i];
            var w = label.GetPreferredWidth(label.Text);
            bareRects[i] = new UiRect((i % 3) * (cell + gap), -(i / 3) * (cell + gap), Math.Min(w, cell), cell);
        }
        return bareRects;
    }

    [Benchmark(Description = "our layout of 3,000 kit tiles from dirty")]
    public void OurLayout()
    {
        LayoutRebuilder.MarkLayoutForRebuild(grid);
        UiSystem.Of(host.Loop).RunLayout();
    }
}
