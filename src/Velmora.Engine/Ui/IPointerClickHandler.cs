namespace Velmora.Engine.Ui;

/// <summary>Receives the event sent when a pointer was pressed and released over the object without dragging away.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
