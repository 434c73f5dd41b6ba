/*
 * Builds the merge warning, the success modal and the busy overlay on one canvas, then creates the
 * uploader module on a scene object of its own and hands it those pieces. The dialogs come first
 * because the module's fields are filled from them while it is being added. Only once the module
 * exists can the rest be joined to it: the OK button's listener, the editor module's reference and
 * the panel's upload callback.
 */
using Velmora.Common.ScreenKit;
using Velmora.DecoEditionScene.DecoEditionModules;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.HomeScene;

namespace Velmora.Scenes;

/// <summary>
/// The administrators' garland upload over the editor: its busy overlay, the warning that several garlands are merged
/// first and the success modal, all built hidden; the element actions panel's upload button hands its garlands to it.
/// </summary>
public static class DecoDataUploaderBuilder
{
    public const int UploadingTextId = 4286, MergeTitleTextId = 4287, MergeBodyTextId = 4288, MergeConfirmTextId = 4289,
        SuccessTitleTextId = 4290, SuccessBodyTextId = 4291, CancelTextId = 3913;

    public static DecoDataUploaderModule Build(ScreenKit kit, Transform canvas, DecoEditionModule module, ElementActionsExtendedComponent panel,
        ExtensionsComponent hub)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(module);
        ArgumentNullException.ThrowIfNull(panel);
        var theme = kit.Theme;
        var merge = kit.ModalParts(canvas, "MergeBeforeUpload", MergeTitleTextId, MergeBodyTextId, MergeConfirmTextId, CancelTextId);
        merge.Presenter.SceneObject.AddComponent<ModalEntrance>(m => m.presenter = merge.Presenter);

        // The merge warning gets its title, body, confirm and cancel from ModalParts; this modal
        // has a single button, so its card is filled by hand from the bare frame.
        var (successRoot, successCard, successPresenter) = kit.ModalFrame(canvas, "GarlandUploaded");
        kit.Text(successCard.Transform, "Title", SuccessTitleTextId, theme.Type.Heading, theme.Colors.Ink, TextAlignment.Center);
        kit.Text(successCard.Transform, "Body", SuccessBodyTextId, theme.Type.Body, theme.Colors.Body, TextAlignment.Center);
        var buttons = kit.Row(successCard.Transform, "Buttons", theme.Spacing.Medium);
        // Relies on the kit's row carrying a HorizontalLayoutGroup; without one this line throws.
        buttons.SceneObject.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleCenter;
        var ok = kit.PrimaryButton(buttons.Transform, "OK", ExportDecoScreenBuilder.OkTextId);
        successRoot.SceneObject.AddComponent<ModalEntrance>(m => m.presenter = successPresenter);
        successRoot.SceneObject.SetActive(false);

        var busy = kit.BusyOverlay(canvas, "UploadingGarland", UploadingTextId);
        var uploader = new SceneObject("DecoDataUploaderModule").AddComponent<DecoDataUploaderModule>(u =>
        {
            u.uploadingGarlandGO = busy.SceneObject;
            u.mixBlocksAltertModalGO = merge.Presenter.SceneObject;
            u.confirmUploadGarlandBUtton = merge.Confirm;
            // The same root that was just deactivated, so activating this object is what brings
            // the success modal up.
            u.uploadGarlandSuccessModalGO = successRoot.SceneObject;
            u.extensionsComponent = hub;
        });
        ok.OnClick.AddListener(uploader.CloseSuccess);
        module.decoDataUploaderModule = uploader;
        // A plain assignment, not a subscription: the panel holds one upload handler, and building
        // again replaces it.
        panel.onCallUploadGarland = uploader.OnTryToUploadGarland;
        return uploader;
    }
}
