using System.Numerics;
using Velmora.Common;
using Velmora.Common.CommonComponents;
using Velmora.Common.ScreenKit;
using Velmora.DB.FirebaseModels;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Firebase;
using Velmora.Helpers;
using Velmora.HomeScene;
using Velmora.Quotations;
using static Velmora.HomeScene.HomeTextIds;

namespace Velmora.Scenes;

/// <summary>
/// Builds the home scene: the home, projects and quotations tab screens over home's bottom bar with its
/// router, the home tab's slide stack and main screen, the settings screen, the project options sheet
/// and dialogs, the administrators' search, the scene's object pool, and the two version notices.
/// </summary>
public static class HomeSceneBuilder
{
    /// <summary>The caption and icon of the quotations tab.</summary>
    public static readonly KitTab QuotationsTab = new("file-invoice", QuotationTextIds.QuotationsTitleTextId);

    public static readonly KitTab HomeTab = new("home", HomeTabTextId);

    public static readonly KitTab ProjectsTab = new("folder", ProjectsTabTextId);

    /// <summary>Sorts home's notice above the screens built over home (the inspirations' own canvas among them) and below the rate prompt.</summary>
    public const int NoticesSortingOrder = 30;

    /// <summary>The tabs in bar order.</summary>
    public const int HOME_TAB = 0, PROJECTS_TAB = 1, QUOTATIONS_TAB = 2;

    /// <summary>The built pieces that tests and the command line reach.</summary>
    public sealed record HomeTabs(Canvas Canvas, ObjectPooling Pooling, NavigationBarRouter Router, QuotationsNavigationBinder Quotations)
    {
        public required NavigationBarComponent Bar { get; init; }

        public required HomeUI Home { get; init; }

        public required MainScreenComponent MainScreen { get; init; }

        public required HomeScreensController Screens { get; init; }

        public required MainScreenNavigationBinder MainBinder { get; init; }

        public required MyProjectsSectionComponent HomeProjects { get; init; }

        public required MyProjectsSectionComponent TabProjects { get; init; }

        public required ProjectOptionsModalComponent Options { get; init; }

        public required SettingsComponent Settings { get; init; }

        public required RemoteProjectsComponent Search { get; init; }

        public required HomeShortcutsComponent Shortcuts { get; init; }

        /// <summary>The empty slot the inspirations row is built into.</summary>
        public required RectTransform InspirationsRowSlot { get; init; }
    }

    public static void Build(Scene scene) => Build(ScreenKit.OfApp(), StorePages.Default, HomeLinks.Default, SceneServices.OfRunningLoop());

    public static UpdateMessageController Build(ScreenKit kit, StorePages store) => Build(kit, store, HomeLinks.Default).Notices;

    public static (HomeTabs Home, UpdateMessageController Notices) Build(ScreenKit kit, StorePages store, HomeLinks links) =>
        Build(kit, store, links, SceneServices.OfRunningLoop());

    /// <summary>Home with its notices, wiring <paramref name="services"/> into the pieces that use them.</summary>
    public static (HomeTabs Home, UpdateMessageController Notices) Build(ScreenKit kit, StorePages store, HomeLinks links, SceneServices services)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(services);
        var home = BuildTabs(kit, links, services.Icons);
        var canvas = home.Canvas;
        HomeNotificationModalBuilder.Build(HomeNotificationModalBuilder.Kit());
        DeepLinkObjectsBuilder.BuildConfirmation(kit, canvas.Transform);
        var update = NoticeModalBuilder.Build(kit, canvas.Transform, "Update Notice",
            StartupTextIds.UpdateTitleTextId, 0, StartupTextIds.UpdateButtonTextId);
        var minimum = NoticeModalBuilder.Build(kit, canvas.Transform, "Min Version Notice",
            StartupTextIds.MinVersionTitleTextId, StartupTextIds.MinVersionBodyTextId, StartupTextIds.UpdateButtonTextId);
        var notices = canvas.SceneObject.AddComponent<UpdateMessageController>(c =>
        {
            c.androidUrl = store.AndroidUrl;
            c.iosUrl = store.IosUrl;
            c.updateModal = update.Presenter;
            c.minVersionUpdateModal = minimum.Presenter;
            c.textModalChangeble = update.Body;
            c.buttonDownload = update.Button;
            c.minVersionUpdateButton = minimum.Button;
        });
        return (home, notices);
    }

    /// <summary>The tab screens over the bottom bar, with the scene's pool, the bar's router and home's overlays.</summary>
    public static HomeTabs BuildTabs(ScreenKit kit) => BuildTabs(kit, HomeLinks.Default, null);

    /// <summary>The tab screens; <paramref name="icons"/> draws the shortcut cards' previews (plain icons without it).</summary>
    public static HomeTabs BuildTabs(ScreenKit kit, HomeLinks links, Icons? icons)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(links);
        var canvas = kit.Canvas("Home");
        var page = kit.Page(canvas.Transform);
        var screens = UiFactory.Child(page.Transform, "Tab screens");
        ScreenKit.Fill(screens);
        var pooling = UiFactory.Child(canvas.Transform, "Pools").SceneObject.AddComponent<ObjectPooling>(p => p.CanSpawnNews = true);

        var overlays = ScreenKit.Overlay(UiFactory.Child(canvas.Transform, "Overlays"));
        var settings = SettingsScreenBuilder.Build(kit, overlays.Transform, links.PrivacyPolicyUrl, links.Domain);
        var options = MyProjectsBuilder.OptionsSheet(kit, overlays.Transform);

        var parts = HomeTabBuilder.Build(kit, screens, settings, icons);
        var admin = parts.Admin;
        var (projectsTab, tabProjects) = BuildProjectsTab(kit, screens);
        var quotations = QuotationsTabBuilder.Build(kit, canvas, screens, pooling);

        var search = AdminSearchBuilder.Build(kit, overlays.Transform, admin.Search);
        admin.SearchButton.OnClick.AddListener(search.OpenRemoteProjectsSearcher);
        // The same services as every other download, built at each search: a creation already on the device finds its elements again.
        search.downloadCreation = (id, onlyGarlands) => FirebaseCreation.DownloadCreationFromDatabase(id, makeProjectEditable: true, onlyGarlands,
            AppCreationServices.ForApp());
        // The notice sits over every layer of home, screens built over it included.
        kit.Notice(kit.Canvas("Home notices", NoticesSortingOrder).Transform);

        var barComponent = TabBar(kit, page.Transform, [HomeTab, ProjectsTab, QuotationsTab]);
        var router = canvas.SceneObject.AddComponent<NavigationBarRouter>(r =>
        {
            r.navigationBar = barComponent;
            r.screens = [parts.Screen, projectsTab, quotations.navigationScreen];
            r.currentTabPressBehavior = NavigationBarRouter.CurrentTabPressBehavior.Refresh;
            r.objectPooling = pooling;
        });
        var homeUi = canvas.SceneObject.AddComponent<HomeUI>(h =>
        {
            h.homeScreensController = parts.Slides;
            h.projectOptionsModalComponent = options;
            h.remoteProjectsComponent = search;
            h.settingsComponent = settings;
            h.adminButton = admin.WebSite;
            h.remoteProjectSearcherButton = admin.Search;
            h.adminUrl = links.WebSiteUrl;
            h.adminDomain = links.Domain;
        });
        admin.WebSiteButton.OnClick.AddListener(homeUi.OnPressOpenAdmin);
        return new HomeTabs(canvas, pooling, router, quotations)
        {
            Bar = barComponent,
            Home = homeUi,
            MainScreen = parts.Main,
            Screens = parts.Slides,
            MainBinder = parts.Binder,
            HomeProjects = parts.Projects,
            TabProjects = tabProjects,
            Options = options,
            Settings = settings,
            Search = search,
            Shortcuts = parts.Shortcuts,
            InspirationsRowSlot = parts.InspirationsRowSlot,
        };
    }

    private static (NavigationScreenController Screen, MyProjectsSectionComponent Projects) BuildProjectsTab(ScreenKit kit, RectTransform body)
    {
        var t = kit.Theme;
        var tab = ScreenKit.Overlay(kit.Stack(body.Transform, "Projects tab", 0f));
        var nav = tab.SceneObject.AddComponent<NavigationScreenController>();
        kit.TopBar(tab.Transform, ProjectsTabTextId);

        var strip = kit.Row(tab.Transform, "Sections", t.Spacing.Large, ScreenKit.Inset(t.Spacing.Edge, t.Spacing.Small));
        var sectionTab = kit.Stack(strip.Transform, "Section 0", t.Spacing.Tight);
        // As wide as its title, so the underline spans the title only.
        ScreenKit.Fill(sectionTab, height: false).FlexibleWidth = 0f;
        var sectionTitle = kit.Text(sectionTab.Transform, "Title", MySectionTitleTextId, t.Type.Subtitle with { Bold = true }, t.Colors.SectionActive);
        sectionTitle.WordWrap = false;
        var line = UiFactory.Child(sectionTab.Transform, "Underline");
        ScreenKit.Fixed(line, height: t.Spacing.Tight / 2f);
        kit.Surface(line, t.Colors.TabSelected, t.Spacing.Tight / 4f).RaycastTarget = false;

        var scroll = kit.ScrollList(tab.Transform, "Projects", t.Spacing.Medium);
        var projects = MyProjectsBuilder.Section(kit, scroll.Content!, "My projects", tab);
        var section = new SectionAdapter
        {
            sectionContentsGO = [scroll.SceneObject],
            sectionTabRT = sectionTab,
            sectionTitleTexts = [sectionTitle],
            activeColor = t.Colors.SectionActive,
            inactiveColor = t.Colors.SectionInactive,
        };
        // The one section's underline sits in its tab and spans its title; with a second section it would be the strip's sliding line.
        var menu = tab.SceneObject.AddComponent<TabMenuComponent>(m => m.sections = [section]);
        tab.SceneObject.AddComponent<ProjectSectionsComponent>(p =>
        {
            p.myProjectsSectionComponent = projects;
            p.tabMenuComponent = menu;
            p.navigationScreen = nav;
        });
        var sections = tab.SceneObject.GetComponent<ProjectSectionsComponent>()!;
        nav.onEnter += sections.HandleEnter;
        nav.loadingOverlay = LoadingOverlay(kit, tab);
        tab.SceneObject.SetActive(false);
        return (nav, projects);
    }

    /// <summary>A screen's loading overlay: the page colour with a spinner in the middle.</summary>
    internal static SceneObject LoadingOverlay(ScreenKit kit, RectTransform screen)
    {
        var overlay = ScreenKit.Overlay(UiFactory.Child(screen.Transform, "Loading"));
        overlay.SceneObject.AddComponent<Image>(i => i.Color = kit.Theme.Colors.PageTop);
        var spinner = kit.Spinner(overlay.Transform);
        spinner.GetComponent<RectTransform>()!.SetAnchorsAndPivot(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f));
        overlay.SceneObject.SetActive(false);
        return overlay.SceneObject;
    }

    // Home's bottom bar: the kit's tab bar, its tabs tinted and routed by home's own selection model.
    private static NavigationBarComponent TabBar(ScreenKit kit, Transform parent, IReadOnlyList<KitTab> tabs)
    {
        var bar = kit.TabBar(parent, tabs, selected: null);
        var buttons = bar.Tabs.Select(tab => (NavigationBarButtonComponent?)tab.Tab.AddComponent<NavigationBarButtonComponent>(n =>
        {
            n.iconImage = tab.Icon;
            n.titleText = tab.Caption;
            n.selectedColor = kit.Theme.Colors.Primary;
            n.unselectedColor = kit.Theme.Colors.Muted;
        })).ToList();
        return bar.Bar.SceneObject.AddComponent<NavigationBarComponent>(n => n.navigationBarButtons = buttons);
    }
}
