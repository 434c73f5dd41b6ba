namespace Velmora.Engine.Rendering;

/// <summary>What a backend draws for one camera: the view, the sorted and batched items, and the sprite masks in force.</summary>
public sealed record RenderPass(RenderView View, DrawList Items, IReadOnlyList<MaskShape> Masks);
