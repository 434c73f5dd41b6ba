using System.Collections;

namespace Velmora.HomeScene;

/// <summary>What home's slide stack and its tab binder ask of the inspiration categories screen.</summary>
public interface IInsposCategoriesScreen
{
    /// <summary>Loads the categories (only the first time unless forced) and ends when they are shown.</summary>
    IEnumerator LoadContentCoroutine(bool forceReload);

    /// <summary>Whether a load has completed.</summary>
    bool HasLoaded();
}
