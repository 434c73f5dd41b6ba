namespace Velmora.Cloud.Functions;

/// <summary>
/// A request as the host received it, handed to <see cref="FunctionsHost.RequestReceived"/> once it is answered:
/// method, path, raw query, headers by name, the body as read (null when it was refused before reading) and the status sent
/// (0 when the caller went away before a reply).
/// </summary>
public sealed record ReceivedFunctionRequest(
    string Method,
    string Path,
    string RawQuery,
    IReadOnlyList<KeyValuePair<string, string>> Headers,
    byte[]? Body,
    int Status);
