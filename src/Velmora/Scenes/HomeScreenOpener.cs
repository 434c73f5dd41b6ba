using System.Collections;
using Velmora.DB;
using Velmora.Engine.Runtime;
using Velmora.Firebase;
using Velmora.HomeScene;

namespace Velmora.Scenes;

/// <summary>
/// Opens home straight from the command line: the app-wide objects of the first scene come up without the
/// splash, and home is entered once the database and the document database are ready, as after a sign-in;
/// a named part of home (a tab, settings, a sheet or dialog) is then opened as a user's taps would.
/// </summary>
public sealed class HomeScreenOpener : Component
{
    /// <summary>What is opened once home has loaded its screens; none leaves home as it starts.</summary>
    public Action? open;

    /// <summary>Builds the opened scene: the database owner, the app-wide objects and this opener.</summary>
    public static void Build(Scene scene) => Build(scene, null);

    /// <summary>The same, then <paramref name="open"/> once home's screens are up.</summary>
    public static void Build(Scene scene, Action? open)
    {
        new SceneObject(nameof(DatabaseManager)).AddComponent<DatabaseManager>();
        AppWideObjectsBuilder.Build(SceneServices.OfRunningLoop().Backend);
        var opener = new SceneObject(nameof(HomeScreenOpener)).AddComponent<HomeScreenOpener>(o => o.open = open);
        SceneObject.DontDestroyOnLoad(opener.SceneObject);
    }

    /// <summary>The named parts of home the command line opens, each as the taps that reach it.</summary>
    public static IReadOnlyList<(string Name, Action Open)> Parts { get; } =
    [
        ("projects", () => Find<NavigationBarComponent>()?.ApplySelectionByIndex(HomeSceneBuilder.PROJECTS_TAB)),
        ("quotations", () => Find<NavigationBarComponent>()?.ApplySelectionByIndex(HomeSceneBuilder.QUOTATIONS_TAB)),
        ("all-projects", () => MainProjects()?.SceneObject.GetComponent<AllProjectsScreenComponent>()?.Open()),
        ("settings", () => HomeUI.instance?.OpenSettings()),
        ("language-picker", () =>
        {
            HomeUI.instance?.OpenSettings();
            HomeUI.instance?.settingsComponent?.OpenLanguageSelectorGO();
        }),
        ("delete-account", () =>
        {
            HomeUI.instance?.OpenSettings();
            HomeUI.instance?.settingsComponent?.OnPressOpenConfirmDeleteAccount();
        }),
        ("rate-prompt", () => InAppReview.instance?.rateUsModal?.Show()),
        ("project-options", () => OpenSheet()),
        ("rename-project", () => OpenSheet()?.OpenRenameProjectModal()),
        ("delete-project", () => OpenSheet()?.OpenConfirmDeleteProjectModal()),
        ("admin-search", () => HomeUI.instance?.remoteProjectsComponent?.OpenRemoteProjectsSearcher()),
        ("quotation-editor", OpenQuotationEditor),
    ];

    protected override void Start() => StartRoutine(OpenHome());

    private IEnumerator OpenHome()
    {
        yield return new WaitUntil(static () => DatabaseManager.isLoaded && FirebaseInitializer.IsInitialized);
        yield return SceneManager.LoadSceneAsync(AppScenes.HOME_SCENE);
        if (open is null)
        {
            yield break;
        }
        yield return new WaitUntil(static () => HomeUI.instance is { initialized: true });
        // One more frame, so the tab's first entry has settled before the taps.
        yield return null;
        open();
    }

    // The quotations tab, as a tap on it; the editor opens on the first demonstration quotation once the tab has loaded its list.
    private static void OpenQuotationEditor()
    {
        Find<NavigationBarComponent>()?.ApplySelectionByIndex(HomeSceneBuilder.QUOTATIONS_TAB);
        if (Find<Quotations.QuotationsNavigationBinder>() is { } binder)
        {
            binder.SceneObject.AddComponent<QuotationEditorOpener>(o => o.binder = binder);
        }
    }

    private static T? Find<T>()
        where T : Component => SceneObject.FindFirstObjectByType<T>(includeInactive: true);

    private static MyProjectsSectionComponent? MainProjects() => HomeUI.instance?.homeScreensController?.mainScreenComponent?.myProjectsSectionComponent;

    private static ProjectOptionsModalComponent? OpenSheet()
    {
        if (MainProjects()?.listMyProjectSelectComponents.FirstOrDefault() is not { } card || HomeUI.instance?.projectOptionsModalComponent is not { } sheet)
        {
            return null;
        }
        sheet.OpenModal(card);
        return sheet;
    }
}
