namespace Velmora.Engine.Rendering;

/// <summary>A rectangle in a texture's pixels, counted from the bottom-left corner.</summary>
public readonly record struct TextureRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;
}
