namespace Velmora.Engine.Ui;

/// <summary>The axis along which a filled image grows.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
}
