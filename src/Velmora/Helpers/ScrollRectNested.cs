using Velmora.Engine.Ui;

namespace Velmora.Helpers;

/// <summary>
/// A scroll view inside other scroll views: a drag mostly across its own axes belongs, for its whole
/// duration, to the enclosing views (nearest first); the toolkit's scroll view does the routing.
/// </summary>
public sealed class ScrollRectNested : ScrollRect
{
    /// <summary>True while the current drag belongs to the enclosing views.</summary>
    public bool routeToParent => RoutesToParent;

    protected override void Awake()
    {
        base.Awake();
        HandsCrossAxisDragsToParents = true;
    }
}
