namespace Velmora.Engine.Ui;

/// <summary>An edge of a rectangle.</summary>
public enum RectEdge
{
    Left,
    Right,
    Top,
    Bottom,
}
