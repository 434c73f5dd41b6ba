using System.Collections;
using Velmora.Cloud;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.Common.CommonComponents;

/// <summary>
/// Runs creation deep links for administrators: open a shared creation as a project, or take only its
/// garlands. A link is always confirmed by the administrator before it opens; in the editor it cannot
/// be opened. Lives on an object kept across scenes, since it waits for home when a link comes early.
/// </summary>
public sealed class DeepLinkActionsComponent : Component
{
    public const string HOME_SCENE_NAME = "HomeScene";
    public const string DECO_EDITION_SCENE_NAME = "DecoEditionScene";

    /// <summary>The creation id of the pending link.</summary>
    public string creation_id = "";

    /// <summary>Whether the pending link takes only the garlands.</summary>
    public bool mergeGarlands;

    /// <summary>Asks the administrator to confirm opening the link; accept calls <see cref="OpenCreation"/>, cancel <see cref="ResetCreationId"/>.</summary>
    public SceneObject? confirmOpenCreationModalGO;

    /// <summary>Tells the administrator a creation cannot be opened from inside the editor.</summary>
    public SceneObject? notPossibleOpenCreationModalGO;

    /// <summary>The line of the confirmation that names the creation the link asks for, so the user sees what they confirm.</summary>
    public TextLabel? confirmCreationIdText;

    /// <summary>Home's side of the links, handed in by the builder so this shared component names no feature.</summary>
    public IHomeCreationLinks? home;

    private IHomeCreationLinks Home =>
        home ?? throw new InvalidOperationException("The creation links were given no home: the deep-link objects' builder hands it in.");

    private static bool IsAdmin => MainController.userRole == MainController.ADMIN_ROLE;

    /// <summary>True when the id can only name one document: not empty, no "/" or "\", not "." or "..", no control characters, at most 1,500 bytes.</summary>
    public static bool IsPlainDocumentId(string? id) => CloudNames.Problem(id) is null;

    /// <summary>Keeps a creation link and acts on it according to the scene the app is in.</summary>
    public void OnTryOpenCreation(string creationId, bool merge)
    {
        if (!IsPlainDocumentId(creationId))
        {
            // A link from outside that is not one document id is refused before it reaches the backend.
            Log.Warning("A creation link with an invalid id was ignored.");
            ResetCreationId();
            if (IsAdmin)
            {
                Home.ShowErrorNotice();
            }
            return;
        }
        creation_id = creationId;
        mergeGarlands = merge;
        switch (SceneManager.ActiveSceneName)
        {
            case HOME_SCENE_NAME:
                if (IsAdmin)
                {
                    ShowConfirmation();
                }
                break;
            case DECO_EDITION_SCENE_NAME:
                if (IsAdmin)
                {
                    Show(notPossibleOpenCreationModalGO);
                }
                break;
            default:
                StartRoutine(WaitForHomeAndProjects());
                break;
        }
    }

    /// <summary>Opens the pending creation through home's creation search (administrators only).</summary>
    public void OpenCreation()
    {
        if (!IsAdmin)
        {
            return;
        }
        var links = Home;
        if (!links.Available)
        {
            return;
        }
        if (!IsPlainDocumentId(creation_id))
        {
            links.ShowErrorNotice();
            return;
        }
        Log.Info("[CREATION ID] " + creation_id);
        StartRoutine(links.OpenCreation(creation_id, mergeGarlands));
    }

    /// <summary>Forgets the pending link.</summary>
    public void ResetCreationId()
    {
        creation_id = "";
        mergeGarlands = false;
    }

    private IEnumerator WaitForHomeAndProjects()
    {
        yield return new WaitUntil(() => SceneManager.ActiveSceneName == HOME_SCENE_NAME);
        var links = Home;
        yield return new WaitUntil(() => links.ProjectsLoaded);
        if (IsAdmin)
        {
            ShowConfirmation();
        }
    }

    private void ShowConfirmation()
    {
        if (confirmCreationIdText.OrNull() is { } line)
        {
            line.Text = creation_id;
        }
        Show(confirmOpenCreationModalGO);
    }

    // A modal of the screen kit plays its entrance; a bare object is only shown. Either may belong to a scene that has gone.
    private static void Show(SceneObject? modal)
    {
        if (modal.OrNull() is not { } shown)
        {
            return;
        }
        if (shown.GetComponent<ModalPresenter>() is { } presenter)
        {
            presenter.Show();
        }
        else
        {
            shown.SetActive(true);
        }
    }
}
