using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Common.ScreenKit;
using Velmora.DB.FirebaseModels;
using Velmora.Engine.Raylib;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.HomeScene;
using Velmora.Scenes;

namespace Velmora.Bench;

/// <summary>
/// The inspiration category screen holding 500 creations (cards with their thumbnails in portrait,
/// landscape and square, the author's picture and name) scrolled and drawn through the Raylib backend,
/// against a bare Raylib loop drawing the quads our frame shows (the page, the top bar and the visible
/// cards' pictures) and the visible cards' names in the same run. Every measured frame,
/// ours and the bare loop's alike, ends when the GL has finished its pixels (a software GL draws them after the calls
/// return, and nothing reads this target). Needs a display (xvfb-run); the window is hidden.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class InspoScrollBench
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Creations = 500;

    private readonly List<BareQuad> visibleQuads = [];
    private readonly List<BareLabel> visibleLabels = [];
    private RaylibRenderBareLoop bare = null!;
    private DrawnBenchHost drawn = null!;
    private RectTransform content = null!;
    private float offset;

    [GlobalSetup]
    public void Setup()
    {
        drawn = new DrawnBenchHost(Width, Height);
        var kit = new ScreenKit(Theme.Default);
        var canvas = kit.Canvas("Inspirations");
        canvas.TargetTexture = drawn.Target;
        var screen = InspirationsScreensBuilder.BuildCategoryScreen(kit, canvas.Transform, null);
        var category = new FirebaseCreationCategory
        {
            id = 2,
            title = ["Cumpleaños", "Birthdays", "Aniversários", "Anniversaires", "Compleanni", "Geburtstage"],
            categoryCreations = [.. Enumerable.Range(0, Creations).Select(i => new FirebaseCreation
            {
                id = "creation_" + i,
                user = new CreationUser { Id = "author_" + (i % 4), Name = "Author " + (i % 4) },
            })],
        };
        screen.Init(category);
        drawn.Host.Step(2);

        // Every card shows a thumbnail of one of three shapes and one of four author pictures, as the seed's do.
        Sprite[] thumbnails = [Picture(256, 256, 200), Picture(240, 320, 150), Picture(320, 240, 100)];
        Sprite[] authors = [Picture(96, 96, 60), Picture(96, 96, 90), Picture(96, 96, 120), Picture(96, 96, 180)];
        for (var i = 0; i < screen.inspoSelectComponents.Count; i++)
        {
            var card = screen.inspoSelectComponents[i];
            var thumbnail = thumbnails[i % thumbnails.Length];
            card.downloadImageWithoutCache = (_, _) => Task.FromResult<Sprite?>(thumbnail);
            card.downloadCachedImage = (name, _) => Task.FromResult<Sprite?>(authors[name[^1] - '0']);
            card.BeginInitAsync(category.categoryCreations[i], category);
        }
        content = screen.scrollContentRT!;
        drawn.Host.Step(3);

        // The bare lists: every picture quad on screen but text (page, bar, visible cards), and the visible cards' names.
        var clip = content.Transform.Parent!.SceneObject.GetComponent<RectMask>()!.ClipRect;
        var textures = new List<Texture?>();
        var items = UiSystem.Of(drawn.Host.Loop).BuildPass([canvas], Width, Height, null, null).Items;
        for (var i = 0; i < items.Count; i++)
        {
            ref var q = ref items[i];
            if (q.Source is not Image image
                || (image.GetComponentInParent<InspoSelectComponent>() is { } card && !clip.Overlaps(card.GetComponent<RectTransform>()!.WorldRect)))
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
        foreach (var card in screen.inspoSelectComponents)
        {
            var label = card.userNameText!;
            var r = label.RectTransform.WorldRect;
            if (clip.Overlaps(card.GetComponent<RectTransform>()!.WorldRect))
            {
                visibleLabels.Add(new BareLabel(label.Text, r.X, Height - r.Center.Y - (label.FontSize / 4f), label.FontSize / 2f));
            }
        }
        var white = new byte[] { 255, 255, 255, 255 };
        bare = drawn.BareLoop([.. textures.Select(t => t?.Pixels is { } px ? (t.Width, t.Height, px) : (1, 1, white))]);
        Console.WriteLine($"// cards: {screen.inspoSelectComponents.Count}, visible: {visibleLabels.Count}, quads: {visibleQuads.Count}, textures: {textures.Count}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bare.Dispose();
        drawn.Dispose();
    }

    [Benchmark(Baseline = true, Description = "bare Raylib: the visible cards' pictures + names")]
    public void BareVisible()
    {
        bare.Draw(visibleQuads, visibleLabels);
        drawn.FinishFrame();
    }

    [Benchmark(Description = "our scroll frame of the 500-creation category screen")]
    public void OurScrollFrame()
    {
        // Back and forth over two rows of cards, so every frame shows about the same number of them.
        offset = offset >= 896f ? 0f : offset + 32f;
        content.AnchoredPosition = new Vector2(0f, 20000f + offset);
        drawn.StepFrame();
    }

    private static Sprite Picture(int width, int height, byte shade)
    {
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = shade;
            pixels[i + 1] = (byte)(255 - shade);
            pixels[i + 2] = 200;
            pixels[i + 3] = 255;
        }
        return Sprite.Create(new Texture(width, height, pixels));
    }
}
