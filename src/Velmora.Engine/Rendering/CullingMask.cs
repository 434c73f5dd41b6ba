namespace Velmora.Engine.Rendering;

/// <summary>Masks of render layers 0 to 31, one bit per layer, as cameras use them.</summary>
public static class CullingMask
{
    /// <summary>Every layer.</summary>
    public const int Everything = -1;

    /// <summary>No layer.</summary>
    public const int Nothing = 0;

    /// <summary>The mask of one layer.</summary>
    public static int Of(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(layer, 0);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
        return 1 << layer;
    }

    /// <summary>The mask of several layers.</summary>
    public static int Of(params int[] layers) => layers.Aggregate(0, (mask, layer) => mask | Of(layer));

    /// <summary>True when the mask shows the layer.</summary>
    public static bool Shows(int mask, int layer) => (mask & (1 << layer)) != 0;
}
