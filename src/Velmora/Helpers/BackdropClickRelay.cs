using Velmora.Engine.Ui;

namespace Velmora.Helpers;

/// <summary>Passes taps on a modal's backdrop to its presenter.</summary>
public sealed class BackdropClickRelay : UiBehaviour, IPointerClickHandler
{
    public Action? clicked { get; set; }

    public void OnPointerClick(PointerEventData eventData) => clicked?.Invoke();
}
