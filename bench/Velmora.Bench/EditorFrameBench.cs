using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DeveloperTools;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Raylib;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;
using Velmora.Scenes;

namespace Velmora.Bench;

/// <summary>
/// One editor frame at 540x960 of a composed project of 4,000 placed elements, all inside the camera's view,
/// drawn through the Raylib backend, against a bare Raylib loop drawing exactly those pictures (same textures,
/// order, sizes, turns and mirroring) in the same run, one draw per run of one texture. Beside it, the bare loop
/// draws the same pictures from one shared texture in one draw, all of them and only those our frame leaves
/// in view (the rest lie wholly under opaque pictures). Needs a display (xvfb-run); the window is hidden.
/// </summary>
/// <remarks>
/// Beside it, a real project's frame: 300 placed elements composed as the app now places them (saved garlands drawn
/// from their pictures, catalogue balloons and pictures, user pictures and backdrops) on the editor scene as the app
/// builds it, against the bare loop drawing the same stage pictures the same way.
/// </remarks>
[MemoryDiagnoser]
[MedianColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class EditorFrameBench
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Placed = 4_000;
    private const string Crowded = "4,000 elements", Composed = "composed project of 300";

    /// <summary>The composed project: the background, its user backdrops and the rest.</summary>
    private const int ComposedPlaced = 300, ComposedBackdrops = 6;

    private readonly List<BareSprite> sprites = [];
    private readonly List<BareSprite> shownSprites = [];
    private RaylibRenderBareLoop bare = null!;
    private DrawnBenchHost drawn = null!;
    private EditorBenchProject fixture = null!;

    [GlobalSetup(Targets = [nameof(BareFrame), nameof(BareFrameRectangles), nameof(BareFrameOnePage), nameof(BareFrameShownOnePage), nameof(OurFrame)])]
    public void Setup()
    {
        drawn = new DrawnBenchHost(Width, Height, attached: false);
        var host = drawn.Host;
        var target = drawn.Target;
        // The load logs a few lines per element and would draw 4,000 frames; neither is what is measured.
        Log.SetConsoleEnabled(false);
        fixture = new EditorBenchProject(host.Loop, Placed - 1, 0);
        Camera camera = null!;
        DecoEditionStage stage = null!;
        host.WithScene(0, "Editor", _ =>
        {
            camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>(c =>
            {
                c.OrthographicSize = DecoEditionController.FULL_ZOOM_ORTHOGRAPHIC_SIZE;
                c.TargetTexture = target;
            });
            camera.Transform.Position = new Vector3(0f, 0f, -DecoEditionSceneBuilder.CameraDistance);
            new SceneObject("Main").AddComponent<MainController>(m => m.inEditionProject = fixture.Project);
            stage = new SceneObject("Stage").AddComponent<DecoEditionStage>(s =>
            {
                s.pictureSource = new SolidPictures();
                s.elementsInStageParentTransform = new SceneObject("Elements").Transform;
            });
            new SceneObject("Editor").AddComponent<DecoEditionController>(c =>
            {
                c.decoEditionStage = stage;
                c.editionState = DecoEditionState.Current;
            });
        });
        host.Loop.LoadSceneAsync(0);
        host.StepUntil(() => host.Loop.Services.Find<AppState>()?.DecoProjectLoaded == true, 200_000);
        Log.SetConsoleEnabled(true);
        drawn.Attach();
        host.Step(2);

        BuildBareLists(camera, stage);
    }

    /// <summary>
    /// The composed project opened in the editor scene as the app builds it: its saved garlands' pictures drawn first
    /// as the editor draws them, its backdrops made while it loads; the stage camera and the interface draw into the
    /// 540x960 window.
    /// </summary>
    [GlobalSetup(Targets = [nameof(ComposedBareFrame), nameof(ComposedOurFrame)])]
    public void SetupComposed()
    {
        // The interface draws into the window itself, so the window has the frame's size and there is no target.
        drawn = new DrawnBenchHost(Width, Height, withTarget: false, windowWidth: Width, windowHeight: Height);
        var host = drawn.Host;
        Log.SetConsoleEnabled(false);
        fixture = new EditorBenchProject(host.Loop, ComposedPlaced - 1 - ComposedBackdrops, 0, 3, ComposedGarlands.Saved, ComposedBackdrops);
        host.Loop.Services.Set(new PreferenceStore(fixture.Folder));
        var pictures = new SolidPictures();
        var drawnGarlands = SavedGarlandPictures.Draw(host, fixture.Folder, fixture.Composer.SavedGarlands, pictures);
        host.WithScene(0, "Editor", scene =>
        {
            // The app controller outlives scenes: the one the pictures' scene made is reused.
            var main = MainController.instance is { IsAlive: true } kept ? kept : new SceneObject("Main").AddComponent<MainController>();
            main.inEditionProject = fixture.Project;
            DecoEditionSceneBuilder.Build(scene, pictures);
        });
        DecoEditionController.projectLoaded = false;
        host.Loop.LoadSceneAsync(0);
        host.StepUntil(() => DecoEditionController.projectLoaded, 200_000);
        host.Step(10);
        Log.SetConsoleEnabled(true);
        var stage = DecoEditionController.instance!.decoEditionStage!;
        var garlands = stage.elementInStageComponentsList.Count(e => e.associateProjectElement?.element?.group_id == Group.MY_GARLANDS_GROUP);
        var garlandPictures = stage.elementInStageComponentsList.Count(e => e.associateProjectElement?.element?.group_id == Group.MY_GARLANDS_GROUP && e.elementSpriteRenderer?.Sprite is not null);
        Console.WriteLine($"// composed: {stage.elementInStageComponentsList.Count} placed, {garlands} saved garlands ({garlandPictures} drawn from their pictures, {drawnGarlands} pictures drawn before), {fixture.Composer.SavedGarlands.Count} distinct");
        BuildBareLists(Camera.Main!, stage);
    }

    private void BuildBareLists(Camera camera, DecoEditionStage stage)
    {
        // What our frame leaves out, judged as the backend judges it.
        var pass = RenderWorld.Of(drawn.Host.Loop).BuildPass(camera.BuildView(Width, Height));
        var visibility = new QuadVisibility();
        visibility.Compute(pass.Items, pass.View);
        var drawnSources = new HashSet<object>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < pass.Items.Count; i++)
        {
            if (visibility.IsVisible(i) && pass.Items[i].Source is { } source)
            {
                drawnSources.Add(source);
            }
        }

        // The bare list: every shown picture of the stage, back to front, at its place, size, turn and mirroring.
        var textures = new List<Texture>();
        var pixelsPerUnit = Height / (2f * camera.OrthographicSize);
        var shown = stage.elementInStageComponentsList
            .Where(e => e.elementSpriteRenderer?.Sprite is not null)
            .OrderBy(e => e.elementSpriteRenderer!.SortingOrder);
        foreach (var element in shown)
        {
            var sprite = element.elementSpriteRenderer!.Sprite!;
            var index = textures.IndexOf(sprite.Texture);
            if (index < 0)
            {
                textures.Add(sprite.Texture);
                index = textures.Count - 1;
            }
            var scale = element.Transform.LossyScale;
            var screen = camera.WorldToScreenPoint(element.Transform.Position);
            var bareSprite = new BareSprite(index, screen.X, Height - screen.Y, sprite.Bounds.Size.X * MathF.Abs(scale.X) * pixelsPerUnit,
                sprite.Bounds.Size.Y * scale.Y * pixelsPerUnit, element.Transform.LocalEulerAngles.Z, scale.X < 0f);
            sprites.Add(bareSprite);
            if (drawnSources.Contains(element.elementSpriteRenderer))
            {
                shownSprites.Add(bareSprite);
            }
        }
        bare = drawn.BareLoop([.. textures.Select(t => (t.Width, t.Height, t.Pixels!))]);
        drawn.Host.Step();
        var (offView, covered) = drawn.Backend.LastPassSkipped;
        Console.WriteLine($"// stage pictures: {sprites.Count}, textures: {textures.Count}; our frame left {covered} under opaque pictures and {offView} off the view, drew {shownSprites.Count} in {RenderWorld.Of(drawn.Host.Loop).LastFrameDrawCalls} draw calls from {drawn.Backend.AtlasPageCount} shared pages");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bare.Dispose();
        drawn.Dispose();
        fixture.Dispose();
    }

    // Every frame ends when the GL has finished its pixels: a software GL fills them on worker threads after the
    // calls return, and a frame that only queues its work would hide the cost the figure is about.
    [BenchmarkCategory(Crowded)]
    [Benchmark(Baseline = true, Description = "bare Raylib: the same pictures, one buffer update and draw per texture run")]
    public void BareFrame()
    {
        bare.DrawSpritesInRuns(sprites);
        RaylibGpuWait.Finish();
    }

    // The textured-rectangle call through rlgl's own batch draws the same, but on software GL it pays far more per
    // change of texture than a draw per run, so it is shown beside the baseline, not as it.
    [BenchmarkCategory(Crowded)]
    [Benchmark(Description = "bare Raylib: the same pictures, a textured rectangle each through rlgl's batch")]
    public void BareFrameRectangles()
    {
        bare.DrawSprites(sprites);
        RaylibGpuWait.Finish();
    }

    [BenchmarkCategory(Crowded)]
    [Benchmark(Description = "bare Raylib: the same pictures from one shared texture, one draw")]
    public void BareFrameOnePage()
    {
        bare.DrawSpritesFromOnePage(sprites);
        RaylibGpuWait.Finish();
    }

    [BenchmarkCategory(Crowded)]
    [Benchmark(Description = "bare Raylib: only the pictures our frame leaves in view, from one shared texture, one draw")]
    public void BareFrameShownOnePage()
    {
        bare.DrawSpritesFromOnePage(shownSprites);
        RaylibGpuWait.Finish();
    }

    [BenchmarkCategory(Crowded)]
    [Benchmark(Description = "our editor frame of 4,000 placed elements")]
    public void OurFrame()
    {
        drawn.Host.Step();
        RaylibGpuWait.Finish();
    }

    [BenchmarkCategory(Composed)]
    [Benchmark(Baseline = true, Description = "bare Raylib: the composed project's stage pictures, one buffer update and draw per texture run")]
    public void ComposedBareFrame()
    {
        bare.DrawSpritesInRuns(sprites);
        RaylibGpuWait.Finish();
    }

    [BenchmarkCategory(Composed)]
    [Benchmark(Description = "our editor frame of the composed project of 300 elements")]
    public void ComposedOurFrame()
    {
        drawn.Host.Step();
        RaylibGpuWait.Finish();
    }
}
