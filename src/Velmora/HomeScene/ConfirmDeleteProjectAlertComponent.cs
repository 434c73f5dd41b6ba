using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.HomeScene;

/// <summary>The delete dialog: confirming deletes the card's project.</summary>
public sealed class ConfirmDeleteProjectAlertComponent : Component
{
    public MyProjectSelectComponent? projectSelectComponent;

    public Action? onCallCloseModal;

    public void setOnCallCloseModalCallback(Action? callback) => onCallCloseModal = callback;

    public void SetProjectSelectComponent(MyProjectSelectComponent? card) => projectSelectComponent = card;

    public void Show() => SceneObject.SetActive(true);

    public void DeleteProjectSelect()
    {
        projectSelectComponent.OrNull()?.DeleteProjectSelect();
        CloseModal();
    }

    public void CloseModal()
    {
        onCallCloseModal?.Invoke();
        SceneObject.SetActive(false);
    }
}
