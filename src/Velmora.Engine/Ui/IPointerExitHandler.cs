namespace Velmora.Engine.Ui;

/// <summary>Receives the event sent when the pointer left the object and its children.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
