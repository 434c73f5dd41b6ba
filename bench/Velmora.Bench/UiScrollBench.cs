using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Engine.Raylib;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Bench;

/// <summary>
/// Frames of a masked vertical scroll view holding a grid of 1,000 tiles (each a sliced rounded
/// background and a text label), drawn through the Raylib backend into an offscreen target, against a
/// bare Raylib loop drawing the same quads and labels that the view shows (its rounded background and
/// the visible tiles) in the same run. "Our scroll frame" moves the content and runs a whole engine frame (input, layout phase,
/// the walk that checks the box of each of the 1,000 tiles and goes into the visible ones only, clipping,
/// sorting, batching, drawing); "our frame with layout" also
/// lays the 1,000 tiles out again. The bare loop of all 1,000 tiles shows what drawing without clipping
/// would cost. Every measured frame, ours and the bare loop's alike, ends when the GL has finished its pixels (a
/// software GL draws them after the calls return, and nothing reads this target). Needs a display (xvfb-run); the
/// window is hidden.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class UiScrollBench
{
    private const int Width = 540;
    private const int Height = 960;
    private const int TileCount = 1_000;
    private const float LabelSize = 22f;

    private readonly List<BareQuad> visibleQuads = [];
    private readonly List<BareLabel> visibleLabels = [];
    private readonly List<BareQuad> allQuads = [];
    private readonly List<BareLabel> allLabels = [];
    private RaylibRenderBareLoop bare = null!;
    private DrawnBenchHost drawn = null!;
    private ScrollRect view = null!;
    private float offset;

    [GlobalSetup]
    public void Setup()
    {
        drawn = new DrawnBenchHost(Width, Height);
        var canvas = UiFactory.CreateCanvas();
        canvas.TargetTexture = drawn.Target;
        canvas.BackgroundColor = Color.White;
        view = UiFactory.CreateScrollView(canvas.Transform, new Vector2(500f, 900f), horizontal: false, vertical: true);
        var content = view.Content!;
        content.SceneObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(150f, 150f);
            g.Spacing = new Vector2(10f, 10f);
            g.Padding = new RectOffset(10, 10, 10, 10);
        });
        content.SceneObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        var labels = new List<TextLabel>();
        for (var i = 0; i < TileCount; i++)
        {
            var tile = UiFactory.CreateImage(content.Transform, "Tile " + i, UiFactory.Surface, new Vector2(150f), roundedCorners: true);
            var label = UiFactory.CreateLabel(tile.Transform, "Name", "Tile " + i, LabelSize, UiFactory.Ink, TextAlignment.Center);
            label.RectTransform.Stretch();
            labels.Add(label);
        }
        drawn.Host.Step(2);

        // The bare lists: the view's and the tiles' background quads and one label per tile, in target pixels from the top-left.
        var mask = view.Viewport.SceneObject.GetComponent<RectMask>()!;
        var clip = mask.ClipRect;
        mask.Enabled = false;
        var items = UiSystem.Of(drawn.Host.Loop).BuildPass([canvas], Width, Height, null, null).Items;
        for (var i = 0; i < items.Count; i++)
        {
            ref var q = ref items[i];
            if (q.Texture != UiFactory.RoundedSprite.Texture || q.Source is not Image image)
            {
                continue;
            }
            var quad = new BareQuad(0, q.P0.X, Height - q.P2.Y, q.P2.X - q.P0.X, q.P2.Y - q.P0.Y, 240, 240, 245, 255);
            allQuads.Add(quad);
            // The view's own rounded background is on screen in our frame too, under the tiles.
            if (image.Transform.Parent != content.Transform || clip.Overlaps(image.RectTransform.WorldRect))
            {
                visibleQuads.Add(quad);
            }
        }
        mask.Enabled = true;
        foreach (var label in labels)
        {
            var r = label.RectTransform.WorldRect;
            var line = new BareLabel(label.Text, r.X + 40f, Height - r.Center.Y - (LabelSize / 2f), LabelSize);
            allLabels.Add(line);
            if (clip.Overlaps(r))
            {
                visibleLabels.Add(line);
            }
        }
        var rounded = UiFactory.RoundedSprite.Texture;
        bare = drawn.BareLoop([(rounded.Width, rounded.Height, rounded.Pixels!)]);
        Console.WriteLine($"// visible tiles: {visibleLabels.Count}, visible background quads (the view's own among them): {visibleQuads.Count}, all quads: {allQuads.Count}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bare.Dispose();
        drawn.Dispose();
    }

    [Benchmark(Baseline = true, Description = "bare Raylib: the visible tiles' quads + labels")]
    public void BareVisible()
    {
        bare.Draw(visibleQuads, visibleLabels);
        drawn.FinishFrame();
    }

    [Benchmark(Description = "bare Raylib: all 1,000 tiles' quads + labels")]
    public void BareAll()
    {
        bare.Draw(allQuads, allLabels);
        drawn.FinishFrame();
    }

    [Benchmark(Description = "our scroll frame of the 1,000-tile view")]
    public void OurScrollFrame()
    {
        Scroll();
        drawn.StepFrame();
    }

    [Benchmark(Description = "our frame with a layout of the 1,000 tiles")]
    public void OurFrameWithLayout()
    {
        Scroll();
        LayoutRebuilder.MarkLayoutForRebuild(view.Content!);
        drawn.StepFrame();
    }

    // Back and forth over two rows, so every frame shows about the same number of tiles.
    private void Scroll()
    {
        offset = offset >= 320f ? 0f : offset + 16f;
        view.Content!.AnchoredPosition = new Vector2(0f, 2000f + offset);
    }
}
