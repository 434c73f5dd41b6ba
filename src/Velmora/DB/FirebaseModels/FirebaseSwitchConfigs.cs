/*
 * Loads two remote on/off switches and answers whether each feature is active. Both classes take
 * the same path: a cached record is used if there is one, otherwise a document is read and its
 * record is kept in RemoteContentState and through FirebaseCacheManager. The asynchronous checks
 * await that load and then read the cache, while the static properties read the state's record and
 * start no load.
 */
namespace Velmora.DB.FirebaseModels;

/// <summary>The switch of the export screen's realistic render.</summary>
public class FirebaseRealismAIConfig
{
    public const string Collection = "_config_app_view";
    public const string Document = "realism_ai";
    public const string MissingLog = "Config view app does not exist in Firestore.";
    public const string FailurePrefix = "Failed to load config view app from Firestore: ";

    public bool is_active;

    /// <summary>The last loaded switch; an empty record until the first load.</summary>
    public static FirebaseRealismAIConfig firebaseRealismAIConfig => RemoteContentState.Current.realismAIConfig;

    /// <summary>
    /// The document is read only while the cache holds no record, so a remote change goes unnoticed
    /// as long as the cached one stays.
    /// </summary>
    public static async Task<FirebaseRealismAIConfig?> LoadRealismAIConfig() =>
        FirebaseCacheManager.firebaseRealismAIConfig ?? await FirebaseConfigDocuments.Load<FirebaseRealismAIConfig>(Collection, Document, MissingLog, FailurePrefix,
            record =>
            {
                RemoteContentState.Current.realismAIConfig = record;
                FirebaseCacheManager.SaveFirebaseRealismAIConfig(record);
            });

    public static async Task<bool> IsRealismAIFeatureActive()
    {
        await LoadRealismAIConfig();
        // A cache still without a record after the load counts as switched off.
        return FirebaseCacheManager.firebaseRealismAIConfig?.is_active ?? false;
    }
}

/// <summary>The switch of the selector's element search bar.</summary>
public class FirebaseSearchbarConfig
{
    /// <summary>
    /// Collection and log texts are shared with FirebaseRealismAIConfig, so editing them there
    /// changes this load too.
    /// </summary>
    public const string Document = "element_searchbar";

    public bool is_active;

    /// <summary>The last loaded switch; an empty record until the first load.</summary>
    public static FirebaseSearchbarConfig firebaseSearchbarConfig => RemoteContentState.Current.searchbarConfig;

    public static async Task<FirebaseSearchbarConfig?> LoadSearchbarConfig() =>
        FirebaseCacheManager.firebaseSearchbarConfig ?? await FirebaseConfigDocuments.Load<FirebaseSearchbarConfig>(
            FirebaseRealismAIConfig.Collection, Document, FirebaseRealismAIConfig.MissingLog, FirebaseRealismAIConfig.FailurePrefix,
            record =>
            {
                RemoteContentState.Current.searchbarConfig = record;
                FirebaseCacheManager.SaveFirebaseSearchbarConfig(record);
            });

    public static async Task<bool> IsElementSearchbarActive()
    {
        await LoadSearchbarConfig();
        return FirebaseCacheManager.firebaseSearchbarConfig?.is_active ?? false;
    }
}
