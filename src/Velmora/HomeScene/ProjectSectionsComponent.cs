using System.Collections;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.HomeScene;

/// <summary>
/// The projects tab: my projects under its section strip (the strip only shows and hides its sections).
/// The list is loaded when the tab starts and again at each later entry, since the home tab may have
/// changed the projects meanwhile; the tab's overlay goes when the list is there.
/// </summary>
public sealed class ProjectSectionsComponent : Component
{
    public MyProjectsSectionComponent? myProjectsSectionComponent;

    public TabMenuComponent? tabMenuComponent;

    public NavigationScreenController? navigationScreen;

    private bool started;

    /// <summary>The tab was entered: lists the projects again (the first entry's list comes from the start).</summary>
    public void HandleEnter()
    {
        if (started && SceneObject.ActiveInHierarchy)
        {
            StartRoutine(Load());
        }
    }

    protected override void Start()
    {
        started = true;
        StartRoutine(Load());
    }

    private IEnumerator Load()
    {
        if (myProjectsSectionComponent.OrNull() is { } projects)
        {
            yield return projects.LoadProjectsCoroutine(true);
        }
        navigationScreen.OrNull()?.MarkLoaded();
    }
}
