using Velmora.Cloud.Documents;
using Velmora.Cloud.RemoteConfig;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionModules;
using Velmora.Engine.Runtime;
using Velmora.Firebase;

namespace Velmora;

/// <summary>
/// The app-wide readiness flags and holders of one running app, registered on its engine loop. The
/// static entry points that name them (<see cref="FirebaseStarter.isFirebaseReady"/>,
/// <see cref="MainController.userRole"/>, ...) read and write the running loop's, so two apps in one
/// process (parallel tests) keep their own.
/// </summary>
public sealed class AppState
{
    public string UserRole { get; set; } = "";

    public bool ProjectIsReadyToBeLoaded { get; set; }

    public bool ProjectsLoaded { get; set; }

    public bool PoolingReady { get; set; }

    public IDocumentDatabase? Firestore { get; set; }

    public bool IsFirebaseReady { get; set; }

    public bool IsRemoteConfigReady { get; set; }

    public IRemoteConfig? RemoteConfig { get; set; }

    public FirebaseUserData? CurrentUserData { get; set; }

    public DecoEditionController? DecoEditionController { get; set; }

    public bool DecoProjectLoaded { get; set; }

    public DecoEditionModule? DecoEditionModule { get; set; }

    /// <summary>The running loop's state, created at first use; throws outside a loop.</summary>
    public static AppState Current => LoopServices.Ambient("The app state").GetOrAdd(() => new AppState());

    /// <summary>The running loop's state, or none (outside a loop, or before anything set a flag: every flag reads as unset).</summary>
    public static AppState? Find() => EngineLoop.Ambient?.Services.Find<AppState>();
}
