using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Bench;

/// <summary>
/// One interface frame of a masked vertical scroll view holding a grid of 1,000 tiles, each a sliced
/// rounded background and a text label: the content scrolls a little, the grid is laid out again (all
/// four passes over the 1,000 tiles) and the draw list is built, clipped, sorted and batched. The bare
/// baseline builds the draw list of every tile's quads (the same sliced backgrounds and glyphs, already
/// placed) straight into a list and sorts and batches it. The figure is the price of the toolkit
/// (layout, traversal, clipping) over a hand-made list of the same drawing.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class UiScrollBench
{
    private const int TileCount = 1_000;

    private readonly List<DrawItem> bareQuads = [];
    private readonly DrawList bareList = new();
    private HeadlessHost host = null!;
    private Canvas canvas = null!;
    private ScrollRect view = null!;
    private Canvas[] canvases = null!;
    private float offset;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(540, 960);
        canvas = UiFactory.CreateCanvas();
        view = UiFactory.CreateScrollView(canvas.Transform, new Vector2(500f, 900f), horizontal: false, vertical: true);
        var content = view.Content!;
        content.SceneObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(150f, 150f);
            g.Spacing = new Vector2(10f, 10f);
            g.Padding = new RectOffset(10, 10, 10, 10);
        });
        content.SceneObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        for (var i = 0; i < TileCount; i++)
        {
            var tile = UiFactory.CreateImage(content.Transform, "Tile " + i, UiFactory.Surface, new Vector2(150f), roundedCorners: true);
            var label = UiFactory.CreateLabel(tile.Transform, "Name", "Tile " + i, 22f, UiFactory.Ink, TextAlignment.Center);
            label.RectTransform.Stretch();
        }
        host.Step(2);
        canvases = [canvas];

        // The bare list: every tile's quads, drawn without clipping, as a plain loop would submit them.
        var unclipped = view.Viewport.SceneObject.GetComponent<RectMask>()!;
        unclipped.Enabled = false;
        var all = UiSystem.Of(host.Loop).BuildPass(canvases, 540, 960, null, null).Items;
        for (var i = 0; i < all.Count; i++)
        {
            bareQuads.Add(all[i]);
        }
        unclipped.Enabled = true;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true, Description = "bare draw list of the 1,000 tiles' quads")]
    public int BareQuads()
    {
        bareList.Clear();
        foreach (var q in bareQuads)
        {
            bareList.SortingOrder = q.SortingOrder;
            bareList.AddQuad(q.Texture!, q.P0, q.P1, q.P2, q.P3, q.UvBottomLeft, q.UvTopRight, q.Color);
        }
        bareList.Sort(new Vector3(270f, 480f, -10f), Vector3.UnitZ);
        bareList.Batch();
        return bareList.Batches.Count;
    }

    [Benchmark(Description = "scroll, layout and draw list of a 1,000-tile scroll view")]
    public int ScrollLayoutAndDraw()
    {
        offset = offset > 5000f ? 0f : offset + 37f;
        view.Content!.AnchoredPosition = new Vector2(0f, offset);
        LayoutRebuilder.ForceRebuildLayoutImmediate(view.Content);
        return UiSystem.Of(host.Loop).BuildPass(canvases, 540, 960, null, null).Items.Count;
    }
}
