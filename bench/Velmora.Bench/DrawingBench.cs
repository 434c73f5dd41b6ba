using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Common.Fonts;
using Velmora.Engine.Raylib;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Bench;

/// <summary>
/// One frame of 2,000 sprites from 20 textures and 500 text labels drawn by our layer (scene
/// objects, culling, sorting, batching, the Raylib backend) into an offscreen target, against a bare
/// Raylib loop drawing the same quads and labels into the same kind of target in the same run. Both frames end
/// when the GL has finished their pixels (a software GL draws them after the calls return, and nothing reads this
/// target), so the ratio is the cost of our layer per drawn frame. Needs a display (xvfb-run); the window is hidden.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class DrawingBench
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int SpriteCount = 2000;
    private const int TextureCount = 20;
    private const int LabelCount = 500;
    private const int TexturePixels = 32;
    private const float LabelPoints = 2.4f;

    private readonly List<BareQuad> quads = [];
    private readonly List<BareLabel> labels = [];
    private RaylibRenderBareLoop bare = null!;
    private DrawnBenchHost drawn = null!;

    [GlobalSetup]
    public void Setup()
    {
        drawn = new DrawnBenchHost(Width, Height);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(Width / 200f, -Height / 200f, -10f);
        camera.OrthographicSize = Height / 200f;
        camera.TargetTexture = drawn.Target;

        var random = new Random(7);
        var pictures = Enumerable.Range(0, TextureCount).Select(i => Picture(i)).ToArray();
        var textures = pictures.Select((p, i) => new Texture(p.Width, p.Height, p.Rgba, "t" + i)).ToArray();
        for (var i = 0; i < SpriteCount; i++)
        {
            var t = i % TextureCount;
            var x = random.Next(0, Width - TexturePixels);
            var y = random.Next(0, Height - TexturePixels);
            var obj = new SceneObject("Sprite");
            // World units are hundredths of pixels, y up: a pixel (x, y) from the top-left is (x, -y) / 100.
            obj.Transform.Position = new Vector3((x + (TexturePixels / 2f)) / 100f, -(y + (TexturePixels / 2f)) / 100f, 0f);
            var r = obj.AddComponent<SpriteRenderer>();
            r.Sprite = Sprite.Create(textures[t]);
            r.SortingOrder = t;
            quads.Add(new BareQuad(t, x, y, TexturePixels, TexturePixels, 255, 255, 255, 255));
        }
        // The bare loop draws in the same order our sort produces (by texture), as a hand-written loop would.
        quads.Sort((a, b) => a.Texture.CompareTo(b.Texture));

        var fonts = AppFonts.Load();
        var font = fonts.Get(2);
        var fontFile = AppFonts.FilesOf(2, AppFonts.DefaultFolder).Regular;
        for (var i = 0; i < LabelCount; i++)
        {
            var x = random.Next(0, Width - 120);
            var y = random.Next(0, Height - 30);
            var text = "Label " + i;
            var obj = new SceneObject("Label");
            obj.Transform.Position = new Vector3(x / 100f, -y / 100f, 0f);
            var label = obj.AddComponent<TextRenderer>();
            label.Font = font;
            label.Text = text;
            label.FontSize = LabelPoints;
            label.Pivot = new Vector2(0f, 1f);
            label.RectWidth = 2f;
            label.RectHeight = 0.4f;
            label.WordWrap = false;
            label.SortingOrder = TextureCount;
            labels.Add(new BareLabel(text, x, y, LabelPoints * TextRenderer.UnitsPerPoint * 100f));
        }
        bare = new RaylibRenderBareLoop([.. pictures.Select(p => (p.Width, p.Height, p.Rgba))], fontFile, FontAsset.BaseSize, Width, Height);
        drawn.Host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bare.Dispose();
        drawn.Dispose();
    }

    [Benchmark(Baseline = true, Description = "bare Raylib: 2,000 quads + 500 labels")]
    public void BareRaylib()
    {
        bare.Draw(quads, labels);
        drawn.FinishFrame();
    }

    [Benchmark(Description = "our frame: 2,000 sprites + 500 text labels")]
    public void OurFrame() => drawn.StepFrame();

    private static (int Width, int Height, byte[] Rgba) Picture(int seed)
    {
        var px = new byte[TexturePixels * TexturePixels * 4];
        for (var i = 0; i < px.Length; i += 4)
        {
            px[i] = (byte)(seed * 12);
            px[i + 1] = (byte)(255 - (seed * 12));
            px[i + 2] = (byte)(i % 255);
            px[i + 3] = 255;
        }
        return (TexturePixels, TexturePixels, px);
    }
}
