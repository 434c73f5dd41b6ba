using System.Collections;
using System.Numerics;
using Velmora.Common.CommonComponents;
using Velmora.Common.CommonModules;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionModules;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.LoadingScene;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene;

/// <summary>
/// The controller of the open editor scene and owner of the open project: <see cref="projectElementsList"/>
/// is the document, in layer order, and every change of it goes through the operations here. The stage
/// (<see cref="decoEditionStage"/>) and the history may be absent, so the document can be worked on alone.
/// </summary>
public partial class DecoEditionController : Component
{
    /// <summary>The remote id of the built-in default background.</summary>
    public const int DEFAULT_BACKGROUND_ELEMENT_ID = 2034;

    /// <summary>The folder of the project thumbnails under the persistent data folder.</summary>
    public const string FOLDER_NAME = "Thumbnails";

    /// <summary>Side of the square project thumbnail in pixels.</summary>
    public const int RESOLUTION_THUMBNAIL = 512;

    /// <summary>The category of backgrounds.</summary>
    public const int BACKGROUND_CATEGORY = DB.Models.Category.BACKGROUNDS_CATEGORY;

    /// <summary>The camera's orthographic size when fully zoomed out; new elements are sized against it.</summary>
    public const float FULL_ZOOM_ORTHOGRAPHIC_SIZE = EditorGestureOptions.FullZoomWorldUnits;

    /// <summary>The editor controller of the open editor scene, none outside the editor.</summary>
    public static DecoEditionController? instance
    {
        get => AppState.Find()?.DecoEditionController;
        private set => AppState.Current.DecoEditionController = value;
    }

    /// <summary>True once the open project is on the stage; the app controller sets it false before it loads the editor.</summary>
    public static bool projectLoaded
    {
        get => AppState.Find()?.DecoProjectLoaded ?? false;
        set => AppState.Current.DecoProjectLoaded = value;
    }

    /// <summary>The home shortcut the editor was opened with; -1 for none. The editor never resets it.</summary>
    public static int currentShortcut
    {
        get => DecoEditionState.Find()?.CurrentShortcut ?? NO_SHORTCUT;
        set => DecoEditionState.Current.CurrentShortcut = value;
    }

    /// <summary>Where the next added element comes from, for analytics.</summary>
    public static string elementAddedSource
    {
        get => DecoEditionState.Find()?.ElementAddedSource ?? DecoEditionState.DefaultSource;
        set => DecoEditionState.Current.ElementAddedSource = value;
    }

    /// <summary>The browse path of the next added element, for analytics.</summary>
    public static string srcPath
    {
        get => DecoEditionState.Find()?.SrcPath ?? DecoEditionState.DefaultSource;
        set => DecoEditionState.Current.SrcPath = value;
    }

    /// <summary>The app's editor flags (the home shortcut, where added elements come from); handed in by the builder.</summary>
    public DecoEditionState? editionState;

    /// <summary>The error of a controller used without the editor flags its builder hands it.</summary>
    public const string MissingEditionStateError = "DecoEditionController has no editor state: the editor scene's builder hands it in.";

    private DecoEditionState Edition => editionState ?? throw new InvalidOperationException(MissingEditionStateError);

    /// <summary>The editor's menu router.</summary>
    public DecoEditionUI? decoEditionUI;

    /// <summary>The stage registry; absent when the document is worked on without a stage.</summary>
    public DecoEditionStage? decoEditionStage;

    /// <summary>The attention dot on the export button.</summary>
    public RedDotCTA? exportRedDotCTA;

    /// <summary>The part of the screen in which the stage is visible; bounds where duplicates land.</summary>
    public RectTransform? visibleAreaRT;

    /// <summary>The top bar, the bottom menu and the selector modal, hidden until the project has loaded.</summary>
    public SceneObject? topBarGO, bottomMenuGO, selectorModalGO;

    /// <summary>The editor's pools of menu tiles.</summary>
    public ObjectPooling? objectPooling;

    /// <summary>The open project: its placed elements in layer order, index 0 at the back.</summary>
    public List<ProjectElements> projectElementsList = [];

    /// <summary>The load of the remote category tree started after the stage load.</summary>
    public Task? categoriesTask { get; set; }

    protected override void Awake()
    {
        Helpers.Multilanguage.MultilanguageManager.Init();
        TouchHandlerExtended.Init();
        if (instance is { IsAlive: true } existing && existing != this)
        {
            Destroy(SceneObject);
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        if (instance != this)
        {
            return;
        }
        StartupTimer.Lap("[DecoEditionController] Iniciando carga de DecoEdition...");
        Tools.Vibrate("light");
        OpenProject();
        StartRoutine(LoadProjecElementsCorutine());
    }

    /// <summary>The home shortcuts, as home numbers them.</summary>
    public const int NO_SHORTCUT = -1, GARLANDS_SHORTCUT = 0, REMOVE_BG_SHORTCUT = 1, INFLATE_BALLOON_SHORTCUT = 2, BACKDROPS_SHORTCUT = 3;

    /// <summary>Performs the home shortcut the editor was opened with.</summary>
    public void OpenHomeShortcut()
    {
        switch (Edition.CurrentShortcut)
        {
            case GARLANDS_SHORTCUT:
                decoEditionUI?.OpenBottomMenuCategory(DecoEditionUI.GARLAND_MENU);
                break;
            case BACKDROPS_SHORTCUT:
                decoEditionUI?.OpenBottomMenuCategory(DecoEditionUI.BACKDROP_MENU);
                break;
        }
    }

    // ---- Copy-backs from stage objects ------------------------------------------------------------

    private ProjectElements? Entry(int id) => projectElementsList.FirstOrDefault(p => p.id == id);

    /// <summary>The list entry with the same id takes the record's x, y and z.</summary>
    public void UpdateElementPositionFromProject(ProjectElements stageProjectElement)
    {
        if (Entry(stageProjectElement.id) is { } entry)
        {
            (entry.x, entry.y, entry.z) = (stageProjectElement.x, stageProjectElement.y, stageProjectElement.z);
        }
    }

    /// <summary>The list entry with the same id takes the record's rotation.</summary>
    public void UpdateElementRotationFromProject(ProjectElements stageProjectElement)
    {
        if (Entry(stageProjectElement.id) is { } entry)
        {
            entry.rotation_angle = stageProjectElement.rotation_angle;
        }
    }

    /// <summary>The list entry with the same id takes the record's scale.</summary>
    public void UpdateElementScaleFromProject(ProjectElements stageProjectElement)
    {
        if (Entry(stageProjectElement.id) is { } entry)
        {
            entry.scale = stageProjectElement.scale;
        }
    }

    /// <summary>The list entry with the same id takes the record's flip.</summary>
    public void UpdateElementFlipFromProject(ProjectElements stageProjectElement)
    {
        if (Entry(stageProjectElement.id) is { } entry)
        {
            entry.is_flipped = stageProjectElement.is_flipped;
        }
    }

    /// <summary>The list entry with the same id takes the record's lock.</summary>
    public void UpdateElementIsLocked(ProjectElements stageProjectElement)
    {
        if (Entry(stageProjectElement.id) is { } entry)
        {
            entry.is_locked = stageProjectElement.is_locked;
        }
    }

    /// <summary>Whether some placed element shows the catalogue element with that id.</summary>
    public bool FindProjectElementById(int elementId) => projectElementsList.Any(p => p.element?.id == elementId);

    /// <summary>Selects the stage object of a placed element, deselecting all others first.</summary>
    public void SelectProjectElement(int projectElementId) => decoEditionStage?.SelectElementInStage(projectElementId);

    /// <summary>Opens the element-swap picker on a placed element.</summary>
    public void OpenChangeProjectElementModal(ProjectElements projectElement, ProjectSubElements? projectSubElement) =>
        decoEditionUI?.OpenModalGroupChange(projectElement, projectSubElement, null);

    // ---- Layer order and depth ---------------------------------------------------------------------

    /// <summary>Optionally sorts the list by layer, then renumbers layers and depths and applies them to the stage.</summary>
    public void SetProjectElementsOrderIndex(bool orderProjectElementsList)
    {
        if (orderProjectElementsList)
        {
            // A stable sort: equal layers keep their list order.
            projectElementsList = projectElementsList.OrderBy(p => p.order_index).ToList();
        }
        var depth = 0f;
        for (var i = 0; i < projectElementsList.Count; i++)
        {
            var placed = projectElementsList[i];
            placed.order_index = i;
            // Accumulated in single precision, as the stored depths have always been.
            depth += ElementInStageComponent.INCREASE_Z;
            placed.z = IsBackground(placed) ? 0f : depth;
            decoEditionStage?.UpdateOrderOfElementInStage(placed);
        }
    }

    /// <summary>Moves a placed element to the front; a background goes to the back instead.</summary>
    public void MoveProjectElementToFront(ProjectElements elementToMove)
    {
        if (IsBackground(elementToMove))
        {
            projectElementsList.Remove(elementToMove);
            projectElementsList.Insert(0, elementToMove);
        }
        else
        {
            projectElementsList = projectElementsList.OrderBy(p => p.order_index).ToList();
            projectElementsList.Remove(elementToMove);
            projectElementsList.Add(elementToMove);
        }
        Renumber();
        SetProjectElementsOrderIndex(false);
        RefreshLayerButtons();
    }

    /// <summary>Puts a placed element back at the layer its own order index names (a background at 0), clamped into the list behind no background.</summary>
    public void MoveProjectElementToCustomLayer(ProjectElements elementToMove)
    {
        var target = IsBackground(elementToMove) ? 0 : elementToMove.order_index;
        projectElementsList.Remove(elementToMove);
        // The background keeps position 0: no other element is put ahead of it.
        var lowest = !IsBackground(elementToMove) && projectElementsList.Count > 0 && IsBackground(projectElementsList[0]) ? 1 : 0;
        projectElementsList.Insert(Math.Clamp(target, lowest, projectElementsList.Count), elementToMove);
        Renumber();
        SetProjectElementsOrderIndex(false);
        RefreshLayerButtons();
    }

    private void Renumber()
    {
        for (var i = 0; i < projectElementsList.Count; i++)
        {
            projectElementsList[i].order_index = i;
        }
    }

    private void RefreshLayerButtons()
    {
        if (decoEditionUI?.bottomMenuComponent?.elementActionsExtendedComponent is { IsAlive: true } panel && panel.SceneObject.ActiveInHierarchy)
        {
            panel.DisableOrEnableLayerButtons();
        }
    }

    /// <summary>Whether the placed element's element is a background.</summary>
    public static bool IsBackground(ProjectElements placed) => placed.element?.category_id == BACKGROUND_CATEGORY;

    private static bool IsUserGarland(Element? element) => element?.group_id == Group.MY_GARLANDS_GROUP;

    private void RefreshInUseBalloons() =>
        decoEditionUI?.extensionsComponent?.garlandsExtensionComponent?.RefreshInUseBalloons();

    // ---- Edits ------------------------------------------------------------------------------------

    /// <summary>
    /// The one path of an edit of placed elements that are already on the stage: one history step around the
    /// change (none when <paramref name="addToHistory"/> is false), then the selection's outline and handles
    /// follow what changed.
    /// </summary>
    public void EditProjectElements(IEnumerable<ProjectElements> records, Action apply, bool addToHistory = true)
    {
        ArgumentNullException.ThrowIfNull(apply);
        using (addToHistory ? HistoryComponent.Change(records) : HistoryChange.None)
        {
            apply();
        }
        decoEditionStage?.RefreshSelectionDecorations();
    }

    private static IEnumerable<ProjectElements> Records(IEnumerable<ElementInStageComponent> stageObjects) =>
        stageObjects.Select(e => e.associateProjectElement).OfType<ProjectElements>().ToList();

    /// <summary>Move: the placed elements take the positions their stage objects show, as one step.</summary>
    public void MoveElements(IReadOnlyList<ElementInStageComponent> stageObjects) =>
        EditProjectElements(Records(stageObjects), () =>
        {
            foreach (var stageObject in stageObjects)
            {
                stageObject.UpdateProjectElementPosition();
            }
        });

    /// <summary>Turn and scale (and, for a pinch, move): the placed elements take what their stage objects show, as one step.</summary>
    public void TurnAndScaleElements(IReadOnlyList<ElementInStageComponent> stageObjects, bool moved) =>
        EditProjectElements(Records(stageObjects), () =>
        {
            foreach (var stageObject in stageObjects)
            {
                stageObject.UpdateProjectElementScale();
                stageObject.UpdateProjectElementRotation();
                if (moved)
                {
                    stageObject.UpdateProjectElementPosition();
                }
            }
        });

    /// <summary>Flip: the placed element is mirrored (animated when asked), as one step.</summary>
    public void FlipElement(ElementInStageComponent stageObject, bool animation)
    {
        if (stageObject.associateProjectElement is not { } record)
        {
            return;
        }
        EditProjectElements([record], () =>
        {
            record.is_flipped = record.is_flipped == 1 ? 0 : 1;
            stageObject.UpdateProjectElementFlip(animation);
        });
    }

    /// <summary>Lock or unlock: stored on the placed element; records no step.</summary>
    public void LockElement(ElementInStageComponent stageObject, bool locked)
    {
        stageObject.UpdateProjectElementIsLocked(locked ? 1 : 0);
        decoEditionStage?.RefreshSelectionDecorations();
    }

    /// <summary>Layer: the placed element moves to another layer, as one step.</summary>
    public void MoveElementToLayer(ElementInStageComponent stageObject, int newOrderIndex)
    {
        if (stageObject.associateProjectElement is not { } record)
        {
            return;
        }
        // Every renumbered placed element is touched, but only the moved one's layer is what the step puts back.
        EditProjectElements([record], () => stageObject.UpdateOrderIndexToNew(newOrderIndex));
    }

    /// <summary>Change element: the placed element shows another element (a background stays a background), with an optional step.</summary>
    public void ChangeElement(ProjectElements placed, Element element, bool addToHistory)
    {
        ArgumentNullException.ThrowIfNull(placed);
        ArgumentNullException.ThrowIfNull(element);
        EditProjectElements([placed], () =>
        {
            placed.element = element;
            ChangeElementFromProject(placed, false);
        }, addToHistory);
    }

    /// <summary>Change sub-element: one sub-element of a placed element shows another element, as one step that also puts it back.</summary>
    public void ChangeSubElement(ProjectElements placed, ProjectSubElements subElement, Element element)
    {
        ArgumentNullException.ThrowIfNull(placed);
        ArgumentNullException.ThrowIfNull(subElement);
        ArgumentNullException.ThrowIfNull(element);
        var former = subElement.element ?? DB.RowMapper.Find<Element>(subElement.sub_element_id);
        using (var change = HistoryComponent.Change(placed))
        {
            change.SubElement = new SubElementSwap(placed.id, subElement.order_index, former, element);
            subElement.element = element;
            subElement.sub_element_id = element.id;
            ChangeElementFromProject(placed, false);
        }
        decoEditionStage?.RefreshSelectionDecorations();
    }

    /// <summary>The highest placed-element id plus one; 1 for an empty list.</summary>
    public int GetNewId()
    {
        // A scan, not a sort: the list's order is the layer order and must not move.
        var highest = 0;
        foreach (var placed in projectElementsList)
        {
            highest = Math.Max(highest, placed.id);
        }
        return highest + 1;
    }

    /// <summary>Adds a catalogue or user element at the view centre, in front and selected, with an undo entry.</summary>
    public ProjectElements AddElementToProject(Element element)
    {
        using var change = HistoryComponent.Change();
        var placed = ProjectElements.CreateProjectElementWithoutInsert(element, 0, 0, 0);
        placed.id = GetNewId();
        projectElementsList.Add(placed);
        change.Track(placed);
        var baseScale = placed.scale != 0 ? placed.scale : element.scale;
        if (baseScale == 0)
        {
            baseScale = 2f;
        }
        var camera = Camera.Main;
        if (camera is not null)
        {
            var stagePoint = StagePoint(camera.Transform.Position);
            (placed.x, placed.y) = (stagePoint.X, stagePoint.Y);
        }
        var orthographicSize = camera?.OrthographicSize ?? FULL_ZOOM_ORTHOGRAPHIC_SIZE;
        placed.scale = baseScale * orthographicSize / FULL_ZOOM_ORTHOGRAPHIC_SIZE;
        if (decoEditionStage is { } stage)
        {
            stage.StartRoutine(stage.CreateAndCustomizeElementInStageCorutine(placed, false, true, null));
        }
        MoveProjectElementToFront(placed);
        change.End();
        if (IsUserGarland(element))
        {
            RefreshInUseBalloons();
        }
        var source = Edition;
        if (source.ElementAddedSource is "search" or "texts" or "my_images")
        {
            source.SrcPath = source.ElementAddedSource;
        }
        else
        {
            if (source.ElementAddedSource == "category" && string.IsNullOrEmpty(source.SrcPath))
            {
                source.SrcPath = "Trending";
            }
            source.SrcPath = source.ElementAddedSource + " > " + source.SrcPath;
        }
        FirebaseEventsModule.instance?.RecordAddProjectElement(element, source.ElementAddedSource, source.SrcPath);
        if (exportRedDotCTA is { } dot && !dot.IsRedDotActive() && !dot.HasSeenRedDot() && projectElementsList.Count > 1)
        {
            dot.CheckForShowRedDot();
        }
        return placed;
    }

    /// <summary>Deletes a placed element and its stage object; optionally records the deletion.</summary>
    public void DeleteElementFromProject(int id, bool addToHistory)
    {
        if (Entry(id) is not { } placed)
        {
            return;
        }
        using var change = addToHistory ? HistoryComponent.Change(placed) : HistoryChange.None;
        RemoveFromProject(placed);
    }

    /// <summary>Deletes every placed element with one of the ids; optionally one undo entry for all.</summary>
    public void DeleteGroupOfElementsFromProject(IReadOnlyCollection<int> ids, bool addToHistory)
    {
        var collected = projectElementsList.Where(p => ids.Contains(p.id)).ToList();
        using var change = addToHistory ? HistoryComponent.Change(collected) : HistoryChange.None;
        foreach (var placed in collected)
        {
            RemoveFromProject(placed);
        }
    }

    private void RemoveFromProject(ProjectElements placed)
    {
        projectElementsList.Remove(placed);
        decoEditionStage?.DeleteElementInStage(placed.id);
        decoEditionUI?.bottomMenuComponent?.CloseElementActionsExtendedMenu();
        SetProjectElementsOrderIndex(true);
        if (IsUserGarland(placed.element))
        {
            RefreshInUseBalloons();
        }
    }

    /// <summary>The list entry with the same id takes the record's element, and its stage object is rebuilt.</summary>
    public void ChangeElementFromProject(ProjectElements projectElement, bool addToHistory)
    {
        if (Entry(projectElement.id) is not { } entry)
        {
            return;
        }
        entry.element_id = projectElement.element?.id;
        entry.element = projectElement.element;
        decoEditionStage?.UpdateElementInStage(entry);
        if (IsUserGarland(entry.element))
        {
            RefreshInUseBalloons();
        }
    }

    /// <summary>Duplicates a placed element at a random point near it, in front and selected, with an undo entry.</summary>
    public ProjectElements? DuplicateElementFromProject(ProjectElements projectElements)
    {
        if (projectElements.element is not { } element)
        {
            return null;
        }
        using var change = HistoryComponent.Change();
        var duplicate = ProjectElements.CreateProjectElementWithoutInsert(element, 0, projectElements.is_flipped, projectElements.scale);
        duplicate.id = GetNewId();
        projectElementsList.Add(duplicate);
        change.Track(duplicate);
        if (visibleAreaRT is { } area)
        {
            var point = GetRandomWorldPointInside(area, projectElements.x, projectElements.y, Camera.Main);
            (duplicate.x, duplicate.y) = (point.X, point.Y);
        }
        var source = decoEditionStage?.GetElementInStage(projectElements.id);
        decoEditionStage?.CreateElementInStageComponent(duplicate, false, true, source);
        MoveProjectElementToFront(duplicate);
        change.End();
        decoEditionStage?.SelectElementInStage(duplicate.id);
        return duplicate;
    }

    /// <summary>Duplicates a group keeping its layout, with one undo entry; the duplicates become the multi-selection.</summary>
    public List<ProjectElements> DuplicateGroupOfElementsFromProject(IReadOnlyList<ProjectElements> sources)
    {
        var ordered = sources.OrderBy(p => p.order_index).ToList();
        var result = new List<ProjectElements>();
        if (ordered.Count == 0)
        {
            return result;
        }
        using var change = HistoryComponent.Change();
        var anchor = new Vector2(ordered[0].x, ordered[0].y);
        var drawn = anchor;
        if (decoEditionStage is { bottomLeft: { } bottomLeft, topRight: { } topRight })
        {
            drawn = new Vector2(
                RandomRange.Float(bottomLeft.Position.X + 8f, topRight.Position.X - 8f),
                RandomRange.Float(bottomLeft.Position.Y + 8f, topRight.Position.Y - 12f));
        }
        foreach (var source in ordered)
        {
            if (source.element is not { } element)
            {
                continue;
            }
            var duplicate = ProjectElements.CreateProjectElementWithoutInsert(element, 0, source.is_flipped, source.scale);
            duplicate.id = GetNewId();
            projectElementsList.Add(duplicate);
            change.Track(duplicate);
            duplicate.x = drawn.X + (source.x - anchor.X);
            duplicate.y = drawn.Y + (source.y - anchor.Y);
            duplicate.rotation_angle = source.rotation_angle;
            decoEditionStage?.CreateElementInStageComponent(duplicate, false, false, decoEditionStage.GetElementInStage(source.id));
            MoveProjectElementToFront(duplicate);
            result.Add(duplicate);
        }
        change.End();
        decoEditionStage?.multipleElementsSelectorComponent?.ClearSelection();
        foreach (var duplicate in result)
        {
            if (decoEditionStage?.GetElementInStage(duplicate.id) is { } stageObject)
            {
                stageObject.StartRoutine(stageObject.SelectAsMultiple());
            }
        }
        return result;
    }

    /// <summary>Re-creates a deleted placed element from its copy, with its former id, transform and layer.</summary>
    public ProjectElements? UndoDeleteElementFromProject(ProjectElements projectElements, Vector3 previousPosition)
    {
        if (projectElements.element is not { } element)
        {
            return null;
        }
        var placed = ProjectElements.CreateProjectElementWithoutInsert(element, projectElements.order_index, projectElements.is_flipped, projectElements.scale);
        placed.id = projectElements.id;
        (placed.x, placed.y, placed.z) = (projectElements.x, projectElements.y, projectElements.z);
        placed.rotation_angle = projectElements.rotation_angle;
        projectElementsList.Add(placed);
        if (decoEditionStage is { } stage)
        {
            stage.StartRoutine(stage.CreateAndCustomizeElementInStageCorutine(placed, false, true, null));
        }
        MoveProjectElementToCustomLayer(placed);
        if (IsUserGarland(element))
        {
            RefreshInUseBalloons();
        }
        return placed;
    }

    /// <summary>Where a single duplicate lands: a random point of the visible area (seen through the camera) at most 50 units from its source.</summary>
    public Vector2 GetRandomWorldPointInside(RectTransform rectTransform, float targetLocalX, float targetLocalY, Camera? camera)
    {
        // The rectangle counts in interface pixels; without a camera to turn them into stage units it is taken as it is.
        var view = camera ?? Camera.Main;
        var corners = view is null ? rectTransform.GetWorldCorners() : VisibleArea.WorldCorners(rectTransform, view);
        var minX = corners[0].X;
        var maxX = corners[2].X;
        var minY = corners[0].Y + 2.5f;
        var maxY = corners[1].Y - 1f;
        var point = new Vector3(RandomRange.Float(minX, maxX), RandomRange.Float(minY, maxY), corners[0].Z);
        var source = WorldPoint(new Vector3(targetLocalX, targetLocalY, 0f));
        var difference = point - source;
        if (difference.Length() > MaxDuplicateDistance)
        {
            var direction = difference.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(difference);
            point = source + (direction * MaxDuplicateDistance);
        }
        point.X = Math.Max(Math.Min(point.X, maxX), minX);
        point.Y = Math.Max(Math.Min(point.Y, maxY), minY);
        var local = StagePoint(point);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>How far from its source a duplicate may land, in world units.</summary>
    public const float MaxDuplicateDistance = 50f;

    private Vector3 StagePoint(Vector3 world) =>
        decoEditionStage?.elementsInStageParentTransform is { } parent ? parent.InverseTransformPoint(world) : world;

    private Vector3 WorldPoint(Vector3 stage) =>
        decoEditionStage?.elementsInStageParentTransform is { } parent ? parent.TransformPoint(stage) : stage;

    protected override void OnDestroy()
    {
        // The instance stays until the next editor scene replaces it; callers check that it is alive.
    }
}
