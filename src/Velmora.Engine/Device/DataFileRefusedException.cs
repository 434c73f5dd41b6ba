namespace Velmora.Engine.Device;

/// <summary>
/// A file of the data folder that is not read: a link, a FIFO, a device or a folder, or a file whose
/// real place lies outside the data folder. Callers treat it like a damaged file.
/// </summary>
public sealed class DataFileRefusedException : IOException
{
    public DataFileRefusedException(string path, string reason)
        : base("Refused " + path + ": " + reason)
    {
        Path = path;
        Reason = reason;
    }

    /// <summary>The path that was asked for.</summary>
    public string Path { get; }

    /// <summary>Why it was refused.</summary>
    public string Reason { get; }
}
