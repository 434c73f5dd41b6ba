using System.Collections;
using Velmora.DB.Models;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Firebase;
using Velmora.Helpers;

namespace Velmora.HomeScene;

/// <summary>
/// The administrators' creation search: a shared creation's id is downloaded as a new editable local
/// project and opened in the editor, unless another opening is under way. The creation deep links use
/// the same search.
/// </summary>
public class RemoteProjectsComponent : Component
{
    public InputField? idInput;

    public SceneObject? openSearchProjectButtonGO;

    public SceneObject? searchForRemoteProjectModalGO;

    public SceneObject? searchingTextPanelGO;

    public SceneObject? errorModalGO;

    /// <summary>
    /// Downloads a creation as an editable project (only its garlands when asked), or gives none. The
    /// creation download of the database layer is wired here by the home scene.
    /// </summary>
    public Func<string, bool, Task<Project?>>? downloadCreation;

    public void ActiveOpenSearchProjectButton()
    {
        if (!string.IsNullOrEmpty(MainController.userRole) && MainController.userRole == MainController.ADMIN_ROLE)
        {
            openSearchProjectButtonGO.OrNull()?.SetActive(true);
        }
    }

    public void OpenRemoteProjectsSearcher()
    {
        searchForRemoteProjectModalGO.OrNull()?.SetActive(true);
        if (idInput.OrNull() is { } input)
        {
            input.Text = "";
        }
    }

    /// <summary>The dialog's search button: the typed id, the whole creation.</summary>
    public void SearchForProject() => StartRoutine(SearchForProjectCorutine("", false));

    /// <summary>Searches the creation with the given id (or the typed one when empty) and opens it, or shows the not-found dialog.</summary>
    public IEnumerator SearchForProjectCorutine(string project_id, bool openCreationWithOnlyGarlands)
    {
        var id = string.IsNullOrEmpty(project_id) ? idInput.OrNull()?.Text ?? "" : project_id;
        searchingTextPanelGO.OrNull()?.SetActive(true);
        if (string.IsNullOrEmpty(id))
        {
            ShowErrorNotice();
            yield break;
        }
        while (FirebaseInitializer.Firestore is null)
        {
            yield return null;
        }
        var download = downloadCreation?.Invoke(id, openCreationWithOnlyGarlands) ?? Task.FromResult<Project?>(null);
        while (!download.IsCompleted)
        {
            yield return null;
        }
        var project = download.IsCompletedSuccessfully ? download.CompletedResult() : null;
        if (project is null)
        {
            ShowErrorNotice();
            yield break;
        }
        LoadProject(project);
        searchingTextPanelGO.OrNull()?.SetActive(false);
    }

    /// <summary>Opens a project in the editor, unless an opening is already under way.</summary>
    public void LoadProject(Project project)
    {
        if (MainController.instance is not { } controller || controller.inEditionProject is not null)
        {
            return;
        }
        controller.inEditionProject = project;
        controller.LoadDecoEditionScene(true);
    }

    /// <summary>Hides the searching notice and shows the not-found dialog.</summary>
    public void ShowErrorNotice()
    {
        searchingTextPanelGO.OrNull()?.SetActive(false);
        errorModalGO.OrNull()?.SetActive(true);
    }
}
