/*
 * Builds the world in which the project-section tests run: a fixture database, a data folder, a
 * headless host and the section itself, either in a scroll view or in a plain column. The
 * constructor registers the services, seeds the projects, runs the caller's hook, loads the scene
 * and then loads the cards, so a test gets a section that is ready to use. The properties read the
 * live section, so they follow what a test does to it.
 */
using Velmora.Scenes;
using Velmora.Common.ScreenKit;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Helpers.Multilanguage;
using Velmora.HomeScene;
using Velmora.Tests.DB;

namespace Velmora.Tests.Home;

/// <summary>My projects built as home builds it, over a fixture database and data folder on a headless host, with the app controller.</summary>
internal sealed class HomeWorld : IDisposable
{
    private readonly IDisposable connection;
    private readonly IDisposable clock;

    /// <summary>
    /// The hook runs after the projects exist and before the scene is built, so it can look up
    /// their ids and write thumbnail files that the first load will find.
    /// </summary>
    public HomeWorld(int projects, Action<HomeWorld>? before = null, bool inScrollView = false)
    {
        Db = new TestDatabase();
        Host = new HeadlessHost();
        DataFolder = Db.Folder.Folder("data");
        Host.Loop.Services.Set(new AppFolderPaths(DataFolder));
        connection = Host.Loop.Services.Use(Db.Db);
        clock = Host.Loop.Services.Use(new DbClock(() => TestDatabase.Now));
        for (var i = 0; i < projects; i++)
        {
            var project = Project.CreateProject("Project " + i, 1, null);
            // Each project is a day older than the one before, which fixes the order of the cards:
            // with three projects, "Project 0" is dated now, "Project 1" yesterday and "Project 2"
            // the day before.
            project.updated_at = TestDatabase.Now.AddDays(-i);
            RowMapper.Update(project);
        }
        before?.Invoke(this);
        Host.WithScene(0, "Home", _ =>
        {
            MultilanguageManager.Init();
            Main = new SceneObject("Main").AddComponent<MainController>();
            var kit = new Common.ScreenKit.ScreenKit(Theme.Default);
            var canvas = kit.Canvas("Home");
            if (inScrollView)
            {
                var page = kit.Page(canvas.Transform);
                Scroll = kit.ScrollList(page.Transform, "Projects");
                Section = MyProjectsBuilder.Section(kit, Scroll.Content!, "My projects", page);
            }
            else
            {
                Section = MyProjectsBuilder.Section(kit, kit.Stack(canvas.Transform, "Column"), "My projects", canvas.RectTransform);
            }
        });
        Host.LoadFirstScene();
        Host.Step();
        // Loading waits until the scene has run a frame, and three more frames let the cards and
        // their layout settle.
        Section.LoadProjects();
        Host.Step(3);
    }

    public TestDatabase Db { get; }

    public HeadlessHost Host { get; }

    public string DataFolder { get; }

    public MainController Main { get; private set; } = null!;

    public MyProjectsSectionComponent Section { get; private set; } = null!;

    /// <summary>The scroll view the section is in, when it is in one.</summary>
    public Engine.Ui.ScrollRect? Scroll { get; private set; }

    public List<MyProjectSelectComponent> Cards => Section.listMyProjectSelectComponents;

    public int VisibleCards => Cards.Count(c => c.SceneObject.ActiveSelf);

    public bool ShowAllShown => Section.showAllCreationsButtonGO!.ActiveSelf;

    public bool EmptyShown => Section.emptySectionGO!.ActiveSelf;

    public static string Text(int id) => MultilanguageManager.instance!.GetUiName(id);

    /// <summary>
    /// The host is disposed before the clock, connection and database that its scene works with.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
        clock.Dispose();
        connection.Dispose();
        Db.Dispose();
    }
}
