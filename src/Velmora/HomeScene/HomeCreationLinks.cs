using System.Collections;
using Velmora.Common.CommonComponents;
using Velmora.Engine.Runtime;

namespace Velmora.HomeScene;

/// <summary>The creation links as home serves them: through its administrators' creation search, hidden or not.</summary>
public sealed class HomeCreationLinks : IHomeCreationLinks
{
    public bool ProjectsLoaded => HomeUI.projectsLoaded;

    public bool Available => Search() is not null;

    public void ShowErrorNotice() => Search()?.ShowErrorNotice();

    public IEnumerator OpenCreation(string creationId, bool mergeGarlands) =>
        Search() is { } search ? search.SearchForProjectCorutine(creationId, mergeGarlands) : Nothing();

    // Home keeps its creation search hidden until an administrator opens it, and the link outlives any one home.
    private static RemoteProjectsComponent? Search() => SceneObject.FindFirstObjectByType<RemoteProjectsComponent>(includeInactive: true);

    private static IEnumerator Nothing()
    {
        yield break;
    }
}
