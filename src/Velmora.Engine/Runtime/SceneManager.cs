namespace Velmora.Engine.Runtime;

/// <summary>
/// Scene loading on this thread's engine loop. The app registers its scenes by build index; loading
/// replaces the active scene (objects kept through scene changes stay).
/// </summary>
public static class SceneManager
{
    /// <summary>Registers a scene under its build index and name with the builder that creates its objects.</summary>
    public static void Register(int buildIndex, string name, Action<Scene> build) => EngineLoop.Current.RegisterScene(buildIndex, name, build);

    /// <summary>The active scene.</summary>
    public static Scene ActiveScene => EngineLoop.Current.ActiveScene;

    /// <summary>The active scene's name ("HomeScene", "DecoEditionScene", ...).</summary>
    public static string ActiveSceneName => EngineLoop.Current.ActiveScene.Name;

    /// <summary>Loads a scene; it replaces the active one at the start of the next frame.</summary>
    public static SceneLoadOperation LoadScene(int buildIndex) => EngineLoop.Current.LoadSceneAsync(buildIndex, loadFrames: 0);

    /// <summary>Loads a scene by name; it replaces the active one at the start of the next frame.</summary>
    public static SceneLoadOperation LoadScene(string name) => LoadScene(IndexOf(name));

    /// <summary>Starts loading a scene over a few frames; see <see cref="SceneLoadOperation"/>.</summary>
    public static SceneLoadOperation LoadSceneAsync(int buildIndex) => EngineLoop.Current.LoadSceneAsync(buildIndex);

    /// <summary>Starts loading a scene by name over a few frames.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name) => LoadSceneAsync(IndexOf(name));

    /// <summary>Raised after a scene was built and made active.</summary>
    public static event Action<Scene> SceneLoaded
    {
        add => EngineLoop.Current.SceneLoaded += value;
        remove => EngineLoop.Current.SceneLoaded -= value;
    }

    private static int IndexOf(string name) =>
        EngineLoop.Current.FindScene(name)?.BuildIndex ?? throw new ArgumentException($"No scene is registered with the name {name}.", nameof(name));
}
