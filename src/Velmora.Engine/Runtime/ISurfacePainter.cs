namespace Velmora.Engine.Runtime;

/// <summary>
/// A component that paints itself on an <see cref="IDrawSurface"/>. A host's render callback paints
/// the active, enabled painters of the loaded scenes in hierarchy order.
/// </summary>
public interface ISurfacePainter
{
    /// <summary>Paints this frame's look.</summary>
    void Paint(IDrawSurface surface);
}
