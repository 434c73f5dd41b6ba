using Velmora.Cloud.Documents;
using Velmora.Engine.Device;

namespace Velmora.DB.FirebaseModels;

/// <summary>
/// The loader shared by the configuration documents: the cached record when there is one, else one read;
/// a missing document or a failed read gives none and keeps nothing, so the next call reads again.
/// </summary>
internal static class FirebaseConfigDocuments
{
    public const string OfflineText = "client is offline";

    /// <summary>Reads one document and maps it; none after the member's log line. <paramref name="failed"/> gets the failure's message.</summary>
    public static async Task<T?> Load<T>(string collection, string document, string missingLog, string failurePrefix, Action<T> keep,
        Action<string>? failed = null)
        where T : class, new()
    {
        try
        {
            var snapshot = await RemoteContentState.RequireFirestore().Collection(collection).Document(document).GetSnapshotAsync();
            if (!snapshot.Exists)
            {
                Log.Error(missingLog);
                return null;
            }
            var record = snapshot.ConvertTo<T>()!;
            keep(record);
            return record;
        }
        catch (Exception e) when (e is DocumentDatabaseException or FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            failed?.Invoke(e.Message);
            Log.Error(failurePrefix + e.Message);
            return null;
        }
    }
}
