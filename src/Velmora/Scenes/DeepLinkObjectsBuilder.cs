using Velmora.Common.CommonComponents;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.Scenes;

/// <summary>
/// Builds the app-wide objects that connect the app to the system's links and screenshots: the deep-link
/// manager with its actions and the editor's "cannot open here" notice (on a canvas kept across scenes),
/// and the screenshot bridge. Home builds the confirmation the actions show (<see cref="BuildConfirmation"/>).
/// </summary>
public static class DeepLinkObjectsBuilder
{
    /// <summary>Above every screen, below the loading overlay.</summary>
    public const int NoticeSortingOrder = 800;

    public static DeepLinkManager Build(ScreenKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var links = new SceneObject(nameof(DeepLinkManager));
        var actions = links.AddComponent<DeepLinkActionsComponent>(a => a.home = new HomeScene.HomeCreationLinks());
        var manager = links.AddComponent<DeepLinkManager>(m => m.deepLinkActionsComponent = actions);

        var canvas = kit.Canvas("Deep Link Notices", NoticeSortingOrder);
        SceneObject.DontDestroyOnLoad(canvas.SceneObject);
        var notPossible = NoticeModalBuilder.Build(kit, canvas.Transform, "Not Possible Open Creation Modal",
            DeepLinkTextIds.NotPossibleTitleTextId, DeepLinkTextIds.NotPossibleBodyTextId, DeepLinkTextIds.UnderstoodTextId);
        notPossible.Button.OnClick.AddListener(notPossible.Presenter.Hide);
        actions.notPossibleOpenCreationModalGO = notPossible.Presenter.SceneObject;

        BuildScreenshotBridge();
        return manager;
    }

    /// <summary>The app-wide screenshot bridge, which lives for the whole run: every way into the app builds it once.</summary>
    public static ScreenshotDetectionBridge BuildScreenshotBridge()
    {
        var bridge = new SceneObject(nameof(ScreenshotDetectionBridge));
        SceneObject.DontDestroyOnLoad(bridge);
        return bridge.AddComponent<ScreenshotDetectionBridge>();
    }

    /// <summary>
    /// The confirmation a creation link waits for, under <paramref name="parent"/>: the creation's id, open
    /// (the actions' <see cref="DeepLinkActionsComponent.OpenCreation"/>) or cancel (<see cref="DeepLinkActionsComponent.ResetCreationId"/>).
    /// It is handed to the live actions, or to <paramref name="actions"/> when given.
    /// </summary>
    public static ModalPresenter BuildConfirmation(ScreenKit kit, Transform parent, DeepLinkActionsComponent? actions = null)
    {
        ArgumentNullException.ThrowIfNull(kit);
        actions ??= DeepLinkManager.Instance?.deepLinkActionsComponent.OrNull();
        var theme = kit.Theme;
        var parts = kit.ModalParts(parent, "Confirm Open Creation Modal", DeepLinkTextIds.ConfirmTitleTextId, DeepLinkTextIds.ConfirmBodyTextId,
            DeepLinkTextIds.ConfirmOpenTextId, DeepLinkTextIds.CancelTextId, () => actions.OrNull()?.OpenCreation());
        var modal = parts.Presenter;
        var card = parts.Card.Transform;
        var id = kit.Literal(card, "Creation Id", "", theme.Type.Button, theme.Colors.Ink, TextAlignment.Center);
        id.RaycastTarget = false;
        parts.Buttons.Transform.SetAsLastSibling();
        parts.Cancel.OnClick.AddListener(() => actions.OrNull()?.ResetCreationId());
        if (actions is not null)
        {
            actions.confirmOpenCreationModalGO = modal.SceneObject;
            actions.confirmCreationIdText = id;
        }
        return modal;
    }
}
