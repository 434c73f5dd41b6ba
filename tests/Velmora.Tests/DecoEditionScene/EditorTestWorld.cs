using System.Numerics;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionModules;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;
using Velmora.Tests.DB;

namespace Velmora.Tests.DecoEditionScene;

/// <summary>Catalogue pictures served from memory: a solid square per name, ready at once unless told otherwise.</summary>
public sealed class MemoryPictureSource : IStagePictureSource
{
    public bool Ready { get; set; } = true;

    public List<(string Name, string Folder)> Requests { get; } = [];

    public Dictionary<string, Rgba32> Colours { get; } = new(StringComparer.Ordinal);

    /// <summary>Pictures of another side than 100 pixels (one world unit), by name.</summary>
    public Dictionary<string, int> Sides { get; } = new(StringComparer.Ordinal);

    /// <summary>Names whose next request gives no picture, as a dropped download would.</summary>
    public HashSet<string> FailOnce { get; } = new(StringComparer.Ordinal);

    public Task<Sprite?> DownloadImage(string imageName, string referenceFolder)
    {
        Requests.Add((imageName, referenceFolder));
        if (FailOnce.Remove(imageName) || !Colours.TryGetValue(imageName, out var colour))
        {
            return Task.FromResult<Sprite?>(null);
        }
        return Task.FromResult<Sprite?>(Square(imageName, colour, Sides.GetValueOrDefault(imageName, 100)));
    }

    public static Sprite Square(string name, Rgba32 colour, int side = 100)
    {
        var picture = new Picture(side, side);
        picture.Fill(colour);
        return Tools.Texture2DToSprite(Tools.ToTexture(picture, name));
    }
}

/// <summary>
/// An editor scene on a headless host over a fixture database: the app controller, the editor controller with
/// its stage and history, and the save triggers, as the scene builder wires them, without the menus.
/// </summary>
public sealed class EditorTestWorld : IDisposable
{
    private readonly IDisposable connection;
    private readonly IDisposable clock;

    private readonly bool ownsHost;

    /// <summary>A world on a host of its own, or on <paramref name="host"/> (a rendering test's), which it leaves running.</summary>
    public EditorTestWorld(HeadlessHost? host = null, bool thumbnails = false)
    {
        Db = new TestDatabase();
        ownsHost = host is null;
        Host = host ?? new HeadlessHost();
        DataFolder = Db.Folder.Folder("data");
        Host.Loop.Services.Set(new AppFolderPaths(DataFolder));
        // Registered on this world's loop itself: a rendering test's host is not the flow's latest loop.
        connection = Host.Loop.Services.Use(Db.Db);
        clock = Host.Loop.Services.Use(new DbClock(() => TestDatabase.Now));
        Host.WithScene(0, "Editor", _ =>
        {
            Main = new SceneObject("Main").AddComponent<MainController>();
            Main.inEditionProject = pending;
            var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>(c => c.OrthographicSize = EditorGestureOptions.FullZoomWorldUnits);
            camera.Transform.Position = new Vector3(0f, 0f, -Velmora.Scenes.DecoEditionSceneBuilder.CameraDistance);
            var editor = new SceneObject("DecoEdition");
            var stageObject = new SceneObject("Stage");
            Stage = stageObject.AddComponent<DecoEditionStage>(s =>
            {
                s.pictureSource = Pictures;
                s.elementsInStageParentTransform = new SceneObject("Elements").Transform;
            });
            Controller = editor.AddComponent<DecoEditionController>(c =>
            {
                c.decoEditionStage = Stage;
                c.editionState = DecoEditionState.Current;
            });
            History = editor.AddComponent<HistoryComponent>();
            editor.AddComponent<GameManager>();
            Actions = editor.AddComponent<FrameActions>();
            if (thumbnails)
            {
                ThumbnailModule();
            }
            SceneExtras?.Invoke();
        });
        Host.WithScene(2, "Home", _ => { });
    }

    public TestDatabase Db { get; }

    /// <summary>More of the editor scene, built with it (set before the editor opens): a tool's own objects.</summary>
    public Action? SceneExtras { get; set; }

    /// <summary>The persistent data folder of this world.</summary>
    public string DataFolder { get; }

    public HeadlessHost Host { get; }

    public MemoryPictureSource Pictures { get; } = new();

    public MainController Main { get; private set; } = null!;

    public DecoEditionController Controller { get; private set; } = null!;

    public DecoEditionStage Stage { get; private set; } = null!;

    public HistoryComponent History { get; private set; } = null!;

    /// <summary>Runs actions inside the next frame.</summary>
    public FrameActions Actions { get; private set; } = null!;

    public List<ProjectElements> List => Controller.projectElementsList;

    /// <summary>Whether this world's editor has its project on the stage, read from this world's own loop.</summary>
    public bool Loaded => Host.Loop.Services.Find<AppState>()?.DecoProjectLoaded == true;

    private Project? pending;

    /// <summary>Loads the editor scene on a stored project (or a new one), inside a frame as the app does.</summary>
    public void Begin(Project? project)
    {
        pending = project;
        // As the app controller does before it loads the editor.
        if (Host.Loop.Services.Find<AppState>() is { } state)
        {
            state.DecoProjectLoaded = false;
        }
        Host.Loop.LoadSceneAsync(0);
    }

    /// <summary>Opens the editor on a stored project (or a new one) and steps until the project is on the stage.</summary>
    public void Open(Project? project)
    {
        Begin(project);
        Host.StepUntilDone(() => Loaded);
        Host.Step();
    }

    /// <summary>The export module with the thumbnail camera framing the 9:16 stage box of half height 35.</summary>
    private static void ThumbnailModule()
    {
        var capture = new SceneObject("CameraLandscape").AddComponent<Camera>(c => c.BackgroundColor = Color.Black);
        capture.Transform.Position = new Vector3(0f, 0f, -10f);
        capture.SceneObject.SetActive(false);
        var point1 = new SceneObject("Point1").Transform;
        point1.Position = new Vector3(-EditorGestureOptions.FullZoomWorldUnits * 9f / 16f, -EditorGestureOptions.FullZoomWorldUnits, 0f);
        var point2 = new SceneObject("Point2").Transform;
        point2.Position = new Vector3(EditorGestureOptions.FullZoomWorldUnits * 9f / 16f, EditorGestureOptions.FullZoomWorldUnits, 0f);
        new SceneObject("DecoEditionModule").AddComponent<DecoEditionModule>(m =>
        {
            m.cameraLandscape = capture;
            m.point1Landscape = point1;
            m.point2Landscape = point2;
        });
    }

    /// <summary>A catalogue element with a picture in the store, in a group and category of choice.</summary>
    public Element CatalogueElement(int remoteId, Rgba32 colour, int? group = null, int category = 1, int type = Element.TYPE_BOX_COLLIDER)
    {
        Pictures.Colours[remoteId.ToString(System.Globalization.CultureInfo.InvariantCulture)] = colour;
        EnsureGroup(group);
        return Db.Element(group, category, e => { e.remote_id = remoteId; e.type = type; });
    }

    /// <summary>Makes the group row an element of that group needs.</summary>
    public void EnsureGroup(int? group)
    {
        if (group is { } id)
        {
            RowMapper.Execute(Db.Db, "INSERT OR IGNORE INTO groups (id, parent_group_id, title, sort_menu, available) VALUES (?, 0, ?, 0, 1)", id, "Grupo " + id);
        }
    }

    /// <summary>A stored project with one row per (element, x, y, scale, flip, lock), layers in the given order.</summary>
    public Project StoredProject(params (Element Element, float X, float Y, float Scale, int Flip, int Lock)[] rows)
    {
        var project = Project.CreateProject("P", 1, null);
        for (var i = 0; i < rows.Length; i++)
        {
            var row = ProjectElements.CreateProjectElement(project.id, rows[i].Element, i, rows[i].Flip);
            row.x = rows[i].X;
            row.y = rows[i].Y;
            row.scale = rows[i].Scale;
            row.is_locked = rows[i].Lock;
            RowMapper.Update(row);
        }
        return project;
    }

    public long Rows(Project project) => Db.Count("SELECT COUNT(*) FROM project_elements WHERE project_id = ?", project.id);

    public Vector3 Scale(int id) => Stage.GetElementInStage(id)!.Transform.LocalScale;

    public void Dispose()
    {
        if (ownsHost)
        {
            Host.Dispose();
        }
        clock.Dispose();
        connection.Dispose();
        Db.Dispose();
    }
}
