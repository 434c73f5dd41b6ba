/*
 * Builds the world the catalogue tests run in: a headless editor, an embedded document backend in
 * a temporary folder, and the catalogue sheet and bottom menu made by their real builders. A test
 * first writes its categories and elements with PutTree, Complete or Put, then calls Open, which
 * builds the scene and loads the categories. After that it queues work on the loop through Do and
 * waits with UntilLoaded or UntilGridLoaded. RecordingGarlandEditor takes the garland editor's
 * place for both builders, so tests can set its state and read back what was asked of it.
 */
using Velmora.Cloud;
using Velmora.Common.ScreenKit;
using Velmora.DB.FirebaseModels;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;
using Velmora.Scenes;

namespace Velmora.Tests.DecoEditionScene.Catalogue;

/// <summary>A garland editor for the tests: open or closed, with its in-use balloons and history, recording block changes.</summary>
public sealed class RecordingGarlandEditor : IGarlandBalloonLists
{
    public bool IsGarlandEditorOpen { get; set; }

    public List<Element> InUse { get; } = [];

    public List<int> History { get; } = [];

    public List<(int Element, int Material, Color Colour)> Changes { get; } = [];

    public IReadOnlyList<Element> InUseBalloonsElements => InUse;

    public IReadOnlyList<int> BalloonHistoryIds => History;

    /// <summary>
    /// Notes the call and changes nothing, keeping just the element's id so that tests can compare
    /// plain values.
    /// </summary>
    public void ChangeGarlandBlock(Element element, int materialIndex, Color color) => Changes.Add((element.id, materialIndex, color));

    public List<(int Element, int? Category)> Opened { get; } = [];

    public void OpenGarlandEditor(Element element, int? categoryId) => Opened.Add((element.id, categoryId));
}

/// <summary>
/// The editor on a headless host with the catalogue sheet and the bottom menu as the scene builder makes them, over
/// a real embedded backend whose category tree and pages the test writes.
/// </summary>
public sealed class CatalogueWorld : IDisposable
{
    private readonly TempFolder backendFolder = new();

    public CatalogueWorld()
    {
        // Comes first because the backend's document database is registered in the services of
        // this editor's loop.
        Editor = new EditorTestWorld();
        // Without the seed the catalogue holds only what the test writes. Callbacks for the main
        // thread run at once on the caller instead of waiting for a frame.
        Backend = EmbeddedBackend.Open(new CloudSettings
        {
            DataFolder = backendFolder.Path,
            LoadSeed = false,
            PasswordIterations = 1000,
            PostToMainThread = a => a(),
        });
        Editor.Host.Loop.Services.GetOrAdd(() => new AppState()).Firestore = Backend.DocumentDatabase;
        Application.Version = "2.15";
    }

    public EditorTestWorld Editor { get; }

    public EmbeddedBackend Backend { get; }

    public RecordingGarlandEditor Garland { get; } = new();

    /// <summary>
    /// Null until Open has run, as are Bottom and Router; Grid and Tree read through it and can't
    /// be used earlier either.
    /// </summary>
    public SelectorModalComponent Modal { get; private set; } = null!;

    public BottomMenuComponent Bottom { get; private set; } = null!;

    public DecoEditionUI Router { get; private set; } = null!;

    public ElementsSelectorMenuComponent Grid => Modal.elementsSelectorMenuComponent!;

    public GroupsSelectorMenuComponent Tree => Modal.groupsSelectorMenuComponent!;

    public HeadlessHost Host => Editor.Host;

    public void Put(string collection, string id, Dictionary<string, object?> fields) => Backend.Admin.SetDocument(collection, id, fields);

    public static Dictionary<string, object?> Record(int id, int category, string? type = null)
    {
        var map = new Dictionary<string, object?> { ["id"] = id, ["version"] = 0.0, ["category_id"] = category };
        // The key is left out altogether when there is no type, instead of being stored as null.
        if (type is not null)
        {
            map["type"] = type;
        }
        return map;
    }

    /// <summary>
    /// Makes one category of the nested tree, with its subcategories inside it. The title holds the
    /// Spanish name first and the English second, so category 10 is "Es10" and "En10".
    /// </summary>
    public static Dictionary<string, object?> Node(int id, IEnumerable<Dictionary<string, object?>> initial, params Dictionary<string, object?>[] children) => new()
    {
        ["id"] = id,
        ["title"] = new List<object?> { "Es" + id, "En" + id },
        ["version"] = 1.0,
        ["initial_elements"] = initial.Cast<object?>().ToList(),
        ["categories"] = children.Cast<object?>().ToList(),
    };

    public static IEnumerable<Dictionary<string, object?>> Records(int category, IEnumerable<int> ids) => ids.Select(i => Record(i, category));

    /// <summary>
    /// Writes the whole tree as a single document, together with the root's trending elements. Call
    /// it before Open, which reads the categories.
    /// </summary>
    public void PutTree(IEnumerable<Dictionary<string, object?>> trending, params Dictionary<string, object?>[] roots) =>
        Put(FirebaseCategory.TreeCollection, FirebaseCategory.TreeDocument,
            new() { ["categories"] = roots.Cast<object?>().ToList(), ["trending_elements"] = trending.Cast<object?>().ToList() });

    /// <summary>
    /// Stores a category's list in its own document, named for example category_10, apart from the
    /// initial elements in the tree.
    /// </summary>
    public void Complete(int category, IEnumerable<Dictionary<string, object?>> records) =>
        Put(FirebaseElement.ElementsInCategoryCollection, "category_" + category, new() { ["category_id"] = category, ["elements"] = records.Cast<object?>().ToList() });

    /// <summary>Opens a new project and builds the sheet and the bottom menu with their pools, as the scene builder does.</summary>
    public void Open()
    {
        Editor.Open(null);
        // The scene is built inside the loop, so Modal and the others are set only once the steps
        // below have run. The pools and the background come before the builders that take them.
        Editor.Actions.Enqueue(() =>
        {
            var kit = new Velmora.Common.ScreenKit.ScreenKit(Theme.Default);
            var canvas = kit.Canvas("Catalogue");
            var pooling = new SceneObject("Pools").AddComponent<ObjectPooling>();
            var background = new SceneObject("Background").AddComponent<BackgroundInStageComponent>();
            var bottom = BottomMenuBuilder.Build(kit, canvas.Transform, background, Editor.Pictures, pooling, Garland);
            Modal = SelectorModalBuilder.Build(kit, canvas.Transform, Editor.Pictures, pooling, Garland);
            Bottom = bottom.Component;
            Router = new SceneObject("Router").AddComponent<DecoEditionUI>(u =>
            {
                u.selectorModalComponent = Modal;
                u.bottomMenuComponent = Bottom;
            });
            Editor.Controller.decoEditionUI = Router;
            Editor.Controller.objectPooling = pooling;
            Editor.Controller.categoriesTask = FirebaseCategory.GetAllCategories();
        });
        Host.Step(2);
        // The sheet can be used only when the pools are filled and the categories have arrived, so
        // both are awaited here.
        Host.StepUntilDone(() => ObjectPooling.poolingReady && Editor.Controller.categoriesTask!.IsCompleted);
    }

    /// <summary>
    /// Queues the action for the loop and then steps, so it has run by the time this returns. Pass
    /// more frames when the effect takes longer than two.
    /// </summary>
    public void Do(Action action, int frames = 2)
    {
        Editor.Actions.Enqueue(action);
        Host.Step(frames);
    }

    /// <summary>Steps until the sheet reports its content in place.</summary>
    public void UntilLoaded() => Host.StepUntilDone(() => Modal.modalIsLoaded, 30);

    public void UntilGridLoaded(ElementsSelectorMenuComponent grid) => Host.StepUntilDone(() => grid.elementsAreLoaded, 30);

    /// <summary>
    /// The ids are in tile order, so comparing them also checks the order on screen.
    /// </summary>
    public List<int> Ids(ElementsSelectorMenuComponent grid) => grid.elementInSelectorComponents.Select(t => t.id).ToList();

    /// <summary>
    /// The backend keeps its data in the folder, so it is closed before the folder is removed.
    /// </summary>
    public void Dispose()
    {
        Backend.Dispose();
        Editor.Dispose();
        backendFolder.Dispose();
    }
}
