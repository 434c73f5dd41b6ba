using BenchmarkDotNet.Attributes;
using Velmora.Common.Balloons;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;
using Velmora.Engine.Device;
using Velmora.Engine.Raylib;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;
using Velmora.LoadGarland;
using Velmora.Scenes;

namespace Velmora.Bench;

/// <summary>
/// The garland editor on a 200-balloon garland of 10 blocks, in the editor scene as the app builds it at 540x960,
/// drawn through the Raylib backend: opening it until its block strip is filled, against building that garland
/// plus 20 renders of one balloon and 10 copies of its picture (what the strip's tiles cost at least); and one
/// frame with the editor open, against one frame of the same garland alone, as "garland:ID" shows it. The opening
/// steps the loop without drawing the screen: its figure is the opening's own work (the capture balloon's pictures
/// and their copies, one tile a frame), not a redraw of the whole editor each frame, which the frame benchmark
/// measures. Needs a display (xvfb-run); the window is hidden.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class GarlandEditorBench
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Blocks = 10;
    private const int WarmUpRounds = 40;

    private OffScreenBackend offScreen = null!;
    private DrawnBenchHost drawn = null!;
    private EditorBenchProject fixture = null!;
    private Element garland = null!;
    private GarlandConfig config = null!;
    private GarlandsExtensionComponent editor = null!;
    private BalloonSpawner spawner = null!;
    private Camera balloonCamera = null!;
    private RenderTarget balloonPicture = null!;
    private RenderTarget copy = null!;

    [GlobalSetup]
    public void Setup()
    {
        drawn = new DrawnBenchHost(Width, Height, attached: false, withTarget: false);
        config = TenBlocks(GarlandBenchData.Garland(200));
        offScreen = new OffScreenBackend(drawn.Backend);
        (fixture, garland, editor) = GarlandEditorScene.Open(drawn.Host, config, offScreen);

        // The baseline's pieces: a builder, and one balloon with its camera and picture.
        spawner = BalloonSpawnerFactory.Create();
        var balloon = BuiltInResources.LoadTemplate(BalloonResources.TemplatePath)!;
        balloon.Transform.Position = new System.Numerics.Vector3(9000f, 0f, 0f);
        balloon.Transform.LocalScale = new System.Numerics.Vector3(0.2f);
        balloonPicture = new RenderTarget(GarlandEditorBuilder.CapturePictureSide, GarlandEditorBuilder.CapturePictureSide);
        balloonCamera = new SceneObject("Balloon camera").AddComponent<Camera>(c => c.TargetTexture = balloonPicture);
        balloonCamera.Enabled = false;
        GarlandScreenComponent.AdjustCameraToBounds(balloonCamera, BalloonSpawner.CalculateBounds(balloon));
        copy = new RenderTarget(balloonPicture.Width, balloonPicture.Height, depthBits: 0);
        drawn.Host.Step();

        // Both are run until their code is compiled optimised: the opening passes through thousands of methods
        // (the screen kit, the database, the builder, the strip) that the runtime recompiles optimised only after
        // many calls, and a short job's three warm-up rounds would leave it measured half-compiled against a
        // baseline of a few methods already optimised.
        for (var i = 0; i < WarmUpRounds; i++)
        {
            BuildAndTiles();
            OpenUntilStripFilled();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        balloonPicture.Release();
        copy.Release();
        drawn.Dispose();
        fixture.Dispose();
        Log.SetConsoleEnabled(true);
    }

    [Benchmark(Baseline = true, Description = "build the garland, 20 renders of one balloon and 10 picture copies")]
    public void BuildAndTiles()
    {
        spawner.SpawnGarlandCorutine(config).MoveNext();
        for (var i = 0; i < 2 * Blocks; i++)
        {
            balloonCamera.Render();
            if (i % 2 == 1)
            {
                drawn.Backend.Blit(balloonPicture.Texture, copy);
            }
        }
        RaylibGpuWait.Finish();
        spawner.DestroyGarlandSpawned();
    }

    [Benchmark(Description = "open the garland editor until its strip is filled, then close it")]
    public void OpenUntilStripFilled()
    {
        editor.OpenGarlandsExtension(null, null, garland, null);
        var strip = editor.garlandBlocksSelectorComponent!;
        // The check's action is set once the opening's screen is filled; closing clears it.
        drawn.Host.StepUntil(() => editor.checkAction is not null && strip.currentBlockId >= 0 && strip.garlandBlockInSelectorComponents.Count == Blocks, 10_000);
        RaylibGpuWait.Finish();
        editor.CloseGarlandsExtension();
        drawn.Host.Step(3);
    }

    /// <summary>The benchmark garland's balloons dealt into ten blocks of their own colours and looks.</summary>
    private static GarlandConfig TenBlocks(GarlandConfig source)
    {
        var balloons = source.blocks.SelectMany(b => b.balloons).ToList();
        var config = new GarlandConfig();
        for (var b = 0; b < Blocks; b++)
        {
            config.blocks.Add(new BlockData
            {
                color = "#" + ((0x30 + (b * 0x13)) % 0xFF).ToString("X2", System.Globalization.CultureInfo.InvariantCulture) + "80C0",
                material = b % 3,
                balloons = [.. balloons.Where((_, i) => i % Blocks == b)],
            });
        }
        return config;
    }
}

/// <summary>
/// One frame at 540x960 with the garland editor open on a 200-balloon garland, against one frame of the same
/// garland alone as "garland:ID" shows it, both through the Raylib backend on the same loop. Needs a display.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class GarlandEditorFrameBench
{
    private const int Width = 540;
    private const int Height = 960;

    private DrawnBenchHost drawn = null!;
    private EditorBenchProject fixture = null!;
    private GarlandsExtensionComponent editor = null!;
    private SceneObject alone = null!;
    private Camera aloneCamera = null!;
    private RenderTarget aloneTarget = null!;
    private RenderTarget editorTarget = null!;

    [GlobalSetup]
    public void Setup()
    {
        drawn = new DrawnBenchHost(Width, Height, attached: false, withTarget: false);
        var config = GarlandBenchData.Garland(200);
        (fixture, var garland, editor) = GarlandEditorScene.Open(drawn.Host, config, drawn.Backend);
        // The stage camera draws into a 540x960 target, as a phone's window would be.
        editorTarget = new RenderTarget(Width, Height);
        Camera.Main!.TargetTexture = editorTarget;
        editor.OpenGarlandsExtension(null, null, garland, null);
        drawn.Host.StepUntil(() => editor.garlandBlocksSelectorComponent!.currentBlockId >= 0, 10_000);
        drawn.Host.Step(10);

        // The same garland alone, framed as the garland screen frames it, far from the stage on a camera of its own.
        var spawner = BalloonSpawnerFactory.Create();
        spawner.withCaptureCopy = false;
        spawner.SpawnGarlandCorutine(config).MoveNext();
        alone = spawner.currentGarlandAlt!.SceneObject;
        alone.Transform.Position = new System.Numerics.Vector3(-9000f, 0f, 0f);
        alone.SetActive(true);
        aloneTarget = new RenderTarget(Width, Height);
        aloneCamera = new SceneObject("Alone camera").AddComponent<Camera>(c => c.TargetTexture = aloneTarget);
        aloneCamera.Enabled = false;
        GarlandScreenComponent.AdjustCameraToBounds(aloneCamera, BalloonSpawner.CalculateBounds(alone));
        Log.SetConsoleEnabled(true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        aloneTarget.Release();
        editorTarget.Release();
        drawn.Dispose();
        fixture.Dispose();
    }

    [Benchmark(Baseline = true, Description = "the garland alone, as garland:ID shows it")]
    public void GarlandAlone()
    {
        aloneCamera.Render();
        RaylibGpuWait.Finish();
    }

    [Benchmark(Description = "an editor frame with the garland editor open")]
    public void EditorFrame()
    {
        drawn.Host.Step();
        RaylibGpuWait.Finish();
    }
}

/// <summary>
/// The editor scene as the app builds it on a new project, with a garland element of <c>config</c> stored and the
/// drawing backend attached once the project is on the stage.
/// </summary>
internal static class GarlandEditorScene
{
    public static (EditorBenchProject Fixture, Element Garland, GarlandsExtensionComponent Editor) Open(HeadlessHost host, GarlandConfig config, IRenderBackend backend)
    {
        Log.SetConsoleEnabled(false);
        var fixture = new EditorBenchProject(host.Loop, 0, 0);
        host.Loop.Services.Set(new PreferenceStore(fixture.Folder));
        var garland = Element.CreateElement(Group.GARLANDS_GROUP, 1f, 1, 1, 0, 1, null, "", 0);
        ElementAttribute.CreateElementAttribute(garland.id, ElementAttribute.GARLAND_JSON_ATTRIBUTES, JsonMapper.ToJson(config));
        host.WithScene(0, "Editor", scene =>
        {
            new SceneObject("Main").AddComponent<MainController>(m => m.inEditionProject = null);
            DecoEditionSceneBuilder.Build(scene, new SolidPictures());
        });
        host.Loop.LoadSceneAsync(0);
        host.StepUntil(() => host.Loop.Services.Find<AppState>()?.DecoProjectLoaded == true, 200_000);
        RenderWorld.Of(host.Loop).Attach(backend);
        host.Step(3);
        return (fixture, garland, DecoEditionController.instance!.decoEditionUI!.extensionsComponent!.garlandsExtensionComponent!);
    }
}
