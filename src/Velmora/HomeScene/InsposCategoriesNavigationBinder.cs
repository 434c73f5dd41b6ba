using System.Collections;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.HomeScene;

/// <summary>
/// Connects a tab screen's events to the inspiration categories screen: an entry loads it when it has not
/// loaded, when every entry reloads, or when a load is still pending; a refresh request always reloads.
/// </summary>
public sealed class InsposCategoriesNavigationBinder : NavigationScreenBinder
{
    public InsposCategoriesScreenComponent? categoriesScreen;

    protected override bool HasContent => categoriesScreen.OrNull() is not null;

    public override void HandleEnter()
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

    protected override IEnumerator LoadContentCoroutine(bool forceReload)
    {
        if (categoriesScreen.OrNull() is { } categories)
        {
            yield return categories.LoadContentCoroutine(forceReload);
        }
    }

    protected override void FindContent() => categoriesScreen ??= GetComponent<InsposCategoriesScreenComponent>();
}
