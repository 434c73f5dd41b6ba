namespace Velmora.Engine.Ui;

/// <summary>Receives the event sent when the pointer came over the object (or a child).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
