/*
 * Shows the options for one project card and passes the chosen action on to that card or to the
 * rename and delete dialogs. OpenModal stores the card that the later actions use, so it has to
 * come first. The sheet stays active beneath a dialog it opens and hides when that dialog calls
 * back, which Awake arranges.
 */
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.HomeScene;

/// <summary>
/// The options sheet of a project card: open, rename, duplicate, delete. Its look is four states of its
/// animator; the exit state ends by hiding the sheet.
/// </summary>
public sealed class ProjectOptionsModalComponent : Component
{
    public const string EnterAnimation = "EnterAnimation";
    public const string ExitAnimation = "ExitAnimation";
    public const string OpenRenameAnimation = "OpenRenameAnimation";
    public const string OpenConfirmDeleteAnimation = "OpenConfirmDeleteAnimation";

    public MyProjectSelectComponent? myProjectSelectComponent;

    public RenameProjectAlertComponent? renameProjectAlertComponent;

    public ConfirmDeleteProjectAlertComponent? confirmDeleteProjectAlertComponent;

    public StateAnimator? animatorModal;

    /// <summary>Where the sheet names the project it acts on.</summary>
    public TextLabel? projectTitleText;

    public void OpenModal(MyProjectSelectComponent card)
    {
        ArgumentNullException.ThrowIfNull(card);
        SceneObject.SetActive(true);
        myProjectSelectComponent = card;
        ProjectTitles.Show(projectTitleText, card);
        animatorModal.OrNull()?.Play(EnterAnimation);
    }

    /// <summary>
    /// With an animator the sheet is hidden only when the exit state ends, through the listener
    /// added in Awake; without one no such event would come, so it hides at once.
    /// </summary>
    public void CloseModal()
    {
        if (animatorModal.OrNull() is { } animator)
        {
            animator.Play(ExitAnimation);
        }
        else
        {
            CloseModalWithoutAnimation();
        }
    }

    public void CloseModalWithoutAnimation() => SceneObject.SetActive(false);

    /// <summary>Opens the card's project (the sheet goes at once).</summary>
    public void OpenProject()
    {
        var card = myProjectSelectComponent;
        CloseModalWithoutAnimation();
        card.OrNull()?.LoadMyProject();
    }

    /// <summary>
    /// The dialog gets the card before Show, because Show fills its field from that card's title.
    /// Without a card nothing opens.
    /// </summary>
    public void OpenRenameProjectModal()
    {
        if (myProjectSelectComponent.OrNull() is not { } card)
        {
            return;
        }
        renameProjectAlertComponent.OrNull()?.SetProjectSelectComponent(card);
        animatorModal.OrNull()?.Play(OpenRenameAnimation);
        renameProjectAlertComponent.OrNull()?.Show();
    }

    /// <summary>
    /// Follows the same order as renaming: card first, then the sheet's animation, then the dialog.
    /// </summary>
    public void OpenConfirmDeleteProjectModal()
    {
        if (myProjectSelectComponent.OrNull() is not { } card)
        {
            return;
        }
        confirmDeleteProjectAlertComponent.OrNull()?.SetProjectSelectComponent(card);
        animatorModal.OrNull()?.Play(OpenConfirmDeleteAnimation);
        confirmDeleteProjectAlertComponent.OrNull()?.Show();
    }

    /// <summary>
    /// The card does the copying; the sheet then hides without its exit animation, even when there
    /// is no card.
    /// </summary>
    public void DuplicateDecoration()
    {
        myProjectSelectComponent.OrNull()?.DuplicateProjectSelect();
        CloseModalWithoutAnimation();
    }

    protected override void Awake()
    {
        renameProjectAlertComponent.OrNull()?.setOnCallCloseModalCallback(CloseModalWithoutAnimation);
        confirmDeleteProjectAlertComponent.OrNull()?.setOnCallCloseModalCallback(CloseModalWithoutAnimation);
        animatorModal.OrNull()?.OnStateEnded.AddListener(state =>
        {
            // The event also reports the ends of other states; without this test the sheet would
            // vanish as soon as its enter animation finished.
            if (state == ExitAnimation)
            {
                CloseModalWithoutAnimation();
            }
        });
    }
}
