using Velmora.Cloud;
using Velmora.Cloud.Documents;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.Firebase;

/// <summary>
/// Makes the document database usable: at scene start it runs the backend's dependency check and, when
/// the backend is available, takes its document database into <see cref="Firestore"/>. The backend
/// starter also initialises it after its own check; whichever comes first sets the handle.
/// </summary>
public class FirebaseInitializer : Component
{
    /// <summary>When false the component does nothing at start.</summary>
    public bool InitializeOnStart = true;

    /// <summary>The backend whose document database is taken; set by the scene's builder.</summary>
    public EmbeddedBackend? backend;

    /// <summary>The document database every reader and writer uses, or none before initialisation.</summary>
    public static IDocumentDatabase? Firestore
    {
        get => AppState.Find()?.Firestore ?? null;
        set => AppState.Current.Firestore = value;
    }

    /// <summary>True once the document database was initialised; never reset.</summary>
    public static bool IsInitialized
    {
        get => StartupState.Find()?.FirestoreInitialized ?? false;
        private set => StartupState.Current.FirestoreInitialized = value;
    }

    /// <summary>Takes the backend's document database (a second call sets the same one again).</summary>
    public void InitializeFirestore()
    {
        if (backend is not null)
        {
            InitializeFirestore(backend.DocumentDatabase);
        }
    }

    /// <summary>Makes <paramref name="database"/> the document database and marks it initialised.</summary>
    public static void InitializeFirestore(IDocumentDatabase database)
    {
        ArgumentNullException.ThrowIfNull(database);
        Firestore = database;
        Log.Info("Firestore apunta a: " + database.Host);
        Log.Info("Firebase Firestore initialized");
        IsInitialized = true;
    }

    protected override void Start()
    {
        if (InitializeOnStart && backend is not null)
        {
            _ = CheckDependencies(backend);
        }
    }

    private async Task CheckDependencies(EmbeddedBackend cloud)
    {
        // The handle is the run's, so the result is taken even when the first scene has already gone.
        var status = await cloud.CheckAndFixDependenciesAsync();
        if (status == DependencyStatus.Available)
        {
            InitializeFirestore();
        }
        else
        {
            Log.Error("Could not resolve all Firebase dependencies: " + status);
        }
    }
}
