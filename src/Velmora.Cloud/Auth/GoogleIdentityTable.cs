namespace Velmora.Cloud.Auth;

/// <summary>One local Google identity: its address, its name and the salted slow hash of its secret.</summary>
internal sealed record GoogleIdentityRecord(string Email, string? DisplayName, byte[] SecretHash, byte[] SecretSalt, int SecretIterations);

/// <summary>The local Google identities of the desktop: bound parameters only; one identity per address whatever its letter case.</summary>
internal sealed class GoogleIdentityTable(BackendStore store)
{
    private const string Columns = "email, display_name, secret_hash, secret_salt, secret_iterations";

    public GoogleIdentityRecord? ByEmail(string email)
    {
        lock (store.Gate)
        {
            using var reader = BackendStore.Bind(store.Command($"SELECT {Columns} FROM google_identities WHERE email_key = $key", "$key"),
                EmailRules.Key(email)).ExecuteReader();
            return reader.Read() ? Read(reader) : null;
        }
    }

    public IReadOnlyList<GoogleIdentityRecord> All()
    {
        lock (store.Gate)
        {
            using var reader = store.Command($"SELECT {Columns} FROM google_identities ORDER BY email_key").ExecuteReader();
            var list = new List<GoogleIdentityRecord>();
            while (reader.Read())
            {
                list.Add(Read(reader));
            }
            return list;
        }
    }

    /// <summary>Inserts the identity unless its address is taken; false when it is.</summary>
    public bool TryInsert(GoogleIdentityRecord identity)
    {
        lock (store.Gate)
        {
            if (ByEmail(identity.Email) is not null)
            {
                return false;
            }
            BackendStore.Bind(store.Command(
                    $"INSERT INTO google_identities ({Columns}, email_key) VALUES ($email, $name, $hash, $salt, $iterations, $key)",
                    "$email", "$name", "$hash", "$salt", "$iterations", "$key"),
                identity.Email, identity.DisplayName, identity.SecretHash, identity.SecretSalt, identity.SecretIterations,
                EmailRules.Key(identity.Email)).ExecuteNonQuery();
            return true;
        }
    }

    private static GoogleIdentityRecord Read(Microsoft.Data.Sqlite.SqliteDataReader reader) =>
        new(reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1),
            (byte[])reader.GetValue(2), (byte[])reader.GetValue(3), reader.GetInt32(4));
}
