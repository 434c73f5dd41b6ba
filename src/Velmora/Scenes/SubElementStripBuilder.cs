using System.Numerics;
using Velmora.Common.ScreenKit;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Scenes;

/// <summary>
/// The swap strip of the editor scene, hidden: one row of slots (a picture over a title, each a button), the
/// placeholder shown while they fill, and the kit's empty line for an element without sub-elements.
/// </summary>
public static class SubElementStripBuilder
{
    /// <summary>Slots in the row: as many as fit one row of the 540-wide phone with their titles readable.</summary>
    public const int SlotCount = 6;

    /// <summary>Where the file store keeps the catalogue pictures the strip shows as thumbnails.</summary>
    public const string CloudThumbnailsFolder = "elements";

    /// <summary>The empty line's text.</summary>
    public const int EmptyTextId = 3806;

    /// <summary>The strip filling <paramref name="canvas"/> (the bottom menu's strip panel), its cloud thumbnails from <paramref name="pictures"/>.</summary>
    public static SubElementToChangeSelectorComponent Build(ScreenKit kit, Transform canvas, IStagePictureSource pictures)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(pictures);
        var theme = kit.Theme;
        // The strip fills the bottom menu's panel it slides in, slots and title in the panel's height.
        var panel = kit.Stack(canvas, "SubElementStrip", theme.Spacing.Small, ScreenKit.Inset(theme.Spacing.Large, theme.Spacing.Tight));
        panel.Stretch();
        panel.SceneObject.GetComponent<VerticalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleCenter;

        SubElementToChangeSelectorComponent? strip = null;
        var row = kit.Row(panel.Transform, "Slots", theme.Spacing.Small);
        // Slots keep their place from the left whatever their number: the row's width shared by all of them.
        var slotWidth = (theme.Sizes.ReferenceResolution.X - (2f * theme.Spacing.Large) - ((SlotCount - 1) * theme.Spacing.Small)) / SlotCount;
        var images = new List<Image>();
        var titles = new List<TextLabel>();
        var side = theme.Sizes.BottomPanel - (3f * theme.Spacing.Tight) - theme.Type.Caption.LineHeight;
        for (var i = 0; i < SlotCount; i++)
        {
            var index = i;
            var slot = kit.Stack(row.Transform, "Slot " + i, theme.Spacing.Tight);
            ScreenKit.Fixed(slot, width: slotWidth);
            slot.SceneObject.GetComponent<VerticalLayoutGroup>()!.ChildAlignment = TextAnchor.UpperCenter;
            var hit = slot.SceneObject.AddComponent<Image>(img => img.Color = Color.Clear);
            var well = UiFactory.Child(slot.Transform, "Picture");
            ScreenKit.Fixed(well, side, side);
            images.Add(well.SceneObject.AddComponent<Image>(img =>
            {
                img.Color = Color.White;
                img.PreserveAspect = true;
                img.RaycastTarget = false;
            }));
            var title = kit.Literal(slot.Transform, "Title", "", theme.Type.Caption, theme.Colors.Body, TextAlignment.Center);
            title.WordWrap = false;
            title.RaycastTarget = false;
            titles.Add(title);
            slot.SceneObject.AddComponent<KitButton>(b =>
            {
                b.TargetGraphic = hit;
                b.Transition = SelectionTransition.None;
                b.tapColor = theme.Colors.PressedTint;
            }).OnClick.AddListener(() => strip?.OpenSelectorModalChangeSubElement(index));
            // Slots show as the strip fills them.
            slot.SceneObject.SetActive(false);
        }
        var skeleton = kit.Skeleton(panel.Transform, "Placeholder", side);
        var empty = kit.Text(panel.Transform, "Empty", EmptyTextId, theme.Type.Body, theme.Colors.Muted, TextAlignment.Center);
        ScreenKit.Fill(empty.RectTransform, height: false);
        empty.SceneObject.SetActive(false);
        strip = panel.SceneObject.AddComponent<SubElementToChangeSelectorComponent>(s =>
        {
            s.thumbnailSubElementsImages = images;
            s.subElementsTexts = titles;
            s.loadingSkeleton = skeleton.SceneObject;
            s.emptyNotice = empty.SceneObject;
            // The file store keeps an element's cloud picture under "elements"; the strip's "thumbnails" are read from there.
            s.downloadImage = (name, folder) => pictures.DownloadImage(name, folder == SubElementToChangeSelectorComponent.FOLDER_NAME ? CloudThumbnailsFolder : folder);
        });
        panel.SceneObject.SetActive(false);
        return strip;
    }
}
