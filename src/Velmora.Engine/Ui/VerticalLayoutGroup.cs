/*
 * Hands each layout pass to inherited helpers, which take the axis being worked on separately from
 * the stacking direction.
 */
namespace Velmora.Engine.Ui;

/// <summary>The children in one column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        // isVertical stays true for the horizontal axis too: it gives the column's direction, and
        // width is the cross axis.
        CalcAlongAxis(RectAxis.Horizontal, isVertical: true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(RectAxis.Vertical, isVertical: true);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(RectAxis.Horizontal, isVertical: true);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(RectAxis.Vertical, isVertical: true);
}
