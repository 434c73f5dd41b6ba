namespace Velmora.Cloud.Documents;

/// <summary>
/// What the backend lets a signed-in user do from the app, checked against the backend's own data only
/// (never a role or owner the client claims): read any content but only his own account document; merge
/// only the client-writable fields into his own account document; create shared creations as their
/// creator, and change one only as its creator or as an admin. Everything else is written by the backend.
/// </summary>
internal static class DocumentRules
{
    /// <summary>The collection of shared creations.</summary>
    public const string CreationsCollection = "creations";

    /// <summary>The creation field that names its creator.</summary>
    public const string CreatorField = "creator_user_id";

    public static bool CanRead(string? uid, string collection, string id) =>
        collection != AccountDocuments.Collection || uid == id;

    /// <summary>Why the write is refused, or null when it is allowed.</summary>
    public static string? WriteProblem(string? uid, string collection, string id, IReadOnlyDictionary<string, object?> data, bool merge,
        StoredDocument? existing, Func<string?, bool> isAdmin)
    {
        if (uid is null)
        {
            return "nobody is signed in";
        }
        switch (collection)
        {
            case AccountDocuments.Collection:
                if (uid != id)
                {
                    return "the account document belongs to another user";
                }
                if (!merge)
                {
                    return "the account document can only be merged into";
                }
                var blocked = data.Keys.FirstOrDefault(k => !AccountDocuments.ClientWritableFields.Contains(k));
                return blocked is null ? null : $"the field \"{blocked}\" is written by the backend only";
            case CreationsCollection:
                if (existing is null)
                {
                    return null;
                }
                return existing.Value.OwnerUid == uid || isAdmin(uid) ? null : "the creation belongs to another user";
            default:
                return "the collection is written by the backend only";
        }
    }

    public static string? AddProblem(string? uid, string collection) => uid is null
        ? "nobody is signed in"
        : collection == CreationsCollection ? null : "the collection is written by the backend only";
}
