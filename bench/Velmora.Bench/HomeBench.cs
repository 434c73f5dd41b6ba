using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Microsoft.Data.Sqlite;
using Velmora.DB;
using Velmora.DB.Migrations;
using Velmora.DB.Models;
using Velmora.DeveloperTools;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Raylib;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers.Multilanguage;
using Velmora.HomeScene;
using Velmora.Scenes;
using Kit = Velmora.Common.ScreenKit.ScreenKit;
using Theme = Velmora.Common.ScreenKit.Theme;

namespace Velmora.Bench;

/// <summary>
/// Home over a data folder of 500 projects with 512 x 512 thumbnails (made by the home fixture). "Our open"
/// builds the home scene on a headless host and steps frames until my projects shows its six cards, against a
/// bare read of the same rows and a decode of the six visible thumbnails. "Our scroll frame" moves my
/// projects with all 500 cards made (show all) and runs a whole frame through the Raylib backend into an
/// offscreen target, against a bare Raylib loop drawing the quads and labels of the cards that are visible; both
/// scroll frames end when the GL has finished their pixels (a software GL draws them after the calls return, and
/// nothing reads this target). Needs a display (xvfb-run) for the scroll pair; the window is hidden.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class HomeBench
{
    private const int Projects = 500;
    private const int Width = 540;
    private const int Height = 960;

    private string folder = null!;
    private SqliteConnection db = null!;
    private HeadlessHost setupHost = null!;
    private IDisposable setupConnection = null!;

    private RaylibRenderBareLoop bare = null!;
    private DrawnBenchHost scroll = null!;
    private ScrollRect view = null!;
    private readonly List<BareQuad> visibleQuads = [];
    private readonly List<BareLabel> visibleLabels = [];
    private float offset;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        setupHost = new HeadlessHost();
        setupHost.Loop.Services.Set(new AppFolderPaths(folder));
        var manager = new DatabaseManager(new DatabaseOptions { PersistentDataPath = folder, InstallPath = folder, Migrations = MigrationRegistry.All });
        manager.connectWithDatabase(Path.Combine(folder, DatabaseManager.DatabaseFileName));
        db = manager.dbConnection ?? throw new InvalidOperationException("The benchmark database did not open.");
        setupConnection = setupHost.Loop.Services.Use(db);
        HomeFixture.Fill(Projects, 1, folder, new DateTime(2026, 12, 20, 12, 0, 0, DateTimeKind.Local));
        SetupScroll();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bare.Dispose();
        scroll.Dispose();
        setupConnection.Dispose();
        setupHost.Dispose();
        db.Dispose();
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [BenchmarkCategory("Open"), Benchmark(Baseline = true, Description = "bare: read the 500 project rows, decode the six visible thumbnails")]
    public int BareOpen()
    {
        using var host = Host();
        var rows = Project.GetAllProjectsByType(Project.TYPE_PROJECT, 1);
        var pixels = 0;
        foreach (var row in rows.Take(MyProjectsSectionComponent.INITIAL_PROJECTS_TO_SHOW))
        {
            pixels += Picture.Decode(File.ReadAllBytes(ProjectThumbnails.PathOf(row.id))).Width;
        }
        return rows.Count + pixels;
    }

    [BenchmarkCategory("Open"), Benchmark(Description = "our open of home with 500 projects to the first frame with its six cards")]
    public int OurOpen()
    {
        using var host = Host();
        HomeSceneBuilder.HomeTabs? home = null;
        host.WithScene(0, "HomeScene", _ =>
        {
            MultilanguageManager.Init();
            new SceneObject("Main").AddComponent<MainController>();
            home = HomeSceneBuilder.BuildTabs(new Kit(Theme.Default));
        });
        host.LoadFirstScene();
        return host.StepUntil(() => home!.HomeProjects.listMyProjectSelectComponents.Count == MyProjectsSectionComponent.INITIAL_PROJECTS_TO_SHOW, 100_000);
    }

    [BenchmarkCategory("Scroll"), Benchmark(Baseline = true, Description = "bare Raylib: the visible cards' quads + labels")]
    public void BareScroll()
    {
        bare.Draw(visibleQuads, visibleLabels);
        scroll.FinishFrame();
    }

    [BenchmarkCategory("Scroll"), Benchmark(Description = "our scroll frame of my projects with all 500 cards")]
    public void OurScrollFrame()
    {
        // Back and forth over two rows, so every frame shows about the same number of cards.
        offset = offset >= 600f ? 0f : offset + 24f;
        view.Content!.AnchoredPosition = new Vector2(0f, 4000f + offset);
        scroll.StepFrame();
    }

    private HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.Loop.Services.Set(new AppFolderPaths(folder));
        host.Loop.Services.Set(db);
        return host;
    }

    private void SetupScroll()
    {
        scroll = new DrawnBenchHost(Width, Height);
        var scrollHost = scroll.Host;
        scrollHost.Loop.Services.Set(new AppFolderPaths(folder));
        scrollHost.Loop.Services.Set(db);
        MyProjectsSectionComponent section = null!;
        Canvas canvas = null!;
        scrollHost.WithScene(0, "Projects", _ =>
        {
            MultilanguageManager.Init();
            var kit = new Kit(Theme.Default);
            canvas = kit.Canvas("Home");
            canvas.TargetTexture = scroll.Target;
            canvas.BackgroundColor = Color.White;
            var page = kit.Page(canvas.Transform);
            view = kit.ScrollList(page.Transform, "Projects");
            section = MyProjectsBuilder.Section(kit, view.Content!, "My projects", page);
        });
        scrollHost.LoadFirstScene();
        scrollHost.Step();
        section.LoadProjects();
        scrollHost.Step(3);
        section.ShowMoreDesigns();
        view.Content!.AnchoredPosition = new Vector2(0f, 4000f);
        scrollHost.Step(2);

        // The bare lists: the visible cards' images (background, picture well, thumbnail, options button) and labels, in target pixels from the top-left.
        var clip = view.Viewport.SceneObject.GetComponent<RectMask>()!.ClipRect;
        var textures = new List<Texture>();
        foreach (var card in section.listMyProjectSelectComponents.Where(c => clip.Overlaps(c.GetComponent<RectTransform>()!.WorldRect)))
        {
            foreach (var image in card.GetComponentsInChildren<Image>())
            {
                var r = image.RectTransform.WorldRect;
                var texture = image.Sprite?.Texture ?? Texture.White;
                var index = textures.IndexOf(texture);
                if (index < 0)
                {
                    index = textures.Count;
                    textures.Add(texture);
                }
                visibleQuads.Add(new BareQuad(index, r.X, Height - r.YMax, r.Width, r.Height, 240, 240, 245, 255));
            }
            foreach (var label in card.GetComponentsInChildren<TextLabel>())
            {
                var r = label.RectTransform.WorldRect;
                visibleLabels.Add(new BareLabel(label.Text, r.X, Height - r.YMax, label.FontSize * canvas.ScaleFactor));
            }
        }
        bare = scroll.BareLoop([.. textures.Select(t => (t.Width, t.Height, t.ToPicture().Pixels))]);
        Console.WriteLine($"// visible cards' quads: {visibleQuads.Count}, labels: {visibleLabels.Count}, textures: {textures.Count}");
    }
}
