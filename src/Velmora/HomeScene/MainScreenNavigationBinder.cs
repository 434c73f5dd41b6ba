using System.Collections;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.HomeScene;

/// <summary>
/// Connects the home tab's screen events to the main screen: the first entry runs its first load, later
/// entries reload only when a load was interrupted or asked for, and a refresh request reloads it.
/// </summary>
public sealed class MainScreenNavigationBinder : Engine.Runtime.Component
{
    public NavigationScreenController? navigationScreen;

    public MainScreenComponent? mainScreen;

    public bool reloadOnEveryEnter;

    public Engine.Runtime.Routine? loadRoutine;

    public bool hasCompletedInitialLoad;

    public bool hasPendingLoad;

    public bool pendingReload;

    private bool subscribed;

    public void HandleEnter()
    {
        if (navigationScreen.OrNull() is not { } screen || mainScreen.OrNull() is null)
        {
            navigationScreen.OrNull()?.MarkLoaded();
            return;
        }
        if (reloadOnEveryEnter)
        {
            BeginLoad(true);
        }
        else if (!hasCompletedInitialLoad)
        {
            BeginLoad(pendingReload);
        }
        else if (hasPendingLoad)
        {
            BeginLoad(true);
        }
        else
        {
            screen.MarkLoaded();
        }
    }

    public void BeginLoad(bool reloadData)
    {
        StopRoutine(loadRoutine);
        loadRoutine = null;
        hasPendingLoad = true;
        pendingReload = reloadData;
        loadRoutine = StartRoutine(LoadCoroutine(reloadData));
    }

    public IEnumerator LoadCoroutine(bool reloadData)
    {
        if (!hasCompletedInitialLoad)
        {
            yield return mainScreen!.InitCorutine();
            hasCompletedInitialLoad = true;
        }
        else if (reloadData)
        {
            yield return mainScreen!.ReopenScreenCoroutine();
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
        if (navigationScreen.OrNull() is null || mainScreen.OrNull() is null)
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
        mainScreen ??= GetComponent<MainScreenComponent>();
        if (navigationScreen.OrNull() is { } screen && !subscribed)
        {
            subscribed = true;
            screen.onEnter += HandleEnter;
            screen.onExit += HandleExit;
            screen.onRefreshRequested += HandleRefresh;
        }
    }
}
