using System.Collections;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.HomeScene;

/// <summary>
/// Connects the home tab's screen events to the main screen: the first entry runs its first load, later
/// entries reload only when a load was interrupted or asked for, and a refresh request reloads it.
/// </summary>
public sealed class MainScreenNavigationBinder : NavigationScreenBinder
{
    public MainScreenComponent? mainScreen;

    public bool hasCompletedInitialLoad;

    protected override bool HasContent => mainScreen.OrNull() is not null;

    public override void HandleEnter()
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

    protected override IEnumerator LoadContentCoroutine(bool forceReload)
    {
        if (!hasCompletedInitialLoad)
        {
            yield return mainScreen!.InitCorutine();
            hasCompletedInitialLoad = true;
        }
        else if (forceReload)
        {
            yield return mainScreen!.ReopenScreenCoroutine();
        }
    }

    protected override void FindContent() => mainScreen ??= GetComponent<MainScreenComponent>();
}
