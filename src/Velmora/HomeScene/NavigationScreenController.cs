using System.Collections;
using Velmora.Engine.Runtime;

namespace Velmora.HomeScene;

/// <summary>
/// One tab screen of the home scene's bottom bar: entering activates it and shows its loading overlay
/// until the screen reports itself loaded; leaving tells the screen and deactivates it.
/// </summary>
public sealed class NavigationScreenController : Component
{
    /// <summary>Raised when the tab is entered, after the screen was activated and the overlay shown.</summary>
    public event Action? onEnter;

    /// <summary>Raised when the tab is left, before the overlay is hidden and the screen deactivated.</summary>
    public event Action? onExit;

    /// <summary>Raised when the active tab's button is pressed again and the bar asks for a refresh.</summary>
    public event Action? onRefreshRequested;

    public event Action? onScrollToTopRequested;

    public event Action? onPopToRootRequested;

    public event Action? onLoadingShown;

    public event Action? onLoadingHidden;

    public bool deactivateOnExit = true;

    /// <summary>Covers the screen while it loads.</summary>
    public SceneObject? loadingOverlay;

    public bool isLoaded;

    /// <summary>A loading task bound to the screen; the overlay stays until it completes.</summary>
    public Task? pendingTask;

    private Routine? watch;

    public void Enter()
    {
        SceneObject.SetActive(true);
        isLoaded = false;
        ShowLoading();
        onEnter?.Invoke();
        if (pendingTask is not null)
        {
            watch = StartRoutine(WatchTask(pendingTask));
        }
    }

    public void Exit()
    {
        onExit?.Invoke();
        StopRoutine(watch);
        watch = null;
        HideLoading();
        pendingTask = null;
        isLoaded = false;
        if (deactivateOnExit)
        {
            SceneObject.SetActive(false);
        }
    }

    /// <summary>The screen is loaded: the overlay goes, unless a bound task still runs (then it goes when the task ends).</summary>
    public void MarkLoaded()
    {
        isLoaded = true;
        if (pendingTask is null || pendingTask.IsCompleted)
        {
            HideLoading();
        }
    }

    /// <summary>Raises one of the re-press requests of the bar.</summary>
    public void RaiseRefreshRequested() => onRefreshRequested?.Invoke();

    public void RaiseScrollToTopRequested() => onScrollToTopRequested?.Invoke();

    public void RaisePopToRootRequested() => onPopToRootRequested?.Invoke();

    private void ShowLoading()
    {
        if (loadingOverlay.OrNull() is { } overlay && !overlay.ActiveSelf)
        {
            overlay.SetActive(true);
            onLoadingShown?.Invoke();
        }
    }

    private void HideLoading()
    {
        if (loadingOverlay.OrNull() is { } overlay && overlay.ActiveSelf)
        {
            overlay.SetActive(false);
            onLoadingHidden?.Invoke();
        }
    }

    private IEnumerator WatchTask(Task task)
    {
        yield return new WaitUntil(() => task.IsCompleted);
        watch = null;
        if (isLoaded)
        {
            HideLoading();
        }
    }
}
