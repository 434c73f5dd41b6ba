using Velmora.Engine.Device;
using Velmora.Engine.Input;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;

namespace Velmora.Common.CommonComponents;

/// <summary>One row of the file dialog as its builder made it.</summary>
/// <param name="Rect">The row.</param>
/// <param name="Button">What the dialog listens to for clicks.</param>
/// <param name="Background">Its surface, tinted while the row is selected.</param>
/// <param name="Picture">Its icon, replaced by the file's thumbnail once the row has been seen.</param>
public sealed record FileDialogRow(RectTransform Rect, Button Button, Image Background, Image Picture);

/// <summary>
/// The desktop's file dialog on screen: the folder's path with a button up, its folders and pictures as rows
/// (thumbnails made on a worker for the rows in view), a field for a typed path, Cancel and Open. A click
/// selects a row, a double click or Enter opens a folder or picks a file, Esc or Cancel closes the dialog
/// answering none. What the dialog shows comes from its <see cref="FileDialog"/>.
/// </summary>
public sealed class FileDialogComponent : Component
{
    /// <summary>Seconds within which a second click on the same row counts as a double click.</summary>
    public const float DoubleClickSeconds = 0.4f;

    /// <summary>Thumbnails made at once.</summary>
    public const int ThumbnailWorkers = 2;

    public const int TitleTextId = 3963;
    public const int PathHintTextId = 3964;
    public const int EmptyFolderTextId = 3965;
    public const int FolderUnreadableTextId = 3966;
    public const int ParentFolderTextId = 3967;
    public const int NothingAtPathTextId = 3968;
    public const int NotAPictureTextId = 3969;
    public const int OpenTextId = 2452;
    public const int CancelTextId = 2453;

    private readonly List<FileDialogRow> rows = [];
    private readonly Dictionary<string, Sprite?> thumbnails = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<Picture?>> making = new(StringComparer.Ordinal);
    private Action<string?>? answer;
    private int lastClicked = -1;
    private float lastClickTime = float.NegativeInfinity;

    public ModalPresenter? presenter;
    public TextLabel? folderLabel;
    public TextLabel? messageLabel;
    public InputField? pathField;
    public ScrollRect? list;
    public Button? upButton;

    /// <summary>Builds one row under the list for an entry.</summary>
    public Func<Transform, FileDialogEntry, FileDialogRow>? rowFactory;

    /// <summary>The side of a row's thumbnail in pixels.</summary>
    public int thumbnailSide = 128;

    /// <summary>The surface colours of a row: as it is, and selected.</summary>
    public Color rowColor = Color.White;
    public Color selectedRowColor = Color.White;

    /// <summary>The dialog shown; none while it is closed.</summary>
    public FileDialog? dialog { get; private set; }

    /// <summary>The selected row, -1 for none.</summary>
    public int selected { get; private set; } = -1;

    /// <summary>The rows shown, one per entry of the folder.</summary>
    public IReadOnlyList<FileDialogRow> Rows => rows;

    /// <summary>Shows <paramref name="fileDialog"/>; <paramref name="picked"/> gets the picked path, or none when the dialog is cancelled.</summary>
    public void Show(FileDialog fileDialog, Action<string?> picked)
    {
        ArgumentNullException.ThrowIfNull(fileDialog);
        ArgumentNullException.ThrowIfNull(picked);
        dialog = fileDialog;
        answer = picked;
        SceneObject.SetActive(true);
        presenter?.Show();
        Refresh();
    }

    /// <summary>Closes the dialog answering none.</summary>
    public void Cancel() => Close(null);

    /// <summary>Enter or Open: the typed path when there is one, else the selected row.</summary>
    public void Confirm()
    {
        if (dialog is null)
        {
            return;
        }
        if (pathField is { Text.Length: > 0 } field)
        {
            var typed = dialog.TypePath(field.Text);
            if (typed is not null)
            {
                Close(typed);
                return;
            }
            if (dialog.Problem == FileDialogProblem.None)
            {
                field.Text = "";
            }
            Refresh();
            return;
        }
        if (selected >= 0)
        {
            Activate(selected);
        }
    }

    /// <summary>A click on a row: selects it; a second click soon after on the same row activates it.</summary>
    public void OnRowClick(int index)
    {
        var now = Time.UnscaledElapsed;
        var isDouble = index == lastClicked && now - lastClickTime <= DoubleClickSeconds;
        lastClicked = isDouble ? -1 : index;
        lastClickTime = now;
        if (isDouble)
        {
            Activate(index);
            return;
        }
        Select(index);
    }

    /// <summary>Selects a row (-1 for none), tinting it.</summary>
    public void Select(int index)
    {
        selected = index >= 0 && index < rows.Count ? index : -1;
        for (var i = 0; i < rows.Count; i++)
        {
            rows[i].Background.Color = i == selected ? selectedRowColor : rowColor;
        }
    }

    /// <summary>Opens the row's folder or picks its file.</summary>
    public void Activate(int index)
    {
        if (dialog is null || index < 0 || index >= dialog.Entries.Count)
        {
            return;
        }
        var picked = dialog.Activate(index);
        if (picked is not null)
        {
            Close(picked);
            return;
        }
        Refresh();
    }

    /// <summary>Shows the parent folder.</summary>
    public void Up()
    {
        if (dialog?.Up() is not null)
        {
            Refresh();
        }
    }

    protected override void Update()
    {
        if (dialog is null)
        {
            return;
        }
        var input = EngineLoop.Current.Input;
        if (input.GetKeyDown(Key.Escape))
        {
            Cancel();
            return;
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter))
        {
            Confirm();
            return;
        }
        ShowThumbnails();
    }

    private void Close(string? path)
    {
        var picked = answer;
        answer = null;
        dialog = null;
        presenter?.Hide();
        SceneObject.SetActive(false);
        picked?.Invoke(path);
    }

    private void Refresh()
    {
        if (dialog is null || list?.Content is not { } content)
        {
            return;
        }
        foreach (var row in rows)
        {
            Destroy(row.Rect.SceneObject);
        }
        rows.Clear();
        for (var i = 0; i < dialog.Entries.Count; i++)
        {
            var index = i;
            var row = rowFactory!(content.Transform, dialog.Entries[i]);
            row.Button.OnClick.AddListener(() => OnRowClick(index));
            rows.Add(row);
        }
        selected = -1;
        lastClicked = -1;
        list.VerticalNormalizedPosition = 1f;
        if (folderLabel is not null)
        {
            folderLabel.Text = dialog.Folder;
        }
        if (upButton is not null)
        {
            upButton.Interactable = dialog.CanGoUp;
        }
        if (messageLabel is not null)
        {
            var message = dialog.Problem switch
            {
                FileDialogProblem.FolderUnreadable => FolderUnreadableTextId,
                FileDialogProblem.NothingAtPath => NothingAtPathTextId,
                FileDialogProblem.NotCovered => NotAPictureTextId,
                _ => dialog.Entries.Count == 0 ? EmptyFolderTextId : 0,
            };
            messageLabel.SceneObject.SetActive(message != 0);
            if (message != 0)
            {
                messageLabel.Text = MultilanguageManager.instance?.GetUiName(message) ?? "";
            }
        }
    }

    // Rows in view get their thumbnail, made on a worker a few at a time and kept for the dialog's life.
    private void ShowThumbnails()
    {
        if (dialog is null || list is null)
        {
            return;
        }
        foreach (var (path, task) in making.Where(m => m.Value.IsCompleted).ToList())
        {
            making.Remove(path);
            var picture = task.IsCompletedSuccessfully ? task.CompletedResult() : null;
            thumbnails[path] = picture is null ? null : Tools.Texture2DToSprite(Tools.ToTexture(picture, Path.GetFileName(path)));
        }
        var view = list.Viewport.WorldRect;
        for (var i = 0; i < rows.Count && i < dialog.Entries.Count; i++)
        {
            var entry = dialog.Entries[i];
            if (entry.IsFolder || !rows[i].Rect.WorldRect.Overlaps(view))
            {
                continue;
            }
            if (thumbnails.TryGetValue(entry.Path, out var sprite))
            {
                if (sprite is not null && rows[i].Picture.Sprite != sprite)
                {
                    rows[i].Picture.Sprite = sprite;
                    rows[i].Picture.Color = Color.White;
                }
            }
            else if (!making.ContainsKey(entry.Path) && making.Count < ThumbnailWorkers)
            {
                var path = entry.Path;
                var side = thumbnailSide;
                making[path] = Task.Run(() => FileThumbnail.Make(path, side));
            }
        }
    }
}
