using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Helpers;

/// <summary>Puts a renderer on a named sorting layer at an order; the garland builder adds it to every balloon.</summary>
public sealed class RendererSortingLayer : Component
{
    public Renderer? MyRenderer { get; set; }

    public string MySortingLayer { get; set; } = SortingLayers.Default;

    public int MySortingOrderInLayer { get; set; }

    /// <summary>Applies the layer and order to the renderer (the one on this object when none is held).</summary>
    public void SetLayer()
    {
        MyRenderer ??= GetComponent<Renderer>();
        if (MyRenderer is null)
        {
            return;
        }
        MyRenderer.SortingLayerName = MySortingLayer;
        MyRenderer.SortingOrder = MySortingOrderInLayer;
    }

    protected override void Start() => SetLayer();
}
