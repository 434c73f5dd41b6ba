namespace Velmora.Quotations;

/// <summary>Where the suggestions panel opens: below or above the field by the room left, or always one way.</summary>
public enum OpenMode
{
    Auto = 0,
    Down = 1,
    Up = 2,
}
