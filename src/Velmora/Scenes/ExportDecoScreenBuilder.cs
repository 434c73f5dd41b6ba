using System.Numerics;
using Velmora.Common.CommonComponents;
using Velmora.Common.ScreenKit;
using Velmora.DecoEditionScene.DecoEditionUIComponents.ExportDecoScreen;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Firebase;
using Velmora.HomeScene;

namespace Velmora.Scenes;

/// <summary>
/// The editor's export screen: a page over the editor with a close button, the stage snapshot framed whole, and
/// the share and save-to-gallery buttons (the save turning into a done mark, the share showing a spinner while busy).
/// Built hidden; an export brings it up.
/// </summary>
public static class ExportDecoScreenBuilder
{
    public const int TitleTextId = 4060, SaveTextId = 4061, ShareTextId = 4062, SavedTextId = 4066;
    public const int UploadCreationTextId = 4280, CopyIdTextId = 4281, UploadingTextId = 4282, OkTextId = 4283, CreationIdTextId = 4284;

    public static ExportDecoScreenComponent Build(ScreenKit kit, Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var theme = kit.Theme;
        var page = kit.Page(canvas, "ExportDecoScreen");
        ExportDecoScreenComponent? screen = null;
        kit.TopBar(page.Transform, TitleTextId, "x", onLeading: () => screen?.Close());

        var body = kit.Stack(page.Transform, "Body", theme.Spacing.Large, ScreenKit.Inset(theme.Spacing.Large));
        ScreenKit.Fill(body);
        var previewFrame = UiFactory.Child(body.Transform, "Preview");
        ScreenKit.Fill(previewFrame);
        var previewRect = UiFactory.Child(previewFrame.Transform, "Snapshot");
        previewRect.Stretch();
        var preview = previewRect.SceneObject.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });

        var buttons = kit.EvenRow(body.Transform, "Buttons", theme.Spacing.Medium);
        var shareHolder = kit.Row(buttons.Transform, "ShareHolder", theme.Spacing.Small);
        var share = kit.SecondaryButton(shareHolder.Transform, "Share", ShareTextId);
        ScreenKit.Fill(share.RectTransform, height: false);
        var spinner = kit.Spinner(shareHolder.Transform, "ShareBusy");
        spinner.SceneObject.SetActive(false);
        var saveHolder = kit.Row(buttons.Transform, "SaveHolder", 0f);
        var save = kit.PrimaryButton(saveHolder.Transform, "SaveToGallery", SaveTextId);
        ScreenKit.Fill(save.RectTransform, height: false);
        var saved = kit.Row(saveHolder.Transform, "Saved", theme.Spacing.Small);
        ScreenKit.Fill(saved, height: false);
        kit.Icon(saved.Transform, "circle-check", theme.Colors.Primary);
        kit.Text(saved.Transform, "SavedLabel", SavedTextId, theme.Type.Body, theme.Colors.Ink);
        saved.SceneObject.SetActive(false);

        var admin = BuildAdminRow(kit, body.Transform, page.Transform);
        var root = page.SceneObject;
        var download = root.AddComponent<DownloadDecorationModule>(d =>
        {
            d.downloadButtonGO = save.SceneObject;
            d.downloadedGO = saved.SceneObject;
        });
        var sharing = root.AddComponent<ShareDecorationModule>(s =>
        {
            s.shareButton = share;
            s.loadButtonGO = spinner.SceneObject;
        });
        var upload = root.AddComponent<UploadDecorationModule>(u =>
        {
            u.creationServices = AppCreationServices.ForApp;
            u.adminRowGO = admin.Row;
            u.uploadDecoButtonGO = admin.Upload.SceneObject;
            u.uploadDecoChangesPanelGO = admin.Changes;
            u.decoIdText = admin.Id;
            u.uploadingPanelGO = admin.Busy;
            u.uploadStatusAlertModalGO = admin.Status;
            u.uploadStatusText = admin.StatusText;
        });
        admin.Upload.OnClick.AddListener(upload.UploadProject);
        admin.Copy.OnClick.AddListener(upload.CopyDecoIdText);
        admin.Ok.OnClick.AddListener(upload.CloseStatus);
        save.OnClick.AddListener(download.DownloadDecoration);
        share.OnClick.AddListener(sharing.ShareDecoration);
        screen = root.AddComponent<ExportDecoScreenComponent>(e =>
        {
            e.screenGO = root;
            e.previewImage = preview;
            e.downloadDecorationModule = download;
            e.shareDecorationModule = sharing;
            e.uploadDecorationModule = upload;
        });
        upload.exportScreen = screen;
        root.SetActive(false);
        return screen;
    }

    /// <summary>The seen flag's key of the export button's red dot.</summary>
    public const string ExportRedDotKey = "ExportButton";

    /// <summary>The export button's red dot: shown by the editor once the design holds two elements, gone for good once the button is pressed.</summary>
    public static RedDotCTA ExportRedDot(ScreenKit kit, KitButton exportButton)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(exportButton);
        var dot = kit.AttentionDot(exportButton.RectTransform);
        var cta = exportButton.SceneObject.AddComponent<RedDotCTA>(r =>
        {
            r.playerPrefsKey = ExportRedDotKey;
            r.redDotVisual = dot.SceneObject;
        });
        exportButton.OnClick.AddListener(cta.OnRedDotClicked);
        return cta;
    }

    private sealed record AdminRow(SceneObject Row, KitButton Upload, SceneObject Changes, TextLabel Id, KitButton Copy, SceneObject Busy,
        SceneObject Status, TextLabel StatusText, KitButton Ok);

    /// <summary>
    /// The administrators' row under the buttons: the upload button, or once the design has a creation its id with
    /// a copy button; and over the page the busy overlay and the status modal of their upload. All built hidden.
    /// </summary>
    private static AdminRow BuildAdminRow(ScreenKit kit, Transform body, Transform page)
    {
        var theme = kit.Theme;
        var row = kit.Row(body, "AdminRow", theme.Spacing.Medium);
        var upload = kit.SecondaryButton(row.Transform, "UploadCreation", UploadCreationTextId);
        ScreenKit.Fill(upload.RectTransform, height: false);
        var changes = kit.Row(row.Transform, "CreationId", theme.Spacing.Small);
        ScreenKit.Fill(changes, height: false);
        kit.Text(changes.Transform, "CreationIdLabel", CreationIdTextId, theme.Type.Caption, theme.Colors.Muted);
        var id = kit.Literal(changes.Transform, "CreationIdValue", "", theme.Type.Body, theme.Colors.Ink);
        ScreenKit.Fill(id.GetComponent<RectTransform>()!, height: false);
        var copy = kit.SecondaryButton(changes.Transform, "CopyId", CopyIdTextId);
        changes.SceneObject.SetActive(false);
        row.SceneObject.SetActive(false);

        var busy = kit.BusyOverlay(page, "Uploading", UploadingTextId);

        var (statusRoot, statusCard, statusPresenter) = kit.ModalFrame(page, "UploadStatus");
        var statusText = kit.Literal(statusCard.Transform, "Status", "", theme.Type.Body, theme.Colors.Ink, TextAlignment.Center);
        var buttons = kit.Row(statusCard.Transform, "Buttons", theme.Spacing.Medium);
        buttons.SceneObject.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleCenter;
        var ok = kit.PrimaryButton(buttons.Transform, "OK", OkTextId);
        statusRoot.SceneObject.AddComponent<ModalEntrance>(m => m.presenter = statusPresenter);
        statusRoot.SceneObject.SetActive(false);
        return new AdminRow(row.SceneObject, upload, changes.SceneObject, id, copy, busy.SceneObject, statusRoot.SceneObject, statusText, ok);
    }
}
