namespace Velmora.Engine.Ui;

/// <summary>One of the two axes of the interface's layout.</summary>
public enum RectAxis
{
    Horizontal = 0,
    Vertical = 1,
}
