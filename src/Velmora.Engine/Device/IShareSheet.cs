namespace Velmora.Engine.Device;

/// <summary>The device's share sheet: hands one file with a subject and a text to whatever the user shares with.</summary>
public interface IShareSheet
{
    /// <summary>Shares the file and returns where the user finds it; throws when it cannot.</summary>
    string Share(string filePath, string subject, string text);
}
