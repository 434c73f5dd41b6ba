namespace Velmora.Engine.Rendering;

/// <summary>
/// Where lines sit in the text's rectangle: the low bits choose the horizontal place (1 left, 2 centre,
/// 4 right, 8 justified), the high bits the vertical one (256 top, 512 middle, 1024 bottom).
/// </summary>
public enum TextAlignment
{
    TopLeft = 257,
    Top = 258,
    TopRight = 260,
    TopJustified = 264,
    Left = 513,
    Center = 514,
    Right = 516,
    Justified = 520,
    BottomLeft = 1025,
    Bottom = 1026,
    BottomRight = 1028,
    BottomJustified = 1032,
}
