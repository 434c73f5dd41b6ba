namespace Velmora.Engine.Ui;

/// <summary>Receives the event sent when a pointer was pressed over the object.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
