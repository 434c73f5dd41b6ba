namespace Velmora.Engine.Device;

/// <summary>What the user allowed the file picker to do.</summary>
public enum FilePickerPermission
{
    Denied,
    Granted,
    ShouldAsk,
}
