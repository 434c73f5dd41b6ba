using System.Collections;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.HomeScene;

/// <summary>
/// One tab screen of home's bottom bar: entering activates it and shows its loading overlay until its
/// content reports itself loaded (or a bound task ends); leaving tells the content and deactivates it.
/// It passes the bar's re-press requests on to whoever listens.
/// </summary>
public sealed class NavigationScreenController : Component
{
    public event Action? onEnter;

    public event Action? onExit;

    public event Action? onLoadingShown;

    public event Action? onLoadingHidden;

    public event Action? onRefreshRequested;

    public event Action? onScrollToTopRequested;

    public event Action? onPopToRootRequested;

    public bool deactivateOnExit = true;

    /// <summary>Covers the screen while it loads.</summary>
    public SceneObject? loadingOverlay;

    /// <summary>The content has reported that it has loaded.</summary>
    public bool isLoaded;

    /// <summary>A task whose end also counts as loaded; the overlay stays while it runs.</summary>
    public Task? pendingTask;

    private Routine? loadingWatcher;

    public void Enter()
    {
        SceneObject.SetActive(true);
        isLoaded = false;
        ShowLoadingOverlay();
        onEnter?.Invoke();
        EnsureLoadingWatcher();
    }

    public void Exit()
    {
        onExit?.Invoke();
        StopLoadingWatcher();
        HideLoadingOverlay();
        pendingTask = null;
        isLoaded = false;
        if (deactivateOnExit)
        {
            SceneObject.SetActive(false);
        }
    }

    /// <summary>The content is loaded: the overlay goes, unless a bound task still runs.</summary>
    public void MarkLoaded()
    {
        isLoaded = true;
        TryHideLoadingOverlay();
    }

    /// <summary>Binds a task whose end counts as loaded; none only tries to hide the overlay.</summary>
    public void BindLoadingTask(Task? task)
    {
        if (task is null)
        {
            pendingTask = null;
            TryHideLoadingOverlay();
            return;
        }
        pendingTask = task;
        isLoaded = false;
        if (task.IsCompleted)
        {
            HandleTaskCompletion(task);
            return;
        }
        ShowLoadingOverlay();
        if (IsActiveAndEnabled)
        {
            EnsureLoadingWatcher();
        }
    }

    public void TriggerRefresh() => onRefreshRequested?.Invoke();

    public void TriggerScrollToTop() => onScrollToTopRequested?.Invoke();

    public void TriggerPopToRoot() => onPopToRootRequested?.Invoke();

    public void ShowLoadingOverlay()
    {
        if (loadingOverlay.OrNull() is { } overlay)
        {
            if (!overlay.ActiveSelf)
            {
                overlay.SetActive(true);
                onLoadingShown?.Invoke();
            }
            return;
        }
        onLoadingShown?.Invoke();
    }

    public void HideLoadingOverlay()
    {
        if (loadingOverlay.OrNull() is { } overlay)
        {
            if (overlay.ActiveSelf)
            {
                overlay.SetActive(false);
                onLoadingHidden?.Invoke();
            }
            return;
        }
        onLoadingHidden?.Invoke();
    }

    public void TryHideLoadingOverlay()
    {
        if (isLoaded && (pendingTask is null || pendingTask.IsCompleted))
        {
            HideLoadingOverlay();
        }
    }

    public void EnsureLoadingWatcher()
    {
        if (pendingTask is not { } task)
        {
            return;
        }
        if (task.IsCompleted)
        {
            HandleTaskCompletion(task);
            return;
        }
        StopLoadingWatcher();
        if (IsActiveAndEnabled)
        {
            loadingWatcher = StartRoutine(WatchLoadingTask(task));
        }
    }

    public IEnumerator WatchLoadingTask(Task task)
    {
        while (!task.IsCompleted)
        {
            yield return null;
        }
        loadingWatcher = null;
        if (ReferenceEquals(task, pendingTask))
        {
            HandleTaskCompletion(task);
        }
    }

    public void HandleTaskCompletion(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsFaulted)
        {
            Log.Error("[" + Name + "] " + (task.Exception?.GetBaseException().ToString() ?? "The loading task failed."));
        }
        pendingTask = null;
        isLoaded = true;
        TryHideLoadingOverlay();
    }

    public void StopLoadingWatcher()
    {
        StopRoutine(loadingWatcher);
        loadingWatcher = null;
    }

    protected override void OnDisable() => StopLoadingWatcher();
}
