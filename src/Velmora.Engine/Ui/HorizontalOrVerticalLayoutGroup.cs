/*
 * Measures and places child rectangles one axis at a time, for a row or a column depending on the
 * isVertical flag the caller passes. CalcAlongAxis adds up the children's sizes and hands the
 * totals to SetLayoutInputForAxis; SetChildrenAlongAxis then compares the rectangle's size with
 * the axis totals to decide how far each child grows. Measuring an axis therefore has to come
 * before placing on it. Both passes read children through GetChildSizes with the same flags, so
 * the totals match the sizes placed; a change to one pass usually needs the same change in the
 * other.
 */
namespace Velmora.Engine.Ui;

/// <summary>
/// The children in one row or one column with a spacing between them. Along the row each child gets its
/// minimum, grows towards its preferred size as room allows, and shares what is left by flexibility
/// (forced to at least 1 with force-expand); across the row it fills the room within its limits. Without
/// control of the children's size only their positions are set.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float spacing;
    private bool childForceExpandWidth = true;
    private bool childForceExpandHeight = true;
    private bool childControlWidth = true;
    private bool childControlHeight = true;

    public float Spacing
    {
        get => spacing;
        set => SetProperty(ref spacing, value);
    }

    public bool ChildForceExpandWidth
    {
        get => childForceExpandWidth;
        set => SetProperty(ref childForceExpandWidth, value);
    }

    public bool ChildForceExpandHeight
    {
        get => childForceExpandHeight;
        set => SetProperty(ref childForceExpandHeight, value);
    }

    /// <summary>The layout sets the children's widths (otherwise only their x positions).</summary>
    public bool ChildControlWidth
    {
        get => childControlWidth;
        set => SetProperty(ref childControlWidth, value);
    }

    /// <summary>The layout sets the children's heights (otherwise only their y positions).</summary>
    public bool ChildControlHeight
    {
        get => childControlHeight;
        set => SetProperty(ref childControlHeight, value);
    }

    /// <summary>Measures an axis: along the row the sizes add up with spacing; across it the largest counts.</summary>
    protected void CalcAlongAxis(RectAxis axis, bool isVertical)
    {
        var combinedPadding = axis == RectAxis.Horizontal ? Padding.Horizontal : Padding.Vertical;
        var controlSize = axis == RectAxis.Horizontal ? childControlWidth : childControlHeight;
        var forceExpand = axis == RectAxis.Horizontal ? childForceExpandWidth : childForceExpandHeight;
        float totalMin = combinedPadding;
        float totalPreferred = combinedPadding;
        var totalFlexible = 0f;
        // True when this axis runs across the children: a row measured vertically gives false ^
        // true = true, a column measured vertically gives true ^ true = false.
        var alongOtherAxis = isVertical ^ (axis == RectAxis.Vertical);
        foreach (var child in RectChildren)
        {
            var (min, preferred, flexible) = GetChildSizes(child, axis, controlSize, forceExpand);
            if (alongOtherAxis)
            {
                totalMin = Math.Max(min + combinedPadding, totalMin);
                totalPreferred = Math.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = Math.Max(flexible, totalFlexible);
            }
            else
            {
                // Every child adds a spacing, including the last, whose extra one is taken off
                // after the loop. With padding 10, spacing 5 and minimums 20 and 30: 10 + 25 + 35
                // - 5 = 65.
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOtherAxis && RectChildren.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        // Keeps preferred at or above minimum, so the range that the placing pass divides by is
        // not negative.
        totalPreferred = Math.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>Places the children along an axis.</summary>
    protected void SetChildrenAlongAxis(RectAxis axis, bool isVertical)
    {
        // The axis value doubles as the vector index, so Horizontal must stay 0 and Vertical 1.
        var i = (int)axis;
        var size = RectTransform.Rect.Size[i];
        var controlSize = axis == RectAxis.Horizontal ? childControlWidth : childControlHeight;
        var forceExpand = axis == RectAxis.Horizontal ? childForceExpandWidth : childForceExpandHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var alongOtherAxis = isVertical ^ (axis == RectAxis.Vertical);
        if (alongOtherAxis)
        {
            var inner = size - (axis == RectAxis.Horizontal ? Padding.Horizontal : Padding.Vertical);
            foreach (var child in RectChildren)
            {
                var (min, preferred, flexible) = GetChildSizes(child, axis, controlSize, forceExpand);
                // A flexible child may fill the inner room, others stop at their preferred size.
                // Math.Max keeps the upper bound from falling below min, which would make
                // Math.Clamp throw; a min larger than the inner room wins and the child overflows.
                var required = Math.Clamp(inner, min, flexible > 0f ? Math.Max(min, size) : Math.Max(min, preferred));
                var start = GetStartOffset(axis, required);
                if (controlSize)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    // The child keeps its own size, and alignment shares out the slack in its
                    // cell: cell 100, child 60, alignment 0.5 shifts it by 20.
                    var offsetInCell = (required - child.SizeDelta[i]) * alignment;
                    SetChildAlongAxis(child, axis, start + offsetInCell);
                }
            }
            return;
        }
        float pos = axis == RectAxis.Horizontal ? Padding.Left : Padding.Top;
        var flexibleMultiplier = 0f;
        var surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            if (GetTotalFlexibleSize(axis) == 0f)
            {
                // Nobody takes the surplus, so the children move as one block. Padding is
                // subtracted because GetStartOffset is given the content size alone, as in the
                // branch above.
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == RectAxis.Horizontal ? Padding.Horizontal : Padding.Vertical));
            }
            else
            {
                // Surplus per unit of flexibility: 60 left over with flexibilities 1 and 2 gives
                // 20, so the children grow by 20 and 40.
                flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
            }
        }
        var minMaxLerp = 0f;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
        {
            // Share of the way from minimum to preferred: size 100 between 60 and 140 gives 0.5.
            // Below the total minimum it clamps to 0, so children keep their minimums and run past
            // the rectangle.
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);
        }
        foreach (var child in RectChildren)
        {
            var (min, preferred, flexible) = GetChildSizes(child, axis, controlSize, forceExpand);
            var childSize = float.Lerp(min, preferred, minMaxLerp) + (flexible * flexibleMultiplier);
            if (controlSize)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                var offsetInCell = (childSize - child.SizeDelta[i]) * alignment;
                SetChildAlongAxis(child, axis, pos + offsetInCell);
            }
            // Advances by the cell, not by the child's own size, so an uncontrolled child in an
            // expanded cell still reserves all of it.
            pos += childSize + spacing;
        }
    }

    private static (float Min, float Preferred, float Flexible) GetChildSizes(RectTransform child, RectAxis axis, bool controlSize, bool forceExpand)
    {
        float min;
        float preferred;
        float flexible;
        if (!controlSize)
        {
            min = child.SizeDelta[(int)axis];
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applies to uncontrolled children too: their cell grows while their own size stays, which
        // leaves slack for alignment to use.
        if (forceExpand)
        {
            flexible = Math.Max(flexible, 1f);
        }
        return (min, preferred, flexible);
    }
}
