namespace Velmora.Engine.Ui;

/// <summary>A widget that runs its click listeners when clicked (or invoked from code) while it responds.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>The click listeners; a copy of the button starts without any, as it is wired by whoever made it.</summary>
    public UiEvent OnClick { get; private set; } = new();

    /// <summary>Clicks the button from code (only when it responds, as a user's click).</summary>
    public void Invoke()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData) => Invoke();

    // Shared listeners would make a click on one copy run the handlers of every other copy and the original.
    protected override void OnCopied()
    {
        base.OnCopied();
        OnClick = new UiEvent();
    }
}
