using System.Collections;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.HomeScene;

/// <summary>
/// What a tab screen's binders share: they listen to the screen's enter, exit and refresh events, run one
/// load at a time, remember a load that an exit interrupted, and tell the screen when it has loaded.
/// Each binder decides on entry whether to load, and what its load does.
/// </summary>
public abstract class NavigationScreenBinder : Engine.Runtime.Component
{
    public NavigationScreenController? navigationScreen;

    public bool reloadOnEveryEnter;

    public Engine.Runtime.Routine? loadRoutine;

    public bool hasPendingLoad;

    public bool pendingReload;

    private bool subscribed;

    /// <summary>Whether the binder has the screen whose content it loads.</summary>
    protected abstract bool HasContent { get; }

    /// <summary>Decides, on entry into the tab, whether to load.</summary>
    public abstract void HandleEnter();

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
        yield return LoadContentCoroutine(forceReload);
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
        if (navigationScreen.OrNull() is null || !HasContent)
        {
            navigationScreen.OrNull()?.MarkLoaded();
            return;
        }
        pendingReload = true;
        BeginLoad(true);
    }

    /// <summary>The binder's own load of its screen's content.</summary>
    protected abstract IEnumerator LoadContentCoroutine(bool forceReload);

    /// <summary>Finds the screen whose content it loads on its own object when none was given.</summary>
    protected abstract void FindContent();

    protected override void Awake()
    {
        navigationScreen ??= GetComponent<NavigationScreenController>();
        FindContent();
        if (navigationScreen.OrNull() is { } screen && !subscribed)
        {
            subscribed = true;
            screen.onEnter += HandleEnter;
            screen.onExit += HandleExit;
            screen.onRefreshRequested += HandleRefresh;
        }
    }
}
