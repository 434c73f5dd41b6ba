namespace Velmora.Cloud.Documents;

/// <summary>
/// The client's copy of every document it has read or written, kept between runs like a document
/// store's device cache; it answers reads while the backend cannot be reached. A null entry records that
/// the document did not exist. Rows are written only when a document changed since it was last seen.
/// </summary>
internal sealed class DeviceCopy
{
    private readonly BackendStore store;
    private readonly Lock gate = new();
    private readonly Dictionary<(string Collection, string Id), byte[]?> copies = [];

    public DeviceCopy(BackendStore store)
    {
        this.store = store;
        lock (store.Gate)
        {
            using var reader = store.Command("SELECT collection, id, fields FROM device_copy").ExecuteReader();
            while (reader.Read())
            {
                copies[(reader.GetString(0), reader.GetString(1))] = reader.IsDBNull(2) ? null : (byte[])reader.GetValue(2);
            }
        }
    }

    public bool TryGet(string collection, string id, out byte[]? fields)
    {
        lock (gate)
        {
            return copies.TryGetValue((collection, id), out fields);
        }
    }

    /// <summary>The existing documents of a collection in the copy.</summary>
    public List<StoredDocument> Collection(string collection)
    {
        lock (gate)
        {
            return copies.Where(p => p.Key.Collection == collection && p.Value is not null)
                .Select(p => new StoredDocument(p.Key.Id, p.Value!, null))
                .ToList();
        }
    }

    public void Remember(string collection, string id, byte[]? fields)
    {
        lock (gate)
        {
            var key = (collection, id);
            if (copies.TryGetValue(key, out var known) && (known is null ? fields is null : fields is not null && known.AsSpan().SequenceEqual(fields)))
            {
                return;
            }
            copies[key] = fields;
        }
        lock (store.Gate)
        {
            BackendStore.Bind(store.Command(
                """
                INSERT INTO device_copy (collection, id, fields) VALUES ($collection, $id, $fields)
                ON CONFLICT(collection, id) DO UPDATE SET fields = excluded.fields
                """, "$collection", "$id", "$fields"), collection, id, fields).ExecuteNonQuery();
        }
    }
}
