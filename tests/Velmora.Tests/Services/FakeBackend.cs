/*
 * In-memory replacements for the document database and remote configuration, so tests need no
 * network. A test inspects Writes after the code under test has run, or fills Values before it
 * reads a key.
 */
using Velmora.Cloud.Documents;
using Velmora.Cloud.RemoteConfig;

namespace Velmora.Tests.Services;

/// <summary>A document database that records the writes it is asked for and fails every read.</summary>
public sealed class RecordingDocumentDatabase : IDocumentDatabase
{
    public List<(string Path, IReadOnlyDictionary<string, object?> Data, bool Merge)> Writes { get; } = [];

    public string Host => "recording";

    /// <summary>
    /// Throws at the call itself instead of returning a faulted task, so the exception appears even
    /// if the caller never awaits.
    /// </summary>
    public Task<DocumentSnapshot> GetDocumentAsync(DocumentReference document) => throw new NotSupportedException();

    public Task<QuerySnapshot> RunQueryAsync(Query query) => throw new NotSupportedException();

    public Task SetDocumentAsync(DocumentReference document, IReadOnlyDictionary<string, object?> data, SetOptions options)
    {
        // Holds the caller's dictionary, not a copy, so later changes to it would show up in the
        // recorded entry.
        Writes.Add((document.Path, data, options.Merge));
        return Task.CompletedTask;
    }

    /// <summary>
    /// Adding a document also throws and leaves nothing in Writes; only SetDocumentAsync records.
    /// </summary>
    public Task<DocumentReference> AddDocumentAsync(CollectionReference collection, IReadOnlyDictionary<string, object?> data) => throw new NotSupportedException();

    public Task EnableNetworkAsync() => Task.CompletedTask;
}

/// <summary>Remote configuration with values set by the test.</summary>
public sealed class FixedRemoteConfig : IRemoteConfig
{
    public Dictionary<string, string> Values { get; } = [];

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object?> defaults) => Task.CompletedTask;

    public Task FetchAsync() => Task.CompletedTask;

    public Task<bool> ActivateAsync() => Task.FromResult(false);

    public ConfigValue GetValue(string key) =>
        Values.TryGetValue(key, out var value) ? new ConfigValue(value, ConfigSource.Remote) : new ConfigValue("", ConfigSource.Static);
}
