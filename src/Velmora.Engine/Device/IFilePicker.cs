namespace Velmora.Engine.Device;

/// <summary>The device's file picker: its permission, and one pick of a file of a kind.</summary>
public interface IFilePicker
{
    /// <summary>The permission as it stands, without asking.</summary>
    FilePickerPermission CheckPermission();

    /// <summary>Asks the user for the permission; the answer arrives later, on the main thread.</summary>
    void RequestPermission(Action<FilePickerPermission> answered);

    /// <summary>Lets the user pick a file of a MIME type ("image/*"); the path, or null when cancelled, arrives later.</summary>
    void PickFile(string mimeType, Action<string?> picked);
}
