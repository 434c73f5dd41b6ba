using System.Collections;
using Velmora.DB.FirebaseModels;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.HomeScene;

/// <summary>
/// The home tab's slide stack: the main screen, the inspiration categories and one category, each with
/// its adapter; deeper screens slide in from the right, going back slides in from the left. It also
/// owns the full-screen inspiration preview.
/// </summary>
public sealed class HomeScreensController : Component
{
    public const int MAIN_SCREEN = 0;
    public const int CATEGORIES_SCREEN = 1;
    public const int CATEGORY_SCREEN = 2;

    public const int FROM_RIGHT = 0;
    public const int FROM_LEFT = 1;

    public MainScreenComponent? mainScreenComponent;

    public FullScreenInspoPreviewComponent? fullScreenInspoPreviewComponent;

    /// <summary>The adapters, indexed by the screen constants; an entry may be empty until its screen exists.</summary>
    public List<ScreenAdapter?> screens = [];

    public void ChangeScreen(int screen, int fromSide, bool loadContentEveryTime)
    {
        if (screen < 0 || screen >= screens.Count || screens[screen].OrNull() is not { } adapter)
        {
            return;
        }
        if (fromSide != FROM_RIGHT)
        {
            adapter.EnterFromLeftAnimation();
        }
        else
        {
            adapter.EnterFromRightAnimation(loadContentEveryTime);
        }
    }

    /// <summary>The tap target of every inspiration card.</summary>
    public void OpenFullScreenInspo(FirebaseCreation firebaseCreation, FirebaseCreationCategory? firebaseCreationCategory, Sprite? inspoThumbSprite) =>
        fullScreenInspoPreviewComponent.OrNull()?.Init(firebaseCreation, firebaseCreationCategory, inspoThumbSprite);

    public IEnumerator InitCorutine()
    {
        if (mainScreenComponent.OrNull() is { } main)
        {
            yield return main.InitCorutine();
        }
    }

    public void ReopenMainScreen()
    {
        foreach (var adapter in screens)
        {
            adapter.OrNull()?.SceneObject.SetActive(false);
        }
        if (mainScreenComponent.OrNull() is { } main)
        {
            // The main screen is inactive now, so its reload runs on this always-active controller.
            StartRoutine(main.ReopenScreenCoroutine());
        }
    }

    public bool IsMainScreenActive() => mainScreenComponent.OrNull()?.SceneObject.ActiveInHierarchy ?? false;

    protected override void Awake()
    {
        foreach (var adapter in screens)
        {
            adapter.OrNull()?.setOnChangeScreenCallback(ChangeScreen);
        }
        if (fullScreenInspoPreviewComponent.OrNull() is { } preview)
        {
            preview.onCallGoToMyProjects = ReopenMainScreen;
            preview.onCallExitScreen = IsMainScreenActive;
        }
    }
}
