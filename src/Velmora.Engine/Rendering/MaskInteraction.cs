namespace Velmora.Engine.Rendering;

/// <summary>How a renderer is cut by the sprite masks.</summary>
public enum MaskInteraction
{
    None,
    VisibleInsideMask,
    VisibleOutsideMask,
}
