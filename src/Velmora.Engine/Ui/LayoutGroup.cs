using System.Numerics;

namespace Velmora.Engine.Ui;

/// <summary>
/// The base of layouts that place their children: padding, alignment of the children as a block, the
/// list of children that take part, and the results of measuring (minimum, preferred and flexible size
/// per axis) that the layout above reads. The layout runs four passes, each over the whole tree:
/// measure widths (children first), set widths (parents first), measure heights, set heights.
/// </summary>
public abstract class LayoutGroup : UiBehaviour, ILayoutElement, ILayoutGroup
{
    private readonly List<RectTransform> rectChildren = [];
    private readonly Vector2[] totals = new Vector2[3];
    private RectOffset padding = new();
    private TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>Space kept free inside the edges.</summary>
    public RectOffset Padding
    {
        get => padding;
        set => SetProperty(ref padding, value ?? new RectOffset());
    }

    /// <summary>Where the children sit as a block when they do not fill the rectangle.</summary>
    public TextAnchor ChildAlignment
    {
        get => childAlignment;
        set => SetProperty(ref childAlignment, value);
    }

    /// <summary>The children of the current pass: rectangles active in the hierarchy and not ignoring layout, in sibling order.</summary>
    protected List<RectTransform> RectChildren => rectChildren;

    /// <summary>The children that the last pass placed.</summary>
    public IReadOnlyList<RectTransform> LaidOutChildren => rectChildren;

    /// <summary>The record of driven child properties.</summary>
    protected DrivenRectTracker Tracker { get; } = new();

    public virtual float MinWidth => GetTotalMinSize(RectAxis.Horizontal);

    public virtual float PreferredWidth => GetTotalPreferredSize(RectAxis.Horizontal);

    public virtual float FlexibleWidth => GetTotalFlexibleSize(RectAxis.Horizontal);

    public virtual float MinHeight => GetTotalMinSize(RectAxis.Vertical);

    public virtual float PreferredHeight => GetTotalPreferredSize(RectAxis.Vertical);

    public virtual float FlexibleHeight => GetTotalFlexibleSize(RectAxis.Vertical);

    public virtual int LayoutPriority => 0;

    /// <summary>Measuring pass along x; the base collects the children.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        foreach (var child in Transform.ChildList)
        {
            var so = child.SceneObject;
            // The group itself is active, so a child's own switch decides.
            if (!so.ActiveSelf || !so.IsAlive || so.GetComponent<RectTransform>() is not { } rt)
            {
                continue;
            }
            var ignored = false;
            foreach (var c in so.ComponentList)
            {
                if (c is ILayoutIgnorer { IgnoreLayout: true } && c.IsActiveAndEnabled)
                {
                    ignored = true;
                    break;
                }
            }
            if (!ignored)
            {
                rectChildren.Add(rt);
            }
        }
        Tracker.Clear();
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    /// <summary>Asks for a layout of this group (and the layouts above it) in this frame's layout phase.</summary>
    public void SetDirty()
    {
        if (IsAlive && IsActiveAndEnabled)
        {
            LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
        }
    }

    protected float GetTotalMinSize(RectAxis axis) => totals[0][(int)axis];

    protected float GetTotalPreferredSize(RectAxis axis) => totals[1][(int)axis];

    protected float GetTotalFlexibleSize(RectAxis axis) => totals[2][(int)axis];

    /// <summary>Stores what measuring found for an axis.</summary>
    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, RectAxis axis)
    {
        var i = (int)axis;
        totals[0][i] = totalMin;
        totals[1][i] = totalPreferred;
        totals[2][i] = totalFlexible;
    }

    /// <summary>Where the block of children starts along an axis, from the top-left inwards, for the space it needs.</summary>
    protected float GetStartOffset(RectAxis axis, float requiredSpaceWithoutPadding)
    {
        var i = (int)axis;
        var required = requiredSpaceWithoutPadding + (axis == RectAxis.Horizontal ? padding.Horizontal : padding.Vertical);
        var available = RectTransform.Rect.Size[i];
        var surplus = available - required;
        return (axis == RectAxis.Horizontal ? padding.Left : padding.Top) + (surplus * GetAlignmentOnAxis(axis));
    }

    /// <summary>0, 0.5 or 1: the alignment's place along an axis (left to right, top to bottom).</summary>
    protected float GetAlignmentOnAxis(RectAxis axis) =>
        axis == RectAxis.Horizontal ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;

    /// <summary>Places a child along an axis at a distance from the left (or top) edge, keeping its size.</summary>
    protected void SetChildAlongAxis(RectTransform rect, RectAxis axis, float pos)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Tracker.Add(rect);
        var i = (int)axis;
        var edge = axis == RectAxis.Horizontal ? 0f : 1f;
        var min = rect.AnchorMin;
        var max = rect.AnchorMax;
        min[i] = edge;
        max[i] = edge;
        var p = rect.AnchoredPosition;
        var size = rect.SizeDelta[i];
        p[i] = axis == RectAxis.Horizontal ? pos + (size * rect.Pivot[i]) : -pos - (size * (1f - rect.Pivot[i]));
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.AnchoredPosition = p;
    }

    /// <summary>Places a child along an axis at a distance from the left (or top) edge with a size.</summary>
    protected void SetChildAlongAxis(RectTransform rect, RectAxis axis, float pos, float size)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Tracker.Add(rect);
        rect.SetInsetAndSizeFromParentEdge(axis == RectAxis.Horizontal ? RectEdge.Left : RectEdge.Top, pos, size);
    }

    /// <summary>Stores a setting and asks for a layout when it changed.</summary>
    protected void SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        SetDirty();
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable()
    {
        Tracker.Clear();
        if (RectTransform.ParentRect is { } parent)
        {
            LayoutRebuilder.MarkLayoutForRebuild(parent);
        }
    }

    protected override void OnRectTransformDimensionsChange() => SetDirty();

    protected override void OnTransformChildrenChanged() => SetDirty();
}
