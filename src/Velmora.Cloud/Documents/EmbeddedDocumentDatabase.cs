/*
 * Serves an app's document reads, queries and writes from a local table, as the user whom
 * signedInUid names at the time of the call. Work is handed to dispatcher.Run, where a body checks
 * permission and the simulated network state, then uses the table. Reads and queries fall back to
 * the device copy while offline; writes fail instead. What the table returned or accepted is put
 * into the device copy afterwards, so a refused or failed operation leaves that copy unchanged.
 * Stored bytes are decoded through TryDecode, which reports damage as null, or DecodeOrThrow,
 * which turns that null into an error.
 */
using System.Security.Cryptography;
using Velmora.Engine.Device;

namespace Velmora.Cloud.Documents;

/// <summary>
/// The client-facing document database of the embedded backend. It acts for the signed-in user, enforces
/// the backend's rules, keeps the device's copy of every document it has read or written (the answer while
/// offline), and delivers results through the main-thread queue.
/// </summary>
internal sealed class EmbeddedDocumentDatabase(
    DocumentTable table, DeviceCopy deviceCopy, BackendSimulation simulation, CloudDispatcher dispatcher, Func<string?> signedInUid) : IDocumentDatabase
{
    /// <summary>
    /// 62 characters at 20 places give about 7 × 10^35 ids, which is why AddDocumentAsync can write
    /// a new id without first looking for an existing row.
    /// </summary>
    private const string AutoIdAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    private const int AutoIdLength = 20;

    // Damaged rows already logged, so a collection queried every frame names each one once.
    private readonly HashSet<(string Collection, string Id)> loggedDamage = [];

    public string Host => "velmora-embedded";

    /// <summary>How many times the caller re-enabled the network.</summary>
    public int NetworkEnableCount { get; private set; }

    public Task<DocumentSnapshot> GetDocumentAsync(DocumentReference document) => dispatcher.Run(() =>
    {
        // Checked before the offline branch, so the device copy cannot hand out another user's
        // account document either.
        if (!DocumentRules.CanRead(signedInUid(), document.Parent.Id, document.Id))
        {
            throw Denied("the account document belongs to another user");
        }
        if (simulation.Offline)
        {
            // A hit with null bytes gives a snapshot whose Exists is false; only a miss is
            // reported as Unavailable.
            return deviceCopy.TryGet(document.Parent.Id, document.Id, out var copy)
                ? new DocumentSnapshot(document, copy, copy is null ? null : DecodeOrThrow(document.Parent.Id, document.Id, copy, "read"), fromDeviceCopy: true)
                : throw new DocumentDatabaseException(DocumentErrorCode.Unavailable, DocumentDatabaseException.OfflineMessage);
        }
        ThrowInjected(CloudOperation.DocumentRead);
        var stored = table.Read(document.Parent.Id, document.Id)?.Fields;
        // Decoding comes before Remember, so a damaged row throws here and does not replace the
        // device's copy. The decoded map goes into the snapshot and saves its first ToDictionary
        // call a second decode.
        var fields = stored is null ? null : DecodeOrThrow(document.Parent.Id, document.Id, stored, "read");
        // Null is passed on too when the row is missing, so the device learns of the absence.
        deviceCopy.Remember(document.Parent.Id, document.Id, stored);
        return new DocumentSnapshot(document, stored, fields, fromDeviceCopy: false);
    });

    public Task<QuerySnapshot> RunQueryAsync(Query query) => dispatcher.Run(() =>
    {
        var collection = new CollectionReference(this, query.CollectionName);
        List<StoredDocument> candidates;
        var offline = simulation.Offline;
        if (offline)
        {
            // Account documents count as no candidates here, so querying them offline ends in
            // Unavailable. An empty device copy does the same, because it cannot show that the
            // backend has nothing; online, an empty collection gives an empty result.
            candidates = query.CollectionName == AccountDocuments.Collection ? [] : deviceCopy.Collection(query.CollectionName);
            if (candidates.Count == 0)
            {
                throw new DocumentDatabaseException(DocumentErrorCode.Unavailable, DocumentDatabaseException.OfflineOperationMessage);
            }
        }
        else
        {
            ThrowInjected(CloudOperation.DocumentQuery);
            if (query.CollectionName == AccountDocuments.Collection)
            {
                throw Denied("account documents cannot be queried");
            }
            candidates = table.ReadCollection(query.CollectionName);
        }
        var matches = new List<(string Id, Dictionary<string, object?> Fields)>();
        // Order sees only ids and decoded fields, so the encoded bytes wait here and are joined
        // again by id.
        var bytesById = new Dictionary<string, byte[]>();
        foreach (var candidate in candidates)
        {
            // One damaged row must not fail every query of its collection: it is left out, and left as it is.
            if (TryDecode(query.CollectionName, candidate.Id, candidate.Fields) is not { } fields)
            {
                continue;
            }
            if (query.Matches(fields))
            {
                matches.Add((candidate.Id, fields));
                bytesById[candidate.Id] = candidate.Fields;
            }
        }
        var ordered = query.Order(matches);
        var documents = new List<DocumentSnapshot>(ordered.Count);
        foreach (var (id, fields) in ordered)
        {
            if (!offline)
            {
                // Only matches are remembered, so a later offline query can find fewer documents
                // than the backend holds.
                deviceCopy.Remember(query.CollectionName, id, bytesById[id]);
            }
            documents.Add(new DocumentSnapshot(collection.Document(id), bytesById[id], fields, fromDeviceCopy: offline));
        }
        return new QuerySnapshot(documents, offline);
    });

    public Task SetDocumentAsync(DocumentReference document, IReadOnlyDictionary<string, object?> data, SetOptions options) => dispatcher.Run(() =>
    {
        // Normalizing builds new maps and lists at every level, so the merge and NameCreator below
        // never alter the caller's data.
        var changes = DocumentValues.NormalizeMap(data);
        Write(document.Parent.Id, document.Id, changes, options.Merge);
    });

    public Task<DocumentReference> AddDocumentAsync(CollectionReference collection, IReadOnlyDictionary<string, object?> data) => dispatcher.Run(() =>
    {
        var fields = DocumentValues.NormalizeMap(data);
        ThrowIfOfflineOrInjected();
        var uid = signedInUid();
        var problem = DocumentRules.AddProblem(uid, collection.Id);
        if (problem is not null)
        {
            throw Denied(problem);
        }
        var id = NewAutoId();
        // Must run before encoding, or the client's own creator value would be stored.
        NameCreator(collection.Id, fields, uid);
        var encoded = DocumentCodec.Encode(fields);
        table.Write(collection.Id, id, encoded, uid);
        deviceCopy.Remember(collection.Id, id, encoded);
        return collection.Document(id);
    });

    public Task EnableNetworkAsync() => dispatcher.Run(() =>
    {
        NetworkEnableCount++;
    });

    private void Write(string collection, string id, Dictionary<string, object?> changes, bool merge)
    {
        ThrowIfOfflineOrInjected();
        var uid = signedInUid();
        byte[]? written = null;
        // The callback runs under the table's lock, so the rule check, merge and write all see the
        // same row. Throwing from it skips the write. IsAdmin reads the table inside the same
        // lock, which the thread may re-enter.
        table.Update(collection, id, existing =>
        {
            var problem = DocumentRules.WriteProblem(uid, collection, id, changes, merge, existing, table.IsAdmin);
            if (problem is not null)
            {
                throw Denied(problem);
            }
            Dictionary<string, object?> fields;
            // Merging {"size": {"h": 2}} into {"size": {"w": 1}} stores both w and h; without
            // merge only h remains. Merging into a missing document writes the changes as the
            // whole document.
            if (merge && existing is { } stored)
            {
                fields = DecodeOrThrow(collection, id, stored.Fields, "merged into");
                DocumentTable.Merge(fields, changes);
            }
            else
            {
                fields = changes;
            }
            // A creation keeps the user who created it; a new one is created by the signed-in user, and the
            // creator it names is always that user, whoever writes it and whatever the client put there.
            var owner = existing?.OwnerUid ?? uid;
            NameCreator(collection, fields, owner);
            written = DocumentCodec.Encode(fields);
            return (written, owner);
        });
        // Reached only if Update did not throw, and the callback has then set the bytes, so null
        // is not remembered as an absence.
        deviceCopy.Remember(collection, id, written);
    }

    // A creation's creator field names the user the backend recorded as its creator, whatever the client put there.
    private static void NameCreator(string collection, Dictionary<string, object?> fields, string? owner)
    {
        // A field that is absent stays absent. If an admin "u2" edits a creation owned by "u1" and
        // sends "u2" as creator, "u1" is stored.
        if (collection == DocumentRules.CreationsCollection && fields.ContainsKey(DocumentRules.CreatorField))
        {
            fields[DocumentRules.CreatorField] = owner;
        }
    }

    private void ThrowIfOfflineOrInjected()
    {
        if (simulation.Offline)
        {
            throw new DocumentDatabaseException(DocumentErrorCode.Unavailable, DocumentDatabaseException.OfflineOperationMessage);
        }
        ThrowInjected(CloudOperation.DocumentWrite);
    }

    private void ThrowInjected(string operation)
    {
        // Null means no failure is due. Otherwise the text picks the code: "Client is offline" in
        // any letter case gives Unavailable, other texts Unknown.
        var message = simulation.TakeFailure(operation);
        if (message is not null)
        {
            throw new DocumentDatabaseException(
                message.Contains("client is offline", StringComparison.OrdinalIgnoreCase) ? DocumentErrorCode.Unavailable : DocumentErrorCode.Unknown, message);
        }
    }

    private Dictionary<string, object?>? TryDecode(string collection, string id, byte[] stored)
    {
        try
        {
            return DocumentCodec.Decode(stored);
        }
        catch (InvalidDataException e)
        {
            bool first;
            // Add returns false for a pair already present, so single reads and queries together
            // log a damaged row once. The lock is needed because HashSet does not support
            // concurrent changes.
            lock (loggedDamage)
            {
                first = loggedDamage.Add((collection, id));
            }
            if (first)
            {
                Log.Error($"[EmbeddedBackend] The document {collection}/{id} is damaged; it is kept as it is and left out of queries: {e.Message}");
            }
            return null;
        }
    }

    /// <summary>
    /// For work on a single document, where leaving it out is no option; operation completes the
    /// message, as in "cannot be merged into".
    /// </summary>
    private Dictionary<string, object?> DecodeOrThrow(string collection, string id, byte[] stored, string operation) =>
        TryDecode(collection, id, stored)
        ?? throw new DocumentDatabaseException(DocumentErrorCode.DataLoss, $"The document {collection}/{id} is damaged and cannot be {operation}.");

    private static DocumentDatabaseException Denied(string reason) =>
        new(DocumentErrorCode.PermissionDenied, DocumentDatabaseException.PermissionMessage + " (" + reason + ")");

    private static string NewAutoId() => RandomNumberGenerator.GetString(AutoIdAlphabet, AutoIdLength);
}
