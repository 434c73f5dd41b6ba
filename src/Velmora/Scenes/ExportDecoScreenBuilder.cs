using System.Numerics;
using Velmora.Common.ScreenKit;
using Velmora.DecoEditionScene.DecoEditionUIComponents.ExportDecoScreen;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Scenes;

/// <summary>
/// The editor's export screen: a page over the editor with a close button, the stage snapshot framed whole, and
/// the share and save-to-gallery buttons (the save turning into a done mark, the share showing a spinner while busy).
/// Built hidden; an export brings it up.
/// </summary>
public static class ExportDecoScreenBuilder
{
    public const int TitleTextId = 4060, SaveTextId = 4061, ShareTextId = 4062, SavedTextId = 4066;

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
        save.OnClick.AddListener(download.DownloadDecoration);
        share.OnClick.AddListener(sharing.ShareDecoration);
        screen = root.AddComponent<ExportDecoScreenComponent>(e =>
        {
            e.screenGO = root;
            e.previewImage = preview;
            e.downloadDecorationModule = download;
            e.shareDecorationModule = sharing;
        });
        root.SetActive(false);
        return screen;
    }
}
