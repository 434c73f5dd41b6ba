using BenchmarkDotNet.Attributes;
using Velmora.DB.FirebaseModels;
using Velmora.Engine.Device;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;
using Velmora.Engine.Raylib;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.Bench;

/// <summary>
/// The palette screen rendering 20 palette tiles of a 200-balloon garland of 10 blocks in the editor scene at
/// 540x960 (stepping the loop without drawing the window), against a bare loop that stands the capture copy where
/// the screen stands it, frames it the same way, recolours its renderers for each palette, draws it once into the
/// live target and copies that into a new target per tile; and, for scale, as many editor frames as the tiles
/// take with nothing to render (each tile costs two frames: recolour, then freeze). Needs a display (xvfb-run);
/// the window is hidden.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
// Fifteen samples in place of the short job's three: both sides draw on software GL, and on a busy machine
// three samples leave the median to chance.
[IterationCount(15)]
public class GarlandPaletteBench
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Tiles = 20;
    private const int WarmUpRuns = 30;

    private DrawnBenchHost drawn = null!;
    private EditorBenchProject fixture = null!;
    private GarlandsExtensionComponent editor = null!;
    private GarlandStyleVariationsSelectorComponent list = null!;
    private List<FirebaseColorPalette> palettes = null!;

    [GlobalSetup]
    public void Setup()
    {
        drawn = new DrawnBenchHost(Width, Height, attached: false, withTarget: false);
        palettes = [.. Enumerable.Range(1, Tiles).Select(Palette)];
        drawn.Host.Loop.Services.GetOrAdd(() => new RemoteContentState()).cachedFirebaseColorPalettes = palettes;
        (fixture, var garland, editor) = GarlandEditorScene.Open(drawn.Host, GarlandBenchData.Garland(200), new OffScreenBackend(drawn.Backend));
        list = editor.garlandStyleVariationsSelectorComponent!;
        editor.OpenGarlandsExtension(null, null, garland, null);
        drawn.Host.StepUntil(() => editor.checkAction is not null, 10_000);
        editor.OnPressSwitchUIButton(GarlandsExtensionComponent.SELECT_VARIANT_STYLE_UI);
        drawn.Host.StepUntil(() => list.garlandsAreLoaded, 10_000);
        // Both sides run until tiered compilation has settled, so the figures compare compiled code.
        for (var i = 0; i < WarmUpRuns; i++)
        {
            PaletteTiles();
            BareLoop();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        drawn.Dispose();
        fixture.Dispose();
        Log.SetConsoleEnabled(true);
    }

    [Benchmark(Baseline = true, Description = "recolour the capture copy, draw it once and copy it, 20 times")]
    public void BareLoop()
    {
        var preview = editor.garlandPreviewComponent!;
        var capture = preview.garlandElementInStageComponent!;
        var camera = list.CaptureCamera!;
        var live = list.captureStyleTexture!;
        var origin = capture.Transform.Position;
        capture.SceneObject.SetActive(true);
        capture.Transform.Position = list.tempraryGarlandPositionTransform!.Position;
        camera.SceneObject.SetActive(true);
        camera.TargetTexture = live;
        list.AdjustCameraToBounds(GarlandStyleVariationsSelectorComponent.CalculateBounds(capture.SceneObject));
        var renderers = GarlandStyleVariationsSelectorComponent.CaptureRenderers(capture);
        var copies = new List<RenderTarget>(Tiles);
        foreach (var palette in palettes)
        {
            for (var b = 0; b < capture.subElementInStageComponents.Length; b++)
            {
                var c = palette.colors[b % palette.colors.Count];
                preview.ChangeCaptureGarlandBlockMaterial(c.material, b);
                preview.ChangeCaptureGarlandBlockColor(Tools.HexToColor(c.hex)!.Value, b);
            }
            camera.Render(renderers);
            var copy = new RenderTarget(live.Width, live.Height, live.Format, 0, "copy");
            drawn.Backend.Blit(live.Texture, copy);
            copies.Add(copy);
        }
        RaylibGpuWait.Finish();
        foreach (var copy in copies)
        {
            copy.Release();
        }
        camera.TargetTexture = null;
        camera.SceneObject.SetActive(false);
        capture.SceneObject.SetActive(false);
        capture.Transform.Position = origin;
    }

    [Benchmark(Description = "the palette screen renders its 20 tiles")]
    public void PaletteTiles()
    {
        list.Exit();
        list.StartRoutine(list.InitCorutine(null));
        drawn.Host.StepUntil(() => list.garlandsAreLoaded, 10_000);
        RaylibGpuWait.Finish();
    }

    [Benchmark(Description = "as many editor frames with nothing to render (what the tiles' frames cost anyway)")]
    public void IdleFrames()
    {
        drawn.Host.Step((2 * Tiles) + 2);
        RaylibGpuWait.Finish();
    }

    private static FirebaseColorPalette Palette(int id) => new()
    {
        id = id,
        colors =
        [
            new ColorPalette { hex = "#" + ((id * 37) % 256).ToString("X2", System.Globalization.CultureInfo.InvariantCulture) + "4080", material = id % 3 },
            new ColorPalette { hex = "#20" + ((id * 53) % 256).ToString("X2", System.Globalization.CultureInfo.InvariantCulture) + "C0", material = (id + 1) % 3 },
        ],
    };
}
