namespace Velmora.Engine.Ui;

/// <summary>Receives the event sent when a pressed pointer moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
