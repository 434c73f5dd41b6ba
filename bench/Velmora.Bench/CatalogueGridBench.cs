using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Velmora.Common.ScreenKit;
using Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;
using Velmora.Engine.Pictures;
using Velmora.Engine.Raylib;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Scenes;

namespace Velmora.Bench;

/// <summary>
/// The catalogue sheet's element grid drawn through the Raylib backend at 1080x1920. "Scroll": 320 of the
/// catalogue's element tiles (each with its thumbnail and caption) scrolled, against a bare Raylib loop drawing
/// the quads and captions the frame shows. "Fill": a frame while a page of 32 tiles fills, one tile shown and
/// filled per frame as the page load does, against the frame once the page is in place. Every measured frame,
/// ours and the bare loop's alike, ends by waiting for the GL: a software GL draws on its own threads after the calls
/// return, and the frames here go into an offscreen target that nothing reads, so without the wait the pixels of one
/// frame are never counted and unfinished frames pile up until the window closes. Needs a display (xvfb-run); the
/// window is hidden.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class CatalogueGridBench
{
    private const int Width = 1080;
    private const int Height = 1920;
    private const int ScrollTiles = 320;
    private const int PageTiles = ElementsSelectorMenuComponent.ELEMENTS_PER_PAGINATION;

    private const float ScrollTop = 3000f;
    private const float MaxScroll = 640f;
    private const float ScrollStep = 16f;

    private readonly List<List<BareQuad>> visibleQuads = [];
    private readonly List<List<BareLabel>> visibleLabels = [];
    private readonly List<ElementInSelectorComponent> pageTiles = [];
    private DrawnBenchHost drawn = null!;
    private RaylibRenderBareLoop bare = null!;
    private HeadlessHost host = null!;
    private ScrollRect scrollView = null!;
    private Canvas scrollCanvas = null!, pageCanvas = null!;
    private Sprite thumbnail = null!;
    private float offset;
    private int bareStep;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        drawn = new DrawnBenchHost(Width, Height);
        host = drawn.Host;
        var kit = new ScreenKit(Theme.Default);
        var picture = new Picture(256, 256);
        picture.Fill(new Rgba32(220, 160, 40, 255));
        thumbnail = Tools.Texture2DToSprite(Tools.ToTexture(picture, "thumbnail"));
        var pictures = new SolidPictures();

        scrollCanvas = kit.Canvas("Scroll");
        scrollCanvas.TargetTexture = drawn.Target;
        var page = kit.Page(scrollCanvas.Transform);
        scrollView = kit.ScrollGrid(page.Transform, "Tiles");
        var captions = new List<TextLabel>();
        for (var i = 0; i < ScrollTiles; i++)
        {
            var tile = Fill(SelectorModalBuilder.ElementTile(kit, scrollView.Content!.Transform, pictures, IGarlandBalloonLists.None, kit.Theme.Sizes.Tile), i);
            captions.Add(tile.captionText!);
        }

        pageCanvas = kit.Canvas("Page");
        pageCanvas.TargetTexture = drawn.Target;
        var sheet = kit.Page(pageCanvas.Transform);
        var grid = kit.ScrollGrid(sheet.Transform, "Page");
        for (var i = 0; i < PageTiles; i++)
        {
            pageTiles.Add(Fill(SelectorModalBuilder.ElementTile(kit, grid.Content!.Transform, pictures, IGarlandBalloonLists.None, kit.Theme.Sizes.Tile), i));
        }
        pageCanvas.SceneObject.SetActive(false);
        host.Step(2);

        // The bare lists, one pair per scroll place the frame passes through: every picture quad on screen (the page
        // and the visible tiles) but text, and one caption per visible tile, as the frame at that place shows them.
        var clip = scrollView.Viewport!.SceneObject.GetComponent<RectMask>()!.ClipRect;
        var textures = new List<Texture?>();
        for (var step = 0f; step <= MaxScroll; step += ScrollStep)
        {
            scrollView.Content!.AnchoredPosition = new Vector2(0f, ScrollTop + step);
            host.Step();
            var quads = new List<BareQuad>();
            var labels = new List<BareLabel>();
            var items = UiSystem.Of(host.Loop).BuildPass([scrollCanvas], Width, Height, null, null).Items;
            for (var i = 0; i < items.Count; i++)
            {
                ref var q = ref items[i];
                if (q.Source is not Image image
                    || (image.GetComponentInParent<ElementInSelectorComponent>() is { } tile && !clip.Overlaps(tile.SceneObject.GetComponent<RectTransform>()!.WorldRect)))
                {
                    continue;
                }
                var index = textures.IndexOf(q.Texture);
                if (index < 0)
                {
                    textures.Add(q.Texture);
                    index = textures.Count - 1;
                }
                quads.Add(new BareQuad(index, q.P0.X, Height - q.P2.Y, q.P2.X - q.P0.X, q.P2.Y - q.P0.Y, 240, 230, 245, 255));
            }
            foreach (var label in captions)
            {
                var r = label.RectTransform.WorldRect;
                if (clip.Overlaps(r))
                {
                    labels.Add(new BareLabel(label.Text, r.X + 20f, Height - r.Center.Y - (label.FontSize / 4f), label.FontSize / 2f));
                }
            }
            visibleQuads.Add(quads);
            visibleLabels.Add(labels);
        }
        var white = new byte[] { 255, 255, 255, 255 };
        bare = drawn.BareLoop([.. textures.Select(t => t?.Pixels is { } px ? (t.Width, t.Height, px) : (1, 1, white))]);
        Console.WriteLine($"// visible tiles: {visibleLabels.Min(l => l.Count)}-{visibleLabels.Max(l => l.Count)}, their quads: {visibleQuads.Min(q => q.Count)}-{visibleQuads.Max(q => q.Count)}, textures: {textures.Count}");
    }

    /// <summary>A tile as a page load leaves it: shown, its thumbnail and caption set, the placeholder gone.</summary>
    private ElementInSelectorComponent Fill(ElementInSelectorComponent tile, int i)
    {
        tile.SceneObject.SetActive(true);
        tile.thumbnailElementImage!.Sprite = thumbnail;
        tile.thumbnailElementImage.Color = Color.White;
        tile.thumbnailElementImage.PreserveAspect = true;
        tile.loadImageGO!.SetActive(false);
        tile.outline!.SetActive(true);
        tile.captionText!.Text = "Element " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return tile;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bare.Dispose();
        drawn.Dispose();
    }

    [BenchmarkCategory("Scroll"), Benchmark(Baseline = true, Description = "bare Raylib: the visible element tiles' quads + captions")]
    public void BareVisible()
    {
        // The same places in the same order as the scroll frame below.
        bareStep = (bareStep + 1) % visibleQuads.Count;
        bare.Draw(visibleQuads[bareStep], visibleLabels[bareStep]);
        drawn.FinishFrame();
    }

    [BenchmarkCategory("Scroll"), Benchmark(Description = "our scroll frame of 320 element tiles")]
    public void OurScrollFrame()
    {
        ShowScroll();
        // Back and forth over two rows, so every frame shows about the same number of tiles.
        offset = offset >= MaxScroll ? 0f : offset + ScrollStep;
        scrollView.Content!.AnchoredPosition = new Vector2(0f, ScrollTop + offset);
        drawn.StepFrame();
    }

    [BenchmarkCategory("Fill"), Benchmark(Baseline = true, Description = "the sheet's frame with its page of 32 in place")]
    public void PageInPlace()
    {
        ShowPage();
        if (next != 0)
        {
            // Put the page back whole after the filling runs.
            foreach (var tile in pageTiles)
            {
                tile.SceneObject.SetActive(true);
            }
            next = 0;
        }
        drawn.StepFrame();
    }

    // One canvas at a time is drawn: the scroll frame's or the sheet's page.
    private void ShowScroll()
    {
        if (!scrollCanvas.SceneObject.ActiveSelf)
        {
            pageCanvas.SceneObject.SetActive(false);
            scrollCanvas.SceneObject.SetActive(true);
        }
    }

    private void ShowPage()
    {
        if (!pageCanvas.SceneObject.ActiveSelf)
        {
            scrollCanvas.SceneObject.SetActive(false);
            pageCanvas.SceneObject.SetActive(true);
        }
    }

    [BenchmarkCategory("Fill"), Benchmark(Description = "the sheet's frame while its page of 32 fills, a tile a frame")]
    public void PageFilling()
    {
        ShowPage();
        // The page empties (its tiles back to the pool) and fills again, one tile per frame.
        if (next == 0)
        {
            foreach (var tile in pageTiles)
            {
                tile.SceneObject.SetActive(false);
            }
        }
        Fill(pageTiles[next], next);
        next = (next + 1) % PageTiles;
        drawn.StepFrame();
    }
}
