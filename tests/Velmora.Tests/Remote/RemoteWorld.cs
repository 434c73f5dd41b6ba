using Velmora.Cloud;
using Velmora.Cloud.Documents;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Tests.DB;

namespace Velmora.Tests.Remote;

/// <summary>
/// One test's app for the remote readers: a fixture database, an embedded backend of its own (seeded or
/// empty, answering inline) made the app's document database, the app at version 2.15 and the log captured.
/// The documents the backend is asked for are counted by collection/id.
/// </summary>
public sealed class RemoteWorld : IDisposable
{
    private readonly TempFolder backendFolder = new();

    public RemoteWorld(bool seed = false)
    {
        Database = new TestDatabase();
        Backend = EmbeddedBackend.Open(new CloudSettings
        {
            DataFolder = backendFolder.Path,
            LoadSeed = seed,
            SeedFolder = Path.Combine(AppContext.BaseDirectory, "Seed"),
            PasswordIterations = 1000,
            PostToMainThread = a => a(),
        });
        Reads = new CountingDocumentDatabase(Backend.DocumentDatabase);
        AppState.Current.Firestore = Reads;
        Application.Version = "2.15";
        Log = new LogCapture();
    }

    public TestDatabase Database { get; }

    public EmbeddedBackend Backend { get; }

    public CountingDocumentDatabase Reads { get; }

    public LogCapture Log { get; }

    /// <summary>Writes a document through the backend's trusted side.</summary>
    public void Put(string collection, string id, Dictionary<string, object?> fields) => Backend.Admin.SetDocument(collection, id, fields);

    public async Task<string> SignUp(string email)
    {
        var result = await Backend.Auth.CreateUserWithEmailAndPasswordAsync(email, "correct horse");
        return result.User!.UserId;
    }

    public void Dispose()
    {
        Log.Dispose();
        Backend.Dispose();
        Database.Dispose();
        backendFolder.Dispose();
    }
}

/// <summary>The backend's document database, counting reads by "collection/id" and queries by collection.</summary>
public sealed class CountingDocumentDatabase(IDocumentDatabase inner) : IDocumentDatabase
{
    private readonly Dictionary<string, int> reads = [];
    private readonly Dictionary<string, int> queries = [];

    public string Host => inner.Host;

    /// <summary>Makes the next reads fail with this message.</summary>
    public Queue<string> ReadFailures { get; } = new();

    public int NetworkEnables { get; private set; }

    public int ReadsOf(string path)
    {
        lock (reads)
        {
            return reads.GetValueOrDefault(path);
        }
    }

    public int QueriesOf(string collection)
    {
        lock (queries)
        {
            return queries.GetValueOrDefault(collection);
        }
    }

    public Task<DocumentSnapshot> GetDocumentAsync(DocumentReference document)
    {
        lock (reads)
        {
            reads[document.Path] = reads.GetValueOrDefault(document.Path) + 1;
        }
        if (ReadFailures.TryDequeue(out var failure))
        {
            return Task.FromException<DocumentSnapshot>(new DocumentDatabaseException(DocumentErrorCode.Unavailable, failure));
        }
        return inner.GetDocumentAsync(inner.Collection(document.Parent.Id).Document(document.Id));
    }

    public Task<QuerySnapshot> RunQueryAsync(Query query)
    {
        lock (queries)
        {
            queries[query.CollectionName] = queries.GetValueOrDefault(query.CollectionName) + 1;
        }
        return inner.RunQueryAsync(query);
    }

    public Task SetDocumentAsync(DocumentReference document, IReadOnlyDictionary<string, object?> data, SetOptions options) =>
        inner.SetDocumentAsync(inner.Collection(document.Parent.Id).Document(document.Id), data, options);

    public Task<DocumentReference> AddDocumentAsync(CollectionReference collection, IReadOnlyDictionary<string, object?> data) =>
        inner.AddDocumentAsync(inner.Collection(collection.Id), data);

    public Task EnableNetworkAsync()
    {
        NetworkEnables++;
        return inner.EnableNetworkAsync();
    }
}
