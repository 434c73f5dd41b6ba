namespace Velmora.Engine.Device;

/// <summary>
/// The desktop's stand-in for the phone's file picker: a desktop has no permission to grant, and the
/// file is the path it was given (from the environment variable <see cref="PathVariable"/> unless set);
/// no path, or one that does not exist, counts as a cancelled pick.
/// </summary>
public sealed class DesktopFilePicker : IFilePicker
{
    public const string PathVariable = "VELMORA_PICK_FILE";

    /// <summary>The path every pick answers.</summary>
    public string? PathToPick { get; set; } = Environment.GetEnvironmentVariable(PathVariable);

    public FilePickerPermission CheckPermission() => FilePickerPermission.Granted;

    public void RequestPermission(Action<FilePickerPermission> answered)
    {
        ArgumentNullException.ThrowIfNull(answered);
        answered(FilePickerPermission.Granted);
    }

    public void PickFile(string mimeType, Action<string?> picked)
    {
        ArgumentNullException.ThrowIfNull(picked);
        picked(PathToPick is { Length: > 0 } path && File.Exists(path) ? Path.GetFullPath(path) : null);
    }
}
