using System.Numerics;
using Velmora.Common.CommonComponents;
using Velmora.Common.ScreenKit;
using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Kit = Velmora.Common.ScreenKit.ScreenKit;

namespace Velmora.Common;

/// <summary>The file dialog's look: a kit modal with a header, the folder row, a list of rows, a path field and the two buttons.</summary>
public static class FileDialogBuilder
{
    /// <summary>The dialog under <paramref name="parent"/>, hidden until shown.</summary>
    public static FileDialogComponent Build(Kit kit, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var t = kit.Theme;
        var (root, card, presenter) = kit.ModalFrame(parent, "File dialog");
        presenter.closeOnBackdropClick = false;
        // A folder may hold many files: the card takes the screen's height, less its margins, and the list the card's spare room.
        card.SceneObject.GetComponent<ContentSizeFitter>()!.Enabled = false;
        card.SetAnchorsAndPivot(new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0.5f));
        card.OffsetMin = new Vector2(t.Spacing.Edge, t.Spacing.Screen);
        card.OffsetMax = new Vector2(-t.Spacing.Edge, -t.Spacing.Screen);
        FileDialogComponent? dialog = null;

        // Two rows around the list, so a landscape window keeps room for it: up, title over folder, close; then the path field and the buttons.
        var header = kit.Row(card.Transform, "Header", t.Spacing.Medium);
        var up = kit.IconButton(header.Transform, "Up", "arrow-up", () => dialog?.Up());
        var heading = kit.Stack(header.Transform, "Heading", t.Spacing.Tight / 2f, Kit.Inset(0f));
        Kit.Fill(heading, height: false);
        kit.Text(heading.Transform, "Title", FileDialogComponent.TitleTextId, t.Type.Heading, t.Colors.Ink);
        var folder = kit.Literal(heading.Transform, "Path", "", t.Type.Caption, t.Colors.Body);
        folder.WordWrap = false;
        kit.IconButton(header.Transform, "Close", "x", () => dialog?.Cancel());

        var list = kit.ScrollList(card.Transform, "Entries", t.Spacing.Tight, Kit.Inset(0f, t.Spacing.Tight));
        // Why the list is empty, or why a typed path was not taken, shows at the top of the list.
        var message = kit.Literal(list.Content!.Transform, "Message", "", t.Type.Body, t.Colors.Muted, TextAlignment.Center);
        message.SceneObject.SetActive(false);

        var bottom = kit.Row(card.Transform, "Bottom", t.Spacing.Medium);
        var field = kit.TextField(bottom.Transform, "Typed path", FileDialogComponent.PathHintTextId);
        Kit.Fill(field.GetComponent<RectTransform>()!, height: false);
        kit.SecondaryButton(bottom.Transform, "Cancel", FileDialogComponent.CancelTextId, () => dialog?.Cancel());
        kit.PrimaryButton(bottom.Transform, "Open", FileDialogComponent.OpenTextId, () => dialog?.Confirm());

        dialog = root.SceneObject.AddComponent<FileDialogComponent>(d =>
        {
            d.presenter = presenter;
            d.folderLabel = folder;
            d.messageLabel = message;
            d.pathField = field;
            d.list = list;
            d.upButton = up;
            d.rowFactory = (rowParent, entry) => Row(kit, rowParent, entry);
            d.thumbnailSide = (int)MathF.Ceiling(t.Sizes.ListRow);
            d.rowColor = t.Colors.SurfaceVariant;
            d.selectedRowColor = t.Colors.PrimarySoft;
        });
        root.SceneObject.SetActive(false);
        return dialog;
    }

    // A row: the folder or picture icon (a thumbnail once seen) and the name.
    private static FileDialogRow Row(Kit kit, Transform parent, FileDialogEntry entry)
    {
        var t = kit.Theme;
        var row = kit.Row(parent, entry.Name, t.Spacing.Medium, Kit.Inset(t.Spacing.Small, 0f));
        Kit.Fixed(row, height: t.Sizes.ListRow);
        var background = kit.Surface(row, t.Colors.SurfaceVariant, t.Radii.Control);
        var picture = kit.Icon(row.Transform, entry.IsFolder ? "folder" : "photo", t.Colors.Primary, t.Sizes.ListRow - 2f * t.Spacing.Tight);
        var name = kit.Literal(row.Transform, "Name", entry.Name, t.Type.Body, t.Colors.Ink);
        name.WordWrap = false;
        name.RaycastTarget = false;
        Kit.Fill(name.RectTransform, height: false);
        if (entry.IsFolder)
        {
            kit.Icon(row.Transform, "chevron-right", t.Colors.Muted, t.Sizes.Icon * 0.7f);
        }
        var button = row.SceneObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = background;
            b.Transition = SelectionTransition.None;
        });
        return new FileDialogRow(row, button, background, picture);
    }
}

/// <summary>Shows the desktop's file dialog over whatever scene is up: a canvas of its own on top, gone once the dialog answers.</summary>
public sealed class FileDialogView(Func<Kit> kit) : IFileDialogView
{
    /// <summary>The dialog's canvas lies above every screen's.</summary>
    public const int SortingOrder = 900;

    public void Show(FileDialog dialog, Action<string?> picked)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        ArgumentNullException.ThrowIfNull(picked);
        var screenKit = kit();
        var canvas = screenKit.Canvas("File dialog", SortingOrder);
        var component = FileDialogBuilder.Build(screenKit, canvas.Transform);
        component.Show(dialog, path =>
        {
            EngineObject.Destroy(canvas.SceneObject);
            picked(path);
        });
    }
}
