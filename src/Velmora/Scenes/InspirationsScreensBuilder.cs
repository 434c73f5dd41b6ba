/*
 * Assembles trees of scene objects from the kit's pieces and hands the controls, images and labels
 * to the components that run them; no content is loaded here. The two screen builders don't fill
 * themselves: they give their components factory delegates that call BuildTile, BuildSelectorRow
 * or BuildCard with a container, and BuildSelectorRow in turn makes its cards through BuildCard.
 * The openPreview callback travels down the same path unchanged, null included. Sizes come from
 * the kit's theme, and CardHeight and TileHeight are shared by the real pieces and their skeletons
 * so the two match. The class keeps no state; within a method, children are created in display
 * order and the component is attached once the pieces it needs exist.
 */
using System.Numerics;
using Velmora.Common;
using Velmora.Common.CommonComponents;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;
using Velmora.HomeScene;

namespace Velmora.Scenes;

/// <summary>
/// Builds the inspirations screens of the home tab on the screen kit: the categories screen (a strip of
/// category tiles, then a strip of cards per category inside the vertical page), one category's grid,
/// the full-screen preview with its not-found notice, and the card, row and tile templates they make.
/// Each screen is built into the parent the home tab's slide stack gives it.
/// </summary>
public static class InspirationsScreensBuilder
{
    /// <summary>The cards placed in a row; the row shows at most this many creations of its category.</summary>
    public const int CardsPerRow = 8;

    /// <summary>The categories screen: top bar with its back control, then the page of tiles and rows.</summary>
    public static InsposCategoriesScreenComponent BuildCategoriesScreen(ScreenKit kit, Transform parent, InspoSelectComponent.OnPressInspoSelectCallback? openPreview)
    {
        // A null kit fails here, before anything is added under the parent, so this error leaves
        // no half-built screen behind.
        ArgumentNullException.ThrowIfNull(kit);
        var theme = kit.Theme;
        var screen = kit.Page(parent, "Inspirations Categories Screen");
        // Declared before the top bar because the back handler captures the variable, not its
        // value. It is null while the bar is built and set further down, so a tap after that
        // reaches Exit, while an earlier one would do nothing.
        InsposCategoriesScreenComponent? component = null;
        kit.TopBar(screen.Transform, InspoTextIds.InspirationsTitleTextId, "arrow-left", onLeading: () => component?.Exit());
        var page = kit.ScrollList(screen.Transform, "Rows", theme.Spacing.Large, ScreenKit.Inset(0f, theme.Spacing.Large));
        var rows = page.Content!;
        // The strip is the first child of the scrolling content. The category rows are later given
        // the same parent, so the tiles scroll away with them instead of staying fixed. Its height
        // is one tile plus a tight spacing, which leaves a little room around tiles of fixed
        // height.
        var tiles = kit.ScrollRow(rows.Transform, "Categories", TileHeight(theme) + theme.Spacing.Tight, theme.Spacing.Medium);
        var tilesRow = tiles.SceneObject.AddComponent<InsposCategoriesRowComponent>(r =>
        {
            r.inspoCategorySelectParent = tiles.Content!.Transform;
            // The "prefab" is a function, not an object to copy: each call builds a new tile
            // inside the container it receives.
            r.prefabInspoCategorySelect = container => BuildTile(kit, container);
        });
        // Built after the page so that it comes later among the screen's children and lies over
        // the list. It is left active here, and the component receives it as its loading object.
        var loading = LoadingRows(kit, screen);
        component = screen.SceneObject.AddComponent<InsposCategoriesScreenComponent>(c =>
        {
            c.insposCategoriesRowComponent = tilesRow;
            c.insposSelectorRowParent = rows.Transform;
            // The card count and the preview callback are bound here, so the component only has to
            // supply a container to get a complete row.
            c.prefabInsposSelectorRowComponent = container => BuildSelectorRow(kit, container, CardsPerRow, openPreview);
            c.screenAdapter.screenGO = screen.SceneObject;
            c.screenAdapter.loadingGO = loading;
        });
        return component;
    }

    /// <summary>One category's screen: its title in the top bar (as the backend wrote it) and the grid of cards.</summary>
    public static InsposCategoryScreenComponent BuildCategoryScreen(ScreenKit kit, Transform parent, InspoSelectComponent.OnPressInspoSelectCallback? openPreview)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var theme = kit.Theme;
        var screen = kit.Page(parent, "Inspirations Category Screen");
        InsposCategoryScreenComponent? component = null;
        kit.TopBar(screen.Transform, InspoTextIds.InspirationsTitleTextId, out var titleLabel, "arrow-left", onLeading: () => component?.Exit());
        // The bar is created with the general inspirations title, then its label is cut loose from
        // the interface language so the category's own name can be written into it.
        var title = BackendText(titleLabel);
        var grid = kit.ScrollGrid(screen.Transform, "Grid");
        // Relies on ScrollGrid putting a GridLayoutGroup on its content object; without one, the
        // next line would fail on null.
        var cells = grid.Content!.SceneObject.GetComponent<GridLayoutGroup>()!;
        // The grid imposes the size of its cells on the cards, so the height has to be the one
        // that BuildCard's contents add up to. If the card's layout changes, CardHeight must
        // change with it.
        cells.CellSize = new Vector2(theme.Sizes.Tile, CardHeight(theme));
        cells.Padding = ScreenKit.Inset(theme.Spacing.Edge, theme.Spacing.Large);
        var loading = ScreenKit.Overlay(UiFactory.Child(screen.Transform, "Loading"));
        var spinner = kit.Spinner(loading.Transform);
        spinner.GetComponent<RectTransform>()!.SetAnchorsAndPivot(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f));
        // Keeps the spinner's holder out of the page's layout, so it covers the screen instead of
        // taking a slot below the grid.
        loading.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        loading.SceneObject.SetActive(false);
        component = screen.SceneObject.AddComponent<InsposCategoryScreenComponent>(c =>
        {
            c.scrollContentRT = grid.Content;
            c.inspoSelectParent = grid.Content!.Transform;
            // Cards for the grid are built on request, unlike those of a selector row, which are
            // made up front in a fixed number.
            c.prefabInspoSelectComponent = container => BuildCard(kit, container);
            c.categoryNameText = title;
            c.openFullScreenInspo = openPreview;
            c.screenAdapter.screenGO = screen.SceneObject;
            c.screenAdapter.loadingGO = loading.SceneObject;
        });
        return component;
    }

    /// <summary>A category's row: its title and see-all control over a strip of free cards and its skeleton.</summary>
    public static InsposSelectorRowComponent BuildSelectorRow(ScreenKit kit, Transform parent, int cards, InspoSelectComponent.OnPressInspoSelectCallback? openPreview)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var theme = kit.Theme;
        var row = kit.Stack(parent, "Inspirations Row", theme.Spacing.Small);
        var header = kit.Row(row.Transform, "Header", theme.Spacing.Medium, ScreenKit.Inset(theme.Spacing.Edge, 0f));
        var title = BackendText(kit.Literal(header.Transform, "Title", "", theme.Type.Heading, theme.Colors.Ink));
        title.WordWrap = false;
        // The title takes the width left over in the header, which pushes the see-all button to
        // the far end. With wrapping off, a long name stays on one line and the header keeps its
        // height.
        ScreenKit.Fill(title.RectTransform, height: false);
        // No press handler is given here; the button itself is passed to the row component below.
        var seeAll = kit.SecondaryButton(header.Transform, "See All", InspoTextIds.SeeAllTextId);
        var strip = kit.ScrollRow(row.Transform, "Cards", CardHeight(theme));
        // Has the same height as the strip of cards, so showing one in place of the other does not
        // move the rows beneath.
        var skeleton = kit.Skeleton(row.Transform, "Skeleton", CardHeight(theme));
        var list = new List<InspoSelectComponent>();
        // Makes all the row's cards now and hides them, so filling the row needs no new objects. A
        // count of zero gives an empty list and a row without cards.
        for (var i = 0; i < cards; i++)
        {
            var card = BuildCard(kit, strip.Content!.Transform);
            card.SceneObject.SetActive(false);
            list.Add(card);
        }
        return row.SceneObject.AddComponent<InsposSelectorRowComponent>(r =>
        {
            r.inspoSelectComponents = list;
            r.categoryNameText = title;
            r.seeAllButton = seeAll;
            r.loadingSkeletonGO = skeleton.SceneObject;
            r.openFullScreenInspo = openPreview;
        });
    }

    /// <summary>An inspiration card: the thumbnail over the author's picture and name, a shimmering cover while it loads.</summary>
    public static InspoSelectComponent BuildCard(ScreenKit kit, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var theme = kit.Theme;
        var card = UiFactory.Child(parent, "Inspiration Card");
        var background = kit.Surface(card, theme.Colors.Surface, theme.Radii.Control);
        card.SceneObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Spacing = theme.Spacing.Tight;
            g.Padding = ScreenKit.Inset(theme.Spacing.Tight);
            g.ChildAlignment = TextAnchor.UpperCenter;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
            g.ChildForceExpandWidth = false;
            g.ChildForceExpandHeight = false;
        });
        var thumbnailRT = UiFactory.Child(card.Transform, "Thumbnail");
        thumbnailRT.SizeDelta = new Vector2(theme.Sizes.Thumbnail);
        var thumbnailLayout = ScreenKit.Fixed(thumbnailRT, theme.Sizes.Thumbnail, theme.Sizes.Thumbnail);
        // With no minimum width, the layout may squeeze the thumbnail when the card is narrower
        // than the picture's preferred size. Keeping the aspect ratio then makes the picture
        // smaller rather than distorted.
        thumbnailLayout.MinWidth = 0f;
        var thumbnail = thumbnailRT.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = Color.White;
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        var author = kit.Row(card.Transform, "Author", theme.Spacing.Small);
        ScreenKit.Fixed(author, height: theme.Sizes.Avatar);
        ScreenKit.Fill(author, height: false);
        var avatar = kit.Icon(author.Transform, "user-circle", theme.Colors.Muted, theme.Sizes.Avatar);
        // An image's colour tints its sprite. The muted tint suits the placeholder icon but would
        // discolour the author's photo, so it is reset to white, which leaves a sprite's own
        // colours as they are.
        avatar.Color = Color.White;
        var name = BackendText(kit.Literal(author.Transform, "Name", "", theme.Type.Caption, theme.Colors.Body));
        name.WordWrap = false;
        ScreenKit.Fill(name.RectTransform, height: false);
        // Comes last among the card's children and is stretched across it, so it hides both the
        // thumbnail and the author's row until it is switched off.
        var cover = kit.Skeleton(card.Transform, "Loading Cover", CardHeight(theme));
        ScreenKit.Overlay(cover.GetComponent<RectTransform>()!);
        var feedback = card.SceneObject.AddComponent<TapFeedback>(f =>
        {
            f.useOverlayImage = true;
            f.tapColor = theme.Colors.PressedOverlay;
        });
        // Rounds the press overlay with the same radius as the card's background; otherwise its
        // tint would show square corners outside the card. Skipped when the feedback has no
        // overlay image.
        if (feedback.overlayImage is { } overlay)
        {
            KitShapes.Round(overlay, theme.Radii.Control);
        }
        var component = card.SceneObject.AddComponent<InspoSelectComponent>(c =>
        {
            c.inspoPreviewImage = thumbnail;
            c.userImage = avatar;
            c.userNameText = name;
            c.loadingPanelGO = cover.SceneObject;
        });
        // Added after the component because the click listener is one of its methods. The button's
        // own transition is off since TapFeedback already gives the pressed look, and the two
        // would otherwise both react to a tap.
        card.SceneObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = background;
            b.Transition = SelectionTransition.None;
        }).OnClick.AddListener(component.OnPressInspo);
        return component;
    }

    /// <summary>A category tile: its picture over its title, a shimmering cover while the picture loads.</summary>
    public static InspoCategorySelectComponent BuildTile(ScreenKit kit, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var theme = kit.Theme;
        var tile = kit.Stack(parent, "Category Tile", theme.Spacing.Tight, ScreenKit.Inset(theme.Spacing.Tight));
        ScreenKit.Fixed(tile, theme.Sizes.Tile, TileHeight(theme));
        var background = kit.Surface(tile, theme.Colors.Surface, theme.Radii.Control);
        var pictureRT = UiFactory.Child(tile.Transform, "Picture");
        // The tile's height is fixed, so the picture grows only vertically, into whatever the
        // title and spacing leave. It has no aspect setting here, unlike a card's thumbnail.
        ScreenKit.Fill(pictureRT, width: false);
        var picture = pictureRT.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = Color.White;
            i.RaycastTarget = false;
        });
        var title = BackendText(kit.Literal(tile.Transform, "Title", "", theme.Type.Caption, theme.Colors.Ink, TextAlignment.Center));
        title.WordWrap = false;
        // As tall as the whole tile and stretched over it, so the title is covered along with the
        // picture.
        var cover = kit.Skeleton(tile.Transform, "Loading Cover", TileHeight(theme));
        ScreenKit.Overlay(cover.GetComponent<RectTransform>()!);
        var component = tile.SceneObject.AddComponent<InspoCategorySelectComponent>(c =>
        {
            c.categoryImage = picture;
            c.categoryNameText = title;
            c.loadingPanelGO = cover.SceneObject;
        });
        tile.SceneObject.AddComponent<TapFeedback>(f => f.tapColor = theme.Colors.PressedOverlay);
        tile.SceneObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = background;
            b.Transition = SelectionTransition.None;
        }).OnClick.AddListener(component.OnPressCategorySelect);
        return component;
    }

    /// <summary>
    /// The full-screen preview: close control, the picture fitted to the width with its spinner, the author with
    /// the follow control, then use as template and bookmark with their busy twins and done state; hidden.
    /// </summary>
    public static FullScreenInspoPreviewComponent BuildPreview(ScreenKit kit, Icons? icons, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var theme = kit.Theme;
        var root = ScreenKit.Overlay(UiFactory.Child(parent, "Full Screen Inspo Preview"));
        root.SceneObject.AddComponent<Image>(i => i.Color = theme.Colors.Surface);
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        root.SceneObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
            g.ChildForceExpandWidth = true;
            g.ChildForceExpandHeight = false;
        });
        // Captured by the close, follow, template and bookmark handlers below, which are created
        // before the component; the null-conditional calls make them do nothing until it is
        // assigned.
        FullScreenInspoPreviewComponent? component = null;
        kit.TopBar(root.Transform, InspoTextIds.InspirationsTitleTextId, trailingIcon: "x", onTrailing: () => component?.Exit());
        // Only the picture scrolls: the author and the actions rest under it, so a tall picture never pushes them out of reach.
        var page = kit.ScrollList(root.Transform, "Preview", theme.Spacing.Large, ScreenKit.Inset(theme.Spacing.Edge, theme.Spacing.Large));
        var content = page.Content!.Transform;

        var pictureRT = UiFactory.Child(content, "Picture");
        // A starting height of two tiles, since no picture is known at build time: a tile size of
        // 100 gives 200.
        ScreenKit.Fixed(pictureRT, height: theme.Sizes.Tile * 2f);
        var picture = pictureRT.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = Color.White;
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        // A child of the picture's area rather than of the page, so the spinner stays centred on
        // the picture even if that area changes size.
        var spinnerHolder = ScreenKit.Overlay(UiFactory.Child(pictureRT.Transform, "Spinner"));
        var spinner = kit.Spinner(spinnerHolder.Transform);
        spinner.GetComponent<RectTransform>()!.SetAnchorsAndPivot(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f));

        // The kit's spacing between the picture's area and the author's row, so "Follow" never touches the picture.
        ScreenKit.Fixed(UiFactory.Child(root.Transform, "Picture gap"), height: theme.Spacing.Medium);
        var author = kit.Row(root.Transform, "Author", theme.Spacing.Medium, ScreenKit.Inset(theme.Spacing.Edge, 0f));
        ScreenKit.Fixed(author, height: theme.Sizes.Button);
        var avatar = kit.Icon(author.Transform, "user-circle", theme.Colors.Muted, theme.Sizes.Avatar);
        avatar.Color = Color.White;
        var name = BackendText(kit.Literal(author.Transform, "Name", "", theme.Type.Subtitle, theme.Colors.Ink));
        name.WordWrap = false;
        ScreenKit.Fill(name.RectTransform, height: false);
        var follow = kit.SecondaryButton(author.Transform, "Follow", InspoTextIds.FollowTextId, () => component?.OnPressFollowButton());
        var network = kit.Icon(follow.Transform, "brand-instagram", theme.Colors.Primary);
        // The button already holds its label, so the icon is moved to the front to stand before
        // the text.
        network.Transform.SiblingIndex = 0;
        // Without forced expansion, the icon and label keep their own widths and sit together with
        // a small gap, instead of sharing out the button's full width.
        follow.SceneObject.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = false;
        follow.SceneObject.GetComponent<HorizontalLayoutGroup>()!.Spacing = theme.Spacing.Small;

        var actions = kit.Stack(root.Transform, "Actions", theme.Spacing.Medium, ScreenKit.Inset(theme.Spacing.Edge, theme.Spacing.Medium));
        var useTemplate = kit.PrimaryButton(actions.Transform, "Use Template", InspoTextIds.UseAsTemplateTextId, () => component?.OnPressUseInspoTemplate());
        // Each busy twin follows directly after its button in the stack. When the button is hidden
        // and the twin shown, the twin takes the same place and the actions below stay put.
        var useTemplateBusy = BusyTwin(kit, actions.Transform, "Use Template Busy", primary: true);
        var bookmark = kit.SecondaryButton(actions.Transform, "Bookmark", InspoTextIds.BookmarkTextId, () => component?.OnPressBookmark());
        var bookmarkBusy = BusyTwin(kit, actions.Transform, "Bookmark Busy", primary: false);
        var bookmarked = kit.SecondaryButton(actions.Transform, "Bookmarked", InspoTextIds.BookmarkedTextId);
        // This one shows a finished state, not an action, so it has no handler and can't be
        // pressed.
        bookmarked.Interactable = false;
        kit.Icon(bookmarked.Transform, "bookmark-filled", theme.Colors.Primary).Transform.SiblingIndex = 0;
        bookmarked.SceneObject.GetComponent<HorizontalLayoutGroup>()!.Spacing = theme.Spacing.Small;

        // The frame returns three things with different uses: the root that is switched on and
        // off, the card that holds the content, and the modal component whose Hide the close
        // button calls.
        var (notFoundRoot, notFoundCard, notFound) = kit.ModalFrame(root.Transform, "Inspo Not Found");
        kit.Text(notFoundCard.Transform, "Title", InspoTextIds.NotFoundTitleTextId, theme.Type.Heading, theme.Colors.Ink, TextAlignment.Center);
        kit.Text(notFoundCard.Transform, "Body", InspoTextIds.NotFoundBodyTextId, theme.Type.Body, theme.Colors.Body, TextAlignment.Center);
        var closeRow = kit.Row(notFoundCard.Transform, "Buttons", theme.Spacing.Medium);
        // Spacers on both sides of the button share the free width equally and so centre it.
        kit.Spacer(closeRow.Transform);
        kit.PrimaryButton(closeRow.Transform, "Close", InspoTextIds.CloseTextId, notFound.Hide);
        kit.Spacer(closeRow.Transform);
        notFoundRoot.SceneObject.SetActive(false);

        component = root.SceneObject.AddComponent<FullScreenInspoPreviewComponent>(c =>
        {
            c.canvasGroup = group;
            c.loadingSpinnerGO = spinnerHolder.SceneObject;
            c.useTemplateButtonGO = useTemplate.SceneObject;
            c.loadingUseTemplateButtonGO = useTemplateBusy;
            c.bookmarkButtonGO = bookmark.SceneObject;
            c.loadingBookmarkButtonGO = bookmarkBusy;
            c.bookmarkedButtonGO = bookmarked.SceneObject;
            c.inspoNotFoundModalGO = notFoundRoot.SceneObject;
            c.inspoNotFoundModal = notFound;
            c.socialFollowButtonGO = follow.SceneObject;
            c.socialImage = network;
            // If there is no icon set, or it has no such sprite, the sprite already on the follow
            // button's icon is used instead. The cast drops any fraction of the theme's icon size.
            c.instagramIconSprite = icons?.GetSprite("brand-instagram", (int)theme.Sizes.Icon) ?? network.Sprite;
            c.tiktokIconSprite = icons?.GetSprite("brand-tiktok", (int)theme.Sizes.Icon) ?? network.Sprite;
            c.inspoImage = picture;
            c.userImage = avatar;
            c.userNameText = name;
        });
        // Hidden only after everything is built and wired, so the caller receives an inactive but
        // complete preview.
        root.SceneObject.SetActive(false);
        return component;
    }

    // A pill of the control's look holding a spinner, shown in the control's place while its action runs.
    private static SceneObject BusyTwin(ScreenKit kit, Transform parent, string name, bool primary)
    {
        var theme = kit.Theme;
        var pill = kit.Row(parent, name, 0f);
        ScreenKit.Fixed(pill, height: theme.Sizes.Button);
        pill.SceneObject.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleCenter;
        // A radius of half the fixed height makes the ends full half circles: a height of 48 gives
        // 24. The colour follows the button it stands in for, primary or soft, and the surface
        // takes no taps.
        kit.Surface(pill, primary ? theme.Colors.Primary : theme.Colors.PrimarySoft, theme.Sizes.Button / 2f).RaycastTarget = false;
        kit.Spinner(pill.Transform);
        pill.SceneObject.SetActive(false);
        return pill.SceneObject;
    }

    // The screen's loading object: skeleton rows over the page until its content has loaded.
    private static SceneObject LoadingRows(ScreenKit kit, RectTransform screen)
    {
        var theme = kit.Theme;
        var cover = ScreenKit.Overlay(UiFactory.Child(screen.Transform, "Loading"));
        // The vertical inset includes the top bar's height, so the skeletons start below the bar
        // and the back control stays visible. With a bar of 56 and a large spacing of 24, they
        // begin 80 down.
        var column = kit.Stack(cover.Transform, "Skeletons", theme.Spacing.Large, ScreenKit.Inset(theme.Spacing.Edge, theme.Sizes.TopBar + theme.Spacing.Large));
        ScreenKit.Overlay(column);
        kit.Skeleton(column.Transform, "Tiles", TileHeight(theme));
        // Three card-height rows under one tile-height strip copy the order of the real page, so
        // the content appears roughly where its placeholders were.
        for (var i = 0; i < 3; i++)
        {
            kit.Skeleton(column.Transform, "Row " + i, CardHeight(theme));
        }
        return cover.SceneObject;
    }

    // Texts from backend documents show as written: no markup is read in them.
    private static TextLabel BackendText(TextLabel label)
    {
        // With rich text off, a name containing something like "<b>" shows those characters
        // instead of changing the style.
        label.RichText = false;
        // A label made from a text id may carry a binding that writes the interface text, which
        // could overwrite the backend's. It is destroyed at once, so it is already gone when the
        // label is returned; labels without a binding pass through.
        if (label.SceneObject.GetComponent<MultilanguageText>() is { } binding)
        {
            EngineObject.DestroyImmediate(binding);
        }
        return label;
    }

    /// <summary>
    /// Adds up the card's vertical layout: thumbnail, author row, and three tight spacings for the
    /// top padding, the gap between the two and the bottom padding. For example, 100, 20 and 4 give
    /// 100 + 20 + 12 = 132.
    /// </summary>
    private static float CardHeight(Theme theme) => theme.Sizes.Thumbnail + theme.Sizes.Avatar + (3f * theme.Spacing.Tight);

    /// <summary>
    /// Tiles are a fifth lower than they are wide: a width of 100 gives a height of 80.
    /// </summary>
    private static float TileHeight(Theme theme) => theme.Sizes.Tile * 0.8f;
}
