namespace Velmora.Engine.Runtime;

/// <summary>
/// One loaded scene: its build index, its name and its root objects. Objects kept through scene
/// changes live in a separate scene named "DontDestroyOnLoad" (build index -1).
/// </summary>
public sealed class Scene
{
    /// <summary>The name of the scene that holds the objects kept through scene changes.</summary>
    public const string PersistentSceneName = "DontDestroyOnLoad";

    internal Scene(int buildIndex, string name, bool persistent = false)
    {
        BuildIndex = buildIndex;
        Name = name;
        IsPersistent = persistent;
    }

    /// <summary>The index the scene was registered under (-1 for the survivors' scene).</summary>
    public int BuildIndex { get; }

    /// <summary>The registered name.</summary>
    public string Name { get; }

    /// <summary>True while the scene is loaded.</summary>
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>True for the scene that holds the objects kept through scene changes.</summary>
    public bool IsPersistent { get; }

    internal List<Transform> RootList { get; } = [];

    /// <summary>The root objects in order.</summary>
    public IReadOnlyList<SceneObject> GetRootObjects() => RootList.Select(t => t.SceneObject).ToArray();

    public override string ToString() => $"{Name} ({BuildIndex})";
}
