/*
 * Builds the objects that let a user add, rename and delete pictures of their own as elements.
 * Build creates the module with its picker and delete confirmation, then BuildModal creates the
 * name modal, which needs the finished module. Module and modal refer to each other, so Build
 * makes the link from module to modal last. Button handlers capture variables that are assigned
 * after the buttons exist, and both modals are left inactive.
 */
using System.Numerics;
using Velmora.Common.ScreenKit;
using Velmora.DecoEditionScene.DecoEditionModules;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Scenes;

/// <summary>
/// The user's own pictures as elements: the module with its picker and delete confirmation, and the modal that
/// names a new picture or renames one, each with its own picker.
/// </summary>
public static class CustomElementsBuilder
{
    /// <summary>
    /// The create and rename titles are separate texts, not one text that changes, because the
    /// modal holds both at once.
    /// </summary>
    public const int CreateTitleTextId = 4040, RenameTitleTextId = 4041, UploadTextId = 4042, AddTextId = 4043,
        RemovePictureTextId = 4044, DeletePictureTextId = 4045, ConfirmTitleTextId = 4046, ConfirmBodyTextId = 4047;

    /// <summary>
    /// Cancel and Delete repeat the ids in CustomBackgroundsBuilder, so both confirmations read
    /// alike.
    /// </summary>
    private const int NameHintTextId = 738, CancelTextId = 751, DeleteTextId = 2476, SaveTextId = 2478, CloseTextId = 615;

    /// <summary>The height of the name modal's picture area.</summary>
    public const float PictureHeight = 360f;

    /// <summary>
    /// The two come back already linked, so the caller need not connect them.
    /// </summary>
    public sealed record Parts(CustomElementsModule Module, CustomElementsModalComponent Modal);

    public static Parts Build(ScreenKit kit, Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var theme = kit.Theme;
        var holder = new SceneObject("CustomElementsModule");
        var picker = ImagePicker.ImagePickerBuilder.Build(kit, holder, canvas);

        var (confirmRoot, confirmCard, confirmPresenter) = kit.ModalFrame(canvas, "ConfirmDeleteElementModal");
        confirmPresenter.closeOnBackdropClick = false;
        // Captured by the Cancel and Delete handlers while still null; they take effect once the
        // module is assigned below.
        CustomElementsModule? module = null;
        kit.Text(confirmCard.Transform, "Title", ConfirmTitleTextId, theme.Type.Heading, theme.Colors.Ink, TextAlignment.Center);
        // Kept in a variable because the module gets this text's object as well as the whole
        // modal, and can so switch it apart from the rest.
        var page = kit.Text(confirmCard.Transform, "Body", ConfirmBodyTextId, theme.Type.Body, theme.Colors.Body, TextAlignment.Center);
        var confirmButtons = kit.EvenRow(confirmCard.Transform, "Buttons", theme.Spacing.Medium);
        kit.SecondaryButton(confirmButtons.Transform, "Cancel", CancelTextId, () => module?.CloseConfirmDeleteModal());
        kit.DangerButton(confirmButtons.Transform, "Delete", DeleteTextId, () => module?.ConfirmDelete());
        confirmRoot.SceneObject.SetActive(false);
        module = holder.AddComponent<CustomElementsModule>(m =>
        {
            m.imagePicker = picker;
            m.confirmationModalGO = confirmRoot.SceneObject;
            m.confirmationPresenter = confirmPresenter;
            m.deleteConfirmationGO = page.SceneObject;
        });

        var modal = BuildModal(kit, canvas, module);
        // The modal was built from the module, so the way back can only be made now: the modal
        // gets the module's close method as its callback, and the module gets the modal.
        modal.setOnCallCloseModalCallback(module.CloseCustomElementModal);
        module.customElementsModalComponent = modal;
        return new Parts(module, modal);
    }

    /// <summary>
    /// One modal serves both creating and renaming, so both titles and both the Add and Update
    /// buttons are made here. Nothing in this method chooses between them; their objects go to the
    /// component, which can then show the set that fits.
    /// </summary>
    private static CustomElementsModalComponent BuildModal(ScreenKit kit, Transform canvas, CustomElementsModule module)
    {
        var theme = kit.Theme;
        var (root, card, presenter) = kit.ModalFrame(canvas, "CustomElementModal");
        presenter.closeOnBackdropClick = false;
        CustomElementsModalComponent? modal = null;
        var createTitle = kit.Text(card.Transform, "CreateTitle", CreateTitleTextId, theme.Type.Heading, theme.Colors.Ink, TextAlignment.Center);
        var renameTitle = kit.Text(card.Transform, "RenameTitle", RenameTitleTextId, theme.Type.Heading, theme.Colors.Ink, TextAlignment.Center);

        var area = UiFactory.Child(card.Transform, "PictureArea");
        ScreenKit.Fixed(area, height: PictureHeight);
        ScreenKit.Fill(area, height: false);
        kit.Surface(area, theme.Colors.Picture, theme.Radii.Card);
        // Stretched over the area, then drawn in by the medium spacing on four sides. With a
        // spacing of 16, the 360 high area would leave the picture 360 - 2 * 16 = 328.
        var pictureRect = UiFactory.Child(area.Transform, "Picture");
        pictureRect.Stretch();
        pictureRect.OffsetMin = new Vector2(theme.Spacing.Medium);
        pictureRect.OffsetMax = new Vector2(-theme.Spacing.Medium);
        var picture = pictureRect.SceneObject.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        // Added after the picture, so it is drawn over it, in the middle of the area. The
        // component gets this holder, not the button, so hiding it takes the button along.
        var uploadHolder = kit.Row(area.Transform, "Upload", 0f);
        uploadHolder.SetAnchorsAndPivot(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f));
        uploadHolder.AnchoredPosition = Vector2.Zero;
        kit.SecondaryButton(uploadHolder.Transform, "UploadImage", UploadTextId, () => modal?.UploadImage());
        ScreenKit.FitHeight(uploadHolder).HorizontalFit = FitMode.PreferredSize;

        // Calls DeleteImage on the modal, while the danger button in the row below calls
        // DeleteElement; keep the two apart when changing either.
        var removePicture = kit.SecondaryButton(card.Transform, "DeleteImage", RemovePictureTextId, () => modal?.DeleteImage());
        var name = kit.TextField(card.Transform, "ElementName", NameHintTextId);

        var buttons = kit.EvenRow(card.Transform, "Buttons", theme.Spacing.Medium);
        kit.SecondaryButton(buttons.Transform, "Close", CloseTextId, () => modal?.CloseModal());
        var deleteElement = kit.DangerButton(buttons.Transform, "DeleteElement", DeletePictureTextId, () => modal?.DeleteElement());
        var add = kit.PrimaryButton(buttons.Transform, "Add", AddTextId, () => modal?.CreateElement());
        var update = kit.PrimaryButton(buttons.Transform, "Update", SaveTextId, () => modal?.EditElement());

        // A second picker, apart from the module's own: it is held by this modal's root and has
        // its own name.
        var picker = ImagePicker.ImagePickerBuilder.Build(kit, root.SceneObject, canvas, "ModalImagePicker");
        root.SceneObject.SetActive(false);
        // Assigned last, since the component needs the controls made above; from here on their
        // handlers reach it.
        modal = root.SceneObject.AddComponent<CustomElementsModalComponent>(m =>
        {
            m.imagePicker = picker;
            m.presenter = presenter;
            m.customElementsModule = module;
            m.elementNameInputField = name;
            m.elementImage = picture;
            m.addButton = add;
            m.updateButton = update;
            m.enableButtonColor = theme.Colors.Primary;
            // The enabled colour at 0.4 opacity, so a theme change carries over to both states.
            m.disableButtonColor = theme.Colors.Primary with { A = 0.4f };
            m.contentPanelGO = card.SceneObject;
            m.uploadImageButtonGO = uploadHolder.SceneObject;
            m.deleteImageButtonGO = removePicture.SceneObject;
            m.deleteElementButtonGO = deleteElement.SceneObject;
            m.createTitleGO = createTitle.SceneObject;
            m.renameTitleGO = renameTitle.SceneObject;
        });
        return modal;
    }
}
