/*
 * Builds the hidden catalogue sheet as one object tree and returns the component that runs it.
 * Build lays out the pieces from top to bottom, puts the three menu components on the scroll
 * content, and adds the modal component to the root once the parts it refers to exist. The menus
 * share the caller's ObjectPooling, which FillPools loads with factories for the element and
 * category tiles. BottomEntries is separate: it builds the tab bar whose taps go to the router.
 */
using System.Numerics;
using Velmora.Common.ScreenKit;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;
using Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal.ElementGenerator;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;

namespace Velmora.Scenes;

/// <summary>
/// The editor's catalogue sheet on the screen kit: a dimmed backdrop, the sheet with the breadcrumb trail and a
/// close control on top, the search bar, and one scrolling column of the no-internet panel, the season banner, the
/// featured caption, the shortcuts of the user's pictures, the category tiles, the element grid and the search
/// results. Also the bottom bar's entries that open it, and the templates of the pooled tiles.
/// </summary>
public static class SelectorModalBuilder
{
    public const int ElementsTextId = 2750;
    public const int MyImagesTextId = 2751;
    public const int GarlandsTextId = 2752;
    public const int BackdropsTextId = 2753;
    public const int BackgroundsTextId = 2754;
    public const int EmptyTextId = 2755;
    public const int RemoveBackgroundTextId = 3950, InflateTextId = 3951, BackdropFromPhotoTextId = 3952, FeaturedTextId = 3953;
    public const int NoInternetTextId = 3954, RetryTextId = 3955, NoResultsTextId = 3956, CreateWithAiTextId = 3957;
    public const int AddPictureTextId = 3958, AddBackgroundTextId = 3959, ChooseCategoryTextId = 3970;

    /// <summary>How many tiles each pool makes in advance: a page of the modal, a strip's width, the first search page, a level of categories.</summary>
    public const int ModalPoolSize = 32, BottomPoolSize = 12, SearchPoolSize = 36, CategoryPoolSize = 24;

    /// <summary>
    /// The bottom bar's entries, the router's bottom-menu values 0 to 4 in order: catalogue, my images, garlands,
    /// backdrops and texts. The background is changed from its own actions, once it is selected.
    /// </summary>
    public static readonly IReadOnlyList<KitTab> Entries =
    [
        new("layout-grid", ElementsTextId),
        new("photo", MyImagesTextId),
        new("balloon", GarlandsTextId),
        new("building-arch", BackdropsTextId),
        new("typography", TextsExtensionBuilder.EntryTextId),
    ];

    /// <summary>The index of the texts entry, which opens the router's text editor (its bottom menu 4).</summary>
    public const int TextsEntry = DecoEditionUI.TEXT_EDITOR;

    /// <summary>The sheet under <paramref name="parent"/> (hidden), its tiles taken from <paramref name="pooling"/>.</summary>
    public static SelectorModalComponent Build(ScreenKit kit, Transform parent, IStagePictureSource pictures, ObjectPooling pooling, IGarlandBalloonLists? balloons = null)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(pictures);
        ArgumentNullException.ThrowIfNull(pooling);
        var theme = kit.Theme;
        // The lambdas below capture this variable while it is still null, and it is assigned near
        // the end of Build. The null-conditional calls let the parts be wired in layout order
        // without the modal existing yet.
        SelectorModalComponent? modal = null;
        var root = ScreenKit.Overlay(UiFactory.Child(parent, "SelectorModal"));

        // The dimming: a tap on it closes the sheet, as the close control does.
        var touchClose = ScreenKit.Overlay(UiFactory.Child(root.Transform, "TouchClosePanel"));
        // The dimming starts with the scrim's colour at zero alpha. The image is handed to the
        // modal as fadeImage, so its opacity is left to that component.
        var fade = touchClose.SceneObject.AddComponent<Image>(i => i.Color = theme.Colors.Scrim with { A = 0f });
        touchClose.SceneObject.AddComponent<Button>(b => b.Transition = SelectionTransition.None).OnClick.AddListener(() => modal?.OnPressCloseModal());

        // Later siblings draw over earlier ones, so both sheets must be created after the touch
        // panel. Otherwise the panel would cover them and take the taps meant for their controls.
        var frame = Sheet(kit, root, "DefaultModalStyle");
        var header = kit.Row(frame.Transform, "Header", theme.Spacing.Small);
        ScreenKit.Fixed(header, height: theme.Sizes.Button);
        var trail = Trail(kit, header.Transform);
        kit.IconButton(header.Transform, "Close", "x", () => modal?.OnPressCloseModal());

        // A second sheet over the same area, for choosing a category. It starts hidden, and the
        // modal receives both sheets so that it can show the one it needs.
        var selectFrame = Sheet(kit, root, "SelectCategoryModalStyle");
        var chooseOn = kit.PrimaryButton(selectFrame.Transform, "ChooseCategory", ChooseCategoryTextId);
        var chooseOff = kit.SecondaryButton(selectFrame.Transform, "ChooseCategoryDisabled", ChooseCategoryTextId);
        // The choose button exists twice with the same text: one that can be pressed and one that
        // cannot. They reach the modal as a pair in that order, index 0 enabled and index 1
        // disabled, so the order of that list matters.
        chooseOff.Interactable = false;
        selectFrame.SceneObject.SetActive(false);

        var content = kit.Stack(frame.Transform, "Content", theme.Spacing.Small);
        ScreenKit.Fill(content);
        // The search bar is a child of the content stack, not of the scrolling column, so it stays
        // in place while the results move under it.
        var searchBar = SearchBar(kit, content.Transform);
        var scroll = kit.ScrollList(content.Transform, "ContentScroll", theme.Spacing.Medium, ScreenKit.Inset(0f, theme.Spacing.Small));
        var column = scroll.Content!.Transform;

        // From here on, the order in which children are added to the column is their order from
        // top to bottom on screen. Moving one of these calls moves its block in the sheet.
        var noInternet = NoInternetPanel(kit, column, () => modal?.ReloadModalContent());
        var banner = Banner(kit, column, pictures);
        var featured = kit.Text(column, "Featured", FeaturedTextId, theme.Type.Heading, theme.Colors.Ink);
        featured.SceneObject.SetActive(false);
        var (shortcutsRow, shortcuts) = Shortcuts(kit, column);

        var tiles = kit.TileGrid(column, "Categories", new Vector2(theme.Sizes.CategoryTile, theme.Sizes.CategoryTile));
        // There are two loading placeholders because the levels differ in height: the root one is
        // as high as a category tile, the sub-category one as high as a list row. The tree
        // component receives both.
        var rootSkeleton = kit.Skeleton(column, "CategoriesSkeleton", theme.Sizes.CategoryTile).SceneObject;
        var levelSkeleton = kit.Skeleton(column, "SubcategoriesSkeleton", theme.Sizes.ListRow).SceneObject;
        rootSkeleton.SetActive(false);
        levelSkeleton.SetActive(false);

        var grid = kit.TileGrid(column, "Elements");
        var gridLayout = grid.SceneObject.GetComponent<GridLayoutGroup>()!;
        // No tap action is passed here because the element menu that handles it is created further
        // down. The listener is added right after that menu.
        var addPicture = AddTile(kit, grid.Transform, "AddCustomElement", AddPictureTextId, null);
        // This tile shares its parent with the pooled element tiles. The tag sets it apart from
        // them for the element menu.
        addPicture.SceneObject.Tag = ElementsSelectorMenuComponent.PERSISTENT_ELEMENT_IN_SELECTOR_TAG;
        addPicture.SceneObject.SetActive(false);
        var gridSkeleton = kit.Skeleton(column, "ElementsSkeleton", theme.Sizes.Tile);
        gridSkeleton.SceneObject.SetActive(false);
        // The layouts under this inactive object are not shown. They serve as measurements the
        // element menu can read: square cells for ordinary elements, wider cells of the same
        // height for garlands.
        var references = UiFactory.Child(root.Transform, "ReferenceLayouts");
        references.SceneObject.SetActive(false);
        var elementsReference = ReferenceLayout(references.Transform, "Elements", new Vector2(theme.Sizes.Tile, theme.Sizes.Tile), theme.Spacing.Medium);
        var garlandsReference = ReferenceLayout(references.Transform, "Garlands", new Vector2(theme.Sizes.WideTile, theme.Sizes.Tile), theme.Spacing.Medium);

        var results = kit.TileGrid(column, "SearchResults");
        results.SceneObject.SetActive(false);
        var loadingPanel = kit.Spinner(column, "SearchLoading").SceneObject;
        loadingPanel.SetActive(false);
        var noResults = kit.Stack(column, "NoResults", theme.Spacing.Small);
        kit.Text(noResults.Transform, "Text", NoResultsTextId, theme.Type.Body, theme.Colors.Muted, TextAlignment.Center);
        var noResultsBanner = GeneratorBanner(kit, noResults.Transform, "GeneratorBanner");
        noResults.SceneObject.SetActive(false);
        // There are two generator banners: the one above lives inside the no-results panel and is
        // shown or hidden with it, while this one stands in the column by itself and has its own
        // visibility.
        var inBetweenBanner = GeneratorBanner(kit, column, "InBetweenGeneratorBanner");
        inBetweenBanner.SceneObject.SetActive(false);
        var generator = ElementGeneratorBuilder.Build(kit, column, root.Transform);

        // The tree, element and search menus are three components on one object, the scroll
        // content. Their tiles do not mix because each menu is given a parent of its own: the
        // category grid, the element grid and the results grid.
        var tree = scroll.Content!.SceneObject.AddComponent<GroupsSelectorMenuComponent>(t =>
        {
            t.breadcrumbsGroupsComponent = trail;
            t.groupSelectsParentRT = tiles;
            t.loadingSkeletonGO = rootSkeleton;
            t.loadingSkeletonAltGO = levelSkeleton;
            t.objectPooling = pooling;
        });
        var elements = scroll.Content!.SceneObject.AddComponent<ElementsSelectorMenuComponent>(g =>
        {
            g.elementsSelectorScrollRect = scroll;
            g.elementsInSelectorParentRT = grid;
            g.gridLayoutGroup = gridLayout;
            g.addCustomElementButtonGO = addPicture.SceneObject;
            // Passed as a factory, not as a finished tile, so the menu can choose the parent and
            // the tap action when it asks for one. Each call builds a new tile.
            g.addCustomBackgroundButtonTemplate = (under, onTap) => AddTile(kit, under, "AddCustomBackground", AddBackgroundTextId, onTap).SceneObject;
            g.loadingSkeleton = gridSkeleton.SceneObject;
            g.elementsReferenceGridLayoutGroup = elementsReference;
            g.garlandsReferenceGridLayoutGroup = garlandsReference;
            g.selectorLocation = SelectorLocation.ModalElementsSelector;
            g.objectPooling = pooling;
            // A caller without garland lists gets the None list here and again when the pools are
            // filled, so the menu and its tiles work from the same choice.
            g.garlandBalloonLists = balloons ?? IGarlandBalloonLists.None;
        });
        addPicture.OnClick.AddListener(elements.AddMyElement);
        // The shortcuts stand above the grid and so are built before the element menu. This
        // back-reference can therefore be set no earlier than here.
        shortcuts.elementsSelectorMenuComponent = elements;
        var searched = scroll.Content!.SceneObject.AddComponent<ElementsSearchedMenuComponent>(s =>
        {
            s.elementsSelectorScrollRect = scroll;
            s.elementsInSelectorParentRT = results;
            s.noResultsPanelGO = noResults.SceneObject;
            s.loadingPanelGO = loadingPanel;
            s.noResultsOpenElementGeneratorBannerComponent = noResultsBanner;
            s.inBetweenResultsOpenElementGeneratorBannerComponent = inBetweenBanner;
            s.objectPooling = pooling;
        });
        // This assignment brings the earlier lambdas to life: the backdrop tap, the close control
        // and the retry button reach the modal from now on. Adding the component last also means
        // the objects it refers to are already built.
        modal = root.SceneObject.AddComponent<SelectorModalComponent>(m =>
        {
            m.groupsSelectorMenuComponent = tree;
            m.elementsSelectorMenuComponent = elements;
            m.elementsSearcherBarComponent = searchBar;
            m.elementsSearchedMenuComponent = searched;
            m.seasonBannerComponent = banner;
            m.myImagesShortcutsComponent = shortcuts;
            m.elementGeneratorComponent = generator;
            m.modalRT = content;
            m.defaultModalStyleRT = frame;
            m.selectCategoryModalStyleRT = selectFrame;
            m.myImagesShortcutsGO = shortcutsRow;
            m.elementsSelectorGO = grid.SceneObject;
            m.noInternetConnectionPanelGO = noInternet;
            m.featuredTextGO = featured.SceneObject;
            m.touchClosePanelGO = touchClose.SceneObject;
            m.fadeImage = fade;
            m.selectCategoryButtonsGOs = [chooseOn.SceneObject, chooseOff.SceneObject];
            m.contentScroll = scroll;
        });
        // The generator and the modal refer to each other. The generator is built first and handed
        // to the modal above, so the reverse link is completed here.
        generator.selectorModalComponent = modal;
        FillPools(kit, pooling, pictures, balloons ?? IGarlandBalloonLists.None, root.Transform);
        // Places the main sheet at the modal's hidden height and leaves its horizontal position
        // alone. The category sheet is not moved; it is hidden by being inactive.
        frame.AnchoredPosition = frame.AnchoredPosition with { Y = SelectorModalComponent.HiddenY };
        // The whole tree is switched off last. The trail, the search bar and several panels also
        // have their own inactive state, so switching the root on does not reveal them.
        root.SceneObject.SetActive(false);
        return modal;
    }

    /// <summary>The sheet: below the top bar's height, to the bottom edge, on the surface colour.</summary>
    private static RectTransform Sheet(ScreenKit kit, RectTransform root, string name)
    {
        var theme = kit.Theme;
        var frame = kit.Stack(root.Transform, name, theme.Spacing.Small, ScreenKit.Inset(theme.Spacing.Large, theme.Spacing.Medium));
        frame.Stretch();
        // A negative upper offset pulls the top edge down by the top bar's height, while the zero
        // lower offset keeps the bottom edge at the parent's. In a parent 1000 units high with a
        // top bar of 80, the sheet is 920 high.
        frame.OffsetMax = new Vector2(0f, -theme.Sizes.TopBar);
        frame.OffsetMin = Vector2.Zero;
        kit.Surface(frame, theme.Colors.Surface, theme.Radii.Card);
        return frame;
    }

    /// <summary>The breadcrumb trail: a horizontal strip of chips after the permanent root chip.</summary>
    private static BreadcrumbsGroupsComponent Trail(ScreenKit kit, Transform parent)
    {
        var theme = kit.Theme;
        var strip = kit.ScrollRow(parent, "Breadcrumbs", theme.Sizes.Button, theme.Spacing.Tight);
        ScreenKit.Fill(strip.GetComponent<RectTransform>()!, height: false);
        // The padding is set if the strip's content uses a horizontal layout group; with another
        // layout the strip keeps its own padding.
        if (strip.Content!.SceneObject.GetComponent<HorizontalLayoutGroup>() is { } row)
        {
            row.Padding = ScreenKit.Inset(0f, theme.Spacing.Tight);
        }
        var rootChip = kit.IconButton(strip.Content.Transform, "Root", "home");
        // The root chip sits in the same content as the breadcrumbs that come and go. The tag lets
        // the trail tell this permanent chip from the others.
        rootChip.SceneObject.Tag = BreadcrumbsGroupsComponent.ROOT_CHIP_TAG;
        BreadcrumbsGroupsComponent? trail = null;
        // Two things may be missing when the chip is tapped: the trail, which is assigned just
        // below, and its callback, which is set from elsewhere. Either way the tap does nothing.
        // The argument passed for the root is 0.
        rootChip.OnClick.AddListener(() => trail?.onCallOpenRoot?.Invoke(0));
        trail = strip.SceneObject.AddComponent<BreadcrumbsGroupsComponent>(t =>
        {
            t.scrollRect = strip;
            t.content = strip.Content;
            // Each call builds a new chip under the given parent; breadcrumbs are not among the
            // pools filled for the tiles.
            t.breadcrumbTemplate = under => Chip(kit, under);
        });
        trail.SceneObject.SetActive(false);
        return trail;
    }

    /// <summary>
    /// Builds one breadcrumb: a soft surface with a label, left empty for the component to fill,
    /// and a small x. The button is on the x glyph and not on the chip, so tapping the name does
    /// not remove the breadcrumb. Wrapping is off to keep a long name on one line; the strip
    /// scrolls sideways instead.
    /// </summary>
    private static BreadcrumbComponent Chip(ScreenKit kit, Transform parent)
    {
        var theme = kit.Theme;
        var chip = kit.Row(parent, "Breadcrumb", theme.Spacing.Tight, ScreenKit.Inset(theme.Spacing.Small, 0f));
        kit.Surface(chip, theme.Colors.PrimarySoft, theme.Radii.Control);
        var label = kit.Literal(chip.Transform, "Name", "", theme.Type.Caption, theme.Colors.Ink);
        label.WordWrap = false;
        label.RaycastTarget = false;
        var delete = kit.Icon(chip.Transform, "x", theme.Colors.Ink, theme.Sizes.Icon * 0.6f);
        var button = delete.SceneObject.AddComponent<Button>(b => b.Transition = SelectionTransition.None);
        return chip.SceneObject.AddComponent<BreadcrumbComponent>(c =>
        {
            c.rectTransform = chip;
            c.categoryNameText = label;
            c.deleteButton = button;
        });
    }

    /// <summary>
    /// Builds the search row and returns its component with the row still hidden. The component
    /// gets the field, the clear button and the placeholder label, and no listeners are attached
    /// here.
    /// </summary>
    private static ElementsSearcherBarComponent SearchBar(ScreenKit kit, Transform parent)
    {
        var theme = kit.Theme;
        var row = kit.Row(parent, "SearchBar", theme.Spacing.Small);
        ScreenKit.Fixed(row, height: theme.Sizes.Field);
        var field = kit.TextField(row.Transform, "SearchInput", ElementsSearcherBarComponent.PlaceholderTextId);
        ScreenKit.Fill(field.RectTransform, height: false);
        // The removal is skipped when the field has no placeholder or when the placeholder carries
        // no translation component.
        if (field.Placeholder?.SceneObject.GetComponent<MultilanguageText>() is { } translated)
        {
            // The bar writes its placeholder itself: text 259 followed by text 62, one phrase.
            UnityLikeDestroy(translated);
        }
        var clear = kit.IconButton(row.Transform, "Clear", "x");
        clear.SceneObject.SetActive(false);
        var bar = row.SceneObject.AddComponent<ElementsSearcherBarComponent>(b =>
        {
            b.searcherInputField = field;
            b.clearTextButton = clear;
            // Null when the placeholder is missing or is not a TextLabel, so the component cannot
            // count on having one.
            b.placeholderText = field.Placeholder as TextLabel;
        });
        row.SceneObject.SetActive(false);
        return bar;
    }

    /// <summary>
    /// Builds the hidden card with a message and a retry button. The action comes from the caller
    /// because the modal it reloads does not exist yet when the card is made. The card's height
    /// follows its text, as the scrolling column gives it no fixed height.
    /// </summary>
    private static SceneObject NoInternetPanel(ScreenKit kit, Transform parent, Action retry)
    {
        var theme = kit.Theme;
        var panel = kit.Card(parent, "NoInternetConnection", theme.Spacing.Medium);
        ScreenKit.FitHeight(panel);
        kit.Text(panel.Transform, "Text", NoInternetTextId, theme.Type.Body, theme.Colors.Ink, TextAlignment.Center);
        kit.PrimaryButton(panel.Transform, "Retry", RetryTextId, retry);
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    /// <summary>The season banner: its picture across the column, its title written over the picture's foot.</summary>
    private static SeasonBannerComponent Banner(ScreenKit kit, Transform parent, IStagePictureSource pictures)
    {
        var theme = kit.Theme;
        var picture = UiFactory.Child(parent, "SeasonBanner");
        // The layout element is kept because the component receives it together with the image,
        // which lets it change the banner's height after the picture is known.
        var layout = ScreenKit.Fixed(picture, height: theme.Sizes.Thumbnail);
        // Clear until a picture is set, so an empty image does not show as a plain block.
        var image = picture.SceneObject.AddComponent<Image>(i => i.Color = Color.Clear);
        var title = kit.Literal(picture.Transform, "Title", "", theme.Type.Title, theme.Colors.OnPrimary, TextAlignment.Center);
        title.RaycastTarget = false;
        title.RectTransform.SetAnchorsAndPivot(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f));
        // The anchors span the picture's bottom edge, so the width here is relative to it: with a
        // picture 600 wide and a medium spacing of 16, the title is 568 wide. The position below
        // then lifts it by the same 16, leaving an equal margin at the sides and the foot.
        title.RectTransform.SizeDelta = new Vector2(-2f * theme.Spacing.Medium, theme.Type.Title.LineHeight);
        title.RectTransform.AnchoredPosition = new Vector2(0f, theme.Spacing.Medium);
        var button = picture.SceneObject.AddComponent<Button>(b => b.Transition = SelectionTransition.None);
        var banner = picture.SceneObject.AddComponent<SeasonBannerComponent>(b =>
        {
            b.bannerImage = image;
            b.bannerLayout = layout;
            b.bannerText = title;
            b.bannerButton = button;
            // The component knows the picture's name but not its source. This closure supplies
            // both the source and the banner folder.
            b.downloadPicture = name => pictures.DownloadImage(name, SeasonBannerComponent.FOLDER_NAME);
        });
        picture.SceneObject.SetActive(false);
        return banner;
    }

    /// <summary>
    /// Builds the hidden row of three shortcut tiles and returns the row's object along with its
    /// component, since the modal holds both. A shortcut is one entry in the table below: icon,
    /// text and the id its tap reports.
    /// </summary>
    private static (SceneObject Row, MyImagesShortcutsComponent Shortcuts) Shortcuts(ScreenKit kit, Transform parent)
    {
        var theme = kit.Theme;
        // In the element grid's columns, so the shortcuts stand over the tiles below them.
        var row = kit.TileGrid(parent, "MyImagesShortcuts", new Vector2(theme.Sizes.Tile, theme.Sizes.CategoryTile));
        MyImagesShortcutsComponent? shortcuts = null;
        (string Icon, int Text, int Id)[] entries =
        [
            ("eraser", RemoveBackgroundTextId, MyImagesShortcutsComponent.REMOVE_BG_SHORTCUT),
            ("balloon", InflateTextId, MyImagesShortcutsComponent.INFLATE_BALLOON_SHORTCUT),
            ("building-arch", BackdropFromPhotoTextId, MyImagesShortcutsComponent.BACKDROPS_SHORTCUT),
        ];
        foreach (var (icon, text, id) in entries)
        {
            var entry = kit.Tile(row.Transform, "Shortcut" + id.ToString(System.Globalization.CultureInfo.InvariantCulture), icon, text);
            // The loop variables are new for each pass, so each listener keeps its own id. The
            // component is captured while still null and assigned after the loop.
            entry.OnClick.AddListener(() => shortcuts?.OnPressShortcutButton(id));
        }
        shortcuts = row.SceneObject.AddComponent<MyImagesShortcutsComponent>();
        row.SceneObject.SetActive(false);
        return (row.SceneObject, shortcuts);
    }

    /// <summary>
    /// Builds a button that leads to the element generator. The component sits on the button's own
    /// object and is handed the button, so hiding that object hides both.
    /// </summary>
    private static OpenElementGeneratorBannerComponent GeneratorBanner(ScreenKit kit, Transform parent, string name)
    {
        var button = kit.SecondaryButton(parent, name, CreateWithAiTextId);
        return button.SceneObject.AddComponent<OpenElementGeneratorBannerComponent>(b => b.openButton = button);
    }

    /// <summary>A tile that adds something of the user's: a plus over its caption.</summary>
    private static Button AddTile(ScreenKit kit, Transform parent, string name, int textId, Action? onTap)
    {
        var tile = kit.Tile(parent, name, "plus", textId);
        // A null action means the caller attaches the listener later, as Build does for the
        // add-picture tile, whose handler does not exist yet at that point.
        if (onTap is not null)
        {
            tile.OnClick.AddListener(() => onTap());
        }
        return tile;
    }

    /// <summary>
    /// Creates an object that holds nothing but grid settings: the cell size, equal spacing on both
    /// axes, top-centre alignment and a flexible number of columns. It has no children to arrange.
    /// </summary>
    private static GridLayoutGroup ReferenceLayout(Transform parent, string name, Vector2 cell, float spacing) =>
        UiFactory.Child(parent, name).SceneObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = cell;
            g.Spacing = new Vector2(spacing, spacing);
            g.ChildAlignment = TextAnchor.UpperCenter;
            g.Constraint = GridConstraint.Flexible;
        });

    /// <summary>The pools of the modal's and the bottom strips' tiles, the search results' and the category tiles'.</summary>
    private static void FillPools(ScreenKit kit, ObjectPooling pooling, IStagePictureSource pictures, IGarlandBalloonLists balloons, Transform holder)
    {
        // The pooled tiles are parented to this inactive object, so tiles waiting in a pool are
        // not drawn. It sits under the modal's root and shares its lifetime.
        var store = UiFactory.Child(holder, "PooledTiles");
        store.SceneObject.SetActive(false);
        pooling.CanSpawnNews = true;
        // Appends to the caller's pool list and leaves existing entries in place. One run adds six
        // pools; made in full, they hold 32 + 36 + 24 + 3 × 12 = 128 tiles. The template is a
        // factory, so nothing is built at this line.
        void Add(string tag, int size, Func<SceneObject> template) =>
            pooling.pools.Add(new Pool { tag = tag, size = size, parent = store.Transform, Template = template });
        Add(ElementsSelectorMenuComponent.ELEMENT_MODAL_SELECT_POOL_TAG, ModalPoolSize, () => ElementTile(kit, store.Transform, pictures, balloons, kit.Theme.Sizes.Tile).SceneObject);
        Add(ElementsSearchedMenuComponent.ELEMENT_SELECT_POOL_TAG, SearchPoolSize, () => ElementTile(kit, store.Transform, pictures, balloons, kit.Theme.Sizes.Tile).SceneObject);
        Add(GroupsSelectorMenuComponent.CATEGORY_SELECT_POOL_TAG, CategoryPoolSize, () => CategoryTile(kit, store.Transform, pictures).SceneObject);
        // The strip's tiles are square and take the bottom panel's height less a tight margin
        // above and below. A panel of 120 with a margin of 4 gives tiles of 112.
        var strip = kit.Theme.Sizes.BottomPanel - 2f * kit.Theme.Spacing.Tight;
        // The three kinds of bottom strip draw on separate pools of the same captionless tile, so
        // one strip filling up does not use up the tiles of another.
        foreach (var tag in new[] { ElementsSelectorMenuComponent.ELEMENT_BOTTOM_SELECT_POOL_TAG, ElementsSelectorMenuComponent.LATEX_ELEMENT_BOTTOM_SELECT_POOL_TAG,
                     ElementsSelectorMenuComponent.CUSTOMIZED_LATEX_ELEMENT_BOTTOM_SELECT_POOL_TAG })
        {
            Add(tag, BottomPoolSize, () => ElementTile(kit, store.Transform, pictures, balloons, strip, withCaption: false).SceneObject);
        }
    }

    /// <summary>
    /// An element tile: the kit's tile whose well shows the thumbnail over the placeholder glyph, a lock mark, the
    /// actions control of the user's own pictures, the backing panel of garlands and the selection outline.
    /// </summary>
    /// <remarks>A strip's tile (<paramref name="withCaption"/> false) gives its whole face to the picture.</remarks>
    public static ElementInSelectorComponent ElementTile(ScreenKit kit, Transform parent, IStagePictureSource pictures, IGarlandBalloonLists balloons, float side, bool withCaption = true)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var theme = kit.Theme;
        var button = kit.Tile(parent, "ElementTile", "photo", 0, out var well, out var glyph, out var caption);
        // Both sides are fixed to the same length, so the tile is square whatever its parent's
        // layout would prefer.
        ScreenKit.Fixed(button.SceneObject.GetComponent<RectTransform>()!, side, side);
        if (caption.SceneObject.GetComponent<MultilanguageText>() is { } translated)
        {
            // The caption is the element's own title, written by the tile, not an interface text.
            UnityLikeDestroy(translated);
        }
        // The caption is switched off, not removed, because the component still gets a reference
        // to it. The well's edges are then set a tight margin from its anchors, which hands the
        // caption's space to the picture.
        if (!withCaption)
        {
            caption.SceneObject.SetActive(false);
            well.OffsetMin = new Vector2(theme.Spacing.Tight, theme.Spacing.Tight);
            well.OffsetMax = new Vector2(-theme.Spacing.Tight, -theme.Spacing.Tight);
        }
        // The well's children draw in the order they are added: the kit's glyph, this backing, the
        // thumbnail, then the lock. The backing must therefore come before the thumbnail or it
        // would cover the picture.
        var backing = UiFactory.Child(well.Transform, "GarlandBackground");
        backing.Stretch();
        kit.Surface(backing, theme.Colors.PrimarySoft, theme.Radii.Control * 0.7f).RaycastTarget = false;
        backing.SceneObject.SetActive(false);
        var photo = UiFactory.Child(well.Transform, "Thumbnail");
        photo.Stretch();
        photo.OffsetMin = new Vector2(theme.Spacing.Tight, theme.Spacing.Tight);
        photo.OffsetMax = new Vector2(-theme.Spacing.Tight, -theme.Spacing.Tight);
        var thumbnail = photo.SceneObject.AddComponent<Image>(i =>
        {
            // Transparent until a thumbnail is set, which leaves the placeholder glyph underneath
            // visible. With RaycastTarget off, taps pass through to the tile's button.
            i.Color = Color.Clear;
            i.RaycastTarget = false;
        });
        var locked = kit.Icon(well.Transform, "lock", theme.Colors.Muted, theme.Sizes.Icon * 0.6f);
        // Anchors and pivot are all the top right corner, so the negative offsets below move the
        // mark inwards from it.
        locked.RectTransform.SetAnchorsAndPivot(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f));
        locked.RectTransform.AnchoredPosition = new Vector2(-theme.Spacing.Tight, -theme.Spacing.Tight);
        locked.SceneObject.SetActive(false);
        // The outline is the card's own rounded edge: a ring of the tile's radius under the well and caption, its
        // inside the tile's surface again, so the tile stays one card.
        var rim = theme.Sizes.Border;
        var outline = UiFactory.Child(button.Transform, "Outline");
        outline.Stretch();
        // A new child is added last and would draw over the well and the caption. Moving the
        // outline to the front of the list puts it beneath them.
        outline.Transform.SetAsFirstSibling();
        kit.Surface(outline, theme.Colors.Outline, theme.Radii.Control).RaycastTarget = false;
        var face = UiFactory.Child(outline.Transform, "Face");
        face.Stretch();
        face.OffsetMin = new Vector2(rim, rim);
        face.OffsetMax = new Vector2(-rim, -rim);
        // The inner radius is smaller by the border's width, which keeps the ring equally thick
        // around the corners: a radius of 12 with a border of 2 gives 10.
        kit.Surface(face, theme.Colors.Surface, theme.Radii.Control - rim).RaycastTarget = false;
        outline.SceneObject.SetActive(false);
        // A child of the tile, not of the well, and added after the other parts, so it draws above
        // them and takes its own taps in the top right corner.
        var actions = kit.IconButton(button.Transform, "Actions", "trash");
        ScreenKit.Fixed(actions.SceneObject.GetComponent<RectTransform>()!, theme.Sizes.Icon, theme.Sizes.Icon);
        var actionsRect = actions.SceneObject.GetComponent<RectTransform>()!;
        actionsRect.SetAnchorsAndPivot(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f));
        actionsRect.AnchoredPosition = Vector2.Zero;
        actions.SceneObject.SetActive(false);
        var tile = button.SceneObject.AddComponent<ElementInSelectorComponent>(t =>
        {
            t.thumbnailElementImage = thumbnail;
            // Null if the button's target graphic is something other than an Image.
            t.backgroundImage = button.TargetGraphic as Image;
            t.captionText = caption;
            t.loadImageGO = glyph.SceneObject;
            t.lockedIcon = locked.SceneObject;
            t.actionsButton = actions.SceneObject;
            t.garlandBackgroundPanelGO = backing.SceneObject;
            t.outline = outline.SceneObject;
            t.selectButton = button;
            t.pictures = pictures;
            t.garlandBalloonLists = balloons;
        });
        // The handler belongs to the tile component, so this can be wired only once the component
        // has been added.
        actions.OnClick.AddListener(tile.DeleteElement);
        // The tile is returned inactive; whoever takes it must fill it in and switch it on.
        button.SceneObject.SetActive(false);
        return tile;
    }

    /// <summary>
    /// Forwards to the engine's destroy call. It is used to take the translation component off
    /// labels whose text another component writes: the search placeholder and the captions of both
    /// kinds of tile.
    /// </summary>
    private static void UnityLikeDestroy(Component component) => EngineObject.Destroy(component);

    /// <summary>A category tile: a top category's picture over its name; a sub-category its name alone.</summary>
    public static GroupSelectComponent CategoryTile(ScreenKit kit, Transform parent, IStagePictureSource pictures)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var theme = kit.Theme;
        var button = kit.Tile(parent, "CategoryTile", "folder", 0, out var well, out var glyph, out var caption);
        // The caption shows the category's name, which the tile's component writes, so the
        // translation component is removed as it is for an element tile.
        if (caption.SceneObject.GetComponent<MultilanguageText>() is { } translated)
        {
            UnityLikeDestroy(translated);
        }
        caption.WordWrap = true;
        var picture = UiFactory.Child(well.Transform, "Picture");
        picture.Stretch();
        // Transparent until the category's picture is set, so the folder glyph behind it shows in
        // the meantime. That glyph goes to the component as its skeleton.
        var image = picture.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = Color.Clear;
            i.RaycastTarget = false;
        });
        var tag = kit.Icon(well.Transform, "sparkles", theme.Colors.Primary, theme.Sizes.Icon * 0.6f);
        tag.SceneObject.SetActive(false);
        var tile = button.SceneObject.AddComponent<GroupSelectComponent>(g =>
        {
            g.groupNameText = caption;
            g.groupThumbnailImage = image;
            g.tagImage = tag;
            g.backgroundImage = button.TargetGraphic as Image;
            g.skeletonGO = glyph.SceneObject;
            g.selectButton = button;
            g.pictures = pictures;
        });
        // Returned inactive like an element tile, to be filled in and switched on by its user.
        button.SceneObject.SetActive(false);
        return tile;
    }

    /// <summary>The bottom bar's entries; a tap opens the router's bottom menu of that value.</summary>
    public static RectTransform BottomEntries(ScreenKit kit, Transform parent, Func<DecoEditionUI?> router)
    {
        ArgumentNullException.ThrowIfNull(kit);
        // The index is the position in Entries and is passed on unchanged as the router's menu
        // value, so tapping the balloon, third in the list, opens menu 2; reordering Entries would
        // change what the taps open. The -1 matches no entry, so the bar starts with none
        // selected. The router is looked up at the moment of the tap, which allows the bar to be
        // built before it, and a null router makes the tap do nothing.
        return kit.TabBar(parent, Entries, -1, index => router()?.OpenBottomMenuCategory(index)).Bar;
    }
}
