using Velmora.Cloud.Documents;
using Velmora.Engine.Runtime;

namespace Velmora.DB.FirebaseModels;

/// <summary>
/// The remote content one running app holds in memory: the category tree and what is derived from it, the
/// configuration records, the inspiration sections, the palettes, the garlands by id, the records by id and
/// the working lists of the element pages. Registered on the app's engine loop, so two apps in one process
/// keep their own; the static names of <see cref="FirebaseCacheManager"/>, <see cref="FirebaseElement"/> and
/// <see cref="FirebaseCategory"/> read this one.
/// </summary>
public sealed class RemoteContentState
{
    internal Dictionary<string, object?>? allCategoriesDoc;
    internal FirebaseSearchbarConfig? firebaseSearchbarConfig;
    internal FirebaseRealismAIConfig? firebaseRealismAIConfig;
    internal FirebaseSeasonBannerElements? firebaseSeasonBanner;
    internal FirebaseHomeNotificationModal? firebaseHomeNotification;
    internal string? firebaseHomeNotificationId;
    internal Dictionary<string, List<FirebaseCreationCategory>?>? allCreationCategories;
    internal List<object?>? allCategoriesCache;
    internal List<FirebaseCategory>? allCategories;
    internal List<FirebaseElement>? allInitialCategoryFirebaseElements;
    internal List<FirebaseElement>? trendingFirebaseElements;
    internal List<FirebaseElement>? tempFirebaseElements;
    internal List<FirebaseElement>? searchedFirebaseElements;
    internal List<FirebaseColorPalette>? cachedFirebaseColorPalettes;
    internal HashSet<int>? shownElementsIds;
    internal bool elementsPerCategoriesAreLoaded;
    internal readonly Dictionary<string, FirebaseElement> cachedGarlandFirebaseElements = [];

    internal readonly Dictionary<int, FirebaseElement> elements = [];
    internal readonly Dictionary<int, FirebaseCategory> categories = [];
    internal readonly List<int> garlandCategoriesIds = [];
    internal Task<Dictionary<string, object?>>? getAllCategoriesTask;

    internal FirebaseSeasonBannerElements firebaseSeasonBannerElement = new();
    internal FirebaseRealismAIConfig realismAIConfig = new();
    internal FirebaseSearchbarConfig searchbarConfig = new();
    internal FirebaseHomeNotificationModal lastHomeNotificationModal = new();
    internal bool lastLoadWasOffline;

    /// <summary>The running app's remote content, created at first use; throws outside an engine loop.</summary>
    public static RemoteContentState Current => LoopServices.Ambient("The remote content").GetOrAdd(() => new RemoteContentState());

    /// <summary>The running app's remote content, or none outside a loop or before anything was kept.</summary>
    public static RemoteContentState? Find() => EngineLoop.Ambient?.Services.Find<RemoteContentState>();

    /// <summary>The backend's document database of the running app, or none before it is initialised.</summary>
    internal static IDocumentDatabase? Firestore => AppState.Find()?.Firestore;

    /// <summary>The document database, or the error a read reports when it is not initialised yet.</summary>
    internal static IDocumentDatabase RequireFirestore() =>
        Firestore ?? throw new DocumentDatabaseException(DocumentErrorCode.Unavailable, "The document database is not initialised.");
}
