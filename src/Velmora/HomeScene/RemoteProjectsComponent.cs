using System.Collections;
using Velmora.DB.Models;
using Velmora.Engine.Runtime;
using Velmora.Firebase;

namespace Velmora.HomeScene;

/// <summary>Finds a shared creation by its id and opens it in the editor, with a searching panel and an error notice.</summary>
public class RemoteProjectsComponent : Component
{
    /// <summary>The id typed into the component's id field.</summary>
    public string typedProjectId = "";

    /// <summary>The panel shown while a creation is searched.</summary>
    public SceneObject? searchingPanelGO;

    /// <summary>The notice shown when no creation can be opened.</summary>
    public SceneObject? errorNoticeGO;

    /// <summary>
    /// Downloads a creation as an editable project (only its garlands when asked), or gives none. The
    /// creation download of the database layer is wired here by the home scene.
    /// </summary>
    public Func<string, bool, Task<Project?>>? downloadCreation;

    /// <summary>Searches the creation with the given id (or the typed one when empty) and opens it, or shows the error notice.</summary>
    public IEnumerator SearchForProjectCorutine(string project_id, bool openCreationWithOnlyGarlands)
    {
        var id = string.IsNullOrEmpty(project_id) ? typedProjectId : project_id;
        searchingPanelGO?.SetActive(true);
        if (string.IsNullOrEmpty(id))
        {
            ShowErrorNotice();
            yield break;
        }
        yield return new WaitUntil(() => FirebaseInitializer.IsInitialized);
        var download = downloadCreation?.Invoke(id, openCreationWithOnlyGarlands) ?? Task.FromResult<Project?>(null);
        yield return download;
        var project = download.IsCompletedSuccessfully ? download.Result : null;
        if (project is null || MainController.instance is not { } controller)
        {
            ShowErrorNotice();
            yield break;
        }
        controller.inEditionProject = project;
        controller.LoadDecoEditionScene(true);
    }

    /// <summary>Hides the searching panel and shows the error notice.</summary>
    public void ShowErrorNotice()
    {
        searchingPanelGO?.SetActive(false);
        errorNoticeGO?.SetActive(true);
    }
}
