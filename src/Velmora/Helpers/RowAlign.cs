namespace Velmora.Helpers;

/// <summary>Horizontal alignment of each row of a <see cref="FlowLayoutGroup"/>.</summary>
public enum RowAlign
{
    Left = 0,
    Center = 1,
    Right = 2,
    Justify = 3,
}
