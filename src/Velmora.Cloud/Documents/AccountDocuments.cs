namespace Velmora.Cloud.Documents;

/// <summary>The names of the per-user account documents the backend keeps and the fields its rules look at.</summary>
public static class AccountDocuments
{
    /// <summary>The collection of account documents, one per user id.</summary>
    public const string Collection = "UsersData";

    public const string UidField = "UID";
    public const string RoleField = "user_role";
    public const string NameField = "user_name";
    public const string EmailField = "user_email";
    public const string UnlockedCollectionsField = "unlocked_collections_ids";
    public const string SeenSurveysField = "seen_surveys";

    /// <summary>The role of an ordinary user.</summary>
    public const string DefaultRole = "student";

    /// <summary>The role that unlocks the authoring rights; only the backend sets it.</summary>
    public const string AdminRole = "admin";

    /// <summary>The fields a user may merge into his own account document from the app.</summary>
    public static IReadOnlySet<string> ClientWritableFields { get; } = new HashSet<string>(StringComparer.Ordinal) { SeenSurveysField };
}
