namespace Velmora.Engine.Physics;

/// <summary>
/// Something drawn in a sorting layer and order (a sprite, a text). A 2D collider reads the first one on its
/// object to rank hits: among colliders at the same depth, the one drawn in front comes first.
/// </summary>
public interface ISortingOrderSource
{
    /// <summary>The rank of the sorting layer (higher is drawn later, in front).</summary>
    int SortingLayerRank { get; }

    /// <summary>The order within the layer (higher is drawn later, in front).</summary>
    int SortingOrder { get; }
}
