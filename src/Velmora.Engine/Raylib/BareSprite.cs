namespace Velmora.Engine.Raylib;

/// <summary>A picture drawn turned about its centre, optionally mirrored, in target pixels (origin top-left).</summary>
public readonly record struct BareSprite(int Texture, float CenterX, float CenterY, float Width, float Height, float Degrees, bool MirrorX);
