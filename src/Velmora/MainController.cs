using System.Collections;
using Velmora.Common.CommonModules;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Firebase;
using Velmora.Firebase.Auth;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;
using Velmora.LoadingScene;

namespace Velmora;

/// <summary>
/// The app controller: one object kept across scene changes that moves the app between sign-in, home
/// and the editor behind the loading overlay, holds what one scene hands to the next (the project to
/// open, the user's role) and records the signed-in user to analytics once per run. Its flows are step
/// routines on this component that wait by polling flags once per frame.
/// </summary>
public class MainController : SingletonComponent<MainController>
{
    public const int AUTH_SCENE = 1;
    public const int HOME_SCENE = 2;
    public const int DECO_EDITION_SCENE = 3;

    /// <summary>The build index of the editor scene.</summary>
    public const int DECO_EDITION_SCENE_INDEX = DECO_EDITION_SCENE;

    /// <summary>The role of administrators.</summary>
    public const string ADMIN_ROLE = "admin";

    /// <summary>The preference the onboarding survey sets while it waits to be shown.</summary>
    public const string PendingOnboardingSurveyKey = "pending_onboarding_survey";

    /// <summary>Seconds between reaching the go-home flow and starting remote configuration.</summary>
    public const float RemoteConfigDelaySeconds = 0.5f;

    private Routine? decoEditionLoad;

    /// <summary>The app controller.</summary>
    public static MainController? instance => Instance;

    /// <summary>The signed-in user's role from the user record; "admin" for administrators.</summary>
    public static string userRole
    {
        get => LoopValue<MainController, string>.Read("");
        set => LoopValue<MainController, string>.Write(value, "The user's role");
    }

    /// <summary>Whether the project to open is final; the editor load waits for it.</summary>
    public static bool projectIsReadyToBeLoaded
    {
        get => LoopValue<MainController, bool>.Read(false);
        set => LoopValue<MainController, bool>.Write(value, "The project-ready flag");
    }

    /// <summary>Whether the signed-in user has been recorded to analytics in this run.</summary>
    public static bool userIsRecorded
    {
        get => StartupState.Find()?.UserIsRecorded ?? false;
        set => StartupState.Current.UserIsRecorded = value;
    }

    /// <summary>The project open in, or about to be opened in, the editor; none for a new design.</summary>
    public Project? inEditionProject;

    /// <summary>The notice actions this controller holds for the home notification modal.</summary>
    public NotificationActionsModule? notificationActionsModule;

    /// <summary>The app-wide pieces this controller drives, handed in by its builder (the named instances where none was).</summary>
    public FirebaseStarter? firebaseStarter;

    public CheckForInternetModule? internetCheck;

    public FirebaseEventsModule? firebaseEvents;

    public MixpanelEventsModule? mixpanelEvents;

    private FirebaseStarter? Starter => firebaseStarter.OrNull() ?? FirebaseStarter.instance;

    private CheckForInternetModule? Connectivity => internetCheck.OrNull() ?? CheckForInternetModule.instance;

    private FirebaseEventsModule? Events => firebaseEvents.OrNull() ?? FirebaseEventsModule.instance;

    private MixpanelEventsModule? Mixpanel => mixpanelEvents.OrNull() ?? MixpanelEventsModule.instance;

    /// <summary>The full-screen loading overlay every flow shows and hides.</summary>
    public SceneObject? loadingScreen;

    /// <summary>The overlay's progress bar.</summary>
    public LoadingBarComponent? loadingBarComponent;

    /// <summary>The progress of the current editor load, 0 to 1.</summary>
    public float loadingPercent;

    /// <summary>Starts the go-home flow.</summary>
    public void GoToMain() => StartRoutine(GoToMainRoutine());

    /// <summary>Starts the sign-in transition.</summary>
    public void GoToAuthScene() => StartRoutine(GoToAuthSceneRoutine());

    /// <summary>Stops every flow of the controller (a pending go-home, the delayed remote-configuration start, an earlier load) and loads the editor.</summary>
    public void LoadDecoEditionScene(bool readyToLoad)
    {
        projectIsReadyToBeLoaded = readyToLoad;
        StopAllRoutines();
        decoEditionLoad = StartRoutine(LoadDecoEditionRoutine());
    }

    /// <summary>Stops the running editor load and hides the overlay.</summary>
    public void CancelLoadingDecoScene()
    {
        StopRoutine(decoEditionLoad);
        decoEditionLoad = null;
        projectIsReadyToBeLoaded = false;
        HideOverlay();
    }

    /// <summary>Waits the seconds, then starts remote configuration on the backend starter's controller.</summary>
    public IEnumerator InitializeRemoteConfigWithDelay(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Starter?.firebaseRemoteConfigController?.InitializeRemoteConfig();
    }

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate)
        {
            return;
        }
        MultilanguageManager.Init();
    }

    private IEnumerator GoToAuthSceneRoutine()
    {
        ShowOverlay();
        yield return WaitForEndOfFrame.Instance;
        var connectivity = Connectivity;
        connectivity?.CheckForInternetConnection();
        yield return new WaitUntil(() => connectivity is not { IsAlive: true } check || check.isConnectedToInternet);
        var load = SceneManager.LoadSceneAsync(AUTH_SCENE);
        load.AllowSceneActivation = false;
        while (load.Progress < SceneLoadOperation.ActivationProgress)
        {
            yield return null;
        }
        load.AllowSceneActivation = true;
        yield return new WaitUntil(static () => FirebaseAuthManager.alreadyLogged >= 0);
        if (FirebaseAuthManager.alreadyLogged == 0)
        {
            Events?.RecordOpenAuthScene();
            HideOverlay();
        }
        else if (Preferences.GetInt(PendingOnboardingSurveyKey, 0) == 1)
        {
            // The sign-in screen shows the onboarding survey; otherwise it goes on home behind the overlay.
            HideOverlay();
        }
    }

    private IEnumerator GoToMainRoutine()
    {
        ShowOverlay();
        var logged = FirebaseAuthManager.alreadyLogged switch
        {
            1 => "loggeado",
            0 => "no loggeado",
            _ => "desconocido",
        };
        StartupTimer.Lap("[MainController] Iniciando carga de Main..., usuario " + logged);
        yield return new WaitUntil(static () => FirebaseUserData.currentUserData is not null);
        var user = FirebaseUserData.currentUserData!;
        StartupTimer.Lap("[MainController] Datos de usuario disponibles: " + (user.user_name ?? user.user_email ?? "Sin nombre"));
        if (!userIsRecorded)
        {
            userIsRecorded = true;
            Mixpanel?.RecordUser(user);
            Events?.RecordUser(user);
        }
        userRole = user.user_role ?? "";
        if (!FirebaseRemoteConfigController.isRemoteConfigReady)
        {
            yield return new WaitUntil(static () => FirebaseStarter.isFirebaseReady);
            StartRoutine(InitializeRemoteConfigWithDelay(RemoteConfigDelaySeconds));
        }
        StartupTimer.Lap("[MainController] Esperando conexión a internet...");
        yield return null;
        yield return SceneManager.LoadSceneAsync(HOME_SCENE);
        HideOverlay();
        inEditionProject = null;
        StartupTimer.Lap("[MainController] Escena Main cargada correctamente.");
    }

    private IEnumerator LoadDecoEditionRoutine()
    {
        StartupTimer.Lap("[MainController] Iniciando carga de DecoEdition...");
        loadingPercent = 0f;
        ShowOverlay();
        loadingBarComponent.OrNull()?.Restart();
        yield return new WaitUntil(static () => projectIsReadyToBeLoaded);
        DecoEditionController.projectLoaded = false;
        StartupTimer.Lap("[MainController] Proyecto listo para cargar, esperando a que esté todo listo...");
        var load = SceneManager.LoadSceneAsync(DECO_EDITION_SCENE);
        while (load.Progress < SceneLoadOperation.ActivationProgress)
        {
            yield return null;
        }
        StartupTimer.Lap("[MainController] Escena DecoEdition cargada, esperando a que el proyecto esté listo... "
            + (DecoEditionController.projectLoaded ? "True" : "False") + ", " + (ObjectPooling.poolingReady ? "True" : "False"));
        yield return new WaitUntil(static () => DecoEditionController.projectLoaded && ObjectPooling.poolingReady);
        StartupTimer.Lap("[MainController] Proyecto listo, entrando a DecoEdition.");
        loadingBarComponent.OrNull()?.SceneObject.SetActive(false);
        HideOverlay();
        StartupTimer.Lap("[MainController] Carga de DecoEdition finalizada.");
        decoEditionLoad = null;
    }

    private void ShowOverlay() => loadingScreen.OrNull()?.SetActive(true);

    private void HideOverlay() => loadingScreen.OrNull()?.SetActive(false);
}
