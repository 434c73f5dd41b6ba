namespace Velmora.Engine.Ui;

/// <summary>Receives the event sent when a dragging pointer was released.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
