using Velmora.Engine.Runtime;

namespace Velmora.HomeScene;

/// <summary>The home screen.</summary>
public class HomeUI : Component
{
    /// <summary>True once the home screen has listed the projects.</summary>
    public static bool projectsLoaded
    {
        get => AppState.Find()?.ProjectsLoaded ?? false;
        set => AppState.Current.ProjectsLoaded = value;
    }
}
