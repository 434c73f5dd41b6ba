using System.Collections;
using Velmora.Common.CommonModules;
using Velmora.Engine.Runtime;
using Velmora.Firebase;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;

namespace Velmora.HomeScene;

/// <summary>
/// The root of the home scene: it brings up home's screens once both databases are ready, raises the
/// flag that home is up, shows the authoring buttons to administrators and offers the home-level actions.
/// </summary>
public class HomeUI : Component
{
    public HomeScreensController? homeScreensController;

    public ProjectOptionsModalComponent? projectOptionsModalComponent;

    public RemoteProjectsComponent? remoteProjectsComponent;

    public SettingsComponent? settingsComponent;

    public SceneObject? adminButton;

    public SceneObject? remoteProjectSearcherButton;

    /// <summary>The maker's web site (a setting).</summary>
    public string adminUrl = "";

    /// <summary>The domain <see cref="adminUrl"/> must belong to.</summary>
    public string adminDomain = "";

    /// <summary>The live home controller; a destroyed one counts as none.</summary>
    public static HomeUI? instance
    {
        get => EngineLoop.Ambient?.Services.Find<LiveHome>()?.Home is { IsAlive: true } home ? home : null;
        // Home's own life: the controller registers itself when home is built, never the composition.
        private set => LoopServices.Ambient("The home controller").Set(new LiveHome(value));
    }

    private sealed record LiveHome(HomeUI? Home);

    /// <summary>True once home's screens have finished their first initialisation; never set back in the process.</summary>
    public static bool projectsLoaded
    {
        get => LoopValue<HomeUI, bool>.Read(false);
        set => LoopValue<HomeUI, bool>.Write(value, "Home's projects flag");
    }

    /// <summary>Whether home's screens have finished this controller's initialisation.</summary>
    public bool initialized { get; private set; }

    public void CreateNewMyProject()
    {
        if (MainController.instance is not { } controller)
        {
            return;
        }
        controller.inEditionProject = null;
        MixpanelEventsModule.instance?.RecordOpenDecoSceneTypeEvent("New");
        controller.LoadDecoEditionScene(true);
    }

    public void OpenSettings() => settingsComponent.OrNull()?.OpenSettings();

    public void OnPressOpenAdmin() => SafeLinkOpener.Open(adminUrl, adminDomain);

    protected override void Awake()
    {
        MultilanguageManager.Init();
        if (instance is not null && instance != this)
        {
            Destroy(SceneObject);
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        if (instance == this)
        {
            // Each entry into home is one visit of the rate prompt.
            InAppReview.instance?.CheckReviewInApp();
            StartRoutine(Initialize());
        }
    }

    private IEnumerator Initialize()
    {
        while (!HomeDatabase.IsOpen)
        {
            yield return null;
        }
        while (!FirebaseInitializer.IsInitialized)
        {
            yield return null;
        }
        if (homeScreensController.OrNull() is { } screens)
        {
            // The screens' cards run routines of their own, which only start once the home tab is shown.
            while (screens.IsAlive && !screens.SceneObject.ActiveInHierarchy)
            {
                yield return null;
            }
            yield return screens.InitCorutine();
        }
        projectsLoaded = true;
        initialized = true;
        var admin = MainController.userRole == MainController.ADMIN_ROLE;
        adminButton.OrNull()?.SetActive(admin);
        remoteProjectSearcherButton.OrNull()?.SetActive(admin);
    }
}
