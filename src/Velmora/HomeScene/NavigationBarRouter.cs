using System.Collections;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.HomeScene;

/// <summary>
/// The home scene's bottom bar: a new selection leaves the active tab screen and enters the chosen one;
/// pressing the active tab again raises the request its behaviour names.
/// </summary>
public sealed class NavigationBarRouter : Component
{
    public enum CurrentTabPressBehavior
    {
        DoNothing = 0,
        Refresh = 1,
        ScrollToTop = 2,
        PopToRoot = 3,
    }

    /// <summary>The tab screens in bar order.</summary>
    public List<NavigationScreenController> screens = [];

    public CurrentTabPressBehavior currentTabPressBehavior = CurrentTabPressBehavior.Refresh;

    /// <summary>The tab entered once the scene's pools are ready.</summary>
    public int initialTab;

    /// <summary>The scene's pools, which the tab screens take their rows from.</summary>
    public ObjectPooling? objectPooling;

    /// <summary>The active tab, -1 before the first is entered.</summary>
    public int activeIndex { get; private set; } = -1;

    /// <summary>The bar's tab <paramref name="index"/> was pressed.</summary>
    public void Select(int index)
    {
        if (index < 0 || index >= screens.Count)
        {
            return;
        }
        if (index == activeIndex)
        {
            var screen = screens[index];
            switch (currentTabPressBehavior)
            {
                case CurrentTabPressBehavior.Refresh:
                    screen.RaiseRefreshRequested();
                    break;
                case CurrentTabPressBehavior.ScrollToTop:
                    screen.RaiseScrollToTopRequested();
                    break;
                case CurrentTabPressBehavior.PopToRoot:
                    screen.RaisePopToRootRequested();
                    break;
            }
            return;
        }
        if (activeIndex >= 0)
        {
            screens[activeIndex].OrNull()?.Exit();
        }
        activeIndex = index;
        screens[index].OrNull()?.Enter();
    }

    protected override void Start() => StartRoutine(EnterFirstTab());

    // The tab screens take their rows from the pools, which are made one per frame after the scene starts.
    private IEnumerator EnterFirstTab()
    {
        if (objectPooling is not null)
        {
            yield return new WaitUntil(() => ObjectPooling.poolingReady);
        }
        if (activeIndex < 0)
        {
            Select(initialTab);
        }
    }
}
