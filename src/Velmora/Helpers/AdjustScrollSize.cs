using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Helpers;

/// <summary>Holds a scroll view and the grid on its content, both taken when it is created; it does nothing else.</summary>
public sealed class AdjustScrollSize : Component
{
    public ScrollRect? scrollRect { get; private set; }

    public GridLayoutGroup? gridLayoutGroup { get; private set; }

    protected override void Awake()
    {
        scrollRect = GetComponent<ScrollRect>();
        gridLayoutGroup = scrollRect?.Content?.GetComponent<GridLayoutGroup>();
    }
}
