using System.Collections;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.HomeScene;

/// <summary>
/// Connects a tab screen's events to the inspiration categories screen: an entry loads it when it has not
/// loaded, when every entry reloads, or when a load is still pending; a refresh request always reloads.
/// </summary>
public sealed class InsposCategoriesNavigationBinder : Engine.Runtime.Component
{
    public NavigationScreenController? navigationScreen;

    public InsposCategoriesScreenComponent? categoriesScreen;

    public bool reloadOnEveryEnter;

    public Engine.Runtime.Routine? loadRoutine;

    public bool hasPendingLoad;

    public bool pendingReload;

    private bool subscribed;

    public void HandleEnter()
    {
        if (navigationScreen.OrNull() is not { } screen || categoriesScreen.OrNull() is not { } categories)
        {
            navigationScreen.OrNull()?.MarkLoaded();
            return;
        }
        var loaded = categories.HasLoaded;
        if (!loaded || reloadOnEveryEnter || hasPendingLoad)
        {
            // A pending load is forced when the screen already shows content, so that the request is not lost.
            BeginLoad(reloadOnEveryEnter || pendingReload || (loaded && hasPendingLoad));
            return;
        }
        screen.MarkLoaded();
    }

    public void BeginLoad(bool forceReload)
    {
        StopRoutine(loadRoutine);
        loadRoutine = null;
        hasPendingLoad = true;
        pendingReload = forceReload;
        loadRoutine = StartRoutine(LoadCoroutine(forceReload));
    }

    public IEnumerator LoadCoroutine(bool forceReload)
    {
        if (categoriesScreen.OrNull() is { } categories)
        {
            yield return categories.LoadContentCoroutine(forceReload);
        }
        hasPendingLoad = false;
        pendingReload = false;
        navigationScreen.OrNull()?.MarkLoaded();
        loadRoutine = null;
    }

    public void HandleExit()
    {
        if (loadRoutine is not null)
        {
            StopRoutine(loadRoutine);
            loadRoutine = null;
            hasPendingLoad = true;
        }
    }

    public void HandleRefresh()
    {
        if (navigationScreen.OrNull() is null || categoriesScreen.OrNull() is null)
        {
            navigationScreen.OrNull()?.MarkLoaded();
            return;
        }
        pendingReload = true;
        BeginLoad(true);
    }

    protected override void Awake()
    {
        navigationScreen ??= GetComponent<NavigationScreenController>();
        categoriesScreen ??= GetComponent<InsposCategoriesScreenComponent>();
        if (navigationScreen.OrNull() is { } screen && !subscribed)
        {
            subscribed = true;
            screen.onEnter += HandleEnter;
            screen.onExit += HandleExit;
            screen.onRefreshRequested += HandleRefresh;
        }
    }
}
