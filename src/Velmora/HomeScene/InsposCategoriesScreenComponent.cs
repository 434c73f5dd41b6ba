using System.Collections;
using Velmora.DB.FirebaseModels;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.HomeScene;

/// <summary>
/// The inspiration categories screen: the row of top category tiles, then one row of cards per displayed
/// category, each made fresh by a load. A load stopped from outside still ends in its completion step, so
/// the screen never claims to be loaded with half its rows.
/// </summary>
public class InsposCategoriesScreenComponent : Component
{
    public const string RowTemplateMissingMessage = "InsposCategoriesScreenComponent: prefabInsposSelectorRowComponent is not assigned.";
    public const string RowParentMissingMessage = "InsposCategoriesScreenComponent: insposSelectorRowParent is not assigned.";

    /// <summary>Starts the main screen's reload on the main screen (its <c>ReopenScreen</c>), run when this screen is left.</summary>
    public Action? reopenMainScreen;

    public InsposCategoryScreenComponent? insposCategoryScreenComponent;

    public InsposCategoriesRowComponent? insposCategoriesRowComponent;

    /// <summary>Makes a category row inside the given container.</summary>
    public Func<Transform, InsposSelectorRowComponent>? prefabInsposSelectorRowComponent;

    public Transform? insposSelectorRowParent;

    public InspoScreenSlot screenAdapter = new();

    public List<InsposSelectorRowComponent> spawnedSelectorRows = [];

    /// <summary>Reads the categories of a section (the backend's section document).</summary>
    public Func<string, Task<List<FirebaseCreationCategory>?>> readSection { get; set; } = FirebaseCreationCategory.GetCreationCategoriesBySection;

    private bool hasLoaded;
    private bool isLoading;

    public bool HasLoaded => hasLoaded;

    public bool IsLoading => isLoading;

    public void Init() => StartRoutine(LoadContentCoroutine(false));

    /// <summary>Loads the screen: waits for a running load, then (unless loaded and not forced) rebuilds tiles and rows.</summary>
    public IEnumerator LoadContentCoroutine(bool forceReload)
    {
        while (isLoading)
        {
            yield return null;
        }
        if (!forceReload && hasLoaded)
        {
            yield break;
        }
        isLoading = true;
        var success = false;
        PrepareLoadingState();
        try
        {
            if (insposCategoriesRowComponent.OrNull() is { } tiles)
            {
                tiles.setOnOpenCategoryCallback(OpenInsposCategoryScreen);
            }
            ClearSpawnedSelectorRows();
            var top = readSection(FirebaseCreationCategory.TOP_CREATIONS_CATEGORIES_KEY);
            yield return new WaitUntil(() => top.IsCompleted);
            var topCategories = top.CompletedResult() ?? [];
            if (insposCategoriesRowComponent.OrNull() is { } row)
            {
                row.SceneObject.SetActive(topCategories.Count > 0);
                if (topCategories.Count > 0)
                {
                    yield return row.InitCorutine(topCategories);
                }
            }
            var displayed = readSection(FirebaseCreationCategory.DISPLAYED_CREATION_CATEGORIES_KEY);
            yield return new WaitUntil(() => displayed.IsCompleted);
            var displayedCategories = displayed.CompletedResult() ?? [];
            if (prefabInsposSelectorRowComponent is null || insposSelectorRowParent is null)
            {
                if (prefabInsposSelectorRowComponent is null)
                {
                    Log.Warning(RowTemplateMissingMessage);
                }
                if (insposSelectorRowParent is null)
                {
                    Log.Warning(RowParentMissingMessage);
                }
            }
            else
            {
                foreach (var category in displayedCategories)
                {
                    var spawned = prefabInsposSelectorRowComponent(insposSelectorRowParent);
                    spawnedSelectorRows.Add(spawned);
                    if (spawnedSelectorRows.Count == 1)
                    {
                        spawned.Transform.SiblingIndex = 1;
                    }
                    else
                    {
                        spawned.Transform.SetAsLastSibling();
                    }
                    spawned.setOnPressSeeAllInsposCallback(OpenInsposCategoryScreen);
                    yield return spawned.InitCorutine(category);
                }
            }
            success = true;
        }
        finally
        {
            CompleteLoadingState(success);
        }
    }

    public void PrepareLoadingState()
    {
        hasLoaded = false;
        screenAdapter.SetLoaded(false);
    }

    public void CompleteLoadingState(bool success)
    {
        isLoading = false;
        hasLoaded = success;
        screenAdapter.SetLoaded(success);
    }

    /// <summary>Destroys the rows of the previous load, last first.</summary>
    public void ClearSpawnedSelectorRows()
    {
        for (var i = spawnedSelectorRows.Count - 1; i >= 0; i--)
        {
            if (spawnedSelectorRows[i].OrNull() is { } row)
            {
                Destroy(row.SceneObject);
            }
        }
        spawnedSelectorRows.Clear();
    }

    /// <summary>Slides the category screen in and fills it for the category.</summary>
    public void OpenInsposCategoryScreen(FirebaseCreationCategory firebaseCreationCategory)
    {
        screenAdapter.ChangeScreen(InspoScreenSlot.CATEGORY_SCREEN, InspoScreenSlot.FROM_RIGHT, false);
        StartRoutine(screenAdapter.ExitToLeftAnimationCorutine());
        insposCategoryScreenComponent.OrNull()?.Init(firebaseCreationCategory);
    }

    /// <summary>The back control: the main screen comes back with its projects reloaded.</summary>
    public void Exit()
    {
        screenAdapter.ChangeScreen(InspoScreenSlot.MAIN_SCREEN, InspoScreenSlot.FROM_LEFT, false);
        reopenMainScreen?.Invoke();
        StartRoutine(screenAdapter.ExitToRightAnimationCorutine());
    }
}
