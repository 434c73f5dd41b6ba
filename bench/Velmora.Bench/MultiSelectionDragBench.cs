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
using Velmora.Engine.Physics;
using Velmora.Engine.Pictures;
using Velmora.Engine.Raylib;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Scenes;

namespace Velmora.Bench;

/// <summary>
/// One editor frame at 540x960 of a composed project of 4,000 placed elements with the stage's gesture pieces and
/// its multi-selection: while a finger drags a selection of 500 members (it moves every frame, so every member, its
/// outline, the frame and the handles follow) against the same stage's frame without input, in the same run; drawn
/// through the Raylib backend into a render target, and not drawn. Needs a display (xvfb-run); the window is hidden.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MultiSelectionDragBench
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Placed = 4_000;

    private const int Members = 500;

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

    [GlobalSetup(Target = nameof(FrameDraggingTheSelection))]
    public void SetupDragging()
    {
        SetupStage();
        var selector = stage.multipleElementsSelectorComponent!;
        // The members nearest the middle, unlocked, gathered as select-all would.
        foreach (var element in stage.elementInStageComponentsList
            .Where(e => e.collider2D is not null && e.associateProjectElement is { is_locked: 0 } && e.associateProjectElement.element?.category_id != DecoEditionController.BACKGROUND_CATEGORY)
            .OrderBy(e => Vector2.Distance(new Vector2(e.Transform.Position.X, e.Transform.Position.Y), Vector2.Zero))
            .Take(Members))
        {
            selector.ToggleSingleElementSelection(element);
        }
        host.Step(2);
        var group = selector.groupOfElementsInStageComponent!;
        // The finger goes down on a member whose front-most element there is unlocked (a locked one refuses the drag).
        var world = PhysicsWorld2D.For(host.Loop);
        var start = group.elementInStageComponents
            .Select(e => e.Transform.Position)
            .First(p => world.OverlapPointAll(new Vector2(p.X, p.Y)).Select(c => c.SceneObject.GetComponent<ElementInStageComponent>()).FirstOrDefault(e => e is not null)
                is { associateProjectElement.is_locked: 0 });
        var screen = camera.WorldToScreenPoint(start);
        fingerStart = new Vector2(screen.X, screen.Y);
        host.Input.TouchDown(0, fingerStart);
        host.Step(2);
        var before = group.Transform.Position;
        host.Input.TouchMove(0, fingerStart + new Vector2(Sway, 0f));
        host.Step();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// stage objects: {stage.elementInStageComponentsList.Count}; members: {selector.Members.Count}; the group followed the finger by {group.Transform.Position.X - before.X:0.###} units"));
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
            DecoEditionMultiSelectionBuilder.Build(kit, new Icons(AppIcons.DefaultFolder), stage, bar.Transform);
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

    [Benchmark(Description = "the same frame while a finger drags a selection of 500 members")]
    public void FrameDraggingTheSelection()
    {
        frame++;
        host.Input.TouchMove(0, fingerStart + new Vector2(frame % 2 == 0 ? Sway : -Sway, 0f));
        StepFrame();
    }
}
