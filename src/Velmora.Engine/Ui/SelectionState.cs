namespace Velmora.Engine.Ui;

/// <summary>The look states of a widget.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}
