namespace Velmora.ColorSelector;

/// <summary>The colour selector's view.</summary>
public enum ActiveUI
{
    Landing = 0,
    ColorPicker = 1,
    ColorDropper = 2,
}
