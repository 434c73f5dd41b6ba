/*
 * Runs the home scene on a headless host, over a fixture database that the constructor registers
 * as a service and fills with eight projects. Each test first calls Start, which sets the role and
 * the document database before the scene loads, then steps frames until the scene is ready. The
 * scene callback fills the home and main fields, so they can't be used before Start. After that
 * the tests act through the components' own methods and buttons, step the host where work needs
 * frames, and read the result from the components, the controllers or the database.
 */
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Firebase;
using Velmora.Helpers.Multilanguage;
using Velmora.HomeScene;
using Velmora.Scenes;
using Velmora.Tests.DB;
using Velmora.Tests.Services;
using Kit = Velmora.Common.ScreenKit.ScreenKit;
using Theme = Velmora.Common.ScreenKit.Theme;

namespace Velmora.Tests.Home;

/// <summary>The whole home scene on a headless host: its start, the administrators' buttons, the language switch, the shortcuts and the creation search.</summary>
public sealed class HomeSceneTests : IDisposable
{
    private readonly TestDatabase database = new();
    private readonly HeadlessHost host = new();
    private readonly IDisposable connection;
    private readonly IDisposable clock;
    /// <summary>
    /// Both this and main stay null until the callback in Start runs, because the null-forgiving
    /// initialiser only silences the compiler.
    /// </summary>
    private HomeSceneBuilder.HomeTabs home = null!;
    private MainController main = null!;

    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so rows don't share projects.
    /// The connection and clock must be in place before the loop, because CreateProject is handed
    /// no database.
    /// </summary>
    public HomeSceneTests()
    {
        host.Loop.Services.Set(new AppFolderPaths(database.Folder.Folder("data")));
        connection = host.Loop.Services.Use(database.Db);
        clock = host.Loop.Services.Use(new DbClock(() => TestDatabase.Now));
        // Eight is two more than the six cards home shows, so a count of six proves the limit and
        // not just the number of rows.
        for (var i = 0; i < 8; i++)
        {
            Project.CreateProject("Project " + i, 1, null);
        }
    }

    /// <summary>
    /// The host goes first, while the database and clock its scene works with are still registered.
    /// The two overrides then end in reverse order of their set-up, and the database goes last
    /// because the connection refers to it.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        clock.Dispose();
        connection.Dispose();
        database.Dispose();
    }

    /// <summary>
    /// Loads the scene and returns only once home is usable. Role and documents are parameters
    /// because both have to be set before the scene's components start; without documents a
    /// recording database stands in for the backend.
    /// </summary>
    private void Start(string role = "", Velmora.Cloud.Documents.IDocumentDatabase? documents = null)
    {
        MainController.userRole = role;
        FirebaseInitializer.InitializeFirestore(documents ?? new RecordingDocumentDatabase());
        host.WithScene(0, "HomeScene", _ =>
        {
            // Init comes first because ChangeLanguage is called on the instance. English is then
            // forced, so the captions compared in the tests don't depend on the machine's language
            // or a stored choice.
            MultilanguageManager.Init();
            MultilanguageManager.instance!.ChangeLanguage(MultilanguageManager.ENG);
            main = new SceneObject("Main").AddComponent<MainController>();
            home = HomeSceneBuilder.BuildTabs(new Kit(Theme.Default));
        });
        host.LoadFirstScene();
        // Two conditions have to hold: the home UI has finished initialising and the router has
        // picked a screen, its index being negative until then. The wait is bounded at 300 frames,
        // and three more follow so that the first layout and updates settle.
        host.StepUntil(() => HomeUI.instance is { initialized: true } && home.Router.activeScreenIndex >= 0, maxFrames: 300);
        host.Step(3);
    }

    /// <summary>
    /// The role is compared exactly: a capital letter or a trailing space is enough to keep the
    /// buttons hidden, as is an empty role.
    /// </summary>
    [Theory]
    [InlineData("admin", true)]
    [InlineData("Admin", false)]
    [InlineData("admin ", false)]
    [InlineData("", false)]
    public void Home_comes_up_with_six_cards_and_the_authoring_buttons_only_for_the_exact_admin_role(string role, bool shown)
    {
        Start(role);
        Assert.True(HomeUI.projectsLoaded);
        Assert.Equal(HomeSceneBuilder.HOME_TAB, home.Router.activeScreenIndex);
        Assert.Equal(6, home.HomeProjects.listMyProjectSelectComponents.Count(c => c.SceneObject.ActiveSelf));
        Assert.Equal(shown, home.Home.adminButton!.ActiveSelf);
        Assert.Equal(shown, home.Home.remoteProjectSearcherButton!.ActiveSelf);
        // The search button's visibility is worked out inside this call, so it has to run before
        // the assertion, for the refused roles too.
        home.Search.ActiveOpenSearchProjectButton();
        Assert.Equal(shown, home.Search.openSearchProjectButtonGO!.ActiveSelf);
    }

    [Fact]
    public void A_language_switch_redraws_the_tab_captions_at_once()
    {
        Start();
        // The list holds the label objects and not their strings, so the same list read again
        // after the switch gives the new text. No frame is stepped in between, which is what
        // proves that the redraw happens within SelectLanguage.
        var captions = home.Bar.navigationBarButtons.Select(b => b!.titleText!).ToList();
        Assert.Equal(["Home", "Projects", "Quotations"], captions.Select(c => c.Text));
        home.Settings.SelectLanguage(MultilanguageManager.GER);
        Assert.Equal(["Start", "Projekte", "Angebote"], captions.Select(c => c.Text));
    }

    [Fact]
    public void The_projects_tab_lists_the_projects_and_a_rename_on_home_shows_there_at_the_next_entry()
    {
        Start();
        home.Bar.navigationBarButtons[HomeSceneBuilder.PROJECTS_TAB]!.UIButton!.Invoke();
        host.Step(3);
        Assert.Equal(6, home.TabProjects.listMyProjectSelectComponents.Count);
        // The rename goes through a card of home's own list while the projects tab is the open
        // one. The two tabs hold separate card lists, so the tab has to be left and entered again
        // before its first card can show the new title.
        home.HomeProjects.listMyProjectSelectComponents[0].RenameProjectSelect("Renamed");
        home.Bar.navigationBarButtons[HomeSceneBuilder.HOME_TAB]!.UIButton!.Invoke();
        host.Step();
        home.Bar.navigationBarButtons[HomeSceneBuilder.PROJECTS_TAB]!.UIButton!.Invoke();
        host.Step(3);
        Assert.Equal("Renamed", home.TabProjects.listMyProjectSelectComponents[0].associatedProject!.title);
    }

    /// <summary>
    /// The last row uses 7, which none of the named shortcuts in the other rows covers, to show
    /// that an unlisted number falls back to the type "New".
    /// </summary>
    [Theory]
    [InlineData(HomeShortcutsComponent.GARLANDS_SHORTCUT, "Shortcut Garland")]
    [InlineData(HomeShortcutsComponent.REMOVE_BG_SHORTCUT, "Shortcut Rm BG")]
    [InlineData(HomeShortcutsComponent.INFLATE_BALLOON_SHORTCUT, "Shortcut Inflate")]
    [InlineData(HomeShortcutsComponent.BACKDROPS_SHORTCUT, "Shortcut Backdrop")]
    [InlineData(7, "New")]
    public void A_shortcut_opens_a_new_project_with_its_number_and_home_clears_it_again(int shortcut, string type)
    {
        Start();
        // The shortcut is held by the class and not by a scene object, so this checks that
        // starting home leaves it at NO_SHORTCUT before a number is set.
        Assert.Equal(HomeShortcutsComponent.NO_SHORTCUT, DecoEditionController.currentShortcut);
        // A project is put here first so that the null further down proves the shortcut cleared
        // it, and not that it was never set.
        main.inEditionProject = new Project();
        home.Shortcuts.OnPressShortcutButton(shortcut);
        Assert.Equal(shortcut, DecoEditionController.currentShortcut);
        Assert.Null(main.inEditionProject);
        Assert.Equal(type, HomeShortcutsComponent.TypeOf(shortcut));
    }

    [Fact]
    public void A_search_while_another_project_opens_downloads_the_creation_but_does_not_open_it()
    {
        Start(MainController.ADMIN_ROLE);
        var downloads = new List<string>();
        // Replaces the download with one that notes the id and completes at once, so the test
        // needs no backend and can tell a download from an opening.
        home.Search.downloadCreation = (id, _) =>
        {
            downloads.Add(id);
            return Task.FromResult<Project?>(new Project { title = id });
        };
        var opening = new Project { title = "opening" };
        // A non-null project in edition is how the controller marks that something is already
        // opening. Keeping the reference lets the test check that the very same object is still
        // there after the download.
        main.inEditionProject = opening;
        home.Search.OpenRemoteProjectsSearcher();
        home.Search.idInput!.Text = "abc";
        home.Search.SearchForProject();
        host.Step(2);
        Assert.Equal(["abc"], downloads);
        Assert.Same(opening, main.inEditionProject);
        Assert.False(home.Search.errorModalGO!.ActiveSelf);
    }

    /// <summary>
    /// Both rows end in the same dialog by different ways: an empty id is refused before any
    /// download, while "missing" downloads once and gets null back.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("missing", true)]
    public void An_empty_id_or_a_creation_that_is_not_found_shows_the_not_found_dialog(string id, bool downloaded)
    {
        Start(MainController.ADMIN_ROLE);
        var downloads = 0;
        home.Search.downloadCreation = (_, _) =>
        {
            downloads++;
            return Task.FromResult<Project?>(null);
        };
        home.Search.OpenRemoteProjectsSearcher();
        home.Search.idInput!.Text = id;
        home.Search.SearchForProject();
        host.Step(2);
        Assert.True(home.Search.errorModalGO!.ActiveSelf);
        Assert.False(home.Search.searchingTextPanelGO!.ActiveSelf);
        Assert.Equal(downloaded ? 1 : 0, downloads);
        Assert.Null(main.inEditionProject);
    }

    [Fact]
    public void Two_searches_of_one_creation_holding_a_text_leave_the_element_count_unchanged()
    {
        // Declared before the backend so that it is disposed after it, since the backend keeps its
        // data in this folder.
        using var backendFolder = new TempFolder();
        // Seeding is off, so the only creation is the one written below, and posted callbacks run
        // inline because PostToMainThread simply calls its action.
        using var backend = Velmora.Cloud.EmbeddedBackend.Open(new Velmora.Cloud.CloudSettings
        {
            DataFolder = backendFolder.Path,
            LoadSeed = false,
            PasswordIterations = 1000,
            PostToMainThread = a => a(),
        });
        // The id 119 has to agree with the group_id of the element below and with the filter in
        // the last query.
        database.Group(119);
        backend.Admin.SetDocument(Velmora.DB.FirebaseModels.FirebaseCreation.Collection, "texto", new Dictionary<string, object?>
        {
            ["title"] = "Con texto",
            ["project_elements"] = new List<object?>
            {
                new Dictionary<string, object?>
                {
                    ["remote_id"] = 0L, ["group_id"] = 119L, ["category_id"] = 1L,
                    ["attributes"] = new List<object?> { new Dictionary<string, object?> { ["type"] = 4L, ["value"] = "Hola" } },
                },
            },
        });
        // Here the download delegate is left alone, so each search reads the document through the
        // embedded backend.
        Start(MainController.ADMIN_ROLE, backend.DocumentDatabase);
        // A project already opening keeps each download from leaving home, so the search can be run again.
        main.inEditionProject = new Project { title = "opening" };
        var counts = new List<long>();
        for (var search = 0; search < 2; search++)
        {
            // Counted anew for each search, because the wait below ends when the number of
            // projects rises above this value.
            var projects = database.Count("SELECT COUNT(*) FROM projects");
            home.Search.OpenRemoteProjectsSearcher();
            home.Search.idInput!.Text = "texto";
            home.Search.SearchForProject();
            // The import finishes some frames after the search call, so a new project row is the
            // signal that it is done. Reading the element count earlier could catch it half-way.
            host.StepUntil(() => database.Count("SELECT COUNT(*) FROM projects") > projects, maxFrames: 600);
            counts.Add(database.Count("SELECT COUNT(*) FROM elements"));
        }
        Assert.Equal(counts[0], counts[1]);
        // Counts link rows, not elements: two links with an unchanged element table show that the
        // second import did link its text, and didn't just skip it.
        Assert.Equal(2, database.Count("SELECT COUNT(*) FROM project_elements pe JOIN elements e ON e.id = pe.element_id WHERE e.group_id = 119"));
        Assert.False(home.Search.errorModalGO!.ActiveSelf);
    }
}
