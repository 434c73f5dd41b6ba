using Velmora.Common.ScreenKit;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Scenes;

/// <summary>
/// The element actions panel inside the editor's bottom bar: three button sets (an unlocked element, a locked one,
/// the background), the unlocked set a scrolling strip of the four layer moves and the labelled actions.
/// </summary>
public static class ElementActionsBuilder
{
    /// <summary>The labelled buttons' texts in their order: lock, edit, select several, unlock, change background,
    /// upload background, edit picture, remove background, inflate, then change, reimagine and upload garland.</summary>
    public const int LockTextId = 75, EditTextId = 76, SelectMultipleTextId = 77, UnlockTextId = 78, ChangeBackgroundTextId = 174,
        UploadBackgroundTextId = 327, EditPictureTextId = 328, RemoveBackgroundTextId = 455, InflateTextId = 528,
        ChangeTextId = 3850, ReimagineTextId = 3851, UploadGarlandTextId = 3852;

    /// <summary>The failure notices' texts and their close button.</summary>
    public const int RemoveBackgroundFailedTextId = 3857, InflateFailedTextId = 3858, CloseTextId = 3873;

    /// <summary>The caption over the locked set.</summary>
    public const int LockedCaptionTextId = 3853;

    /// <summary>The pieces the scene and its tests reach.</summary>
    public sealed record Pieces(RectTransform Root, ElementActionsExtendedComponent Panel);

    public static Pieces Build(ScreenKit kit, Transform bar, BackgroundInStageComponent background)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var theme = kit.Theme;
        var root = kit.Row(bar, "ElementActions", theme.Spacing.Small);
        ScreenKit.Fill(root, height: false);
        ElementActionsExtendedComponent? panel = null;

        var unlocked = kit.ScrollRow(root.Transform, "UnlockedActions", theme.Sizes.Button, theme.Spacing.Small);
        ScreenKit.Fill(unlocked.GetComponent<RectTransform>()!, height: false);
        var strip = unlocked.Content!.Transform;
        var forwardLabel = kit.Text(strip, "ForwardLabel", DecoEditionMultiSelectionBuilder.ForwardTextId, theme.Type.Caption, theme.Colors.Ink, TextAlignment.Right);
        var bringForward = kit.IconButton(strip, "BringForward", "chevron-up", () => panel?.ChangeLayer(ElementActionsExtendedComponent.BRING_FORWARD));
        var bringToFront = kit.IconButton(strip, "BringToFront", "chevrons-up", () => panel?.ChangeLayer(ElementActionsExtendedComponent.BRING_TO_FRONT));
        var backwardLabel = kit.Text(strip, "BackwardLabel", DecoEditionMultiSelectionBuilder.BackwardTextId, theme.Type.Caption, theme.Colors.Ink, TextAlignment.Right);
        var sendBackward = kit.IconButton(strip, "SendBackward", "chevron-down", () => panel?.ChangeLayer(ElementActionsExtendedComponent.SEND_BACKWARD));
        var sendToBack = kit.IconButton(strip, "SendToBack", "chevrons-down", () => panel?.ChangeLayer(ElementActionsExtendedComponent.SEND_TO_BACK));
        var layerButtons = new[] { bringForward, bringToFront, sendBackward, sendToBack };

        // The two fixed sets keep the strip's margin from the screen's edges.
        var setMargin = ScreenKit.Inset(theme.Spacing.Edge, 0f);
        var locked = kit.Row(root.Transform, "LockedActions", theme.Spacing.Small, setMargin);
        ScreenKit.Fill(locked, height: false);
        var lockedCaption = kit.Text(locked.Transform, "LockedCaption", LockedCaptionTextId, theme.Type.Caption, theme.Colors.Muted, TextAlignment.Right);
        ScreenKit.Fill(lockedCaption.RectTransform, height: false);

        var backgroundSet = kit.Row(root.Transform, "BackgroundActions", theme.Spacing.Small, setMargin);
        ScreenKit.Fill(backgroundSet, height: false);
        kit.Spacer(backgroundSet.Transform);

        // Positions follow the text table above, so each button takes its label by its place.
        var actions = new (Transform Parent, string Name, int TextId, Action Act)[]
        {
            (strip, "Lock", LockTextId, () => panel?.OnPressLockProjectElement()),
            (strip, "Edit", EditTextId, () => panel?.EditProjectElement()),
            (strip, "SelectMultiple", SelectMultipleTextId, () => panel?.SelectMultiple()),
            (locked.Transform, "Unlock", UnlockTextId, () => panel?.OnPressUnlockProjectElement()),
            (backgroundSet.Transform, "ChangeBackground", ChangeBackgroundTextId, () => panel?.OnPressChangeBackground()),
            (backgroundSet.Transform, "UploadBackground", UploadBackgroundTextId, () => panel?.OnPressUploadBackground()),
            (strip, "EditPicture", EditPictureTextId, () => panel?.OpenEditImageUI()),
            (strip, "RemoveBackground", RemoveBackgroundTextId, () => panel?.OnPressRemoveBg()),
            (strip, "Inflate", InflateTextId, () => panel?.OnPressInflateBalloon()),
            (strip, "Change", ChangeTextId, () => panel?.ChangeElement()),
            (strip, "Reimagine", ReimagineTextId, () => panel?.OnPressReimagine()),
            (strip, "UploadGarland", UploadGarlandTextId, () => panel?.OnPressUploadGarland()),
        };
        var buttons = actions.Select(a => a.TextId == UnlockTextId
            ? kit.PrimaryButton(a.Parent, a.Name, a.TextId, a.Act)
            : kit.SecondaryButton(a.Parent, a.Name, a.TextId, a.Act)).ToArray();
        foreach (var button in buttons)
        {
            // The panel sizes each button as its label plus a fixed margin, the label centred in it.
            if (button.SceneObject.GetComponent<HorizontalLayoutGroup>() is { } fit)
            {
                fit.Padding = ScreenKit.Inset(0f);
            }
        }
        // The strip reads: layer moves, then the element's own actions, the picture actions last.
        var order = new[] { "Lock", "Change", "Edit", "SelectMultiple", "EditPicture", "RemoveBackground", "Inflate", "Reimagine", "UploadGarland" };
        foreach (var name in order)
        {
            buttons[Array.FindIndex(actions, a => a.Name == name)].Transform.SetAsLastSibling();
        }
        SceneObject Button(string name) => buttons[Array.FindIndex(actions, a => a.Name == name)].SceneObject;
        KitButton Kit(string name) => buttons[Array.FindIndex(actions, a => a.Name == name)];

        panel = root.SceneObject.AddComponent<ElementActionsExtendedComponent>(p =>
        {
            p.unlockedActionsGO = unlocked.SceneObject;
            p.lockedActionsGO = locked.SceneObject;
            p.backgroundActionsGO = backgroundSet.SceneObject;
            p.scrollRect = unlocked;
            p.actionsButtonsRT = [.. buttons.Select(b => b.GetComponent<RectTransform>()!)];
            p.actionsButtonsTexts = [.. buttons.Select(b => b.Transform.Find("Label")?.SceneObject.GetComponent<TextLabel>())];
            p.actionsButtonsTextIds = [.. actions.Select(a => a.TextId)];
            p.changeLayerButtons = [.. layerButtons];
            p.changeLayerButtonsImages = [.. layerButtons.Select(b => b.Transform.Children.Select(c => c.SceneObject.GetComponent<Image>()).LastOrDefault(i => i is not null))];
            p.changeLayerButtonsTexts = [forwardLabel, backwardLabel];
            p.enableButtonColor = theme.Colors.Ink;
            p.disableButtonColor = theme.Colors.Outline;
            p.lockButtonGO = Button("Lock");
            p.unlockButtonGO = Button("Unlock");
            p.changeButtonGO = Button("Change");
            p.editButtonGO = Button("Edit");
            p.multipleSelectButtonGO = Button("SelectMultiple");
            p.uploadGarlandButtonGO = Button("UploadGarland");
            p.removeBackgroundButton = Kit("RemoveBackground");
            p.editImageButton = Kit("EditPicture");
            p.inflateBalloonButton = Kit("Inflate");
            p.reimagineButton = Kit("Reimagine");
            p.backgroundInStageComponent = background;
        });
        // Filled when an element or the background is selected.
        unlocked.SceneObject.SetActive(false);
        locked.SceneObject.SetActive(false);
        backgroundSet.SceneObject.SetActive(false);
        return new Pieces(root, panel);
    }

    /// <summary>The removal's and the inflate's failure notices: a modal each with its message and a close button.</summary>
    public static void BuildNotices(ScreenKit kit, Transform canvas, ElementActionsExtendedComponent panel)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(panel);
        panel.errorRemoveBackgroundModal = Notice(kit, canvas, "ErrorRemoveBackground", RemoveBackgroundTextId, RemoveBackgroundFailedTextId);
        panel.errorInflateBalloonModal = Notice(kit, canvas, "ErrorInflate", InflateTextId, InflateFailedTextId);
    }

    private static SceneObject Notice(ScreenKit kit, Transform canvas, string name, int titleTextId, int bodyTextId)
    {
        var modal = kit.ModalParts(canvas, name, titleTextId, bodyTextId, CloseTextId, CloseTextId);
        modal.Cancel.SceneObject.SetActive(false);
        return modal.Presenter.SceneObject;
    }
}
