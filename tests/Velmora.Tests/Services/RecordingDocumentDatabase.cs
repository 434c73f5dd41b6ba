/*
 * Lets tests check writes without a real database: SetDocumentAsync adds the path, data and merge
 * flag to Writes and completes at once. Reads and added documents throw, so code that begins to
 * depend on them fails visibly instead of working with invented data.
 */
using Velmora.Cloud.Documents;

namespace Velmora.Tests.Services;

/// <summary>A document database that records the writes it is asked for and fails every read.</summary>
public sealed class RecordingDocumentDatabase : IDocumentDatabase
{
    public List<(string Path, IReadOnlyDictionary<string, object?> Data, bool Merge)> Writes { get; } = [];

    public string Host => "recording";

    /// <summary>
    /// Throws from the call itself, not through a failed task, as the method is not async.
    /// </summary>
    public Task<DocumentSnapshot> GetDocumentAsync(DocumentReference document) => throw new NotSupportedException();

    public Task<QuerySnapshot> RunQueryAsync(Query query) => throw new NotSupportedException();

    public Task SetDocumentAsync(DocumentReference document, IReadOnlyDictionary<string, object?> data, SetOptions options)
    {
        // The dictionary is kept by reference, so changes the caller makes later show in the
        // record.
        Writes.Add((document.Path, data, options.Merge));
        return Task.CompletedTask;
    }

    public Task<DocumentReference> AddDocumentAsync(CollectionReference collection, IReadOnlyDictionary<string, object?> data) => throw new NotSupportedException();

    public Task EnableNetworkAsync() => Task.CompletedTask;
}
