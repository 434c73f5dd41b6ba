using System.Runtime.CompilerServices;
using Velmora.Cloud;
using Velmora.Engine.Runtime;
using Velmora.Firebase;

namespace Velmora;

/// <summary>
/// The start-up flags and the backend of one running app, kept per engine loop so that two apps in one
/// process (parallel tests) never see each other's. The static entry points that name them
/// (<see cref="Firebase.Auth.FirebaseAuthManager.alreadyLogged"/>, <see cref="MainController.userIsRecorded"/>, ...)
/// read and write the running loop's.
/// </summary>
public sealed class StartupState
{
    private static readonly ConditionalWeakTable<EngineLoop, StartupState> ByLoop = [];

    // Code that runs with no loop at all (a plain unit test) still gets one consistent state.
    private static readonly StartupState Detached = new();

    /// <summary>The embedded backend the app talks to; registered by the program (or a test) before the first scene.</summary>
    public EmbeddedBackend? Backend { get; set; }

    public float StartTime { get; set; }

    public int AlreadyLogged { get; set; } = -1;

    public bool TryToCheckSignUp { get; set; }

    public bool IsSignUp { get; set; }

    public bool UserIsRecorded { get; set; }

    public bool FirestoreInitialized { get; set; }

    public string RemoteVersion { get; set; } = "";

    public FirebaseStorageState Storage { get; } = new();

    /// <summary>The state of the loop running on this thread (created at first use).</summary>
    public static StartupState Current => EngineLoop.CurrentOrNull is { } loop ? Of(loop) : Detached;

    /// <summary>The state of a loop (created at first use).</summary>
    public static StartupState Of(EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        return ByLoop.GetValue(loop, static _ => new StartupState());
    }
}
