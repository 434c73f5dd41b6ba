namespace Velmora.Engine.Ui;

/// <summary>Receives the event sent when a dragging pointer moved.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
