using Velmora.Common.ScreenKit;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionUIComponents.SelectorModal;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.Scenes;

/// <summary>
/// The editor's catalogue selector on the screen kit: the kit's modal frame holding a header with the category's
/// name and a close button, and a scrolling grid of element tiles that show the elements' pictures; plus the bottom
/// bar's entries that open it (catalogue, the user's pictures, garlands, backdrops).
/// </summary>
public static class SelectorModalBuilder
{
    public const int ElementsTextId = 2750;
    public const int MyImagesTextId = 2751;
    public const int GarlandsTextId = 2752;
    public const int BackdropsTextId = 2753;
    public const int BackgroundsTextId = 2754;
    public const int EmptyTextId = 2755;

    /// <summary>How many rows of tiles the grid shows at once.</summary>
    public const float VisibleRows = 3.4f;

    /// <summary>
    /// The bottom bar's entries: the router's bottom-menu values 0 to 3, then the backgrounds, which open the selector
    /// on category 3 as the change-background action does, then the texts, which open the text editor.
    /// </summary>
    public static readonly IReadOnlyList<KitTab> Entries =
    [
        new("layout-grid", ElementsTextId),
        new("photo", MyImagesTextId),
        new("balloon", GarlandsTextId),
        new("building-arch", BackdropsTextId),
        new("wallpaper", BackgroundsTextId),
        new("typography", TextsExtensionBuilder.EntryTextId),
    ];

    /// <summary>The index of the backgrounds entry.</summary>
    public const int BackgroundsEntry = 4;

    /// <summary>The index of the texts entry, which opens the router's text editor (its bottom menu 4).</summary>
    public const int TextsEntry = 5;

    /// <summary>The modal under <paramref name="parent"/> (hidden), its tiles' pictures from <paramref name="pictures"/>.</summary>
    public static SelectorModalComponent Build(ScreenKit kit, Transform parent, IStagePictureSource pictures)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(pictures);
        var (root, card, presenter) = kit.ModalFrame(parent, "SelectorModal");
        presenter.closeOnBackdropClick = false;
        SelectorModalComponent? modal = null;

        var header = kit.Row(card.Transform, "Header", kit.Theme.Spacing.Medium);
        var title = kit.Literal(header.Transform, "Title", "", kit.Theme.Type.Heading, kit.Theme.Colors.Ink);
        ScreenKit.Fill(title.RectTransform, height: false);
        kit.IconButton(header.Transform, "Close", "x", () => modal?.CloseModal());

        var scroll = kit.ScrollGrid(card.Transform, "Elements");
        ScreenKit.Fixed(scroll.GetComponent<RectTransform>()!, height: kit.Theme.Sizes.Tile * VisibleRows);
        var empty = kit.Text(card.Transform, "Empty", EmptyTextId, kit.Theme.Type.Body, kit.Theme.Colors.Muted, TextAlignment.Center);
        empty.SceneObject.SetActive(false);

        var grid = scroll.Content!.SceneObject.AddComponent<ElementsSelectorMenuComponent>(g =>
        {
            g.emptyNotice = empty.SceneObject;
            g.tileFactory = (tileParent, element, onTap) => Tile(kit, tileParent, element, onTap);
            g.pictureLoader = element => TilePicture(element, pictures);
        });
        modal = root.SceneObject.AddComponent<SelectorModalComponent>(m =>
        {
            m.modalPresenter = presenter;
            m.elementsSelectorMenuComponent = grid;
            m.categoryTitle = title;
            m.categoryName = CategoryName;
        });
        root.SceneObject.SetActive(false);
        return modal;
    }

    /// <summary>The bottom bar's entries; a tap opens the router's bottom menu of that value.</summary>
    public static RectTransform BottomEntries(ScreenKit kit, Transform parent, Func<DecoEditionUI?> router)
    {
        ArgumentNullException.ThrowIfNull(kit);
        return kit.TabBar(parent, Entries, -1, index =>
        {
            if (index == BackgroundsEntry)
            {
                router()?.OpenSelectorModalOnCategory(SelectorCatalogue.BACKGROUNDS);
            }
            else if (index == TextsEntry)
            {
                router()?.OpenBottomMenuCategory(DecoEditionUI.TEXT_EDITOR);
            }
            else
            {
                router()?.OpenBottomMenuCategory(index);
            }
        }).Bar;
    }

    /// <summary>The name the header shows for a start category: the bottom bar's names, else the group's title.</summary>
    public static string CategoryName(int category) => category switch
    {
        SelectorCatalogue.CATALOGUE_ROOT => Multilanguage(ElementsTextId),
        SelectorCatalogue.MY_IMAGES => Multilanguage(MyImagesTextId),
        SelectorCatalogue.GARLANDS => Multilanguage(GarlandsTextId),
        SelectorCatalogue.BACKGROUNDS => Multilanguage(BackgroundsTextId),
        SelectorCatalogue.BACKDROPS => Multilanguage(BackdropsTextId),
        _ => DB.RowMapper.Find<Group>(category)?.title ?? "",
    };

    private static string Multilanguage(int textId) => Velmora.Helpers.Multilanguage.MultilanguageManager.instance?.GetUiName(textId) ?? "";

    /// <summary>A kit tile whose caption is the element's title and whose well shows its picture once loaded.</summary>
    private static Image Tile(ScreenKit kit, Transform parent, Element element, Action onTap)
    {
        var caption = string.IsNullOrEmpty(element.title) ? "#" + Log.Num(element.id) : element.title;
        var tile = kit.Tile(parent, "Element " + Log.Num(element.id), "photo", ElementsTextId, out var well, _ => caption);
        tile.OnClick.AddListener(() => onTap());
        var photo = UiFactory.Child(well.Transform, "Photo");
        photo.Stretch();
        photo.OffsetMin = new System.Numerics.Vector2(kit.Theme.Spacing.Small, kit.Theme.Spacing.Small);
        photo.OffsetMax = new System.Numerics.Vector2(-kit.Theme.Spacing.Small, -kit.Theme.Spacing.Small);
        return photo.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = Color.Clear;
            i.RaycastTarget = false;
        });
    }

    /// <summary>A user picture's thumbnail (else the picture itself), or the catalogue picture from the store.</summary>
    private static Task<Sprite?> TilePicture(Element element, IStagePictureSource pictures)
    {
        if (!string.IsNullOrEmpty(element.image_path))
        {
            return Task.FromResult(Tools.FindUserSpriteByName(Tools.FOLDER_NAME_THUMBNAILS, element.image_path, false)
                ?? Tools.FindUserSpriteByName(Tools.FOLDER_NAME, element.image_path, true));
        }
        return element.remote_id == 0
            ? Task.FromResult<Sprite?>(null)
            : pictures.DownloadImage(element.remote_id.ToString(System.Globalization.CultureInfo.InvariantCulture), Tools.FOLDER_NAME);
    }
}
