namespace Velmora.Engine.Ui;

/// <summary>Receives the event sent when a press landed on something that may be dragged (before the drag threshold is passed).</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
