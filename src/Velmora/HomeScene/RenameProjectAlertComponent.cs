/*
 * Asks for a project's new title and hands the text to the card, which does the renaming. The
 * opener sets the card before calling Show, and closing tells the opener through a callback.
 */
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Helpers;

namespace Velmora.HomeScene;

/// <summary>The rename dialog: its field shows the project's title each time it opens; confirming renames the card's project.</summary>
public sealed class RenameProjectAlertComponent : Component
{
    public InputField? inputRename;

    public MyProjectSelectComponent? projectSelectComponent;

    public Action? onCallCloseModal;

    public void setOnCallCloseModalCallback(Action? callback) => onCallCloseModal = callback;

    public void SetProjectSelectComponent(MyProjectSelectComponent? card) => projectSelectComponent = card;

    /// <summary>
    /// Overwrites the field at each opening, so text left from a cancelled rename does not return;
    /// without a project it is empty.
    /// </summary>
    public void Show()
    {
        SceneObject.SetActive(true);
        if (inputRename.OrNull() is { } field)
        {
            field.Text = projectSelectComponent?.associatedProject?.title ?? "";
        }
    }

    /// <summary>
    /// Passes the text on unchecked, an empty field as "", and closes even without a card.
    /// </summary>
    public void RenameProjectSelect()
    {
        projectSelectComponent.OrNull()?.RenameProjectSelect(inputRename.OrNull()?.Text ?? "");
        CloseModal();
    }

    public void CloseModal()
    {
        onCallCloseModal?.Invoke();
        SceneObject.SetActive(false);
    }
}
