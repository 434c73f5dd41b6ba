/*
 * Holds one project card while the user is asked about deleting it: the card is set first, Show
 * reveals the dialog, and confirming passes the deletion to that card before closing.
 */
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.HomeScene;

/// <summary>The delete dialog: confirming deletes the card's project.</summary>
public sealed class ConfirmDeleteProjectAlertComponent : Component
{
    public MyProjectSelectComponent? projectSelectComponent;

    /// <summary>Where the dialog names the project it would delete.</summary>
    public TextLabel? projectTitleText;

    public Action? onCallCloseModal;

    public void setOnCallCloseModalCallback(Action? callback) => onCallCloseModal = callback;

    public void SetProjectSelectComponent(MyProjectSelectComponent? card)
    {
        projectSelectComponent = card;
        ProjectTitles.Show(projectTitleText, card);
    }

    public void Show() => SceneObject.SetActive(true);

    public void DeleteProjectSelect()
    {
        // With no card set nothing is deleted, yet the dialog still closes.
        projectSelectComponent.OrNull()?.DeleteProjectSelect();
        CloseModal();
    }

    public void CloseModal()
    {
        // The callback runs while the dialog is still active, and stays set for later closes.
        onCallCloseModal?.Invoke();
        SceneObject.SetActive(false);
    }
}
