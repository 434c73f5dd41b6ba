namespace Velmora.Engine.Rendering;

/// <summary>A run of sorted draw items that the backend draws with one call.</summary>
public readonly record struct DrawBatch(int Start, int Count, DrawKind Kind, Texture? Texture, Material? Material, BlendMode Blend, MaskInteraction Mask);
