namespace Velmora.Engine.Device;

/// <summary>How an HTTP request ended; the names ("Success", ...) are what callers log.</summary>
public enum WebResultKind
{
    /// <summary>Not finished yet.</summary>
    InProgress,

    /// <summary>A reply with a status below 400 was received and read whole.</summary>
    Success,

    /// <summary>No reply: the server could not be reached or the connection broke before a reply (status 0).</summary>
    ConnectionError,

    /// <summary>A reply with a status of 400 or more; its body is still available.</summary>
    ProtocolError,

    /// <summary>A reply came but its body could not be read.</summary>
    DataProcessingError,

    /// <summary>The request was aborted or its cancellation token fired.</summary>
    Cancelled,
}
