namespace Velmora.Engine.Device;

/// <summary>
/// The desktop's file picker: a desktop has no permission to grant, and a pick opens the file dialog the app
/// registered (<see cref="Dialog"/>), in the folder of the last pick, else the user's pictures. A path given
/// beforehand (<see cref="PathToPick"/>: the <c>--pick</c> option, or the environment variable
/// <see cref="PathVariable"/>) answers the picks without a dialog; a given path that does not exist, or no
/// dialog to show, counts as a cancelled pick.
/// </summary>
public sealed class DesktopFilePicker : IFilePicker
{
    public const string PathVariable = "VELMORA_PICK_FILE";

    /// <summary>The path every pick answers; none to show the dialog.</summary>
    public string? PathToPick { get; set; } = Environment.GetEnvironmentVariable(PathVariable);

    /// <summary>Shows the file dialog; none until the app registers its view.</summary>
    public IFileDialogView? Dialog { get; set; }

    /// <summary>The folder of the last file picked in the dialog, where the next one opens.</summary>
    public string? LastFolder { get; private set; }

    /// <summary>Where a dialog opens when there was no pick yet.</summary>
    public string PicturesFolder { get; init; } = DesktopGallery.DefaultPicturesFolder();

    public FilePickerPermission CheckPermission() => FilePickerPermission.Granted;

    public void RequestPermission(Action<FilePickerPermission> answered)
    {
        ArgumentNullException.ThrowIfNull(answered);
        answered(FilePickerPermission.Granted);
    }

    public void PickFile(string mimeType, Action<string?> picked)
    {
        ArgumentNullException.ThrowIfNull(picked);
        if (PathToPick is { Length: > 0 } given)
        {
            picked(File.Exists(given) ? Path.GetFullPath(given) : null);
            return;
        }
        if (Dialog is not { } dialog)
        {
            Log.Warning("[DesktopFilePicker] No file dialog to show; the pick is cancelled.");
            picked(null);
            return;
        }
        dialog.Show(new FileDialog(mimeType ?? "", FileDialog.StartFolder(LastFolder, PicturesFolder)), path =>
        {
            if (path is not null)
            {
                LastFolder = Path.GetDirectoryName(path);
            }
            picked(path);
        });
    }
}
