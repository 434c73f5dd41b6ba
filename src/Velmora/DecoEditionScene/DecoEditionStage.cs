using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;
using Velmora.Engine.Device;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;
using Velmora.LoadingScene;
using Velmora.Utility;

namespace Velmora.DecoEditionScene;

/// <summary>
/// The stage registry: one stage object per placed element, look-ups by placed-element id, selection, the
/// stage-object factory and the project load onto the stage.
/// </summary>
public class DecoEditionStage : Component
{
    /// <summary>The factor the polygon colliders are simplified with after the load.</summary>
    public const int COLLIDER_OPTIMIZER_FACTOR = 1;

    /// <summary>The tolerance the polygon colliders are simplified with.</summary>
    public const float COLLIDER_OPTIMIZER_TOLERANCE = 0.02f;

    /// <summary>The generic stage-object template.</summary>
    public Func<SceneObject>? elementPrefab;

    /// <summary>Parent of every stage object; placed elements' x, y and z are its local coordinates.</summary>
    public Transform? elementsInStageParentTransform;

    /// <summary>Markers of the stage's top-right and bottom-left corners in world space.</summary>
    public Transform? topRight, bottomLeft;

    /// <summary>The spinners shown while a picture loads or is reimagined.</summary>
    public SceneObject? loadingSpinnerGO, reimagineLoadingSpinnerGO;

    /// <summary>The multi-selection; may be absent from the scene.</summary>
    public MultipleElementsSelectorComponent? multipleElementsSelectorComponent;

    /// <summary>The stage's solid and dotted selection outlines, its one set of handles and its two centre guides.</summary>
    public SpriteOutline? spriteOutline, spriteDottedOutline;

    public ElementActionsUIComponent? elementActionsUIComponent;

    public LineRenderer? verticalLine, horizontalLine;

    /// <summary>The placeholder shown while an element's picture loads.</summary>
    public Sprite? loadingImageSprite;

    /// <summary>Where catalogue pictures come from; the file store unless the builder gives another.</summary>
    public IStagePictureSource pictureSource = StagePictureSource.FileStore;

    /// <summary>The stage objects, one per placed element.</summary>
    public List<ElementInStageComponent> elementInStageComponentsList = [];

    /// <summary>The load queue: stage objects whose picture was not at hand when they were created.</summary>
    public List<ElementInStageComponent> tempElementInStageComponentsList = [];

    /// <summary>The colourable silhouette downloads of this load, by colourable id.</summary>
    public Dictionary<string, Task<Sprite?>> colorableDownloadTasks = new(StringComparer.Ordinal);

    /// <summary>The share of the loading bar one placed element is worth in the running load.</summary>
    public float increasePercentaje { get; private set; }

    // The queued stage objects of this load whose share of the bar was shown in the first pass.
    private readonly HashSet<ElementInStageComponent> doneInFirstPass = [];

    private static DecoEditionController? Controller => DecoEditionController.instance is { IsAlive: true } c ? c : null;

    private static DecoEditionUI? Ui => Controller?.decoEditionUI;

    private static BottomMenuComponent? BottomMenu => Ui?.bottomMenuComponent;

    private static GarlandsExtensionComponent? GarlandDesigner => Ui?.extensionsComponent?.garlandsExtensionComponent;

    protected override void Start()
    {
        elementInStageComponentsList = [];
        multipleElementsSelectorComponent?.SceneObject.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (TouchHandlerExtended.instance is { IsAlive: true } hub)
        {
            Destroy(hub.SceneObject);
        }
    }

    // ---- Registry ---------------------------------------------------------------------------------

    /// <summary>The first stage object whose record has that id, or none.</summary>
    public ElementInStageComponent? GetElementInStage(int projectElementId) =>
        elementInStageComponentsList.FirstOrDefault(e => e is { IsAlive: true } && e.associateProjectElement?.id == projectElementId);

    /// <summary>Deselects all, then selects the stage object with that id.</summary>
    public void SelectElementInStage(int projectElementId)
    {
        DeselectElementsInStage();
        GetElementInStage(projectElementId)?.Select();
    }

    /// <summary>Deselects every selected stage object and closes the bottom selector and the element actions panel.</summary>
    public void DeselectElementsInStage()
    {
        foreach (var element in elementInStageComponentsList.Where(e => e is { IsAlive: true, isSelected: true }).ToList())
        {
            element.Deselect();
        }
        BottomMenu?.CloseSelectorMenu(false);
        BottomMenu?.CloseElementActionsExtendedMenu();
    }

    /// <summary>Whether some stage object is selected.</summary>
    public bool AnyElementInStageIsSelected() => elementInStageComponentsList.Any(e => e is { IsAlive: true, isSelected: true });

    /// <summary>
    /// The touch area of the selection: the collider of the first selected stage object in registry order, else
    /// the multi-selection's group collider while a set exists; none without a selection.
    /// </summary>
    public Collider2D? GetAnyElementSelectedCollider2D() =>
        elementInStageComponentsList.FirstOrDefault(e => e is { IsAlive: true, isSelected: true })?.collider2D
        ?? (multipleElementsSelectorComponent is { IsAlive: true, HasSelection: true } multiple
            ? multiple.groupOfElementsInStageComponent?.collider2D
            : null);

    /// <summary>Builds, registers and initialises the stage object of a placed element.</summary>
    public ElementInStageComponent CreateElementInStageComponent(ProjectElements projectElement, bool newProjectSubElement, bool selectWhenInit, ElementInStageComponent? toDuplicateElementInStageComponent)
    {
        var element = projectElement.element;
        SceneObject? built = null;
        if (element is { type: 0 })
        {
            built = Tools.FindPrefabByName(element.id.ToString(CultureInfo.InvariantCulture), element.remote_id);
            if (built is null)
            {
                Log.Warning("No template for element " + Log.Num(element.id) + "; the generic stage object stands in.");
            }
        }
        built ??= elementPrefab?.Invoke() ?? DefaultStageObject();
        built.Transform.SetParent(elementsInStageParentTransform ?? Transform, false);
        var stageObject = built.GetComponent<ElementInStageComponent>() ?? built.AddComponent<ElementInStageComponent>();
        if (element?.category_id != DecoEditionController.BACKGROUND_CATEGORY)
        {
            stageObject.loadingImageSprite = loadingImageSprite;
        }
        stageObject.loadingSpinnerGO = loadingSpinnerGO;
        stageObject.reimagineLoadingSpinnerGO = reimagineLoadingSpinnerGO;
        AttachTouchHandlers(stageObject, element);
        elementInStageComponentsList.Add(stageObject);
        stageObject.Init(projectElement, newProjectSubElement, selectWhenInit, toDuplicateElementInStageComponent);
        return stageObject;
    }

    /// <summary>
    /// Gives a stage object the stage's handles and outlines and, unless it is a background, a drag handler with
    /// the guides and corner markers and a lock handler with the markers; the long press toggles the element in
    /// the multi-selection when the stage has one.
    /// </summary>
    private void AttachTouchHandlers(ElementInStageComponent stageObject, Element? element)
    {
        stageObject.elementActionsUIComponent = elementActionsUIComponent;
        stageObject.spriteOutline = spriteOutline;
        stageObject.spriteDottedOutline = spriteDottedOutline;
        if (element?.category_id == DecoEditionController.BACKGROUND_CATEGORY)
        {
            return;
        }
        var drag = stageObject.elementInStageDragHandler ??= stageObject.SceneObject.GetComponent<ElementInStageDragHandler>()
            ?? stageObject.SceneObject.AddComponent<ElementInStageDragHandler>();
        drag.elementInStageComponent = stageObject;
        drag.SetUp(verticalLine, horizontalLine, topRight, bottomLeft);
        if (multipleElementsSelectorComponent is { } multiple)
        {
            drag.setOnCallLongPressCallback(multiple.ToggleSingleElementSelection);
        }
        var locked = stageObject.elementInStageLockedComponent ??= stageObject.SceneObject.GetComponent<ElementInStageLockedComponent>()
            ?? stageObject.SceneObject.AddComponent<ElementInStageLockedComponent>();
        locked.elementInStageComponent = stageObject;
        locked.topRight = topRight;
        locked.bottomLeft = bottomLeft;
    }

    /// <summary>A scene object with a picture renderer and a stage component, the shape every stage template has.</summary>
    public static SceneObject DefaultStageObject()
    {
        var sceneObject = new SceneObject("ElementInStage");
        sceneObject.AddComponent<SpriteRenderer>();
        sceneObject.AddComponent<ElementInStageComponent>();
        return sceneObject;
    }

    /// <summary>Releases a picture that no stage object shows any more, with its sprite-cache key when given.</summary>
    public void CheckForTextureDeleting(Texture? texture, string? img_path)
    {
        if (texture is null)
        {
            return;
        }
        foreach (var element in elementInStageComponentsList)
        {
            if (element is { IsAlive: true } && element.elementSpriteRenderer?.Sprite?.Texture is { } shown && shown.Name == texture.Name)
            {
                return;
            }
        }
        if (!string.IsNullOrEmpty(img_path))
        {
            Tools.RemoveSpriteFromCache(img_path);
        }
        texture.Destroy();
        Log.Info("La textura ha sido removida");
    }

    /// <summary>The sprite-cache key of an element's picture.</summary>
    public static string PictureCacheKey(Element element) =>
        !string.IsNullOrEmpty(element.image_path)
            ? element.image_path + "elementslocal"
            : element.remote_id.ToString(CultureInfo.InvariantCulture) + "elements";

    // ---- Selection decorations ----------------------------------------------------------------------

    /// <summary>The outlines and handles follow their element in the frame it changed, whatever changed it.</summary>
    protected override void LateUpdate() => RefreshSelectionDecorations();

    /// <summary>The selection's outlines and handles follow the selected element as it shows now (<see cref="SelectionDecorations"/>).</summary>
    public void RefreshSelectionDecorations() => SelectionDecorations.Follow(this);

    // ---- Layers -----------------------------------------------------------------------------------

    /// <summary>The stage object with the record's id takes its layer and re-applies its drawing order and depth.</summary>
    public void UpdateOrderOfElementInStage(ProjectElements projectElement)
    {
        if (GetElementInStage(projectElement.id) is not { } stageObject || stageObject.associateProjectElement is not { } record)
        {
            return;
        }
        record.order_index = projectElement.order_index;
        stageObject.UpdateOrderIndex();
    }

    /// <summary>The smallest world depth among the stage objects; 0 when there are none.</summary>
    public float GetLowestZOnStage()
    {
        var alive = elementInStageComponentsList.Where(e => e is { IsAlive: true }).ToList();
        return alive.Count == 0 ? 0f : alive.Min(e => e.Transform.Position.Z);
    }

    // ---- Edits ------------------------------------------------------------------------------------

    /// <summary>Removes and destroys the stage object with that id and releases its picture.</summary>
    public void DeleteElementInStage(int projectElementId)
    {
        if (GetElementInStage(projectElementId) is not { } stageObject)
        {
            return;
        }
        SelectionDecorations.Detach(stageObject, this);
        multipleElementsSelectorComponent?.groupOfElementsInStageComponent?.RemoveLeavingMember(stageObject);
        if (stageObject.isSelected)
        {
            stageObject.Deselect();
        }
        var texture = stageObject.elementSpriteRenderer?.Sprite?.Texture;
        var key = stageObject.associateProjectElement?.element is { } element ? PictureCacheKey(element) : null;
        stageObject.DeleteElementDrag();
        Destroy(stageObject.SceneObject);
        elementInStageComponentsList.Remove(stageObject);
        if (texture is not null)
        {
            CheckForTextureDeleting(texture, key);
        }
    }

    /// <summary>Rebuilds the stage object of a placed element whose element changed.</summary>
    public void UpdateElementInStage(ProjectElements projectElement)
    {
        if (GetElementInStage(projectElement.id) is not { } stageObject)
        {
            return;
        }
        if (stageObject.Transform.ChildCount > 0)
        {
            for (var i = stageObject.Transform.ChildCount - 1; i >= 0; i--)
            {
                Destroy(stageObject.Transform.GetChild(i).SceneObject);
            }
            stageObject.Init(projectElement, false, false, null);
        }
        else if (DecoEditionController.IsBackground(projectElement))
        {
            stageObject.Init(projectElement, false, false, null);
        }
        else
        {
            stageObject.Init(projectElement, false, true, null);
            BottomMenu?.elementActionsExtendedComponent?.OpenMenu(stageObject);
        }
    }

    /// <summary>Deletes every placed element that uses the element, each with an undo entry.</summary>
    public void DeleteAllProjectsElementsByElement(Element element)
    {
        for (var i = 0; i < elementInStageComponentsList.Count; i++)
        {
            var stageObject = elementInStageComponentsList[i];
            if (stageObject.associateProjectElement is { element: { } shown } record && shown.id == element.id)
            {
                Controller?.DeleteElementFromProject(record.id, true);
                i--;
            }
        }
    }

    // ---- Load -------------------------------------------------------------------------------------

    /// <summary>The stage load: one stage object per placed element, then the queued ones matched or regenerated.</summary>
    public IEnumerator LoadElementsInStageCoroutine(List<ProjectElements> projectElements)
    {
        StartupTimer.Lap("[DecoEditionStage] Iniciando carga de elementos en el escenario...");
        tempElementInStageComponentsList = [];
        doneInFirstPass.Clear();
        colorableDownloadTasks.Clear();
        var main = MainController.instance;
        increasePercentaje = (main is { loadingPercent: not 0f } ? 0.7f : 1f) / projectElements.Count;
        main?.loadingBarComponent?.SetTargetPercentage(100f);
        LoadTimeTracker.OnStarted += OnTrackerStarted;
        LoadTimeTracker.OnReadyProgress += OnTrackerProgress;
        LoadTimeTracker.OnAllReady += OnTrackerAllReady;
        LoadTimeTracker.OnStopped += OnTrackerStopped;
        try
        {
            LoadTimeTracker.ResetAll();
            LoadTimeTracker.SetVerbose(true);
            LoadTimeTracker.BeginLoad("StageLoad");
            StartupTimer.Lap("[DecoEditionStage] Creando elementos en el escenario...");

            // The list may change while the load runs (a match swaps an element); the load walks what it was given.
            foreach (var placed in projectElements.ToList())
            {
                var stageObject = CreateElementInStageComponent(placed, false, false, null);
                var element = placed.element;
                // A catalogue colourable has no catalogue picture on the stage: it is rebuilt as a customised element.
                var colorableAtLoad = element?.group_id == Group.MY_CUSTOMIZED_ELEMENTS_GROUP || ElementsExtensionComponent.IsPlacedCatalogueColorable(element);
                if (colorableAtLoad && element is { colorableConfig: null })
                {
                    var attribute = ElementAttribute.GetAllElementAttributes(element.id).FirstOrDefault(a => a.type == ElementAttribute.COLORABLE_JSON_ATTRIBUTES);
                    if (!string.IsNullOrEmpty(attribute?.value))
                    {
                        element.colorableConfig = ParseColorable(attribute.value);
                    }
                }
                if (element?.colorableConfig is { } colorable)
                {
                    _ = GetOrStartColorableDownload(colorable.colorolable_id);
                }
                if (IsReadyNow(stageObject))
                {
                    GarlandDesigner?.SceneObject.SetActive(true);
                    if (element?.group_id == Group.MY_GARLANDS_GROUP && GarlandDesigner is { } designer)
                    {
                        yield return designer.SaveGarlandBalloonsInUse(element);
                    }
                    AdvanceBar();
                }
                else
                {
                    if (colorableAtLoad)
                    {
                        placed.scale *= 2f;
                        var scale = stageObject.Transform.LocalScale;
                        stageObject.Transform.LocalScale = new Vector3(placed.scale, placed.scale, scale.Z);
                    }
                    tempElementInStageComponentsList.Add(stageObject);
                    if (NothingLeftAfterCreation(element))
                    {
                        // Its turn in the queue will neither match nor regenerate it: its share shows now, while
                        // the first pass is what the user waits for, rather than all at once at the end.
                        doneInFirstPass.Add(stageObject);
                        AdvanceBar();
                    }
                }
                LoadTimeTracker.AddTrackable(stageObject);
                StartRoutine(WaitForSpriteAndMarkReady(stageObject));
                yield return null;
            }

            StartupTimer.Lap("[DecoEditionStage] Esperando a que todos los elementos estén listos...");
            LoadTimeTracker.SealExpectedTotal();
            // A stable sort by group keeps the layer order among equal groups.
            tempElementInStageComponentsList = tempElementInStageComponentsList
                .OrderBy(e => e.associateProjectElement?.element?.group_id ?? 0)
                .ToList();

            foreach (var stageObject in tempElementInStageComponentsList)
            {
                if (stageObject is not { IsAlive: true } || stageObject.associateProjectElement is not { } placed)
                {
                    continue;
                }
                var element = placed.element;
                if (element?.group_id == Group.GARLANDS_GROUP)
                {
                    if (element.id == 547)
                    {
                        placed.x -= 3f;
                        placed.y -= 1.5f;
                    }
                    else if (element.id == 548)
                    {
                        placed.x += 3f;
                        placed.y += 1.5f;
                    }
                }
                var outcome = new MatchOrRegenerateOutcome();
                yield return MatchOrRegenerate(stageObject, placed, outcome);
                if (outcome.Matched)
                {
                    AdvanceBar();
                    continue;
                }
                StartupTimer.Lap("[DecoEditionStage] Elemento cargado: " + stageObject.SceneObject.Name);
                if (!doneInFirstPass.Contains(stageObject))
                {
                    AdvanceBar();
                }
            }

            yield return null;
            StartupTimer.Lap("[DecoEditionStage] Todos los elementos están listos.");
            foreach (var stageObject in elementInStageComponentsList)
            {
                if (stageObject is { IsAlive: true, polygonColliderOptimizer: { } optimizer } && stageObject.elementSpriteRenderer?.Sprite is not null)
                {
                    optimizer.optimizationFactor = COLLIDER_OPTIMIZER_FACTOR;
                    optimizer.OptimizePolygonCollider(COLLIDER_OPTIMIZER_TOLERANCE);
                }
            }
            GarlandDesigner?.SceneObject.SetActive(false);
            GarlandDesigner?.captureBalloonMR?.SetActive(false);
            DeselectElementsInStage();
            BottomMenu?.CloseElementActionsExtendedMenu();
            Controller?.SetProjectElementsOrderIndex(true);
            GarlandDesigner?.SceneObject.SetActive(false);
            StartupTimer.Lap("[DecoEditionStage] Carga de elementos en el escenario completada.");
        }
        finally
        {
            LoadTimeTracker.OnStarted -= OnTrackerStarted;
            LoadTimeTracker.OnReadyProgress -= OnTrackerProgress;
            LoadTimeTracker.OnAllReady -= OnTrackerAllReady;
            LoadTimeTracker.OnStopped -= OnTrackerStopped;
        }
    }

    private static void OnTrackerStarted(string? label) => Log.Info("Carga '" + label + "' inició.");

    private static void OnTrackerProgress(int ready, int tracked) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Listos {0}/{1}", ready, tracked));

    private static void OnTrackerAllReady(string? label) => Log.Info("Todos listos para '" + label + "'.");

    private static void OnTrackerStopped(string? label, TimeSpan elapsed) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Carga '{0}' tiempo total: {1:F3}s", label, elapsed.TotalSeconds));

    private void AdvanceBar()
    {
        if (MainController.instance is not { } main)
        {
            return;
        }
        main.loadingPercent += increasePercentaje;
        main.loadingBarComponent?.UpdateLoadingBar(main.loadingPercent, 0.2f);
        Log.Info("Porentaje de carga: " + Log.Num(main.loadingPercent * 100f));
    }

    // A queued element without a group that regenerates, a colourable record or attributes to match on: the
    // queue's matching search and regeneration both leave it as it is.
    private static bool NothingLeftAfterCreation(Element? element) =>
        element is null
        || (element.group_id is not (Group.GARLANDS_GROUP or Group.MY_BACKDROPS_GROUP or Group.MY_GARLANDS_GROUP or Group.MY_TEXTS_GROUP)
            && element.colorableConfig is null
            && ElementAttribute.GetAllElementAttributes(element.id).Count == 0);

    /// <summary>Whether a stage object's picture was at hand in the first phase of the load.</summary>
    private static bool IsReadyNow(ElementInStageComponent stageObject) => stageObject.associateProjectElement?.element?.group_id switch
    {
        Group.MY_LATEX_GROUP => true,
        Group.MY_BACKDROPS_GROUP or Group.MY_GARLANDS_GROUP or Group.MY_TEXTS_GROUP or Group.MY_CUSTOMIZED_ELEMENTS_GROUP =>
            stageObject.elementSpriteRenderer?.Sprite is not null,
        _ => false,
    };

    private sealed class MatchOrRegenerateOutcome
    {
        public bool Matched;
    }

    // The load's second phase for one queued object: an identical element generated before takes its place, else
    // its editor draws the picture again.
    private IEnumerator MatchOrRegenerate(ElementInStageComponent stageObject, ProjectElements placed, MatchOrRegenerateOutcome outcome)
    {
        if (SearchForMatchingElementWithAttributes(stageObject) is not null)
        {
            outcome.Matched = true;
            GarlandDesigner?.SceneObject.SetActive(true);
            if (placed.element?.group_id == Group.MY_GARLANDS_GROUP && GarlandDesigner is { } designer)
            {
                yield return designer.SaveGarlandBalloonsInUse(placed.element);
            }
            yield break;
        }
        yield return Regenerate(stageObject, placed);
    }

    /// <summary>
    /// A user garland, backdrop or text placed after the load whose picture is not on the device, brought back as
    /// the load brings such an element back; the garland editor is hidden again afterwards, as the load leaves it.
    /// </summary>
    public IEnumerator BringBackMissingPictureAsLoadDoes(ElementInStageComponent stageObject)
    {
        if (stageObject is not { IsAlive: true, associateProjectElement: { element: { } element } placed }
            || element.group_id is not (Group.MY_GARLANDS_GROUP or Group.MY_BACKDROPS_GROUP or Group.MY_TEXTS_GROUP)
            || IsReadyNow(stageObject))
        {
            yield break;
        }
        yield return MatchOrRegenerate(stageObject, placed, new MatchOrRegenerateOutcome());
        GarlandDesigner?.SceneObject.SetActive(false);
        GarlandDesigner?.captureBalloonMR?.SetActive(false);
    }

    private IEnumerator Regenerate(ElementInStageComponent stageObject, ProjectElements placed)
    {
        var ui = Ui;
        var designer = GarlandDesigner;
        switch (placed.element?.group_id)
        {
            case Group.GARLANDS_GROUP:
                if (designer is not null)
                {
                    yield return designer.OpenGarlandExtensionAndCreateGarlandCorutine(stageObject);
                }
                break;
            case Group.MY_GARLANDS_GROUP:
                designer?.SceneObject.SetActive(true);
                if (designer is not null)
                {
                    yield return designer.OpenGarlandExtensionAndCreateGarlandImageCorutine(stageObject);
                }
                stageObject.Init(placed, false, false, null);
                designer?.SceneObject.SetActive(true);
                if (placed.element?.group_id == Group.MY_GARLANDS_GROUP && designer is not null)
                {
                    yield return designer.SaveGarlandBalloonsInUse(placed.element);
                }
                break;
            case Group.MY_BACKDROPS_GROUP:
                if (ui?.bottomMenuComponent?.backdropsExtensionComponent is { } backdrops)
                {
                    yield return backdrops.OpenBackdropsExtensionAndCreateBackdropCorutine(stageObject, false);
                }
                stageObject.Init(placed, false, false, null);
                break;
            case Group.MY_TEXTS_GROUP:
                Log.Info("Abriendo texto desde la carga de escenario");
                if (ui?.bottomMenuComponent?.textsExtensionComponent is { } texts)
                {
                    yield return texts.OpenTextsExtensionAndCreateText(stageObject);
                }
                stageObject.Init(placed, false, false, null);
                ui?.bottomMenuComponent?.textsExtensionComponent?.SceneObject.SetActive(false);
                break;
            default:
                if (placed.element?.colorableConfig is { } colorable)
                {
                    _ = GetOrStartColorableDownload(colorable.colorolable_id);
                    var copy = ParseColorable(JsonMapper.ToJson(colorable));
                    if (ui?.extensionsComponent?.elementsExtensionComponent is { } editor)
                    {
                        yield return editor.OpenExtensionAndCreateElementWhenInitStageCorutine(stageObject, copy, true);
                    }
                }
                break;
        }
    }

    /// <summary>Waits until the load tracker runs and the stage object shows a picture, then marks it ready.</summary>
    public IEnumerator WaitForSpriteAndMarkReady(ElementInStageComponent element)
    {
        yield return new WaitUntil(() => LoadTimeTracker.IsRunning);
        yield return new WaitUntil(() => element is { IsAlive: true } && element.elementSpriteRenderer?.Sprite is not null);
        Log.Info("[DecoEditionStage] Sprite listo: " + element.SceneObject.Name);
        LoadTimeTracker.MarkReady(element);
    }

    /// <summary>A colourable configuration read from its JSON; none when it does not read.</summary>
    public static ColorableConfig? ParseColorable(string text)
    {
        try
        {
            return JsonMapper.FromJson<ColorableConfig>(text);
        }
        catch (JsonException)
        {
            return ParseColorableWithOddPhotoPlacement(text);
        }
    }

    // A photo placement stored as a nested object (or any value that is not text) must not cost the element its
    // shape and colour: the placement is kept as its JSON text, which the preview then reads or refuses alone.
    private static ColorableConfig? ParseColorableWithOddPhotoPlacement(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty(nameof(ColorableConfig.over_image_meta), out var meta)
                || meta.ValueKind == JsonValueKind.String)
            {
                return null;
            }
            var rest = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Name != nameof(ColorableConfig.over_image_meta))
                {
                    rest[property.Name] = property.Value;
                }
            }
            var config = JsonMapper.FromJson<ColorableConfig>(JsonSerializer.Serialize(rest));
            if (config is not null)
            {
                config.over_image_meta = meta.ValueKind == JsonValueKind.Null ? null : meta.GetRawText();
            }
            return config;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    // ---- Matching search ----------------------------------------------------------------------------

    /// <summary>The group a candidate of a search key must belong to.</summary>
    public static int CandidateGroupOfKey(int searchKey) => searchKey == Group.GARLANDS_GROUP ? Group.MY_GARLANDS_GROUP : searchKey;

    /// <summary>
    /// Looks for an earlier generated element with the stage object's attributes whose picture is on the device;
    /// on a match the placed element is swapped onto it (no undo entry) and the match is returned.
    /// </summary>
    public Element? SearchForMatchingElementWithAttributes(ElementInStageComponent elementInStageComponent)
    {
        if (elementInStageComponent.associateProjectElement is not { element: { } element } placed)
        {
            return null;
        }
        var attributes = ElementAttribute.GetAllElementAttributes(element.id);
        if (attributes.Count == 0)
        {
            return null;
        }
        var key = element.group_id is Group.GARLANDS_GROUP or Group.MY_BACKDROPS_GROUP or Group.MY_GARLANDS_GROUP or Group.MY_TEXTS_GROUP
            ? element.group_id.Value
            : Group.MY_CUSTOMIZED_ELEMENTS_GROUP;
        var match = key == Group.MY_TEXTS_GROUP ? SignatureMatch(element, attributes) : ValueMatch(attributes[0], CandidateGroupOfKey(key));
        if (match is null)
        {
            return null;
        }
        if (key == Group.MY_CUSTOMIZED_ELEMENTS_GROUP)
        {
            placed.scale /= 2f;
        }
        else if (key == Group.GARLANDS_GROUP)
        {
            placed.scale *= 2f;
            // The catalogue garland's balloons go; the generated picture needs a renderer of its own.
            elementInStageComponent.elementSpriteRenderer =
                elementInStageComponent.SceneObject.GetComponent<SpriteRenderer>() ?? elementInStageComponent.SceneObject.AddComponent<SpriteRenderer>();
        }
        if (Ui is { } ui)
        {
            ui.toChangeProjectElement = placed;
            ui.ChangeProjectElement(match, false);
        }
        else
        {
            var swapped = ProjectElements.CopyProjectElement(placed);
            swapped.element = match;
            Controller?.ChangeElementFromProject(swapped, false);
        }
        return match;
    }

    /// <summary>The element of the last attribute row with the same type and value in the candidate group, when its picture is on the device.</summary>
    private static Element? ValueMatch(ElementAttribute first, int candidateGroup)
    {
        if (first.value is not { } value || ElementAttribute.GetLastElementAttributeByValueInGroup(value, first.type, candidateGroup) is not { } row)
        {
            return null;
        }
        var candidate = Element.GetElementById(row.element_id);
        return candidate is not null && Tools.DoesUserSpriteExistInFolder(ElementInStageComponent.FOLDER_NAME, candidate.image_path) ? candidate : null;
    }

    /// <summary>The first other available text with exactly the same attribute signature whose picture is on the device.</summary>
    private static Element? SignatureMatch(Element element, List<ElementAttribute> attributes)
    {
        var wanted = AttributeSignature.Of(attributes.Select(a => (a.type, a.value)), Group.MY_TEXTS_GROUP);
        foreach (var candidate in Element.GetAllElementsByGroup(Group.MY_TEXTS_GROUP))
        {
            if (candidate.id == element.id)
            {
                continue;
            }
            var signature = AttributeSignature.Of(ElementAttribute.GetAllElementAttributes(candidate.id).Select(a => (a.type, a.value)), Group.MY_TEXTS_GROUP);
            if (signature.Equals(wanted) && Tools.DoesUserSpriteExistInFolder(ElementInStageComponent.FOLDER_NAME, candidate.image_path))
            {
                return candidate;
            }
        }
        return null;
    }

    // ---- One element with regeneration ------------------------------------------------------------

    /// <summary>Creates the stage object of one placed element and regenerates a colourable picture when needed.</summary>
    public IEnumerator CreateAndCustomizeElementInStageCorutine(ProjectElements projectElement, bool newProjectSubElement, bool selectWhenInit, ElementInStageComponent? toDuplicateElementInStageComponent)
    {
        var stageObject = CreateElementInStageComponent(projectElement, newProjectSubElement, selectWhenInit, null);
        yield return null;
        if (!stageObject.IsAlive || projectElement.element is not { } element)
        {
            yield break;
        }
        if (element.group_id is Group.MY_BACKDROPS_GROUP or Group.MY_GARLANDS_GROUP or Group.MY_LATEX_GROUP or Group.MY_TEXTS_GROUP or Group.MY_CUSTOMIZED_ELEMENTS_GROUP)
        {
            yield break;
        }
        if (SearchForMatchingElementWithAttributes(stageObject) is not null)
        {
            yield break;
        }
        var attributes = element.elementAttributes ?? ElementAttribute.GetAllElementAttributes(element.id);
        if (attributes.FirstOrDefault(a => a.type == ElementAttribute.COLORABLE_JSON_ATTRIBUTES) is not { } attribute)
        {
            yield break;
        }
        var editor = Ui?.extensionsComponent?.elementsExtensionComponent;
        if (editor is not null && !editor.SceneObject.ActiveSelf)
        {
            editor.SceneObject.SetActive(true);
        }
        // The picture is remade under the selection: its outline and handles wait until it is there.
        spriteOutline?.SceneObject.SetActive(false);
        elementActionsUIComponent?.SceneObject.SetActive(false);
        var record = attribute.value is { } text ? ParseColorable(text) : null;
        _ = GetOrStartColorableDownload(record?.colorolable_id);
        if (editor is not null)
        {
            yield return editor.OpenExtensionAndCreateElementCorutine(stageObject, record, false);
        }
        if (stageObject.polygonColliderOptimizer is null && stageObject.IsAlive)
        {
            stageObject.polygonColliderOptimizer = stageObject.SceneObject.AddComponent<PolygonColliderOptimizer>();
        }
        BottomMenu?.elementActionsExtendedComponent?.OpenMenu(stageObject);
        yield return null;
        if (stageObject is { IsAlive: true, isSelected: true })
        {
            SelectionDecorations.Show(stageObject, this);
        }
        if (stageObject.polygonColliderOptimizer is { } optimizer)
        {
            optimizer.optimizationFactor = COLLIDER_OPTIMIZER_FACTOR;
            optimizer.OptimizePolygonCollider(COLLIDER_OPTIMIZER_TOLERANCE);
        }
    }

    // ---- Colourable downloads -----------------------------------------------------------------------

    /// <summary>The running or completed download of a colourable silhouette, starting one when there is none.</summary>
    public Task<Sprite?>? GetOrStartColorableDownload(string? colorableId)
    {
        if (string.IsNullOrEmpty(colorableId))
        {
            return null;
        }
        // A download that ended without a picture is asked again, so the load's one retry is a real second try.
        if (colorableDownloadTasks.TryGetValue(colorableId, out var running) && !running.IsFaulted && !running.IsCanceled
            && !(running.IsCompletedSuccessfully && running.CompletedResult() is null))
        {
            return running;
        }
        colorableDownloadTasks.Remove(colorableId);
        var task = pictureSource.DownloadImage(colorableId, "colorables");
        colorableDownloadTasks[colorableId] = task;
        return task;
    }

    /// <summary>The same, for the element preview.</summary>
    public Task<Sprite?>? RequestColorableDownload(string? colorableId) => GetOrStartColorableDownload(colorableId);
}
