using System.Collections;
using Velmora.Engine.Runtime;

namespace Velmora.HomeScene;

/// <summary>
/// What an inspirations screen asks of its place in the home tab's slide stack: the screen constants, the
/// stack's change-screen callback, the slide-out routines, the loading indicator and the loaded flag that
/// an entering slide waits for. The stack wires it; alone, a screen only shows and hides itself.
/// </summary>
public sealed class InspoScreenSlot
{
    public const int MAIN_SCREEN = 0;
    public const int CATEGORIES_SCREEN = 1;
    public const int CATEGORY_SCREEN = 2;
    public const int FROM_RIGHT = 0;
    public const int FROM_LEFT = 1;

    public delegate void OnChangeScreenCallback(int screen, int fromSide, bool loadContentEveryTime);

    /// <summary>The screen's own object, hidden by the plain slide-outs.</summary>
    public SceneObject? screenGO;

    /// <summary>The screen's loading indicator.</summary>
    public SceneObject? loadingGO;

    /// <summary>The screen's content is ready (the entering slide hides the indicator then).</summary>
    public bool screenIsLoaded;

    public OnChangeScreenCallback? onChangeScreen;

    /// <summary>The slide out to the left; without a stack the screen is simply hidden.</summary>
    public Func<IEnumerator>? exitToLeftAnimation;

    /// <summary>The slide out to the right; without a stack the screen is simply hidden.</summary>
    public Func<IEnumerator>? exitToRightAnimation;

    public void ChangeScreen(int nextScreen, int fromSide, bool loadContentEveryTime) => onChangeScreen?.Invoke(nextScreen, fromSide, loadContentEveryTime);

    public IEnumerator ExitToLeftAnimationCorutine() => exitToLeftAnimation?.Invoke() ?? Hide();

    public IEnumerator ExitToRightAnimationCorutine() => exitToRightAnimation?.Invoke() ?? Hide();

    /// <summary>Sets the loaded flag and shows the loading indicator exactly while not loaded.</summary>
    public void SetLoaded(bool loaded)
    {
        screenIsLoaded = loaded;
        loadingGO.OrNull()?.SetActive(!loaded);
    }

    private IEnumerator Hide()
    {
        screenGO.OrNull()?.SetActive(false);
        yield break;
    }
}
