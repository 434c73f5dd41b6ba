namespace Velmora.Helpers;

/// <summary>The screen edge a panel enters from or leaves to; <see cref="None"/> does not slide.</summary>
public enum Direction
{
    None = 0,
    Left = 1,
    Right = 2,
    Top = 3,
    Bottom = 4,
}
