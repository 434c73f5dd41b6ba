using System.Collections;
using System.Numerics;
using Velmora.DB.FirebaseModels;
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;

/// <summary>
/// The paged grid of element tiles, vertical in the catalogue modal and horizontal in the bottom strips. Given a
/// category or a local group it picks the source of the records, builds one pooled tile per record and frame,
/// loads the next page when the decorator scrolls to the end, and offers the controls that add the user's own
/// picture or background.
/// </summary>
public class ElementsSelectorMenuComponent : Component
{
    public const int ELEMENTS_LAYOUT_ID = 1;
    public const int GARLANDS_LAYOUT_ID = 2;
    public const int ELEMENTS_PER_PAGINATION = 32;
    public const int CATEGORY_SELECTOR_ELEMENTS_PER_PAGE = 4;
    public const string ELEMENT_MODAL_SELECT_POOL_TAG = "elementInModalSelectorPool";
    public const string ELEMENT_BOTTOM_SELECT_POOL_TAG = "elementInBottomSelectorPool";
    public const string CUSTOMIZED_LATEX_ELEMENT_BOTTOM_SELECT_POOL_TAG = "latexCustomizedElementInBottomSelectorPool";
    public const string LATEX_ELEMENT_BOTTOM_SELECT_POOL_TAG = "latexElementInBottomSelectorPool";

    /// <summary>The scene tag of children of the tile parent that emptying leaves alone.</summary>
    public const string PERSISTENT_ELEMENT_IN_SELECTOR_TAG = "Finish";

    /// <summary>The scene tag of one-off children that emptying destroys (the background button).</summary>
    public const string RESPAWN_TAG = "Respawn";

    /// <summary>The in-use balloons of the open garland and the balloon history: local lists of one page.</summary>
    public const int IN_USE_BALLOONS_LIST = -3, BALLOON_HISTORY_LIST = -4;

    public ScrollRect? elementsSelectorScrollRect;

    public RectTransform? elementsInSelectorParentRT;

    /// <summary>The tile parent's grid layout, taken from it when created; none on a horizontal strip's row.</summary>
    public GridLayoutGroup? gridLayoutGroup;

    /// <summary>The permanent button that adds the user's own picture.</summary>
    public SceneObject? addCustomElementButtonGO;

    /// <summary>Builds the one-off tile that adds a user background.</summary>
    public Func<Transform, Action, SceneObject>? addCustomBackgroundButtonTemplate;

    public SceneObject? loadingSkeleton;

    public GridLayoutGroup? loadingSkeletonGridLayoutGroup, elementsReferenceGridLayoutGroup, garlandsReferenceGridLayoutGroup;

    public SelectorLocation selectorLocation;

    /// <summary>Tiles show a selection outline and the grid keeps one selected; remote groups come from the local database.</summary>
    public bool selectOnUI;

    /// <summary>The pools the tiles come from; the editor controller's when none is handed in.</summary>
    public ObjectPooling? objectPooling;

    /// <summary>The garland editor's balloon lists (-3, -4).</summary>
    public IGarlandBalloonLists garlandBalloonLists = IGarlandBalloonLists.None;

    public int parentGroupId { get; private set; }

    public int collectionId { get; private set; } = -1;

    public int pageNumber { get; private set; } = 1;

    public int elementsPerPage { get; private set; } = ELEMENTS_PER_PAGINATION;

    public bool isCategorySelector;

    public List<int> localGroupsList { get; private set; } = [];

    public List<int> currentSubcategoriesIds { get; private set; } = [];

    public List<ElementInSelectorComponent> elementInSelectorComponents { get; } = [];

    public bool canSpawnNew;

    public bool createdMyElementsUI, createdMyBackgroundsUI;

    public bool elementsAreLoaded;

    public Action<Element>? onCallSelectElement;

    public Action? onCallAddElement, onCallAddCustomBackground;

    public Action<Element>? onCallDeleteMyElement, onCallDeleteMyBackground;

    private Routine? reloadRoutine, loadRoutine, selectRoutine;

    public void setOnCallSelectElementCallback(Action<Element>? callback) => onCallSelectElement = callback;

    public void setOnCallAddElementCallback(Action? callback) => onCallAddElement = callback;

    public void setOnCallDeleteMyElementCallback(Action<Element>? callback) => onCallDeleteMyElement = callback;

    public void setOnCallAddCustomBackgroundCallback(Action? callback) => onCallAddCustomBackground = callback;

    public void setOnCallDeleteMyBackgroundCallback(Action<Element>? callback) => onCallDeleteMyBackground = callback;

    private bool Vertical => elementsSelectorScrollRect?.Vertical ?? true;

    private Transform TileParent => elementsInSelectorParentRT?.Transform ?? Transform;

    private static SelectorModalComponent? Modal =>
        DecoEditionController.instance?.decoEditionUI?.selectorModalComponent is { IsAlive: true } m ? m : null;

    protected override void Awake()
    {
        if (elementsInSelectorParentRT is { } parent)
        {
            gridLayoutGroup ??= parent.SceneObject.GetComponent<GridLayoutGroup>();
        }
        elementsSelectorScrollRect?.OnValueChanged.AddListener(OnScroll);
    }

    /// <summary>Hands an element to the selection callback, as a resolved tap does.</summary>
    public void Select(Element element) => onCallSelectElement?.Invoke(element);

    /// <summary>The pool this grid's tiles come from.</summary>
    public string GetElementInSelectorPoolTag() => selectorLocation switch
    {
        SelectorLocation.ModalElementsSelector => ELEMENT_MODAL_SELECT_POOL_TAG,
        SelectorLocation.BottomElementsSelector => ELEMENT_BOTTOM_SELECT_POOL_TAG,
        SelectorLocation.BottomCustomizedBalloonsSelector => CUSTOMIZED_LATEX_ELEMENT_BOTTOM_SELECT_POOL_TAG,
        _ => LATEX_ELEMENT_BOTTOM_SELECT_POOL_TAG,
    };

    /// <summary>Shows the first page of a category or a local group; collection -1 is none.</summary>
    public void ReloadElementsInSelector(int parentGroupId, int collectionId)
    {
        elementsAreLoaded = false;
        localGroupsList = [];
        if (elementsInSelectorParentRT is { } parent && !parent.SceneObject.ActiveSelf)
        {
            parent.SceneObject.SetActive(true);
        }
        elementsPerPage = isCategorySelector ? CATEGORY_SELECTOR_ELEMENTS_PER_PAGE : ELEMENTS_PER_PAGINATION;
        if (elementsSelectorScrollRect is { } scroll)
        {
            scroll.Enabled = !isCategorySelector;
        }
        var products = Modal?.currentSection == SelectorModalComponent.PRODUCTS_SECTION;
        var mapped = parentGroupId;
        switch (parentGroupId)
        {
            case FirebaseCategory.TEXTS_CATEGORY:
                localGroupsList = [Group.MY_TEXTS_GROUP];
                mapped = Group.MY_TEXTS_GROUP;
                break;
            case -FirebaseCategory.GARLANDS_CATEGORY:
                localGroupsList = [Group.GARLANDS_GROUP];
                mapped = Group.GARLANDS_GROUP;
                break;
            case IN_USE_BALLOONS_LIST or BALLOON_HISTORY_LIST:
                localGroupsList = [parentGroupId];
                break;
            case SelectorCatalogue.BACKDROP_SHAPES:
                localGroupsList = [SelectorCatalogue.BACKDROP_SHAPES];
                break;
            case FirebaseCategory.GARLANDS_CATEGORY when products:
                localGroupsList = [Group.GARLANDS_GROUP, Group.MY_GARLANDS_GROUP];
                mapped = Group.GARLANDS_GROUP;
                break;
            case < -1:
                localGroupsList = [-parentGroupId];
                mapped = -parentGroupId;
                break;
        }
        this.parentGroupId = mapped;
        this.collectionId = collectionId;
        pageNumber = 1;
        canSpawnNew = false;
        createdMyElementsUI = false;
        createdMyBackgroundsUI = false;
        addCustomElementButtonGO?.SetActive(false);
        currentSubcategoriesIds = [];
        Stop(ref reloadRoutine);
        Stop(ref loadRoutine);
        reloadRoutine = StartRoutine(ReloadRoutine());
    }

    /// <summary>Requests the next page whatever the scroll position.</summary>
    public void LoadNewPage()
    {
        pageNumber++;
        loadRoutine = StartRoutine(LoadPage());
    }

    /// <summary>The scroll listener: at the end of the grid a further page is requested once.</summary>
    public void OnScroll(Vector2 position)
    {
        if (parentGroupId == SelectorCatalogue.LATEX_BALLOONS || elementsInSelectorParentRT is { SceneObject.ActiveSelf: false })
        {
            return;
        }
        var atEnd = Vertical ? position.Y <= 0f : position.X >= 1f;
        if (atEnd && canSpawnNew)
        {
            canSpawnNew = false;
            LoadNewPage();
        }
    }

    /// <summary>Empties the grid: tiles go back to their pool and the one-off background button goes.</summary>
    public void DeleteElementsInSelector()
    {
        elementInSelectorComponents.Clear();
        foreach (var child in TileParent.Children.ToList())
        {
            var o = child.SceneObject;
            if (o.Tag == PERSISTENT_ELEMENT_IN_SELECTOR_TAG)
            {
                continue;
            }
            if (o.Tag == RESPAWN_TAG)
            {
                child.SetParent(null, worldPositionStays: false);
                Destroy(o);
                continue;
            }
            if (Vertical && o.GetComponent<ElementInSelectorComponent>() is { firebaseElement: { } record } tile)
            {
                tile.DestroyTexture(ReleasesTexture(record));
            }
            o.SetActive(false);
        }
    }

    /// <summary>
    /// Whether emptying destroys a record's thumbnail texture: never for a built-in picture (the shared backdrop
    /// shapes and latex thumbnails), which later tiles and the registry hand out again.
    /// </summary>
    public static bool ReleasesTexture(FirebaseElement record) =>
        record.old_group_id is not (SelectorCatalogue.BACKDROP_SHAPES or SelectorCatalogue.LATEX_BALLOONS);

    /// <summary>Marks the tile of an element selected (and scrolls it into view) once the page is in place.</summary>
    public void SelectElementUI(Element? element, bool ensureVisibility)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }
        Stop(ref selectRoutine);
        selectRoutine = StartRoutine(SelectElementUIRoutine(element, ensureVisibility));
    }

    private IEnumerator SelectElementUIRoutine(Element? element, bool ensureVisibility)
    {
        yield return new WaitUntil(() => TileParent.SceneObject.ActiveInHierarchy && elementsAreLoaded);
        foreach (var tile in elementInSelectorComponents.ToList())
        {
            if (element is not null && tile.id == element.id)
            {
                if (ensureVisibility)
                {
                    yield return null;
                    tile.SelectElementUI();
                    if (tile.SceneObject.GetComponent<RectTransform>() is { } rect)
                    {
                        EnsureElementIsVisible(rect);
                    }
                }
            }
            else
            {
                tile.DeselectElementUI();
            }
        }
    }

    public void DeselectElementsUI()
    {
        foreach (var tile in elementInSelectorComponents)
        {
            tile.DeselectElementUI();
        }
    }

    /// <summary>Centres a tile of a horizontal strip when it is not wholly in view.</summary>
    public void EnsureElementIsVisible(RectTransform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (Vertical || elementsSelectorScrollRect is not { Content: { } content, Viewport: { } viewport })
        {
            return;
        }
        var x = target.AnchoredPosition.X - target.Rect.Width * target.Pivot.X;
        var w = target.Rect.Width;
        var v = viewport.Rect.Width;
        var c = content.Rect.Width;
        content.AnchoredPosition = content.AnchoredPosition with { X = VisibleContentX(x, w, v, c, content.AnchoredPosition.X) };
    }

    /// <summary>
    /// The strip's content x that brings a tile at <paramref name="x"/> of width <paramref name="w"/> into a viewport
    /// of width <paramref name="v"/>: centred when it is not wholly in view, kept within V − C to 0, and 0 when
    /// the content is narrower than the viewport (that range is then empty).
    /// </summary>
    public static float VisibleContentX(float x, float w, float v, float c, float p)
    {
        if (c <= v)
        {
            return 0f;
        }
        if (x >= -p && x + w <= v - p)
        {
            return p;
        }
        return Math.Clamp(-(w / 2f + x - v / 2f), v - c, 0f);
    }

    /// <summary>Copies a reference layout onto the grid and its skeleton.</summary>
    public void SetLayout(int layoutId)
    {
        var reference = layoutId == GARLANDS_LAYOUT_ID ? garlandsReferenceGridLayoutGroup : elementsReferenceGridLayoutGroup;
        if (reference is null)
        {
            return;
        }
        foreach (var target in new[] { gridLayoutGroup, loadingSkeletonGridLayoutGroup })
        {
            if (target is not null)
            {
                target.CellSize = reference.CellSize;
                target.Constraint = reference.Constraint;
                target.ConstraintCount = reference.ConstraintCount;
                target.Spacing = reference.Spacing;
            }
        }
    }

    public void AddMyElement() => AddUserPicture(false, false, onCallAddElement);

    public void AddMyElementAndRemoveBackground() => AddUserPicture(true, false, onCallAddElement);

    public void AddMyElementAndInflateBalloon() => AddUserPicture(false, true, onCallAddElement);

    public void AddCustomBackground() => AddUserPicture(false, false, onCallAddCustomBackground);

    private static void AddUserPicture(bool removeBackground, bool inflate, Action? then)
    {
        DecoEditionState.Current.RemoveBackgroundWhenSpawn = removeBackground;
        DecoEditionState.Current.InflateBalloonWhenSpawn = inflate;
        then?.Invoke();
    }

    public void OnDeleteMyElement(Element element) => onCallDeleteMyElement?.Invoke(element);

    public void OnDeleteMyBackground(Element element) => onCallDeleteMyBackground?.Invoke(element);

    // ---- Routines ---------------------------------------------------------------------------------

    private IEnumerator ReloadRoutine()
    {
        yield return WaitForFixedUpdate.Instance;
        DeleteElementsInSelector();
        yield return WaitForFixedUpdate.Instance;
        if (Vertical)
        {
            SetLayout(FirebaseCategory.garlandCategoriesIds.Contains(parentGroupId) ? GARLANDS_LAYOUT_ID : ELEMENTS_LAYOUT_ID);
        }
        loadRoutine = StartRoutine(LoadPage());
        yield return loadRoutine;
    }

    private bool SkeletonApplies => Vertical || pageNumber == 1;

    private IEnumerator LoadPage()
    {
        var skeleton = SkeletonApplies;
        if (skeleton)
        {
            loadingSkeleton?.SetActive(true);
        }
        var group = parentGroupId;
        var page = pageNumber;
        List<FirebaseElement> records = [];
        if (localGroupsList.Count > 0)
        {
            if ((localGroupsList.Contains(IN_USE_BALLOONS_LIST) || localGroupsList.Contains(BALLOON_HISTORY_LIST)) && page >= 2)
            {
                yield break;
            }
            IEnumerable<Element> local = localGroupsList.Contains(IN_USE_BALLOONS_LIST) ? garlandBalloonLists.InUseBalloonsElements
                : localGroupsList.Contains(BALLOON_HISTORY_LIST) ? Element.GetElementsByIds(garlandBalloonLists.BalloonHistoryIds)
                : Element.GetAllElementsByGroups(localGroupsList, true, page, elementsPerPage, false);
            var ownGroup = localGroupsList.Contains(IN_USE_BALLOONS_LIST) || localGroupsList.Contains(BALLOON_HISTORY_LIST);
            records = [.. local.Select(e => LocalRecord(e, ownGroup ? e.group_id ?? 0 : group))];
        }
        else
        {
            var subcategories = FirebaseCategory.GetSubCategories(group);
            yield return new WaitUntil(() => subcategories.IsCompleted);
            if (subcategories.IsCompletedSuccessfully)
            {
                currentSubcategoriesIds = subcategories.CompletedResult();
                if (currentSubcategoriesIds.Count > 0 || group == 0)
                {
                    var request = selectOnUI ? FirebaseElement.GetElementsFromLocalDatabase(page, elementsPerPage, group)
                        : group == SelectorCatalogue.CATALOGUE_ROOT ? FirebaseElement.GetTrendingElements(page, elementsPerPage)
                        : group == SelectorCatalogue.MY_IMAGES ? FirebaseElement.GetMyElementsFromLocalDatabase(page, elementsPerPage)
                        : FirebaseElement.GetElementsByCategoriesIds(currentSubcategoriesIds, page, elementsPerPage);
                    yield return new WaitUntil(() => request.IsCompleted);
                    if (request.IsCompletedSuccessfully)
                    {
                        records = request.CompletedResult();
                    }
                }
            }
        }
        var modalStyle = Modal?.currentStyle ?? SelectorModalComponent.DEFAULT_STYLE;
        if (group == SelectorCatalogue.MY_IMAGES && modalStyle != SelectorModalComponent.SELECT_CATEGORY_STYLE && !createdMyElementsUI)
        {
            createdMyElementsUI = true;
            addCustomElementButtonGO?.SetActive(true);
            MarkTilesForLayout();
        }
        if (group == SelectorCatalogue.BACKGROUNDS && modalStyle != SelectorModalComponent.SELECT_CATEGORY_STYLE && !createdMyBackgroundsUI
            && addCustomBackgroundButtonTemplate is { } template)
        {
            createdMyBackgroundsUI = true;
            var button = template(TileParent, AddCustomBackground);
            button.Tag = RESPAWN_TAG;
            button.SetActive(true);
            button.Transform.SetAsFirstSibling();
            MarkTilesForLayout();
        }
        if (skeleton)
        {
            loadingSkeleton?.SetActive(false);
        }
        var remote = localGroupsList.Count == 0;
        foreach (var record in records)
        {
            if (parentGroupId != group)
            {
                // A newer category took over the grid: its own load reports it loaded.
                yield break;
            }
            if (remote && group != 0 && group != SelectorCatalogue.BACKGROUNDS && collectionId == -1 && !currentSubcategoriesIds.Contains(record.category_id))
            {
                // The page ran past the shown sub-tree: paging ends, but the page is still in place.
                elementsAreLoaded = true;
                yield break;
            }
            if (TakeTile() is not { } tile)
            {
                continue;
            }
            tile.Init(record, selectOnUI, DecoEditionController.elementAddedSource);
            tile.setOnCallSelectElementCallback(e => onCallSelectElement?.Invoke(e));
            tile.setOnCallDeleteMyElementCallback(group == SelectorCatalogue.BACKGROUNDS ? OnDeleteMyBackground : OnDeleteMyElement);
            tile.setOnCallSelectElementUICallback(SelectElementUI);
            if (tile.selectButton is { } select)
            {
                select.Interactable = !isCategorySelector;
            }
            yield return null;
            elementInSelectorComponents.Add(tile);
        }
        if (records.Count > 0)
        {
            if (skeleton && elementsSelectorScrollRect is { } scroll)
            {
                scroll.HorizontalNormalizedPosition = 0f;
            }
            canSpawnNew = true;
        }
        if (skeleton)
        {
            loadingSkeleton?.SetActive(false);
        }
        elementsAreLoaded = true;
    }

    // A control shown or added outside the pool's hand-outs is laid out with the tiles at once.
    private void MarkTilesForLayout()
    {
        if (elementsInSelectorParentRT is { } parent)
        {
            LayoutRebuilder.MarkLayoutForRebuild(parent);
        }
    }

    private ElementInSelectorComponent? TakeTile()
    {
        var pooling = objectPooling ?? DecoEditionController.instance?.objectPooling;
        if (pooling?.GetObjPool(GetElementInSelectorPoolTag()) is not { } o)
        {
            Log.Warning("No free tile in the pool " + GetElementInSelectorPoolTag());
            return null;
        }
        o.Transform.SetParent(TileParent, worldPositionStays: false);
        o.Transform.SetAsLastSibling();
        return o.GetComponent<ElementInSelectorComponent>();
    }

    /// <summary>A local element as a catalogue record: its remote id when it has one.</summary>
    public static FirebaseElement LocalRecord(Element element, int oldGroupId)
    {
        ArgumentNullException.ThrowIfNull(element);
        return new FirebaseElement
        {
            id = element.remote_id != 0 ? element.remote_id : element.id,
            available = element.available,
            recompense_id = element.recompense_id ?? 0,
            collection_id = element.collection_id ?? 0,
            image_path = element.image_path,
            old_group_id = oldGroupId,
            category_id = element.category_id,
        };
    }

    private void Stop(ref Routine? routine)
    {
        if (routine is not null)
        {
            StopRoutine(routine);
            routine = null;
        }
    }
}
