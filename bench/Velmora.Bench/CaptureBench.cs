/*
 * Measures the capture manager's path from a scene object to a PNG on disk, for a picture and for
 * a text, against a plain render and read-back. Setup builds one scene on the render thread, and
 * every benchmark goes back to that thread through gl.Invoke, so the hand-over is part of each
 * timing, the baseline's too. A capture is requested with TakeScreenshot, carried out by the next
 * host.Step, and then measured by the length of its file. The benchmarks share one manager, whose
 * settings between runs must be those of the picture capture.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.CapturePlugin;
using Velmora.Engine.Raylib;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Bench;

/// <summary>
/// One CPU capture of a 512×512 object (a flat picture of 5.12 by 5.12 world units): framing, one render
/// into a target, read-back, PNG encoding and the file write, against the bare floor of that work: one
/// render of the same object into a 512×512 target and its read-back. Runs on a hidden window (Xvfb).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CaptureBench
{
    private RaylibRenderThread gl = null!;
    private HeadlessHost host = null!;
    private CaptureManager manager = null!;
    private Camera bareCamera = null!;
    private RenderTarget bareTarget = null!;
    private RaylibRenderBackend backend = null!;
    private string folder = "";
    private SceneObject textObject = null!;
    private SceneObject picture = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "velmora-capture-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        gl = new RaylibRenderThread(64, 64, "Velmora capture bench");
        // The host, scene and targets are made on the render thread, which later renders and
        // disposes them. The fields assigned here are ready once Invoke returns.
        gl.Invoke(b =>
        {
            backend = b;
            host = new HeadlessHost();
            RenderWorld.Of(host.Loop).Attach(b);
            picture = new SceneObject("Picture");
            picture.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(Pattern(512));
            var cameraObject = new SceneObject("Capture camera");
            var camera = cameraObject.AddComponent<Camera>();
            // CullingMask holds one bit per layer, so the shift selects the capture layer alone.
            camera.CullingMask = 1 << CaptureManager.CaptureLayer;
            // The camera's object is left inactive, so the host's ordinary steps do not draw with
            // it; the manager gets it as its CaptureCamera.
            cameraObject.SetActive(false);
            manager = new SceneObject("Capture").AddComponent<CaptureManager>();
            manager.CaptureCamera = camera;
            // The path is handed over with its trailing separator, and the custom name without an
            // extension; the resulting file is read back as bench.png in this folder.
            manager.CapturePath = folder + Path.DirectorySeparatorChar;
            manager.FilenameCustomToggle = true;
            manager.FilenameCustomValue = "bench";
            manager.ObjectToCapture = picture;

            bareTarget = new RenderTarget(512, 512);
            bareCamera = BareCamera(bareTarget);
            textObject = ThreeLineText();
            host.Step(2);
        });
    }

    /// <summary>A three-line text of the text editor's size, in its first face, coloured as a neon text's face.</summary>
    private static SceneObject ThreeLineText()
    {
        var obj = new SceneObject("Text");
        // At x = 200 the text lies far outside the bare camera's view, which reaches 2.56 units
        // either side of the origin, so the baseline draws the picture alone.
        obj.Transform.Position = new Vector3(200f, 0f, 0f);
        var text = obj.AddComponent<TextRenderer>(t =>
        {
            t.Font = Velmora.Common.Fonts.AppFonts.Load().Get(0);
            t.FontSize = Velmora.Scenes.TextsExtensionBuilder.PreviewFontSize;
            t.WordWrap = false;
            t.Text = "Feliz cumpleaños\nquerida Lucía\nte queremos";
            t.Color = Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.TextPreviewComponent.NeonFaceColor(new Color(1f, 0.42f, 0.62f, 1f));
        });
        // The preferred size depends on the font, size, wrapping and string, so it is read only
        // after the callback has set them.
        text.RectWidth = text.PreferredWidth;
        text.RectHeight = text.PreferredHeight;
        return obj;
    }

    /// <summary>
    /// Points the shared manager at the text, captures it and returns the PNG's length in bytes.
    /// Must run on the render thread.
    /// </summary>
    private long CaptureText(bool neon)
    {
        var text = textObject.GetComponent<TextRenderer>()!;
        if (neon)
        {
            // The glow goes on a new material made from the font's, built again for each neon
            // capture and so counted in its time.
            var material = new Material(text.Font!.Material);
            material.EnableKeyword(ShaderCatalog.GlowKeyword);
            material.SetColor(ShaderCatalog.GlowColorProperty, new Color(1f, 0.42f, 0.62f, 1f));
            text.FontMaterial = material;
            manager.CaptureCamera!.Bloom.Tint = new Color(1f, 0.42f, 0.62f, 1f);
        }
        else
        {
            // Puts the font's own material back, so a plain capture after a neon one does not keep
            // the glow material.
            text.FontMaterial = text.Font!.Material;
        }
        var name = neon ? "neon" : "plain";
        manager.ObjectToCapture = textObject;
        manager.FilenameCustomValue = name;
        // The request only takes effect with the step after it, so object and file name must stay
        // as set until that step is done.
        manager.TakeScreenshot(1, neon, null);
        host.Step();
        // Capture sets neither of these itself, so without the reset it would capture the text
        // again and leave bench.png untouched.
        manager.ObjectToCapture = picture;
        manager.FilenameCustomValue = "bench";
        return new FileInfo(Path.Combine(folder, name + ".png")).Length;
    }

    [Benchmark(Description = "plain capture of a three-line text")]
    public long PlainTextCapture() => gl.Invoke(_ => CaptureText(neon: false));

    [Benchmark(Description = "neon capture of a three-line text")]
    public long NeonTextCapture() => gl.Invoke(_ => CaptureText(neon: true));

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host goes first, on the render thread, while that thread still runs; the folder goes
        // last, when nothing is captured any more.
        gl.Invoke(_ => host.Dispose());
        gl.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "bare render of 512x512 and read-back")]
    public int BareRenderAndRead() => gl.Invoke(_ =>
    {
        bareCamera.Render();
        // Reading the pixels makes the GL finish the render, so its drawing time is counted and
        // not just the issuing of calls.
        return backend.ReadPixels(bareTarget).Width;
    });

    [Benchmark(Description = "capture of a 512x512 object to PNG")]
    public long Capture() => gl.Invoke(_ =>
    {
        manager.TakeScreenshot(1, false, null);
        host.Step();
        return new FileInfo(Path.Combine(folder, "bench.png")).Length;
    });

    /// <summary>A camera drawn on demand into <paramref name="target"/>, framing the 5.12-unit picture at the origin.</summary>
    internal static Camera BareCamera(RenderTarget target)
    {
        var bareObject = new SceneObject("Bare camera");
        bareObject.Transform.Position = new Vector3(0f, 0f, -1f);
        var camera = bareObject.AddComponent<Camera>();
        // This is half the visible height: 2 × 2.56 = 5.12 units, which fills the square target
        // exactly.
        camera.OrthographicSize = 2.56f;
        camera.TargetTexture = target;
        // A disabled camera is left out of the host's steps, so it renders only when Render is
        // called.
        camera.Enabled = false;
        return camera;
    }

    /// <summary>A picture with enough detail that the PNG encoder has real work to do.</summary>
    internal static Texture Pattern(int side)
    {
        var pixels = new byte[side * side * 4];
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var i = ((y * side) + x) * 4;
                // The opaque disc has a fixed centre (256, 256) and radius 240, whatever the side.
                // The corner pixel (0, 0) gives 65536 + 65536 = 131072, above 57600, and is
                // transparent.
                var inside = ((x - 256) * (x - 256)) + ((y - 256) * (y - 256)) < 240 * 240;
                // For a side of 512 this ramp runs from 0 to 255 once. On a larger side the cast
                // wraps: x = 600 gives 300, stored as 44.
                pixels[i] = (byte)(x / 2);
                pixels[i + 1] = (byte)(y / 2);
                pixels[i + 2] = (byte)((x ^ y) & 0xff);
                pixels[i + 3] = inside ? (byte)255 : (byte)0;
            }
        }
        return new Texture(side, side, pixels, "Pattern");
    }
}
