namespace Velmora.Engine.Device;

/// <summary>A share being put together: files gathered, with the subject and text the share sheet is opened with later.</summary>
public sealed class ShareRequest
{
    private readonly List<string> files = [];

    public string Subject { get; set; } = "";

    public string Text { get; set; } = "";

    /// <summary>The files to share, in the order they were added.</summary>
    public IReadOnlyList<string> Files => files;

    public void AddFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        files.Add(path);
    }
}
