namespace Velmora.Cloud.Documents;

/// <summary>
/// The document database as the app uses it: read one document, run a query, whole and merged writes,
/// add with an automatic id, and re-enable the network. Results complete on the main thread; failures end
/// the task with a <see cref="DocumentDatabaseException"/> (offline: a message containing "client is offline").
/// </summary>
public interface IDocumentDatabase
{
    /// <summary>Where the client points; only written to the log.</summary>
    string Host { get; }

    /// <summary>A collection by name.</summary>
    CollectionReference Collection(string name) => new(this, name);

    /// <summary>Reads one document: from the backend, or from the device's copy while offline.</summary>
    Task<DocumentSnapshot> GetDocumentAsync(DocumentReference document);

    /// <summary>Runs a query and gives the matching documents in the query's order.</summary>
    Task<QuerySnapshot> RunQueryAsync(Query query);

    /// <summary>Writes a document whole, or merges the given fields into it.</summary>
    Task SetDocumentAsync(DocumentReference document, IReadOnlyDictionary<string, object?> data, SetOptions options);

    /// <summary>Creates a document with an automatic id.</summary>
    Task<DocumentReference> AddDocumentAsync(CollectionReference collection, IReadOnlyDictionary<string, object?> data);

    /// <summary>Lets the client reach the backend again after an offline failure.</summary>
    Task EnableNetworkAsync();
}
