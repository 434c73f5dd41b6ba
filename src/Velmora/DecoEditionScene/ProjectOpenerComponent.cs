using System.Collections;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene;

/// <summary>Opens the editor on one stored project (or a new one) once the database is open, as home does.</summary>
public class ProjectOpenerComponent : Component
{
    /// <summary>The stored project to open; none for a new project.</summary>
    public int? projectId;

    /// <summary>Called instead of opening when the stored project is not there.</summary>
    public Action<int>? onProjectMissing;

    protected override void Start() => StartRoutine(OpenWhenReady());

    private IEnumerator OpenWhenReady()
    {
        yield return new WaitUntil(() => DatabaseManager.isLoaded);
        if (MainController.instance is not { } main)
        {
            Log.Error("[ProjectOpener] No app controller to open the editor with.");
            yield break;
        }
        main.inEditionProject = projectId is { } id ? Project.GetProjectById(id) : null;
        if (projectId is { } wanted && main.inEditionProject is null)
        {
            // A folder that had no database could only be checked once the database was made.
            onProjectMissing?.Invoke(wanted);
            yield break;
        }
        DecoEditionController.projectLoaded = false;
        main.LoadDecoEditionScene(true);
    }
}
