using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Common;
using Velmora.Common.ScreenKit;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.DeveloperTools;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Raylib;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Scenes;

namespace Velmora.Bench;

/// <summary>
/// One editor frame at 540x960 of a composed project of 4,000 placed elements, every one with its drag and lock
/// handlers on the touch hub, the stage's handles, outlines, guides and zoom camera: while a finger drags one element
/// (it moves every frame, so the drag, the guides, the outline and the handles all work) against the same stage's
/// frame without input, in the same run; drawn through the Raylib backend into a render target, and not drawn, so
/// that the cost of the gesture shows apart from the cost of drawing. Needs a display (xvfb-run); the window is hidden.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class EditorDragBench
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Placed = 4_000;

    /// <summary>Pixels the finger goes to either side of where it began, one way each frame.</summary>
    private const float Sway = 12f;

    private RaylibWindow window = null!;
    private RaylibRenderBackend backend = null!;
    private HeadlessHost host = null!;
    private EditorBenchProject fixture = null!;
    private RenderTarget target = null!;
    private Vector2 fingerStart;
    private int frame;
    private Camera camera = null!;
    private DecoEditionStage stage = null!;

    /// <summary>Whether the frame is drawn (the Raylib backend) or only run.</summary>
    [Params(true, false)]
    public bool Drawn { get; set; }

    [GlobalSetup(Target = nameof(FrameWithoutInput))]
    public void SetupWithoutInput() => SetupStage();

    [GlobalSetup(Targets = [nameof(FrameDraggingOneElement), nameof(FrameWithFingerRestingOnSelection)])]
    public void SetupDragging()
    {
        SetupStage();
        // The finger goes down on an unlocked element near the middle, away from the guides; the front-most one there is picked.
        var element = stage.elementInStageComponentsList
            .Where(e => e.collider2D is not null && e.associateProjectElement is { is_locked: 0 } && e.associateProjectElement.element?.category_id != DecoEditionController.BACKGROUND_CATEGORY)
            .OrderBy(e => Vector2.Distance(new Vector2(e.Transform.Position.X, e.Transform.Position.Y), new Vector2(6f, 8f)))
            .First();
        var screen = camera.WorldToScreenPoint(element.Transform.Position);
        fingerStart = new Vector2(screen.X, screen.Y);
        host.Input.TouchDown(0, fingerStart);
        host.Step(2);
        var dragged = stage.elementInStageComponentsList.FirstOrDefault(e => e.isSelected);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// stage objects: {stage.elementInStageComponentsList.Count}; dragging {dragged?.SceneObject.Name ?? "nothing"}, handles shown: {stage.elementActionsUIComponent?.SceneObject.ActiveSelf}"));
    }

    private void SetupStage()
    {
        window = new RaylibWindow(320, 240, "Velmora bench", hidden: true);
        backend = new RaylibRenderBackend();
        host = new HeadlessHost(Width, Height);
        // The load logs a few lines per element; that is not what is measured.
        Log.SetConsoleEnabled(false);
        fixture = new EditorBenchProject(host.Loop, Placed - 1, 0);
        target = new RenderTarget(Width, Height);
        host.WithScene(0, "Editor", _ =>
        {
            camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>(c =>
            {
                c.OrthographicSize = DecoEditionController.FULL_ZOOM_ORTHOGRAPHIC_SIZE;
                c.TargetTexture = target;
            });
            camera.Transform.Position = new Vector3(0f, 0f, -DecoEditionSceneBuilder.CameraDistance);
            new SceneObject("Main").AddComponent<MainController>(m => m.inEditionProject = fixture.Project);
            var stageObject = new SceneObject("Stage");
            var bottomLeft = new SceneObject("BottomLeft", stageObject).Transform;
            bottomLeft.Position = new Vector3(-DecoEditionSceneBuilder.StageHalfSize.X, -DecoEditionSceneBuilder.StageHalfSize.Y, 0f);
            var topRight = new SceneObject("TopRight", stageObject).Transform;
            topRight.Position = new Vector3(DecoEditionSceneBuilder.StageHalfSize.X, DecoEditionSceneBuilder.StageHalfSize.Y, 0f);
            stage = stageObject.AddComponent<DecoEditionStage>(s =>
            {
                s.pictureSource = new SolidPictures();
                s.elementsInStageParentTransform = new SceneObject("Elements").Transform;
                s.bottomLeft = bottomLeft;
                s.topRight = topRight;
            });
            var kit = new ScreenKit(Theme.Default, new Icons(AppIcons.DefaultFolder));
            var canvas = kit.Canvas("UI");
            var column = kit.Stack(canvas.Transform, "Editor", 0f);
            column.Stretch();
            var topBar = kit.TopBar(column.Transform, 26);
            var visibleArea = UiFactory.Child(column.Transform, "VisibleArea");
            ScreenKit.Fill(visibleArea);
            var bar = kit.Row(column.Transform, "BottomMenu");
            var panel = kit.Row(bar.Transform, "ElementActions").SceneObject.AddComponent<ElementActionsExtendedComponent>();
            var menu = bar.SceneObject.AddComponent<BottomMenuComponent>(m => m.elementActionsExtendedComponent = panel);
            var editor = new SceneObject("Editor");
            editor.AddComponent<HistoryComponent>();
            var ui = editor.AddComponent<DecoEditionUI>(u => u.bottomMenuComponent = menu);
            editor.AddComponent<DecoEditionController>(c =>
            {
                c.decoEditionStage = stage;
                c.decoEditionUI = ui;
            });
            DecoEditionGesturesBuilder.Build(kit, new Icons(AppIcons.DefaultFolder), camera, stage, DecoEditionSceneBuilder.StageHalfSize, topBar, visibleArea, menu, bar.Transform);
        });
        host.Loop.LoadSceneAsync(0);
        host.StepUntil(() => host.Loop.Services.Find<AppState>()?.DecoProjectLoaded == true, 200_000);
        Log.SetConsoleEnabled(true);
        if (Drawn)
        {
            RenderWorld.Of(host.Loop).Attach(backend);
        }
        host.Step(2);
    }

    // A drawn frame ends when the GL has finished its pixels (software GL draws them later otherwise), as in the editor frame benchmark.
    private void StepFrame()
    {
        host.Step();
        if (Drawn)
        {
            RaylibGpuWait.Finish();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        target.Release();
        backend.Dispose();
        fixture.Dispose();
        window.Dispose();
    }

    [Benchmark(Baseline = true, Description = "the 4,000-element stage's frame without input")]
    public void FrameWithoutInput() => StepFrame();

    [Benchmark(Description = "the same frame while a finger drags one element")]
    public void FrameDraggingOneElement()
    {
        frame++;
        host.Input.TouchMove(0, fingerStart + new Vector2(frame % 2 == 0 ? Sway : -Sway, 0f));
        StepFrame();
    }

    // Tells the drawing of the selection (outline, handles) apart from the cost of a picture that moves.
    [Benchmark(Description = "the same frame with one element selected under a resting finger")]
    public void FrameWithFingerRestingOnSelection() => StepFrame();
}
