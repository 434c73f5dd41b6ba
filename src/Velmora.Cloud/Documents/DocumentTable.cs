namespace Velmora.Cloud.Documents;

/// <summary>One stored document row: its encoded fields and the user who created it (null for backend content).</summary>
internal readonly record struct StoredDocument(string Id, byte[] Fields, string? OwnerUid);

/// <summary>
/// The trusted, rule-free access to the documents table. The client-facing database checks its rules
/// before it calls here; the seed loader and the admin API call here directly.
/// </summary>
internal sealed class DocumentTable(BackendStore store, TimeProvider clock)
{
    public StoredDocument? Read(string collection, string id)
    {
        lock (store.Gate)
        {
            var command = BackendStore.Bind(store.Command(
                "SELECT fields, owner_uid FROM documents WHERE collection = $collection AND id = $id", "$collection", "$id"), collection, id);
            using var reader = command.ExecuteReader();
            if (!reader.Read())
            {
                return null;
            }
            return new StoredDocument(id, (byte[])reader.GetValue(0), reader.IsDBNull(1) ? null : reader.GetString(1));
        }
    }

    public List<StoredDocument> ReadCollection(string collection)
    {
        lock (store.Gate)
        {
            var command = BackendStore.Bind(store.Command(
                "SELECT id, fields, owner_uid FROM documents WHERE collection = $collection ORDER BY id", "$collection"), collection);
            using var reader = command.ExecuteReader();
            var result = new List<StoredDocument>();
            while (reader.Read())
            {
                result.Add(new StoredDocument(reader.GetString(0), (byte[])reader.GetValue(1), reader.IsDBNull(2) ? null : reader.GetString(2)));
            }
            return result;
        }
    }

    public void Write(string collection, string id, byte[] fields, string? ownerUid)
    {
        lock (store.Gate)
        {
            BackendStore.Bind(store.Command(
                """
                INSERT INTO documents (collection, id, fields, owner_uid, updated_ms) VALUES ($collection, $id, $fields, $owner, $now)
                ON CONFLICT(collection, id) DO UPDATE SET fields = excluded.fields, owner_uid = excluded.owner_uid, updated_ms = excluded.updated_ms
                """, "$collection", "$id", "$fields", "$owner", "$now"),
                collection, id, fields, ownerUid, clock.GetUtcNow().ToUnixTimeMilliseconds()).ExecuteNonQuery();
        }
    }

    public bool Delete(string collection, string id)
    {
        lock (store.Gate)
        {
            return BackendStore.Bind(store.Command(
                "DELETE FROM documents WHERE collection = $collection AND id = $id", "$collection", "$id"), collection, id).ExecuteNonQuery() > 0;
        }
    }

    /// <summary>Reads, changes and writes one document under the lock, so two writers cannot interleave.</summary>
    public void Update(string collection, string id, Func<StoredDocument?, (byte[] Fields, string? Owner)?> change)
    {
        lock (store.Gate)
        {
            var next = change(Read(collection, id));
            if (next is { } written)
            {
                Write(collection, id, written.Fields, written.Owner);
            }
        }
    }

    /// <summary>The role the backend's own account document gives a user ("admin" grants the authoring rights).</summary>
    public bool IsAdmin(string? uid)
    {
        if (string.IsNullOrEmpty(uid) || CloudNames.Problem(uid) is not null)
        {
            return false;
        }
        if (Read(AccountDocuments.Collection, uid) is not { } stored)
        {
            return false;
        }
        try
        {
            return DocumentCodec.Decode(stored.Fields).TryGetValue(AccountDocuments.RoleField, out var role) && role is AccountDocuments.AdminRole;
        }
        catch (InvalidDataException)
        {
            // A damaged account document grants nothing.
            return false;
        }
    }

    /// <summary>Merges fields into a stored map: nested maps merge, every other value replaces the stored one.</summary>
    public static void Merge(Dictionary<string, object?> target, Dictionary<string, object?> changes)
    {
        foreach (var (key, value) in changes)
        {
            if (value is Dictionary<string, object?> nested && target.TryGetValue(key, out var existing) && existing is Dictionary<string, object?> stored)
            {
                Merge(stored, nested);
            }
            else
            {
                target[key] = DocumentValues.Copy(value);
            }
        }
    }
}
