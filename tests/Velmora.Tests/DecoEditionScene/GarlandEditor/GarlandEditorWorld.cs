using System.Numerics;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Runtime;
using Velmora.Firebase;
using Velmora.Scenes;
using Velmora.Tests.DB;

namespace Velmora.Tests.DecoEditionScene.GarlandEditor;

/// <summary>
/// The editor scene as the app builds it, garland editor included, on a 540 × 960 headless host over a fixture
/// database and a preference store of its own; garland elements are made from block colours and materials.
/// </summary>
public sealed class GarlandEditorWorld : IDisposable
{
    private readonly IDisposable connection;
    private readonly IDisposable clock;
    private Project? pending;

    private readonly bool ownsHost;
    private Velmora.Cloud.EmbeddedBackend? backend;

    /// <summary>A world on a host of its own, or on <paramref name="host"/> (a rendering test's), which it leaves running.</summary>
    public GarlandEditorWorld(HeadlessHost? host = null)
    {
        Db = new TestDatabase();
        ownsHost = host is null;
        Host = host ?? new HeadlessHost(540, 960);
        DataFolder = Db.Folder.Folder("data");
        Host.Loop.Services.Set(new AppFolderPaths(DataFolder));
        connection = Host.Loop.Services.Use(Db.Db);
        clock = Host.Loop.Services.Use(new DbClock(() => TestDatabase.Now));
        Host.Loop.Services.Set(new PreferenceStore(DataFolder));
        Preferences.SetInt(CameraGesturesComponent.TooltipsShownCounterKey, CameraGesturesComponent.NUMBER_OF_PROJECTS_TO_SHOW_TOOLTIP);
        Db.Group(Group.GARLANDS_GROUP);
        Db.Group(Group.MY_GARLANDS_GROUP);
        Db.Group(Group.MY_LATEX_GROUP);
        Host.WithScene(0, "Editor", scene =>
        {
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

    public GarlandsExtensionComponent Editor => Controller.decoEditionUI!.extensionsComponent!.garlandsExtensionComponent!;

    public ExtensionsComponent Hub => Controller.decoEditionUI!.extensionsComponent!;

    public GarlandPreviewComponent Preview => Editor.garlandPreviewComponent!;

    public GarlandBlocksSelectorComponent Strip => Editor.garlandBlocksSelectorComponent!;

    public GarlandBlockEditorComponent BlockEditor => Editor.garlandBlockEditorComponent!;

    /// <summary>A configuration of one block per (colour, material), two balloons each, side by side.</summary>
    public static GarlandConfig Config(params (string Color, int Material)[] blocks) => new()
    {
        blocks = [.. blocks.Select((b, i) => new BlockData
        {
            color = b.Color,
            material = b.Material,
            balloons =
            [
                new BalloonData { position = new Vector3(i * 2f, 0f, 0f), rotation = Vector3.Zero, scale = new Vector3(0.1f) },
                new BalloonData { position = new Vector3((i * 2f) + 1f, 0.5f, 0f), rotation = Vector3.Zero, scale = new Vector3(0.1f) },
            ],
        })],
    };

    /// <summary>A garland element of a group with that configuration (none: no configuration row), a remote id and a palette.</summary>
    public Element Garland(int group, GarlandConfig? config, int remoteId = 0, int palette = 0)
    {
        var element = Db.Element(group, 1, e =>
        {
            e.remote_id = remoteId;
            e.type = Element.TYPE_BOX_COLLIDER;
            e.preset_palette_id = palette;
        });
        if (config is not null)
        {
            ElementAttribute.CreateElementAttribute(element.id, ElementAttribute.GARLAND_JSON_ATTRIBUTES, JsonMapper.ToJson(config));
        }
        return element;
    }

    /// <summary>A balloon element of the user's balloons with a material and a colour text.</summary>
    public Element Balloon(string material, string color)
    {
        var balloon = Db.Element(Group.MY_LATEX_GROUP, 1);
        ElementAttribute.CreateElementAttribute(balloon.id, ElementAttribute.GARLAND_BLOCK_MATERIAL_ATTRIBUTE, material);
        ElementAttribute.CreateElementAttribute(balloon.id, ElementAttribute.GARLAND_BLOCK_COLOR_ATTRIBUTE, color);
        return balloon;
    }

    /// <summary>A user garland of an older preset shape with its balloons (red, then green) as sub-elements in order.</summary>
    public (Element Garland, Element[] Balloons) OlderShapedGarland(string shape)
    {
        var garland = Db.Element(Group.MY_GARLANDS_GROUP, 1, e => e.type = Element.TYPE_BOX_COLLIDER);
        ElementAttribute.CreateElementAttribute(garland.id, ElementAttribute.GARLAND_SHAPE_ATTRIBUTE, shape);
        var balloons = new[] { Balloon("2", "#FF0000"), Balloon("0", "#00FF00") };
        for (var i = 0; i < balloons.Length; i++)
        {
            RowMapper.Execute(Db.Db, "INSERT INTO sub_elements (parent_element_id, sub_element_id, x, y, z, rotation_angle, order_index) VALUES (?, ?, 0, 0, 0, 0, ?)", garland.id, balloons[i].id, i);
        }
        return (garland, balloons);
    }

    /// <summary>Runs on the stored project just before <see cref="Open"/> loads it (rows the load is to read).</summary>
    public Action<Project>? BeforeLoad { get; set; }

    /// <summary>Opens the editor scene on a stored project of those elements at (x, y, scale), layers in the given order.</summary>
    public Project Open(params (Element Element, float X, float Y, float Scale)[] placed)
    {
        var project = Project.CreateProject("P", 1, null);
        for (var i = 0; i < placed.Length; i++)
        {
            var row = ProjectElements.CreateProjectElement(project.id, placed[i].Element, i, 0);
            row.x = placed[i].X;
            row.y = placed[i].Y;
            row.scale = placed[i].Scale;
            RowMapper.Update(row);
        }
        BeforeLoad?.Invoke(project);
        return Open(project);
    }

    /// <summary>Opens the editor scene on a project already stored.</summary>
    public Project Open(Project project)
    {
        pending = project;
        Host.Loop.LoadSceneAsync(0);
        Host.StepUntilDone(() => Host.Loop.Services.Find<AppState>()?.DecoProjectLoaded == true);
        Host.Step(3);
        return project;
    }

    /// <summary>The stage object of the element placed n-th (0 first).</summary>
    public ElementInStageComponent Placed(int n) =>
        Stage.elementInStageComponentsList.Single(e => e.associateProjectElement?.order_index == n);

    /// <summary>Opens the garland editor through the hub and steps until its opening has ended.</summary>
    public void OpenEditor(ElementInStageComponent? stageGarland, List<ElementInStageComponent>? merge, Element? catalogue, int? category = null)
    {
        Hub.OpenGarlandsExtension(stageGarland, merge, catalogue, category);
        Host.StepUntilDone(() => Editor.checkAction is not null || !Editor.isOpen, 30);
        Host.Step(3);
    }

    /// <summary>Steps until the strip is filled and its first block selected.</summary>
    public void WaitForStrip() => Host.StepUntilDone(() => Strip.currentBlockId >= 0, 30);

    public long Count(string sql, params object[] args) => Db.Count(sql, args);

    /// <summary>
    /// Publishes remote configuration values on an embedded backend of the world's own and activates them as a
    /// launch does, with the backend ready, so the getters answer the published values.
    /// </summary>
    public void PublishRemoteConfig(object values)
    {
        backend ??= Velmora.Tests.Startup.StartupWorld.OpenBackend(Db.Folder.Folder("cloud"), Host.Loop);
        File.WriteAllText(Path.Combine(backend.DataFolder, Velmora.Cloud.RemoteConfig.EmbeddedRemoteConfig.FileName), System.Text.Json.JsonSerializer.Serialize(values));
        FirebaseRemoteConfigController.isRemoteConfigReady = false;
        FirebaseRemoteConfigController.remoteConfig = backend.RemoteConfig;
        new SceneObject("remote config").AddComponent<FirebaseRemoteConfigController>().InitializeRemoteConfig();
        Host.StepUntilDone(() => FirebaseRemoteConfigController.isRemoteConfigReady, 30);
        FirebaseStarter.isFirebaseReady = true;
    }

    public long Balloons => Count("SELECT COUNT(*) FROM elements WHERE group_id = ?", Group.MY_LATEX_GROUP);

    public void Dispose()
    {
        if (ownsHost)
        {
            Host.Dispose();
        }
        backend?.Dispose();
        clock.Dispose();
        connection.Dispose();
        Db.Dispose();
    }
}
