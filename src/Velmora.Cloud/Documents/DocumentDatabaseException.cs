namespace Velmora.Cloud.Documents;

/// <summary>Kinds of document-database failure.</summary>
public enum DocumentErrorCode
{
    Unknown,
    Unavailable,
    PermissionDenied,
    NotFound,
    InvalidArgument,

    /// <summary>The stored document is damaged and cannot be read.</summary>
    DataLoss,
}

/// <summary>A failed read, query or write. The offline failure's message contains "client is offline".</summary>
public sealed class DocumentDatabaseException(DocumentErrorCode code, string message) : Exception(message)
{
    /// <summary>The message of every read that fails because the backend cannot be reached and the device holds no copy.</summary>
    public const string OfflineMessage = "Failed to get document because the client is offline.";

    /// <summary>The message of a write, or of a query with nothing in the device copy, while offline.</summary>
    public const string OfflineOperationMessage = "The operation could not be completed because the client is offline.";

    /// <summary>The message of an operation the backend's rules refuse.</summary>
    public const string PermissionMessage = "Missing or insufficient permissions.";

    public DocumentErrorCode Code { get; } = code;
}
