/*
 * Assembles the home tab's object tree under a given body and wires its buttons, slides and
 * callbacks together. Build makes the slide stack and the main screen first, then the two
 * inspiration screens, the preview they share and the controller that moves between slides. Screen
 * gives each slide its root and adapter, Place connects an inspiration screen's slot to them and
 * to the controller, and Preview lays the animated pictures over a shortcut card's icon. The steps
 * follow their dependencies: cards need the shortcuts component, and slots can be placed only once
 * the controller exists. Everything made is returned as HomeTabParts, with the tab itself still
 * inactive.
 */
using System.Numerics;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.HomeScene;
using static Velmora.HomeScene.HomeTextIds;

namespace Velmora.Scenes;

/// <summary>The administrators' two buttons of home's top bar, hidden until home knows the role.</summary>
public sealed record HomeAdminButtons(SceneObject WebSite, Button WebSiteButton, SceneObject Search, Button SearchButton);

/// <summary>What the home tab's builder made.</summary>
public sealed record HomeTabParts(
    NavigationScreenController Screen,
    MainScreenComponent Main,
    HomeScreensController Slides,
    MainScreenNavigationBinder Binder,
    MyProjectsSectionComponent Projects,
    HomeShortcutsComponent Shortcuts,
    RectTransform InspirationsRowSlot,
    HomeAdminButtons Admin);

/// <summary>
/// The home tab on the screen kit: its top bar (settings and the administrators' buttons), and its slide
/// stack of the main screen (new project, the four shortcuts, my projects, the inspirations row's slot and
/// the control to the categories) and the two inspiration screens' places.
/// </summary>
public static class HomeTabBuilder
{
    /// <summary>The shortcut cards: number, icon and caption, in card order.</summary>
    public static readonly IReadOnlyList<(int Shortcut, string Icon, int TextId)> ShortcutCards =
    [
        (HomeShortcutsComponent.GARLANDS_SHORTCUT, "air-balloon", GarlandShortcutTextId),
        (HomeShortcutsComponent.REMOVE_BG_SHORTCUT, "photo-scan", RemoveBackgroundShortcutTextId),
        (HomeShortcutsComponent.INFLATE_BALLOON_SHORTCUT, "balloon", InflateShortcutTextId),
        (HomeShortcutsComponent.BACKDROPS_SHORTCUT, "layout-board", BackdropShortcutTextId),
    ];

    /// <summary>
    /// Needs a kit, a body and the settings component; only the icons may be null, and they are
    /// just handed on to the preview's builder.
    /// </summary>
    public static HomeTabParts Build(ScreenKit kit, RectTransform body, SettingsComponent settings, Icons? icons)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var t = kit.Theme;
        var tab = ScreenKit.Overlay(kit.Stack(body.Transform, "Home tab", 0f));
        var nav = tab.SceneObject.AddComponent<NavigationScreenController>();

        var stack = UiFactory.Child(tab.Transform, "Slide stack");
        ScreenKit.Fill(stack);
        // Clips the slides to the stack's rectangle, so a screen on its way in or out is not drawn
        // beyond it.
        stack.SceneObject.AddComponent<RectMask>();
        // Added before the cards are made, because each card's click handler captures it.
        var shortcuts = tab.SceneObject.AddComponent<HomeShortcutsComponent>();
        var (mainRoot, mainAdapter) = Screen(kit, stack, "Main screen");
        // Home's bar belongs to the main screen and slides away with it, so a deeper screen shows only its own bar.
        var mainColumn = ScreenKit.Overlay(kit.Stack(mainRoot.Transform, "Main column", 0f));
        // Screen has already put the loading indicator under this root, so the column would
        // otherwise come after it and cover it. As first sibling the column lies behind the
        // indicator.
        mainColumn.Transform.SetAsFirstSibling();
        var bar = kit.TopBar(mainColumn.Transform, HomeTabTextId, trailingIcon: "settings", onTrailing: settings.OpenSettings);
        var webSite = kit.IconButton(bar.Transform, "Web site", "world");
        var search = kit.IconButton(bar.Transform, "Creation search", "search");
        // In place of the empty leading end, so the title stays centred when they show.
        webSite.Transform.SiblingIndex = 0;
        search.Transform.SiblingIndex = 1;
        // Both buttons start hidden and are returned in HomeAdminButtons, through which the caller
        // can show them.
        webSite.SceneObject.SetActive(false);
        search.SceneObject.SetActive(false);
        var scroll = kit.ScrollList(mainColumn.Transform, "Main", t.Spacing.Large);
        ScreenKit.Fill(scroll.GetComponent<RectTransform>()!);
        var column = scroll.Content!;

        var newRow = kit.Row(column.Transform, "New project", t.Spacing.Medium);
        newRow.SceneObject.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleCenter;
        var newProject = kit.PrimaryButton(newRow.Transform, "New project", NewProjectTextId);

        kit.Text(column.Transform, "Shortcuts title", ShortcutsTitleTextId, t.Type.Heading, t.Colors.Ink);
        var cards = kit.Stack(column.Transform, "Shortcuts", t.Spacing.Medium);
        // Two rows of two take the cards in list order: row 1, column 0 reads index 2, the inflate
        // card. The loops expect four entries; a shorter list would throw, and a fifth card would
        // not appear until the grid grows.
        for (var r = 0; r < 2; r++)
        {
            var row = kit.EvenRow(cards.Transform, "Shortcuts " + r, t.Spacing.Medium);
            for (var c = 0; c < 2; c++)
            {
                // Declared inside the loop, so each click handler below captures its own card's
                // number and not the last one.
                var (number, icon, text) = ShortcutCards[(r * 2) + c];
                var card = kit.ListRow(row.Transform, "Shortcut " + number, icon, text, out var leadingIcon);
                // The same share of the row for every card, whatever its caption's length.
                var share = ScreenKit.Fill(card.GetComponent<RectTransform>()!, height: false);
                // With no preferred width of its own, a card brings nothing but its flexible share
                // to the row's division.
                share.PreferredWidth = 0f;
                card.OnClick.AddListener(() => shortcuts.OnPressShortcutButton(number));
                Preview(kit, leadingIcon, number);
            }
        }

        var projects = MyProjectsBuilder.Section(kit, column, "My projects", stack, mainAdapter);

        var inspirations = kit.Row(column.Transform, "Inspirations heading", t.Spacing.Small);
        var inspirationsTitle = kit.Text(inspirations.Transform, "Title", InspirationsTitleTextId, t.Type.Heading, t.Colors.Ink);
        ScreenKit.Fill(inspirationsTitle.RectTransform, height: false);
        var seeAll = kit.SecondaryButton(inspirations.Transform, "See inspirations", SeeInspirationsTextId);
        var slot = kit.Stack(column.Transform, "Inspirations row", t.Spacing.Medium);

        var main = mainRoot.SceneObject.AddComponent<MainScreenComponent>(m =>
        {
            m.myProjectsSectionComponent = projects;
            m.screenAdapter = mainAdapter;
        });
        // The categories screen is assigned to main only further down. That is early enough, since
        // this handler does not run before a tap.
        seeAll.OnClick.AddListener(main.OpenInsposCategoriesScreen);
        // HomeUI.instance is looked up at the tap, not now, so home's UI may come into being after
        // this tab; without one the tap does nothing.
        newProject.OnClick.AddListener(() => HomeUI.instance?.CreateNewMyProject());

        // Made after the main screen, so both are later siblings in the stack and are drawn over
        // it while sliding.
        var (categoriesRoot, categoriesAdapter) = Screen(kit, stack, "Inspiration categories", withLoading: false);
        var (categoryRoot, categoryAdapter) = Screen(kit, stack, "Inspiration category", withLoading: false);
        // One preview serves the whole tab: its Init is passed to the categories screen, the
        // category screen and the main screen's row, so a pick in any of the three opens the same
        // object.
        var preview = Scenes.InspirationsScreensBuilder.BuildPreview(kit, icons, tab.Transform);
        var categories = Scenes.InspirationsScreensBuilder.BuildCategoriesScreen(kit, categoriesRoot.Transform, preview.Init);
        var category = Scenes.InspirationsScreensBuilder.BuildCategoryScreen(kit, categoryRoot.Transform, preview.Init);
        categories.insposCategoryScreenComponent = category;
        var inspirationsRow = Scenes.InspirationsScreensBuilder.BuildSelectorRow(kit, slot.Transform, Scenes.InspirationsScreensBuilder.CardsPerRow, preview.Init);
        main.insposCategoriesScreen = categories;
        main.insposSelectorRowComponent = inspirationsRow;
        var slides = tab.SceneObject.AddComponent<HomeScreensController>(s =>
        {
            s.mainScreenComponent = main;
            s.fullScreenInspoPreviewComponent = preview;
            // Listed from the shallowest screen to the deepest: main, categories, category.
            // ChangeScreen is called with constants such as CATEGORY_SCREEN, so check those before
            // reordering or inserting a screen.
            s.screens = [mainAdapter, categoriesAdapter, categoryAdapter];
        });
        Place(categories.screenAdapter, categoriesRoot, categoriesAdapter, slides);
        Place(category.screenAdapter, categoryRoot, categoryAdapter, slides);
        // Lets the categories screen go back to the main one through a delegate, without a
        // reference to it.
        categories.reopenMainScreen = main.ReopenScreen;
        // The row's see-all goes one screen deeper than the categories: straight to its category.
        inspirationsRow.setOnPressSeeAllInsposCallback(shown =>
        {
            // The category screen comes in from the right while the main screen leaves to the left
            // through its own adapter; Init then receives what the row passed to the callback.
            slides.ChangeScreen(HomeScreensController.CATEGORY_SCREEN, HomeScreensController.FROM_RIGHT, false);
            mainAdapter.ExitToLeftAnimation();
            category.Init(shown);
        });
        // Keeps the full-screen preview above the slide stack, whatever else was added to the tab
        // in between.
        preview.Transform.SetAsLastSibling();
        // Only the main screen stays active inside the stack, so it is the one seen when the tab
        // is first shown.
        categoriesRoot.SceneObject.SetActive(false);
        categoryRoot.SceneObject.SetActive(false);
        var binder = tab.SceneObject.AddComponent<MainScreenNavigationBinder>(b =>
        {
            b.navigationScreen = nav;
            b.mainScreen = main;
        });
        nav.loadingOverlay = Scenes.HomeSceneBuilder.LoadingOverlay(kit, tab);
        // Switched off once all is wired; the caller receives a hidden tab.
        tab.SceneObject.SetActive(false);
        return new HomeTabParts(nav, main, slides, binder, projects, shortcuts, slot,
            new HomeAdminButtons(webSite.SceneObject, webSite, search.SceneObject, search));
    }

    /// <summary>The pictures each shortcut card's preview shows in turn in its icon's place (garland and backdrops).</summary>
    public static readonly IReadOnlyDictionary<int, string[]> PreviewIcons = new Dictionary<int, string[]>
    {
        [HomeShortcutsComponent.GARLANDS_SHORTCUT] = ["air-balloon", "balloon", "confetti"],
        [HomeShortcutsComponent.BACKDROPS_SHORTCUT] = ["layout-board", "photo", "sparkles"],
    };

    // The card's looping preview drawn over its icon, whose own picture then only holds the place.
    private static void Preview(ScreenKit kit, Image icon, int shortcut)
    {
        var t = kit.Theme;
        // Adds one picture centred on the icon, sized as a fraction of the theme's icon size: a
        // scale of 0.5 gives half its width and height. Later layers are drawn over earlier ones,
        // so the order of the calls below is the stacking order.
        Image Layer(string name, float scale = 1f)
        {
            var layer = kit.Icon(icon.Transform, name, t.Colors.Primary, t.Sizes.Icon * scale);
            var rt = layer.RectTransform;
            // Keeps the layer out of any layout group, so the centred anchors and zero offset set
            // below hold.
            rt.GetComponent<LayoutElement>()!.IgnoreLayout = true;
            rt.SetAnchorsAndPivot(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f));
            rt.AnchoredPosition = Vector2.Zero;
            return layer;
        }
        // Made transparent instead of inactive: the layers are children of the icon and would
        // vanish with it, and the icon would give up its place in the card.
        icon.Color = icon.Color with { A = 0f };
        switch (shortcut)
        {
            case HomeShortcutsComponent.REMOVE_BG_SHORTCUT:
                var hidden = Layer("photo");
                // A new material for this picture alone, so changing its reveal does not touch
                // other images.
                hidden.Material = new Material(ShaderCatalog.Reveal, "Shortcut reveal");
                var shown = Layer("photo-scan");
                shown.SceneObject.SetActive(false);
                icon.SceneObject.AddComponent<HomeShortcutAnimationComponent>(a =>
                {
                    a.shortcutType = HomeShortcutAnimationComponent.ShortcutType.RemoveBackground;
                    a.imageToHide = hidden;
                    a.imageToSHow = shown;
                });
                break;
            case HomeShortcutsComponent.INFLATE_BALLOON_SHORTCUT:
                var square = Layer("photo");
                // Three balloons at half, three quarters and full icon size, listed from small to
                // large and made after the square so that they lie over it.
                List<Image> balloons = [Layer("balloon", 0.5f), Layer("balloon", 0.75f), Layer("balloon")];
                icon.SceneObject.AddComponent<HomeShortcutAnimationComponent>(a =>
                {
                    a.shortcutType = HomeShortcutAnimationComponent.ShortcutType.InflateBalloon;
                    a.pngSquareImage = square;
                    a.balloonsImages = balloons;
                });
                break;
            default:
                // Reached by the garland and backdrop cards. The lookup throws for a number that
                // PreviewIcons lacks, so a new shortcut needs either an entry there or a case of
                // its own above.
                List<Image> variations = [.. PreviewIcons[shortcut].Select(name => Layer(name))];
                icon.SceneObject.AddComponent<HomeShortcutAnimationComponent>(a =>
                {
                    a.shortcutType = HomeShortcutAnimationComponent.ShortcutType.GarlandOrBackdrop;
                    a.variationImages = variations;
                });
                break;
        }
    }

    // An inspirations screen in its place of the stack: its moves go through the stack and its adapter's slides.
    private static void Place(InspoScreenSlot slot, RectTransform root, ScreenAdapter adapter, HomeScreensController slides)
    {
        // The slot is given delegates only, so an inspiration screen can ask for a move without
        // knowing the controller or its adapter.
        slot.onChangeScreen = slides.ChangeScreen;
        slot.exitToLeftAnimation = adapter.ExitToLeftAnimationCorutine;
        slot.exitToRightAnimation = adapter.ExitToRightAnimationCorutine;
        slot.screenGO = root.SceneObject;
        root.SceneObject.AddComponent<InspoSlotLink>(l =>
        {
            l.adapter = adapter;
            l.slot = slot;
        });
    }

    // A full-size screen of the slide stack with its adapter, fade group and (unless its content has its own) loading indicator.
    private static (RectTransform Root, ScreenAdapter Adapter) Screen(ScreenKit kit, RectTransform stack, string name, bool withLoading = true)
    {
        var root = ScreenKit.Overlay(UiFactory.Child(stack.Transform, name));
        root.SceneObject.AddComponent<CanvasGroup>();
        if (!withLoading)
        {
            // Such a screen's adapter gets no loadingGO, so anything that uses that field must
            // allow for it being unset.
            return (root, root.SceneObject.AddComponent<ScreenAdapter>());
        }
        var loading = UiFactory.Child(root.Transform, "Loading");
        // Anchored to the top centre, where y grows upwards; the negative offset below therefore
        // moves the indicator down from the edge by one large spacing.
        loading.SetAnchorsAndPivot(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        loading.SizeDelta = new Vector2(kit.Theme.Sizes.Spinner);
        loading.AnchoredPosition = new Vector2(0f, -kit.Theme.Spacing.Large);
        var spinner = kit.Spinner(loading.Transform);
        ScreenKit.Overlay(spinner.GetComponent<RectTransform>()!);
        // Starts hidden; the adapter gets it as loadingGO, its handle for showing it.
        loading.SceneObject.SetActive(false);
        var adapter = root.SceneObject.AddComponent<ScreenAdapter>(a => a.loadingGO = loading.SceneObject);
        return (root, adapter);
    }
}
