using Velmora.Common.CommonModules;
using Velmora.DB.Models;
using Velmora.Engine.Runtime;

namespace Velmora;

/// <summary>The app controller: one object kept across scene changes that holds the app-wide state and opens the editor.</summary>
public class MainController : SingletonComponent<MainController>
{
    /// <summary>The build index of the editor scene.</summary>
    public const int DECO_EDITION_SCENE_INDEX = 3;

    /// <summary>The role of administrators.</summary>
    public const string ADMIN_ROLE = "admin";

    /// <summary>The app controller.</summary>
    public static MainController? instance => Instance;

    /// <summary>The signed-in user's role from the user record; "admin" for administrators.</summary>
    public static string userRole
    {
        get => AppState.Find()?.UserRole ?? "";
        set => AppState.Current.UserRole = value;
    }

    /// <summary>Whether the project to open is ready when the editor loads.</summary>
    public static bool projectIsReadyToBeLoaded
    {
        get => AppState.Find()?.ProjectIsReadyToBeLoaded ?? false;
        set => AppState.Current.ProjectIsReadyToBeLoaded = value;
    }

    /// <summary>The project open in, or about to be opened in, the editor; none for a new design.</summary>
    public Project? inEditionProject;

    /// <summary>The notice actions this controller holds.</summary>
    public NotificationActionsModule? notificationActionsModule;

    /// <summary>The progress shared by the editor's loading steps, 0 to 1.</summary>
    public float loadingPercent;

    /// <summary>Stops the controller's own flows and starts loading the editor scene, which opens <see cref="inEditionProject"/>.</summary>
    public void LoadDecoEditionScene(bool readyToLoad)
    {
        projectIsReadyToBeLoaded = readyToLoad;
        StopAllRoutines();
        loadingPercent = 0f;
        SceneManager.LoadSceneAsync(DECO_EDITION_SCENE_INDEX);
    }

    /// <summary>The loading overlay shown over scene changes.</summary>
    public SceneObject? loadingScreen;

    /// <summary>Leaves the editor for home behind the overlay.</summary>
    public void GoToMain()
    {
        loadingScreen?.SetActive(true);
        SceneManager.LoadSceneAsync(2);
    }

    /// <summary>Gives up an editor load that cannot go on: its flow stops and the overlay is hidden.</summary>
    public void CancelLoadingDecoScene()
    {
        projectIsReadyToBeLoaded = false;
        loadingScreen?.SetActive(false);
    }
}
