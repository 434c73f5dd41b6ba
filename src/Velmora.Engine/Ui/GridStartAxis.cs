namespace Velmora.Engine.Ui;

/// <summary>Which way a grid fills first: along rows or down columns.</summary>
public enum GridStartAxis
{
    Horizontal,
    Vertical,
}
