using System.Collections;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.HomeScene;

/// <summary>
/// The projects tab: my projects under its section strip (the strip only shows and hides its sections, so a
/// section change asks nothing of this component). The list is loaded when the tab starts; the scene also has it
/// listed again at each later entry, since the home tab may have renamed, copied or deleted projects meanwhile.
/// The tab's overlay goes when the list is there.
/// </summary>
public sealed class ProjectSectionsComponent : Component
{
    public MyProjectsSectionComponent? myProjectsSectionComponent;

    public TabMenuComponent? tabMenuComponent;

    public NavigationScreenController? navigationScreen;

    private bool started;

    /// <summary>The strip's section changed: the strip itself shows the section, nothing more is done.</summary>
    public void ChangeSection(int section)
    {
    }

    /// <summary>Kept for the section strip of inspirations, which this tab does not show: nothing is done.</summary>
    public void ReloadInspos()
    {
    }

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
        tabMenuComponent.OrNull()?.setOnTabSelectedCallback(ChangeSection);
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
