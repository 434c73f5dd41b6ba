using Velmora.Engine.Device;

namespace Velmora.Tests.Services;

/// <summary>A file picker that answers what the test set and records what it was asked.</summary>
public sealed class RecordingFilePicker : IFilePicker
{
    public FilePickerPermission Permission { get; set; } = FilePickerPermission.ShouldAsk;

    /// <summary>What a permission request answers; the permission becomes it.</summary>
    public FilePickerPermission Answer { get; set; } = FilePickerPermission.Granted;

    public string? PathToPick { get; set; }

    public int PermissionRequests { get; private set; }

    public List<string> Picks { get; } = [];

    public FilePickerPermission CheckPermission() => Permission;

    public void RequestPermission(Action<FilePickerPermission> answered)
    {
        PermissionRequests++;
        Permission = Answer;
        answered(Answer);
    }

    public void PickFile(string mimeType, Action<string?> picked)
    {
        Picks.Add(mimeType);
        picked(PathToPick);
    }
}
