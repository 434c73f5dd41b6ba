namespace Velmora.Engine.Rendering;

/// <summary>Space kept free inside a text's rectangle, in the text's units.</summary>
public readonly record struct TextMargins(float Left, float Top, float Right, float Bottom)
{
    public static TextMargins None => default;
}
