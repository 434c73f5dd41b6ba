namespace Velmora.Engine.Ui;

/// <summary>Receives the event sent when the pointer pressed over the object was released (anywhere).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
