using Velmora.Engine.Runtime;

namespace Velmora.Firebase;

/// <summary>The backend start-up: tells whether the backend's dependencies were confirmed available.</summary>
public class FirebaseStarter : Component
{
    /// <summary>True once the start-up confirmed the backend is available.</summary>
    public static bool isFirebaseReady
    {
        get => AppState.Find()?.IsFirebaseReady ?? false;
        set => AppState.Current.IsFirebaseReady = value;
    }
}
