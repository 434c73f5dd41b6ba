using Velmora.Engine.Physics;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Tests.Physics;

/// <summary>Stands for a sprite drawn in a sorting layer and order.</summary>
public sealed class SortingOrderStub : Component, ISortingOrderSource
{
    public int SortingLayerRank { get; set; }

    public int SortingOrder { get; set; }
}
