using System.Numerics;
using Velmora.Common;
using Velmora.Common.ScreenKit;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Scenes;

namespace Velmora.Bench;

/// <summary>
/// The editor's stage at 540x960 on a composed project of placed elements, with the stage's gesture pieces (drag
/// and lock handlers, handles, outlines, guides, zoom camera) and, when asked, its multi-selection, loaded and
/// ready; drawn through the Raylib backend into a render target, or only run. Needs a display (xvfb-run); the
/// window is hidden.
/// </summary>
public sealed class EditorGestureStage : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    private readonly DrawnBenchHost drawnHost;
    private readonly EditorBenchProject fixture;
    private readonly bool drawn;

    public EditorGestureStage(int placed, bool drawn, bool multiSelection)
    {
        this.drawn = drawn;
        drawnHost = new DrawnBenchHost(Width, Height, attached: false);
        var target = drawnHost.Target;
        // The load logs a few lines per element; that is not what is measured.
        Log.SetConsoleEnabled(false);
        fixture = new EditorBenchProject(Host.Loop, placed - 1, 0);
        Host.WithScene(0, "Editor", _ =>
        {
            Camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>(c =>
            {
                c.OrthographicSize = DecoEditionController.FULL_ZOOM_ORTHOGRAPHIC_SIZE;
                c.TargetTexture = target;
            });
            Camera.Transform.Position = new Vector3(0f, 0f, -DecoEditionSceneBuilder.CameraDistance);
            new SceneObject("Main").AddComponent<MainController>(m => m.inEditionProject = fixture.Project);
            var stageObject = new SceneObject("Stage");
            var bottomLeft = new SceneObject("BottomLeft", stageObject).Transform;
            bottomLeft.Position = new Vector3(-DecoEditionSceneBuilder.StageHalfSize.X, -DecoEditionSceneBuilder.StageHalfSize.Y, 0f);
            var topRight = new SceneObject("TopRight", stageObject).Transform;
            topRight.Position = new Vector3(DecoEditionSceneBuilder.StageHalfSize.X, DecoEditionSceneBuilder.StageHalfSize.Y, 0f);
            Stage = stageObject.AddComponent<DecoEditionStage>(s =>
            {
                s.pictureSource = new SolidPictures();
                s.elementsInStageParentTransform = new SceneObject("Elements").Transform;
                s.bottomLeft = bottomLeft;
                s.topRight = topRight;
            });
            var icons = new Icons(AppIcons.DefaultFolder);
            var kit = new ScreenKit(Theme.Default, icons);
            var canvas = kit.Canvas("UI");
            var column = kit.Stack(canvas.Transform, "Editor", 0f);
            column.Stretch();
            var topBar = kit.TopBar(column.Transform, 26);
            var visibleArea = UiFactory.Child(column.Transform, "VisibleArea");
            ScreenKit.Fill(visibleArea);
            var bar = kit.Row(column.Transform, "BottomMenu");
            var panel = kit.Row(bar.Transform, "ElementActions").SceneObject.AddComponent<ElementActionsExtendedComponent>();
            // Zoom mode borrows the menu's close control and its zoom confirm; both rest hidden, as in the app's menu.
            var close = kit.IconButton(bar.Transform, "Close", "x");
            var checkZoom = kit.IconButton(bar.Transform, "CheckZoomMode", "check");
            close.SceneObject.SetActive(false);
            checkZoom.SceneObject.SetActive(false);
            var menu = bar.SceneObject.AddComponent<BottomMenuComponent>(m =>
            {
                m.elementActionsExtendedComponent = panel;
                m.closeButton = close;
                m.checkZoomModeButton = checkZoom;
            });
            var editor = new SceneObject("Editor");
            editor.AddComponent<HistoryComponent>();
            var ui = editor.AddComponent<DecoEditionUI>(u => u.bottomMenuComponent = menu);
            editor.AddComponent<DecoEditionController>(c =>
            {
                c.editionState = DecoEditionState.Current;
                c.decoEditionStage = Stage;
                c.decoEditionUI = ui;
            });
            DecoEditionGesturesBuilder.Build(kit, icons, Camera, Stage, DecoEditionSceneBuilder.StageHalfSize, topBar, visibleArea, menu, bar.Transform);
            if (multiSelection)
            {
                DecoEditionMultiSelectionBuilder.Build(kit, icons, Stage, bar.Transform);
            }
        });
        Host.Loop.LoadSceneAsync(0);
        Host.StepUntil(() => Host.Loop.Services.Find<AppState>()?.DecoProjectLoaded == true, 200_000);
        Log.SetConsoleEnabled(true);
        if (drawn)
        {
            drawnHost.Attach();
        }
        Host.Step(2);
    }

    /// <summary>Pixels the finger goes to either side of where it went down, one way each frame.</summary>
    public const float Sway = 12f;

    private Vector2 fingerStart;
    private int swings;

    public HeadlessHost Host => drawnHost.Host;

    public Camera Camera { get; private set; } = null!;

    public DecoEditionStage Stage { get; private set; } = null!;

    /// <summary>
    /// One frame; a drawn one ends when the GL has finished its pixels (software GL draws them later otherwise),
    /// as in the editor frame benchmark.
    /// </summary>
    public void StepFrame()
    {
        if (drawn)
        {
            drawnHost.StepFrame();
        }
        else
        {
            Host.Step();
        }
    }

    /// <summary>Puts a finger down on the screen point over a world point and lets two frames pass.</summary>
    public void PutFingerOn(Vector3 world)
    {
        var screen = Camera.WorldToScreenPoint(world);
        fingerStart = new Vector2(screen.X, screen.Y);
        Host.Input.TouchDown(0, fingerStart);
        Host.Step(2);
    }

    /// <summary>Moves the finger to the other side of where it went down, so whatever it drags moves every frame, and runs the frame.</summary>
    public void SwayFingerAndStep()
    {
        swings++;
        Host.Input.TouchMove(0, fingerStart + new Vector2(swings % 2 == 0 ? Sway : -Sway, 0f));
        StepFrame();
    }

    public void Dispose()
    {
        drawnHost.Dispose();
        fixture.Dispose();
    }
}
