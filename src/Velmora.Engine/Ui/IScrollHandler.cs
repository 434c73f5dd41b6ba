namespace Velmora.Engine.Ui;

/// <summary>Receives the event sent when the mouse wheel turned over the object.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
