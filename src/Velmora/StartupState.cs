using Velmora.Engine.Runtime;
using Velmora.Firebase;

namespace Velmora;

/// <summary>
/// The start-up flags of one running app, registered on its engine loop beside <see cref="AppState"/>.
/// The static entry points that name them (<see cref="Firebase.Auth.FirebaseAuthManager.alreadyLogged"/>,
/// <see cref="MainController.userIsRecorded"/>, ...) read and write the running loop's, so two apps in
/// one process (parallel tests) keep their own.
/// </summary>
public sealed class StartupState
{
    public float StartTime { get; set; }

    public int AlreadyLogged { get; set; } = -1;

    public bool TryToCheckSignUp { get; set; }

    public bool IsSignUp { get; set; }

    public bool UserIsRecorded { get; set; }

    public bool FirestoreInitialized { get; set; }

    public string RemoteVersion { get; set; } = "";

    public FirebaseStorageState Storage { get; } = new();

    /// <summary>The running loop's state, created at first use; throws outside a loop.</summary>
    public static StartupState Current => LoopServices.Ambient("The start-up state").GetOrAdd(static () => new StartupState());

    /// <summary>The state of the given loop, created at first use: what a scene builder hands its components.</summary>
    public static StartupState Of(EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        return loop.Services.GetOrAdd(static () => new StartupState());
    }

    /// <summary>The running loop's state, or none (outside a loop, or before anything set a flag: every flag reads as unset).</summary>
    public static StartupState? Find() => EngineLoop.Ambient?.Services.Find<StartupState>();
}
