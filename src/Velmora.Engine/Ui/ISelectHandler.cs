namespace Velmora.Engine.Ui;

/// <summary>Receives the event sent when the object became the selected one (the focus).</summary>
public interface ISelectHandler
{
    void OnSelect();
}
