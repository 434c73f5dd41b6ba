using System.Collections;
using Velmora.DB.FirebaseModels;
using Velmora.Engine.Runtime;
using Velmora.Helpers;
using Velmora.LoadingScene;

namespace Velmora.HomeScene;

/// <summary>
/// The first screen of the home tab: the user's projects, one row of inspirations (the first category
/// of "home_creations") and the control to the inspiration categories. Loaded at home's start and
/// reloaded on every return, so new and changed projects are listed.
/// </summary>
public sealed class MainScreenComponent : Component
{
    public InsposCategoriesScreenComponent? insposCategoriesScreen;

    public MyProjectsSectionComponent? myProjectsSectionComponent;

    /// <summary>The inspirations row.</summary>
    public InsposSelectorRowComponent? insposSelectorRowComponent;

    public ScreenAdapter? screenAdapter;

    // The first load fills the row; a second first load (home's start and the tab's first entry both run one) keeps those cards.
    private bool rowFilled;

    /// <summary>Reads the categories of a home section; the remote read unless a test gives its own.</summary>
    public Func<string, Task<List<FirebaseCreationCategory>?>> readSection = FirebaseCreationCategory.GetCreationCategoriesBySection;

    /// <summary>Nothing to do: the screen's first load is <see cref="InitCorutine"/>, run by its binder.</summary>
    public void Init()
    {
    }

    public IEnumerator InitCorutine()
    {
        SetLoaded(false);
        StartupTimer.Lap("[MainScreenComponent] Iniciando Main Screen...");
        if (myProjectsSectionComponent.OrNull() is { } projects)
        {
            yield return projects.LoadProjectsCoroutine(false);
        }
        var read = ReadSection();
        while (!read.IsCompleted)
        {
            yield return null;
        }
        StartupTimer.Lap("[MainScreenComponent] Categorías de inspiraciones cargadas");
        // A failed read (offline with nothing cached) takes the empty section's path.
        var categories = read.IsCompletedSuccessfully ? read.CompletedResult() : null;
        if (!rowFilled && categories is { Count: > 0 } && insposSelectorRowComponent.OrNull() is { } row)
        {
            rowFilled = true;
            yield return row.InitCorutine(categories[0]);
        }
        else if (!rowFilled)
        {
            insposSelectorRowComponent.OrNull()?.loadingSkeletonGO.OrNull()?.SetActive(false);
        }
        StartupTimer.Lap("[MainScreenComponent] Inspiraciones cargadas");
        SetLoaded(true);
    }

    public IEnumerator ReopenScreenCoroutine()
    {
        SetLoaded(false);
        SceneObject.SetActive(true);
        if (myProjectsSectionComponent.OrNull() is { } projects)
        {
            yield return projects.LoadProjectsCoroutine(true);
            yield return projects.RefreshLayout();
        }
        SetLoaded(true);
    }

    public void ReopenScreen()
    {
        SceneObject.SetActive(true);
        StartRoutine(ReopenScreenCoroutine());
    }

    public void OpenInsposCategoriesScreen()
    {
        screenAdapter.OrNull()?.onChangeScreen?.Invoke(HomeScreensController.CATEGORIES_SCREEN, HomeScreensController.FROM_RIGHT, false);
        if (insposCategoriesScreen.OrNull() is { } categories && categories.SceneObject.ActiveInHierarchy)
        {
            categories.StartRoutine(categories.LoadContentCoroutine(false));
        }
        screenAdapter.OrNull()?.ExitToLeftAnimation();
    }


    protected override void Awake() => screenAdapter ??= GetComponent<ScreenAdapter>();

    private Task<List<FirebaseCreationCategory>?> ReadSection()
    {
        try
        {
            return readSection(FirebaseCreationCategory.HOME_CREATIONS_KEY);
        }
        catch (InvalidOperationException e)
        {
            return Task.FromException<List<FirebaseCreationCategory>?>(e);
        }
    }

    private void SetLoaded(bool loaded)
    {
        if (screenAdapter.OrNull() is not { } adapter)
        {
            return;
        }
        adapter.screenIsLoaded = loaded;
        adapter.loadingGO.OrNull()?.SetActive(!loaded);
    }
}
