namespace Velmora.Helpers;

/// <summary>How a loading icon's turn is eased.</summary>
public enum RotationMode
{
    Constant = 0,
    FastToSlow = 1,
    SlowToFast = 2,
}
