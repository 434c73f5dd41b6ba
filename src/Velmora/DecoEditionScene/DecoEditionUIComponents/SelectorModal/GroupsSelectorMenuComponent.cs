/*
 * Moves the catalogue through the category tree one level at a time. Tile taps and breadcrumb
 * callbacks both enter through OpenGroupAndReloadElements, which calls OpenGroup and then tells
 * the modal which category was chosen. OpenGroup starts a routine that hides the tiles, waits for
 * the tree, decides on the search bar, fills pooled tiles and extends the trail. The routine and
 * the callbacks share currentCategory, where null stands for the root or a category that was not
 * found.
 */
using System.Collections;
using Velmora.DB.FirebaseModels;
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;

namespace Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;

/// <summary>
/// The category tree of the catalogue modal: the sub-categories of the open category as tiles, the breadcrumb trail
/// of the opened categories, and whether the search bar is offered at the current level. Opens asked for while one
/// is in progress are dropped, not queued.
/// </summary>
public class GroupsSelectorMenuComponent : Component
{
    public const string CATEGORY_SELECT_POOL_TAG = "categoryPool";

    /// <summary>Logged when a trail's category is nowhere to be found.</summary>
    public const string NoCategoryLog = "CurrentCategory es null ";

    public const string SelfParentWarning = "A category is its own parent; its level is shown empty: ";

    public const string MissingCategoryLog = "The category is not in the category tree; its level is shown empty: ";

    public BreadcrumbsGroupsComponent? breadcrumbsGroupsComponent;

    public RectTransform? groupSelectsParentRT;

    public SceneObject? loadingSkeletonGO, loadingSkeletonAltGO;

    /// <summary>The pools the tiles come from; the editor controller's when none is handed in.</summary>
    public ObjectPooling? objectPooling;

    /// <summary>The modal whose style and section decide which tiles show.</summary>
    public SelectorModalComponent? selectorModalComponent;

    /// <summary>The editor's load of the category tree, waited for before tiles are built; the controller's when none is handed in.</summary>
    public Func<Task?>? categoriesTask;

    public FirebaseCategory? currentCategory;

    public bool isLoading;

    public List<GroupSelectComponent> groupSelectComponents { get; } = [];

    /// <summary>
    /// Drops as soon as an open is asked for and rises in EndOpen, so a level that ended up empty
    /// also counts as loaded.
    /// </summary>
    public bool groupsAreLoaded;

    public Action<int>? onCallSelectCategory, onCallChangeGroup;

    public Action<FirebaseCategory?>? onCallOpenElementsSearcher;

    public Action? onCallCloseElementsSearcher;

    public void setOnCallSelectGroup(Action<int>? callback) => onCallSelectCategory = callback;

    public void setOnCallChangeGroupCallback(Action<int>? callback) => onCallChangeGroup = callback;

    public void setOnCallOpenElementsSearcherCallback(Action<FirebaseCategory?>? callback) => onCallOpenElementsSearcher = callback;

    public void setOnCallCloseElementsSearcherCallback(Action? callback) => onCallCloseElementsSearcher = callback;

    /// <summary>
    /// Without a modal, style and section fall back to plain browsing of elements.
    /// </summary>
    private int Style => selectorModalComponent?.currentStyle ?? SelectorModalComponent.DEFAULT_STYLE;

    private int Section => selectorModalComponent?.currentSection ?? SelectorModalComponent.ELEMENTS_SECTION;

    protected override void Awake()
    {
        if (breadcrumbsGroupsComponent is { } trail)
        {
            trail.onCallCloseCategory = OpenGroupAndReloadElements;
            trail.onCallOpenRoot = OpenGroupAndReloadElements;
        }
    }

    /// <summary>Shows the sub-categories of a category (0 the root).</summary>
    public void OpenGroup(int categoryId)
    {
        groupsAreLoaded = false;
        groupSelectComponents.Clear();
        currentCategory = categoryId == 0 ? null : CategoryNames.Find(categoryId);
        if (isLoading)
        {
            return;
        }
        StartRoutine(OpenGroupRoutine(categoryId));
    }

    /// <summary>
    /// Runs the steps inside a try so that every way out, including an early break or an exception,
    /// passes the finally block.
    /// </summary>
    private IEnumerator OpenGroupRoutine(int categoryId)
    {
        isLoading = true;
        try
        {
            foreach (var step in OpenGroupSteps(categoryId))
            {
                yield return step;
            }
        }
        finally
        {
            // A pick stops the tree's routines mid-load; the next open must not be dropped for good.
            isLoading = false;
        }
    }

    private IEnumerable<object?> OpenGroupSteps(int categoryId)
    {
        // The tile parent stays hidden until EndOpen, so the level is not seen half built while a
        // skeleton stands in for it.
        groupSelectsParentRT?.SceneObject.SetActive(false);
        yield return WaitForFixedUpdate.Instance;
        if (breadcrumbsGroupsComponent is { } trail)
        {
            trail.SceneObject.SetActive(categoryId != 0);
        }
        ClearCategoryComponents();
        (categoryId == 0 ? loadingSkeletonGO : loadingSkeletonAltGO)?.SetActive(true);
        // A handed-in function that returns null also falls back to the controller's task; with
        // neither, nothing is waited for.
        var load = categoriesTask?.Invoke() ?? DecoEditionController.instance?.categoriesTask;
        if (load is not null)
        {
            // IsCompleted is also true for a failed or cancelled load, so the open goes on instead
            // of hanging.
            yield return new WaitUntil(() => load.IsCompleted);
        }
        // Read only after the wait above, since before it the cache may not hold the tree yet.
        var cached = categoryId == 0 ? null : FirebaseCategory.GetCategoryFromCacheById(categoryId);
        if (cached is not null && cached.parent_category_id == cached.id)
        {
            // A level that never completes would hold the modal's loaded signal back for good.
            Log.Warning(SelfParentWarning + Log.Num(categoryId));
            EndOpen();
            yield break;
        }
        // This only logs, and the open continues. Customized groups and backdrop shapes are exempt
        // from the message.
        if (categoryId != 0 && currentCategory is null && cached is null && !Group.CUSTOMIZED_GROUPS.Contains(categoryId) && categoryId != Group.BACKDROP_SHAPES_GROUP)
        {
            Log.Info(MissingCategoryLog + Log.Num(categoryId));
        }
        // True for the root and for categories directly under it. A category whose parent is 12
        // gives false, and so does one missing from the cache, because null does not equal 0.
        var top = categoryId != FirebaseCategory.MY_ELEMENTS_CATEGORY && (categoryId == 0 || cached?.parent_category_id == 0);
        if (top && categoryId != FirebaseCategory.MY_ELEMENTS_CATEGORY && categoryId != FirebaseCategory.GARLANDS_CATEGORY)
        {
            onCallOpenElementsSearcher?.Invoke(currentCategory);
        }
        else
        {
            onCallCloseElementsSearcher?.Invoke();
        }
        // The tiles come before the breadcrumb and EndOpen, so the level is revealed with its
        // tiles in place. A failed query returns here as well, and the open still ends normally.
        yield return TilesRoutine(categoryId);
        if (categoryId != 0)
        {
            breadcrumbsGroupsComponent?.AddBreadcrumb(currentCategory);
        }
        EndOpen();
        yield return WaitForFixedUpdate.Instance;
    }

    /// <summary>
    /// Shared by the normal end and the self-parent exit. It hides both skeletons, so it need not
    /// know which one was shown.
    /// </summary>
    private void EndOpen()
    {
        loadingSkeletonGO?.SetActive(false);
        loadingSkeletonAltGO?.SetActive(false);
        groupSelectsParentRT?.SceneObject.SetActive(true);
        groupsAreLoaded = true;
        isLoading = false;
    }

    private IEnumerator TilesRoutine(int categoryId)
    {
        var request = FirebaseCategory.GetCategoriesByParentId(categoryId);
        yield return new WaitUntil(() => request.IsCompleted);
        if (!request.IsCompletedSuccessfully)
        {
            yield break;
        }
        var found = request.CompletedResult();
        // The count is taken before the filter below: with six categories found and two skipped,
        // the callback still receives 6.
        onCallChangeGroup?.Invoke(found.Count);
        var skipModels = Style is SelectorModalComponent.CREATE_PRODUCT_STYLE or SelectorModalComponent.SELECT_CATEGORY_STYLE
            || Section == SelectorModalComponent.PRODUCTS_SECTION;
        foreach (var category in found)
        {
            // The "or" belongs to the pattern, so this reads as skipModels and (backgrounds or
            // models); neither is skipped when skipModels is false.
            if (skipModels && category.id is FirebaseCategory.BACKGROUNDS_CATEGORY or FirebaseCategory.MODELS_CATEGORY)
            {
                continue;
            }
            var pooling = objectPooling ?? DecoEditionController.instance?.objectPooling;
            if (pooling?.GetObjPool(CATEGORY_SELECT_POOL_TAG)?.GetComponent<GroupSelectComponent>() is not { } tile)
            {
                // With no tile to be had from the pool, this category is left out and the rest
                // still get their turn.
                continue;
            }
            if (groupSelectsParentRT is { } parent)
            {
                tile.Transform.SetParent(parent.Transform, worldPositionStays: false);
                // A reused tile may already be a child of this parent at an old position; moving
                // it last keeps the tiles in the order of the query.
                tile.Transform.SetAsLastSibling();
            }
            var opened = category;
            tile.setOnCallSelectGroup(id =>
            {
                OpenGroupAndReloadElements(id);
                // Puts the tapped record itself in place of the looked-up one. The routine reads
                // currentCategory only after its first wait, so the search bar and the breadcrumb
                // get this record.
                currentCategory = opened;
            });
            tile.SceneObject.SetActive(true);
            tile.Init(category);
            groupSelectComponents.Add(tile);
        }
        // Must follow the loop, because the check finds tiles by the category that Init gave them.
        CheckForNoProductsGroups();
    }

    /// <summary>Below the root: backgrounds and models only where products are not chosen; garlands and texts only outside plain browsing.</summary>
    public void CheckForNoProductsGroups()
    {
        if (currentCategory is null)
        {
            return;
        }
        var productsChoice = Style is SelectorModalComponent.CREATE_PRODUCT_STYLE or SelectorModalComponent.SELECT_CATEGORY_STYLE
            || Section == SelectorModalComponent.PRODUCTS_SECTION;
        // In the default style and elements section, backgrounds and models show while garlands
        // and texts are hidden. In the products section it is the reverse. A style that is neither
        // default nor one of the two product styles shows all four in the elements section.
        var plainBrowsing = Style == SelectorModalComponent.DEFAULT_STYLE && Section == SelectorModalComponent.ELEMENTS_SECTION;
        First(FirebaseCategory.BACKGROUNDS_CATEGORY)?.SceneObject.SetActive(!productsChoice);
        First(FirebaseCategory.MODELS_CATEGORY)?.SceneObject.SetActive(!productsChoice);
        First(FirebaseCategory.GARLANDS_CATEGORY)?.SceneObject.SetActive(!plainBrowsing);
        First(FirebaseCategory.TEXTS_CATEGORY)?.SceneObject.SetActive(!plainBrowsing);
    }

    private GroupSelectComponent? First(int id) => groupSelectComponents.FirstOrDefault(t => t.associatedCategory?.id == id);

    /// <summary>Opens a category and makes the modal load its elements; nothing while an open is in progress.</summary>
    public void OpenGroupAndReloadElements(int groupId)
    {
        if (isLoading)
        {
            return;
        }
        if (groupId != 0)
        {
            currentCategory = CategoryNames.Find(groupId);
        }
        else
        {
            // The root adds no breadcrumb of its own, so the old trail has to be removed here.
            RemoveAllGroups();
        }
        OpenGroup(groupId);
        // Fires without waiting for the tiles, so the modal can load elements while the level is
        // still being built.
        onCallSelectCategory?.Invoke(groupId);
    }

    /// <summary>Opens a category and builds its whole trail.</summary>
    public void OpenGroupToChange(int categoryId)
    {
        OpenGroupAndReloadElements(categoryId);
        breadcrumbsGroupsComponent?.AddBreadcrumbs(CategoryNames.Find(categoryId));
    }

    /// <summary>Builds the trail of a category: the category and its ancestors, top first.</summary>
    public async void CreateBreadcrumbsFromGroup(int groupId)
    {
        try
        {
            // These groups are built from the local group, without waiting for the category tree.
            if (groupId == Group.BACKDROP_SHAPES_GROUP || Group.CUSTOMIZED_GROUPS.Contains(groupId))
            {
                currentCategory = FirebaseCategory.GetNoRemoteCategoryFromLocalGroup(Group.GetGroupById(groupId, MultilanguageManager.instance));
            }
            else
            {
                currentCategory = await FirebaseCategory.GetCategoriesAndGetCategoryFromCacheById(groupId);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException)
        {
            currentCategory = null;
        }
        if (currentCategory is null)
        {
            Log.Info(NoCategoryLog + Log.Num(groupId));
            return;
        }
        var chain = new List<FirebaseCategory>();
        var seen = new HashSet<int>();
        // Walks from the category up to the root. With 30 under 12 and 12 under the root, the
        // chain is 30, 12 and is reversed below to 12, 30. The set of seen ids ends the walk if
        // parents form a loop, and a parent missing from the cache ends it too.
        for (var c = currentCategory; c is not null && seen.Add(c.id); c = c.parent_category_id == 0 ? null : FirebaseCategory.GetCategoryFromCacheById(c.parent_category_id))
        {
            chain.Add(c);
            if (Group.CUSTOMIZED_GROUPS.Contains(c.id) || c.id == Group.BACKDROP_SHAPES_GROUP)
            {
                break;
            }
        }
        chain.Reverse();
        foreach (var c in chain)
        {
            breadcrumbsGroupsComponent?.AddBreadcrumb(c);
        }
    }

    /// <summary>Deactivates the tiles, removes the chips and forgets the level.</summary>
    public void RemoveAllGroups()
    {
        // currentCategory is not touched here; it becomes null when OpenGroup is called with 0.
        ClearCategoryComponents();
        groupSelectComponents.Clear();
        breadcrumbsGroupsComponent?.RemoveAllBreadcrumbs();
    }

    public void ClearCategoryComponents()
    {
        if (groupSelectsParentRT is null)
        {
            return;
        }
        // Walks a copy of the list, so a change to the children during the loop cannot disturb it.
        // Tiles are only deactivated and stay under this parent, and groupSelectComponents is left
        // for the caller to clear.
        foreach (var child in groupSelectsParentRT.Transform.Children.ToList())
        {
            child.SceneObject.SetActive(false);
        }
    }
}
