namespace Velmora.Engine.Ui;

/// <summary>Receives the event sent when the object stopped being the selected one.</summary>
public interface IDeselectHandler
{
    void OnDeselect();
}
