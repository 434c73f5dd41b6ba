/*
 * Maps rows of the accounts table to immutable records and back. Lookups by uid or e-mail share
 * one reader method, while each write binds its values to a single SQL statement. Every statement
 * runs under the store's gate, which a caller may already hold to join several calls into one
 * step.
 */
namespace Velmora.Cloud.Auth;

/// <summary>One account row. Password fields are null for accounts of identity providers.</summary>
internal sealed record AccountRecord(
    string Uid, string Email, string? DisplayName, string Provider,
    byte[]? PasswordHash, byte[]? PasswordSalt, int PasswordIterations, long CreatedMs, long LastSignInMs);

/// <summary>The accounts table: bound parameters only; e-mail addresses are unique whatever their letter case.</summary>
internal sealed class AccountTable(BackendStore store)
{
    /// <summary>
    /// The order matters twice: ReadOne reads these nine columns by position, and TryInsert lists
    /// its values in the same order. Move or add a column in all three places together.
    /// </summary>
    private const string Columns = "uid, email, display_name, provider, password_hash, password_salt, password_iterations, created_ms, last_sign_in_ms";

    public AccountRecord? ByUid(string uid) => ReadOne($"SELECT {Columns} FROM accounts WHERE uid = $value", uid);

    /// <summary>
    /// Searches the normalised key rather than the stored address, so it must use the same
    /// EmailRules.Key that TryInsert writes to email_key.
    /// </summary>
    public AccountRecord? ByEmail(string email) => ReadOne($"SELECT {Columns} FROM accounts WHERE email_key = $value", EmailRules.Key(email));

    /// <summary>Inserts the account unless its e-mail is taken; false when it is. Callers hold the store lock
    /// around the check and any writes that belong with it.</summary>
    public bool TryInsert(AccountRecord account)
    {
        lock (store.Gate)
        {
            // ByEmail takes the gate again, which works because a lock is re-entrant for its
            // thread. Holding it from this check through the insert keeps another thread using the
            // gate from adding the same address in between.
            if (ByEmail(account.Email) is not null)
            {
                return false;
            }
            // Names and values pair up by position: nine for Columns, then the key as the tenth.
            BackendStore.Bind(store.Command(
                    $"INSERT INTO accounts ({Columns}, email_key) VALUES ($uid, $email, $name, $provider, $hash, $salt, $iterations, $created, $last, $key)",
                    "$uid", "$email", "$name", "$provider", "$hash", "$salt", "$iterations", "$created", "$last", "$key"),
                account.Uid, account.Email, account.DisplayName, account.Provider, account.PasswordHash, account.PasswordSalt,
                account.PasswordIterations, account.CreatedMs, account.LastSignInMs, EmailRules.Key(account.Email)).ExecuteNonQuery();
            return true;
        }
    }

    /// <summary>
    /// An unknown uid matches no row and passes silently, as the affected count is not looked at
    /// here or in the other setters.
    /// </summary>
    public void SetLastSignIn(string uid, long ms)
    {
        lock (store.Gate)
        {
            BackendStore.Bind(store.Command("UPDATE accounts SET last_sign_in_ms = $ms WHERE uid = $uid", "$ms", "$uid"), ms, uid).ExecuteNonQuery();
        }
    }

    /// <summary>Replaces an account's password hash (a hash of an older work factor, after a successful sign-in).</summary>
    public void SetPassword(string uid, byte[] hash, byte[] salt, int iterations)
    {
        lock (store.Gate)
        {
            // Hash, salt and iterations change in one statement, since a hash can only be checked
            // with the salt and work factor that made it.
            BackendStore.Bind(store.Command(
                    "UPDATE accounts SET password_hash = $hash, password_salt = $salt, password_iterations = $iterations WHERE uid = $uid",
                    "$hash", "$salt", "$iterations", "$uid"),
                hash, salt, iterations, uid).ExecuteNonQuery();
        }
    }

    public void SetDisplayName(string uid, string? name)
    {
        lock (store.Gate)
        {
            BackendStore.Bind(store.Command("UPDATE accounts SET display_name = $name WHERE uid = $uid", "$name", "$uid"), name, uid).ExecuteNonQuery();
        }
    }

    public bool Delete(string uid)
    {
        lock (store.Gate)
        {
            // The affected row count becomes the answer: 1 gives true, 0 for an unknown uid gives
            // false.
            return BackendStore.Bind(store.Command("DELETE FROM accounts WHERE uid = $uid", "$uid"), uid).ExecuteNonQuery() > 0;
        }
    }

    /// <summary>
    /// The query must select Columns and use $value as its one parameter.
    /// </summary>
    private AccountRecord? ReadOne(string sql, string value)
    {
        lock (store.Gate)
        {
            using var reader = BackendStore.Bind(store.Command(sql, "$value"), value).ExecuteReader();
            if (!reader.Read())
            {
                return null;
            }
            // Ordinals follow Columns, 0 for uid to 8 for last_sign_in_ms. Columns 2, 4 and 5 may
            // be null and stay null, but a null iteration count in column 6 becomes 0.
            return new AccountRecord(
                reader.GetString(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2), reader.GetString(3),
                reader.IsDBNull(4) ? null : (byte[])reader.GetValue(4), reader.IsDBNull(5) ? null : (byte[])reader.GetValue(5),
                reader.IsDBNull(6) ? 0 : reader.GetInt32(6), reader.GetInt64(7), reader.GetInt64(8));
        }
    }
}
