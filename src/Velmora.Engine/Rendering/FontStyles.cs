namespace Velmora.Engine.Rendering;

/// <summary>Style flags of a text, combinable.</summary>
[Flags]
public enum FontStyles
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    Underline = 4,
}
