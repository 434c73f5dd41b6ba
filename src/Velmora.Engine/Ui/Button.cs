namespace Velmora.Engine.Ui;

/// <summary>A widget that runs its click listeners when clicked (or invoked from code) while it responds.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>The click listeners.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>Clicks the button from code (only when it responds, as a user's click).</summary>
    public void Invoke()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData) => Invoke();
}
