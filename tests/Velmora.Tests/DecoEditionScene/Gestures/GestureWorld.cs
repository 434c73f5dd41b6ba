using System.Globalization;
using System.Numerics;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Input;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;
using Velmora.Scenes;
using Velmora.Tests.DB;

namespace Velmora.Tests.DecoEditionScene.Gestures;

/// <summary>
/// The editor scene as the app builds it (stage, handles, outlines, guides, camera zoom, desktop two-finger forms)
/// on a 540 × 960 headless host over a fixture database, driven by input scripts. The camera shows 35 world units
/// above and below the centre, so one unit is 960 / 70 pixels and the screen's centre is the world's origin.
/// </summary>
public sealed class GestureWorld : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    private readonly IDisposable connection;
    private readonly IDisposable clock;
    private Project? pending;

    public GestureWorld(bool introduceZoom = false)
    {
        Db = new TestDatabase();
        Host = new HeadlessHost(Width, Height);
        DataFolder = Db.Folder.Folder("data");
        Host.Loop.Services.Set(new AppFolderPaths(DataFolder));
        connection = Host.Loop.Services.Use(Db.Db);
        clock = Host.Loop.Services.Use(new DbClock(() => TestDatabase.Now));
        Host.Loop.Services.Set(new PreferenceStore(DataFolder));
        if (!introduceZoom)
        {
            // The zoom introduction is offered in three projects only; these have had theirs.
            Host.Loop.Services.Get<PreferenceStore>().SetInt(CameraGesturesComponent.TooltipsShownCounterKey, CameraGesturesComponent.NUMBER_OF_PROJECTS_TO_SHOW_TOOLTIP);
        }
        Host.WithScene(0, "Editor", scene =>
        {
            // The app controller outlives the scene: a second opening hands its project to the same one.
            Main = MainController.instance is { IsAlive: true } kept ? kept : new SceneObject("Main").AddComponent<MainController>();
            Main.inEditionProject = pending;
            Controller = DecoEditionSceneBuilder.Build(scene, Pictures);
        });
        Host.WithScene(2, "Home", _ => { });
    }

    public TestDatabase Db { get; }

    public string DataFolder { get; }

    public HeadlessHost Host { get; }

    public MemoryPictureSource Pictures { get; } = new();

    public MainController Main { get; private set; } = null!;

    public DecoEditionController Controller { get; private set; } = null!;

    public DecoEditionStage Stage => Controller.decoEditionStage!;

    public HistoryComponent History => HistoryComponent.instance!;

    public CameraGesturesComponent Camera => MainCamera.GetComponent<CameraGesturesComponent>()!;

    public Camera MainCamera => RenderWorld.Of(Host.Loop).MainCamera!;

    public ElementActionsUIComponent Handles => Stage.elementActionsUIComponent!;

    public MultipleElementsSelectorComponent Multiple => Stage.multipleElementsSelectorComponent!;

    /// <summary>Pixels per world unit at the initial zoom.</summary>
    public static float PixelsPerUnit => Height / 70f;

    /// <summary>A catalogue element whose picture is a 1 × 1 unit square, with a box touch area.</summary>
    public Velmora.DB.Models.Element Square(int remoteId)
    {
        Pictures.Colours[remoteId.ToString(CultureInfo.InvariantCulture)] = new Rgba32(200, 80, 120, 255);
        return Db.Element(null, 1, e =>
        {
            e.remote_id = remoteId;
            e.type = Velmora.DB.Models.Element.TYPE_BOX_COLLIDER;
        });
    }

    /// <summary>Opens the editor on a stored project of squares at (x, y) with a scale, flip and lock each, over the default background.</summary>
    public Project Open(params (float X, float Y, float Scale, int Flip, int Lock)[] squares) => Open(0, squares);

    /// <summary>As <see cref="Open(ValueTuple{float, float, float, int, int}[])"/>, the first <paramref name="garlands"/> squares being the user's garlands.</summary>
    public Project Open(int garlands, params (float X, float Y, float Scale, int Flip, int Lock)[] squares)
    {
        var project = Project.CreateProject("P", 1, null);
        var background = Db.Element(null, DecoEditionController.BACKGROUND_CATEGORY, e =>
        {
            e.remote_id = DecoEditionController.DEFAULT_BACKGROUND_ELEMENT_ID;
            e.type = Velmora.DB.Models.Element.TYPE_NO_COLLIDER;
        });
        ProjectElements.CreateProjectElement(project.id, background, 0, 0);
        var square = Square(1000);
        var garland = garlands > 0 ? Square(1001) : null;
        if (garland is not null)
        {
            Db.Group(Group.MY_GARLANDS_GROUP);
            garland.group_id = Group.MY_GARLANDS_GROUP;
            RowMapper.Update(garland);
        }
        for (var i = 0; i < squares.Length; i++)
        {
            var row = ProjectElements.CreateProjectElement(project.id, i < garlands ? garland! : square, i + 1, squares[i].Flip);
            row.x = squares[i].X;
            row.y = squares[i].Y;
            row.scale = squares[i].Scale;
            row.is_locked = squares[i].Lock;
            RowMapper.Update(row);
        }
        pending = project;
        Host.Loop.LoadSceneAsync(0);
        Host.StepUntilDone(() => Host.Loop.Services.Find<AppState>()?.DecoProjectLoaded == true);
        Host.Step(2);
        return project;
    }

    /// <summary>Opens the editor on a new project (no row yet, the default background only).</summary>
    public void OpenNew()
    {
        pending = null;
        Host.Loop.LoadSceneAsync(0);
        Host.StepUntilDone(() => Host.Loop.Services.Find<AppState>()?.DecoProjectLoaded == true);
        Host.Step(2);
    }

    /// <summary>The stage object of the n-th square (0 first).</summary>
    public ElementInStageComponent Element(int n) =>
        Stage.elementInStageComponentsList.Where(e => e.associateProjectElement?.element?.category_id == 1).ElementAt(n);

    /// <summary>A world point as the window pixels of an input script ("x y", top-left origin), at the camera's present view and the window's present size.</summary>
    public string Px(float x, float y)
    {
        var screen = MainCamera.WorldToScreenPoint(new Vector3(x, y, 0f));
        return string.Create(CultureInfo.InvariantCulture, $"{screen.X:0.###} {Host.Loop.ScreenHeight - screen.Y:0.###}");
    }

    public string Px(Vector2 world) => Px(world.X, world.Y);

    /// <summary>Replays a script from the next frame and steps until its last frame has been served.</summary>
    public void Play(string script)
    {
        var parsed = InputScript.Parse(script, "gesture script");
        var source = new ScriptedInputSource(parsed, Host.Input, () => Host.Loop.ScreenHeight);
        Host.Loop.InputSource = source;
        while (!source.Finished)
        {
            Host.Step();
        }
        Host.Loop.InputSource = Host.Input;
    }

    /// <summary>The undo steps recorded so far.</summary>
    public int Steps => History.projectElementsHistoryList.Count;

    /// <summary>The position of a stage object in world x and y.</summary>
    public static Vector2 At(ElementInStageComponent element) => new(element.Transform.Position.X, element.Transform.Position.Y);

    public void Dispose()
    {
        Host.Dispose();
        clock.Dispose();
        connection.Dispose();
        Db.Dispose();
    }
}
