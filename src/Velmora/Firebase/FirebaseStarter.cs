using Velmora.Cloud;
using Velmora.Common.CommonModules;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.Firebase;

/// <summary>
/// Brings the backend up at launch: runs its dependency check and, when it is available, initialises
/// the document database, raises <see cref="isFirebaseReady"/>, sets up push messages and starts
/// backend analytics, in that order. It holds the remote-configuration controller the app controller
/// starts later. One per run; a second copy destroys itself.
/// </summary>
public class FirebaseStarter : SingletonComponent<FirebaseStarter>
{
    /// <summary>The backend; set by the scene's builder.</summary>
    public EmbeddedBackend? backend;

    public FirebaseNotificationController? firebaseNotificationController;

    public FirebaseRemoteConfigController? firebaseRemoteConfigController;

    public FirebaseEventsModule? firebaseEventsModule;

    /// <summary>The document-database starter; may be absent, the database then depends on its own start.</summary>
    public FirebaseInitializer? firebaseInitializer;

    /// <summary>The surviving starter.</summary>
    public static FirebaseStarter? instance => Instance;

    /// <summary>True once the start-up confirmed the backend is available; never reset.</summary>
    public static bool isFirebaseReady
    {
        get => LoopValue<FirebaseStarter, bool>.Read(false);
        set => LoopValue<FirebaseStarter, bool>.Write(value, "The backend-ready flag");
    }

    protected override void Start()
    {
        if (backend is not null)
        {
            _ = BringUp(backend);
        }
    }

    private async Task BringUp(EmbeddedBackend cloud)
    {
        var status = await cloud.CheckAndFixDependenciesAsync();
        if (!IsAlive)
        {
            return;
        }
        if (status != DependencyStatus.Available)
        {
            Log.Error("Could not resolve all Firebase dependencies: " + status);
            return;
        }
        firebaseInitializer.OrNull()?.InitializeFirestore();
        isFirebaseReady = true;
        firebaseNotificationController.OrNull()?.Init();
        firebaseEventsModule.OrNull()?.Init();
    }
}
